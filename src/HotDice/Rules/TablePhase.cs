namespace HotDice.Rules;

/// <summary>
/// Where a turn at the table stands. The board works it out in one place; whoever watches the table (the coach,
/// an automatic player, the host, a test) reads it instead of piecing it together from flags or from which panel
/// shows. The state diagram is in docs/table-phase.md.
/// </summary>
public enum TablePhase
{
    /// <summary>A fresh turn: six dice to throw, nothing on the table, the roll button the only move.</summary>
    ReadyToRoll,
    /// <summary>The first throw of a turn is on its way, or a throw's dice are in the air: nothing acts until they land and are checked.</summary>
    Rolling,
    /// <summary>A roll on was pressed from a playable throw; for the next 0.2 s the throw and selection on the table are the decision made.</summary>
    RollingOn,
    /// <summary>A playable throw has landed: set dice aside, roll on or bank.</summary>
    Choosing,
    /// <summary>The throw on the table is a farkle and the round-over panel is still to come.</summary>
    Farkled,
    /// <summary>The round-over panel holds the turn until one of its buttons takes it.</summary>
    RoundOver,
    /// <summary>A power-up taken from the round-over panel prepares its throw; the turn goes on with the round's points.</summary>
    PowerUpThrow,
    /// <summary>A computer plays its turn at this table: nothing is the person's to press.</summary>
    OtherSidesTurn,
    /// <summary>The game-over panel (or the rating prompt after it) is up: the game is decided.</summary>
    GameOver,
}

namespace HotDice.Platform;

/// <summary>
/// The other seat of a match played on another machine, and the line to it. The board sends its own seat's moves
/// and reads what happened, one event at a time, on the game's own thread (a network thread only queues). Dice
/// never come from this machine's random source: every throw, the board's own included, arrives as an event.
/// </summary>
public interface IRemoteSide
{
    /// <summary>The seat this machine plays: 0 the host (who opens), 1 the guest.</summary>
    int LocalSeat { get; }

    /// <summary>The two players' names, by seat, already cleaned.</summary>
    IReadOnlyList<string> Names { get; }

    /// <summary>The table's rule set id (one digit an option, the game's own "00000000"), fixed when the table opened.</summary>
    string Rules => "00000000";

    /// <summary>True when each seat owns the two-player board's three one-shot power-ups.</summary>
    bool PowerUps => false;

    /// <summary>This seat throws on, having set aside the dice at <paramref name="keep"/> (places on the table; none before the first throw).</summary>
    void Roll(int[] keep);

    /// <summary>This seat banks the turn, taking the dice at <paramref name="keep"/> with it.</summary>
    void Bank(int[] keep);

    /// <summary>Un-farkle: this seat's farkled dice are thrown again (the throw follows as <see cref="RemoteEventKind.Thrown"/>).</summary>
    void Unfarkle() => throw new NotSupportedException("This table has no power-ups.");

    /// <summary>This seat takes its farkle though it could undo it.</summary>
    void Pass() => throw new NotSupportedException("This table has no power-ups.");

    /// <summary>Extra six: the turn takes the dice at <paramref name="keep"/> as a bank would and goes on with six fresh dice.</summary>
    void ExtraSix(int[] keep) => throw new NotSupportedException("This table has no power-ups.");

    /// <summary>Double: the turn is banked with the dice at <paramref name="keep"/> and counts twice.</summary>
    void Double(int[] keep) => throw new NotSupportedException("This table has no power-ups.");

    /// <summary>Sends one of the fixed reactions (<see cref="RemoteReactions"/>).</summary>
    void React(int reaction);

    /// <summary>Claims the win: the other seat has been away two minutes (the server judges it).</summary>
    void Claim();

    /// <summary>Takes the next thing that happened, if any.</summary>
    bool TryTake(out RemoteEvent happened);
}

public enum RemoteEventKind
{
    /// <summary>A throw of <see cref="RemoteEvent.Seat"/> landed on <see cref="RemoteEvent.Dice"/>, in table order.</summary>
    Thrown,
    /// <summary>The seat set aside the dice at <see cref="RemoteEvent.Keep"/> and threw on (its throw follows as <see cref="Thrown"/>).</summary>
    RolledOn,
    /// <summary>The seat banked, taking the dice at <see cref="RemoteEvent.Keep"/>.</summary>
    Banked,
    /// <summary>This seat's last move was refused; <see cref="RemoteEvent.Text"/> says why, for the log.</summary>
    Refused,
    /// <summary>The seat's line dropped <see cref="RemoteEvent.Seconds"/> ago; sent again as the wait goes on.</summary>
    Away,
    /// <summary>The seat is back on the line.</summary>
    Back,
    /// <summary>The seat sent reaction <see cref="RemoteEvent.Reaction"/>.</summary>
    Reacted,
    /// <summary>The match was settled without play (a claimed win): <see cref="RemoteEvent.Seat"/> won.</summary>
    Claimed,
    /// <summary>The seat undid its farkle; the throw again follows as <see cref="Thrown"/>.</summary>
    Unfarkled,
    /// <summary>The seat took its farkle though it could have undone it.</summary>
    Passed,
    /// <summary>The seat took the dice at <see cref="RemoteEvent.Keep"/> into its turn and throws six fresh dice (a <see cref="Thrown"/> follows).</summary>
    ExtraSix,
    /// <summary>The seat banked, taking the dice at <see cref="RemoteEvent.Keep"/>, and the turn counts twice.</summary>
    Doubled,
}

/// <summary>One thing that happened in the match, as the line reports it.</summary>
public readonly record struct RemoteEvent(RemoteEventKind Kind, int Seat, int[]? Dice = null, int[]? Keep = null,
    string? Text = null, int Reaction = 0, double Seconds = 0);

/// <summary>The fixed reactions a player may send; no free text crosses the line.</summary>
public static class RemoteReactions
{
    public const int Nice = 0, GoodLuck = 1, Wow = 2, Oops = 3;
    public const int Count = 4;
}

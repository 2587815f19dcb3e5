using HotDice.Platform;
using HotDice.Rules;

namespace HotDice.Table;

/// <summary>What any board tells a watcher, whatever its class: the phase and the figures of the throw on the table.</summary>
public interface ITableReadout
{
    TablePhase Phase { get; }
    TablePhase PhaseOnTurn { get; }
    int SideOnTurn { get; }
    int SideCount { get; }
    int TotalOf(int side);
    /// <summary>How many dice the throw on the table has.</summary>
    int DiceThrown { get; }
    /// <summary>How many of them the selection sets aside.</summary>
    int DiceSetAside { get; }
    /// <summary>The round's points with the selection's.</summary>
    int RoundPoints { get; }
    /// <summary>The faces that have landed, sorted once the throw is checked.</summary>
    IReadOnlyList<int> Landed { get; }
    bool RollResting { get; }
    ViewObject RollButton { get; }
    /// <summary>The die at a place of the table (0 to 5).</summary>
    ViewObject Die(int place);
    /// <summary>The face the die at a place shows.</summary>
    int FaceOf(int place);
    /// <summary>The rules the board plays by.</summary>
    RuleSet Rules { get; }
}

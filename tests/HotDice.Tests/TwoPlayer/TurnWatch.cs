using HotDice.Modes.TwoPlayer;
using HotDice.Platform;

namespace HotDice.Tests.TwoPlayer;

/// <summary>
/// Rides along in a two-player scene and checks, on every fixed tick and every frame, that exactly one
/// side has the turn and exactly one header plate is lit. It records what it sees wrong.
/// </summary>
public sealed class TurnWatch : Controller
{
    public TwoPlayerGameScript board = null!;
    public readonly List<string> Faults = [];
    public int Checks { get; private set; }

    protected internal override void FixedUpdate() => Check("tick");

    protected internal override void Update() => Check("frame");

    private void Check(string when)
    {
        Checks++;
        if (board.humanTurn == board.aiTurn)
            Faults.Add($"{when} {Game.Clock.Frame}: humanTurn {board.humanTurn}, aiTurn {board.aiTurn}");
        int lit = (Game.Find("p1plate") is null ? 0 : 1) + (Game.Find("p2plate") is null ? 0 : 1);
        // The look lights its plate on its first frame; from then on exactly one is lit.
        if (Game.Clock.Frame > 1 && lit != 1) Faults.Add($"{when} {Game.Clock.Frame}: {lit} plates lit");
    }
}

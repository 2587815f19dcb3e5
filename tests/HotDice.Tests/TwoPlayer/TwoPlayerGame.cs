using HotDice.Modes.TwoPlayer;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Tests.TwoPlayer;

/// <summary>A two-player match on a virtual clock whose dice land where the test says, with a turn watch aboard.</summary>
public sealed class TwoPlayerGame : BoardGame<TwoPlayerGameScript, TwoPlayerDice>
{
    public TwoPlayerGame(MemoryPreferenceStore? prefs = null) : base(SceneNames.TwoPlayerGame, prefs: prefs)
    {
        AttachWatch();
    }

    public TurnWatch Watch { get; private set; } = null!;

    /// <summary>Puts a fresh watch into the scene in play (after a reload, the old one is gone with its scene).</summary>
    public void AttachWatch()
    {
        using (Game.Enter()) Watch = Game.SceneRoot.AddChild("turnwatch").Add(new TurnWatch { board = Board });
    }

    public void AssertOneTurnThroughout()
    {
        Assert.True(Watch.Checks > 0, "the watch ran");
        Assert.Empty(Watch.Faults);
    }

    public string[] History1() => Lines(Board.history);
    public string[] History2() => Lines(Board.historyp2);

    public bool Shown(string name) => Game.Find(name) is { } o && o.ActiveInHierarchy;

    /// <summary>The power-up buttons the open round-over panel shows.</summary>
    public string[] PowerButtons() => [.. new[] { "unFarklebtn", "plusSixbtn", "x2btn" }.Where(Shown)];

    /// <summary>A throw that farkles, and the second until its panel is fully shown.</summary>
    public void Farkle(params int[] faces)
    {
        Roll(faces);
        Game.Advance(0.5f);
        Assert.True(Shown("roundpanel"), "the farkle panel is up");
    }

    /// <summary>One throw of six, the given dice set aside, collected: the collect panel is up.</summary>
    public void CollectOnPanel(int[] faces, int[] keep)
    {
        Roll(faces);
        SelectAll(keep);
        Collect();
        Assert.True(Shown("roundpanel"), "the collect panel is up");
    }

    /// <summary>A whole collected turn, settled by the next-round button.</summary>
    public void CollectTurn(int[] faces, int[] keep)
    {
        CollectOnPanel(faces, keep);
        NextRound();
    }

    /// <summary>A whole farkled turn, settled by the next-round button.</summary>
    public void FarkleTurn(params int[] faces)
    {
        Farkle(faces);
        NextRound();
    }

    /// <summary>Presses a power-up button and waits for the throw it makes.</summary>
    public void PowerRoll(string button, params int[] faces)
    {
        Script(faces);
        Press(button);
        WaitForThrow(faces.Length);
        Game.Advance(1f);
    }

    /// <summary>What a settled match state comes to, for comparing two runs.</summary>
    public string Snapshot()
    {
        var b = Board;
        return string.Join(" | ",
            $"P1 {b.score} P2 {b.scoreAI} round {b.currentRound} p1turn {b.humanTurn}",
            $"powers {b.p1Unfarkle}{b.p1AddRoll}{b.p1X2}{b.p2Unfarkle}{b.p2AddRoll}{b.p2X2}",
            $"h1 {string.Join(",", History1())} h2 {string.Join(",", History2())}",
            $"dice {b.numberOfDicesToRoll} row {b.currentRow} roundScore {State.roundScore} wait {b.wait}",
            $"thrown {string.Join("", State.allDiceNums)} panel {Shown("roundpanel")} over {Shown("gameOverPanel")}");
    }
}

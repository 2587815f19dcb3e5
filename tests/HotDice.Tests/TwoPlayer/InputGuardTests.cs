using System.Numerics;
using HotDice.Platform;

namespace HotDice.Tests.TwoPlayer;

/// <summary>
/// What a quick or careless player can do around the round-over panels: press a panel button twice
/// while it fades out, press controls in the second between a farkle and its panel, or reach the table
/// under a panel. None of it may act.
/// </summary>
public class InputGuardTests
{
    private const bool FarklePanel = true, CollectPanel = false;

    /// <summary>P1 on a panel of the given kind, with 1000 banked in the turn before a farkle.</summary>
    private static TwoPlayerGame OnPanel(bool farkle)
    {
        var g = new TwoPlayerGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        if (farkle) g.Farkle(2, 3, 6);
        else g.Collect();
        return g;
    }

    /// <summary>Presses <paramref name="first"/>, then (if given) <paramref name="second"/> a frame later, during the fade-out.</summary>
    private static string Run(bool farkle, string first, string? second)
    {
        var g = OnPanel(farkle);
        // The throw a power-up makes lands on these; a second, wrongful throw would draw from the seeded source.
        g.Script(farkle ? [5, 2, 3] : [1, 2, 3, 4, 6, 6]);
        g.Press(first);
        g.Game.Step(Harness.Frame);
        if (second is not null && g.Game.Find(second) is { } b)
        {
            Assert.True(g.Board.roundpanel.ActiveSelf, "the panel is still fading out");
            g.Game.Click(b);
        }
        g.Game.Advance(2f);
        g.AssertOneTurnThroughout();
        return g.Snapshot();
    }

    [Theory]
    [InlineData(CollectPanel, "x2btn", "x2btn")]          // the second double would count for P2
    [InlineData(CollectPanel, "x2btn", "nextroundbtn")]
    [InlineData(CollectPanel, "nextroundbtn", "nextroundbtn")]
    [InlineData(CollectPanel, "nextroundbtn", "x2btn")]
    [InlineData(CollectPanel, "nextroundbtn", "plusSixbtn")]
    [InlineData(CollectPanel, "plusSixbtn", "x2btn")]
    [InlineData(CollectPanel, "plusSixbtn", "nextroundbtn")]
    [InlineData(FarklePanel, "nextroundbtn", "unFarklebtn")]
    [InlineData(FarklePanel, "unFarklebtn", "nextroundbtn")]
    [InlineData(FarklePanel, "nextroundbtn", "nextroundbtn")]
    public void A_panel_button_acts_once_and_a_second_press_during_the_fade_out_changes_nothing(bool farkle, string first, string second)
    {
        Assert.Equal(Run(farkle, first, null), Run(farkle, first, second));
    }

    [Theory]
    [InlineData("collectbtn")]
    [InlineData("rollbtn")]
    [InlineData("die1")]
    public void No_control_acts_in_the_second_between_a_farkle_and_its_panel(string control)
    {
        var g = new TwoPlayerGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        Assert.True(g.State.collectEnabled, "the turn could be banked before this throw");
        g.Script(2, 3, 4);
        g.Press("rollbtn");
        g.WaitForThrow(3);
        // Late in the second, when the roll button's rest after its press is over.
        g.Game.Advance(0.6f);
        Assert.False(g.Board.isRolling);
        Assert.False(g.Shown("roundpanel"));
        int sounds = g.Audio.OneShots.Count;

        var target = g.Game.Require(control);
        // The tap lands wherever the player aims: nothing lies over the table yet.
        g.Game.ClickAt(Centre(g.Game, target));
        g.Game.Click(target);
        g.Game.Advance(0.1f);
        Assert.False(g.Shown("roundpanel"));
        Assert.False(g.Board.popup.Owner.ActiveSelf);
        Assert.Empty(g.State.selectedDiceNums);
        Assert.Equal(sounds, g.Audio.OneShots.Count);

        g.Game.Advance(1f);
        Assert.Equal("P1 Farkle", g.Label("roundoverfarkle"));
        Assert.Equal(["unFarklebtn"], g.PowerButtons());
        // The same three dice go again: the press left the throw untouched.
        g.PowerRoll("unFarklebtn", 5, 2, 3);
        Assert.Equal(1000, g.State.roundScore);
        g.Select(5);
        g.Collect();
        g.NextRound();
        Assert.Equal(["ROUND 1=1050"], g.History1());
    }

    public static TheoryData<string, string> PanelsAndControls()
    {
        var data = new TheoryData<string, string>();
        foreach (var panel in new[] { "collect", "farkle", "gameover" })
            foreach (var control in new[] { "rollbtn", "collectbtn", "row1cell1", "die4" })
                data.Add(panel, control);
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelsAndControls))]
    public void A_panel_takes_all_input_while_shown(string panel, string control)
    {
        var g = new TwoPlayerGame();
        if (panel == "gameover") g.Board.score = 9700;
        g.Roll(3, 3, 3, 2, 4, 6);
        g.SelectAll(3, 3, 3);
        if (panel == "farkle") g.Farkle(2, 3, 4);
        else g.Collect();
        if (panel == "gameover")
        {
            g.NextRound();
            Assert.True(g.Shown("gameOverPanel"));
        }
        g.Game.Advance(1f);
        // Behind the collect and game-over panels the watch has re-enabled roll and collect from the standing selection.
        var before = g.Snapshot();
        int sounds = g.Audio.OneShots.Count;

        var target = g.Game.Find(control) ?? g.Game.SceneRoot.FindDescendant(control)!;
        if (target.ActiveInHierarchy)
        {
            Assert.False(g.Game.ClickAt(Centre(g.Game, target)), "the panel is over the control");
            // Reached directly, the control is held too.
            g.Game.Click(target);
        }
        g.Game.Advance(1.5f);
        Assert.Equal(before, g.Snapshot());
        Assert.Equal(sounds, g.Audio.OneShots.Count);
        Assert.False(g.Board.popup.Owner.ActiveSelf);
    }

    private static Vector2 Centre(Game game, ViewObject target)
    {
        var item = game.BuildDrawList().First(i => i.Object == target);
        return new Vector2(item.Bounds.X + item.Bounds.Width / 2, item.Bounds.Y + item.Bounds.Height / 2);
    }
}

/*
 * Presses pad buttons through the game's Keys and checks what they change on the table, the focus
 * ring and the pause panels. The Pad helper presses and then lets a little time pass, while a test
 * that wants to inspect the press alone calls Keys.Press itself. Panels take time to open and
 * close, so Advance separates a press from the check of its panel. The last test drives a PadStick
 * without a game, one reading per frame, and collects the presses it returns.
 */
using HotDice.Platform;
using HotDice.Shell;
using P = HotDice.Platform.PadButton;

namespace HotDice.Tests.Single;

/// <summary>
/// A gamepad through the same presses as the keys: each button does what a tap on its control does, and nothing
/// when that control is hidden or covered; the stick pushes as the D-pad does, repeating while held.
/// </summary>
public class GamepadTests
{
    /// <summary>
    /// The result is the answer of Press itself, true when the button was taken; the time that
    /// passes afterwards only lets its effect begin.
    /// </summary>
    private static bool Pad(SingleGame g, P button)
    {
        bool taken = g.Game.Keys.Press(button);
        g.Game.Advance(0.05f);
        return taken;
    }

    /// <summary>
    /// Walks the scene tree for the first object carrying the script; First throws if there is
    /// none, so the result is never null.
    /// </summary>
    private static PauseMenuScript Pause(SingleGame g) =>
        g.Game.SceneRoot.SelfAndDescendants().Select(o => o.Get<PauseMenuScript>()).First(p => p is not null)!;

    [Fact]
    public void A_round_is_played_with_the_pad_alone()
    {
        var g = new SingleGame();
        // The 1s fall on die1, die4 and die5, so the ring has to move down and then right to
        // collect them. Three 1s are worth the 1000 checked below.
        g.Script(1, 5, 3, 1, 1, 2);
        Assert.True(Pad(g, P.X), "X rolls");
        g.WaitForThrow(6);
        // The focus ring walks the table: from the first button in reading order down to the dice.
        Pad(g, P.A);
        // The first A must have put the ring on some control, since the loop below reads its name.
        // The loop tries Left only where Down is not taken, and fails with the name of the control
        // if neither is, instead of running forever.
        Assert.NotNull(g.Game.Keys.Focused);
        while (g.Game.Keys.Focused!.Name != "die1") Assert.True(Pad(g, P.Down) || Pad(g, P.Left), $"stuck on {g.Game.Keys.Focused.Name}");
        Assert.True(Pad(g, P.A));
        Assert.True(Pad(g, P.Down));
        Assert.Equal("die4", g.Game.Keys.Focused!.Name);
        Assert.True(Pad(g, P.A));
        Assert.True(Pad(g, P.Right));
        Assert.Equal("die5", g.Game.Keys.Focused!.Name);
        Assert.True(Pad(g, P.A));
        Assert.Equal([1, 1, 1], g.State.selectedDiceNums);
        g.Game.Step(Harness.Frame);
        // Y collects even with the ring on a die.
        Assert.True(Pad(g, P.Y));
        g.Game.Advance(0.5f);
        Assert.Equal(1000, g.Board.score);
        Assert.True(g.Board.roundpanel.ActiveSelf);
        Assert.True(Pad(g, P.Down));
        Assert.True(Pad(g, P.Down));
        Assert.Equal("nextroundbtn", g.Game.Keys.Focused!.Name);
        Assert.True(Pad(g, P.A));
        g.Game.Advance(0.5f);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(["ROUND 1=1000"], g.History());
    }

    /// <summary>
    /// The texts are more than labels: the phrases "under the round panel" and "under the pause
    /// panel" select the setup in the test. A row with neither phrase runs on the untouched table,
    /// so rewording a row can change what it tests.
    /// </summary>
    public static TheoryData<string, P> ButtonsThatMustDoNothing => new()
    {
        { "a page turn on the pause panel, no pages up", P.RightShoulder },
        { "roll under the round panel", P.X },
        { "collect under the round panel", P.Y },
        { "a page turn with no pages up", P.LeftShoulder },
        { "the other page turn with no pages up", P.RightShoulder },
        { "roll under the pause panel", P.X },
    };

    [Theory]
    [MemberData(nameof(ButtonsThatMustDoNothing))]
    public void A_pad_button_whose_control_is_hidden_covered_or_disabled_does_nothing(string situation, P button)
    {
        var g = new SingleGame();
        if (situation.Contains("under the round panel"))
        {
            // Collecting a scoring selection ends the round and brings up the panel that covers
            // the roll and collect buttons.
            g.Roll(1, 1, 1, 2, 3, 4);
            g.SelectAll(1, 1, 1);
            g.Collect();
        }
        if (situation.Contains("under the pause panel"))
        {
            Pad(g, P.Start);
            g.Game.Advance(0.3f);
            Assert.True(Pause(g).pauseMenuPanel.ActiveSelf);
        }
        // The snapshot includes throwPending, which would reveal a roll that was accepted but not
        // yet thrown, and the sound count, so a refused press may not even click.
        var before = (g.Board.score, g.State.selectedDiceNums.Count, g.State.throwPending, g.Board.roundpanel.ActiveSelf, g.Audio.OneShots.Count);
        Assert.False(g.Game.Keys.Press(button), situation);
        // Half a second is longer than the delay between a roll press and its throw, so a late
        // effect would show up in the comparison.
        g.Game.Advance(0.5f);
        Assert.Equal(before, (g.Board.score, g.State.selectedDiceNums.Count, g.State.throwPending, g.Board.roundpanel.ActiveSelf, g.Audio.OneShots.Count));
    }

    [Fact]
    public void Start_pauses_and_resumes_the_shoulders_turn_the_pages_and_B_goes_back_a_step_at_a_time()
    {
        var g = new SingleGame();
        var pause = Pause(g);
        Assert.True(Pad(g, P.Start));
        g.Game.Advance(0.3f);
        Assert.True(pause.pauseMenuPanel.ActiveSelf);
        Assert.True(Pad(g, P.Start));
        g.Game.Advance(0.3f);
        Assert.False(pause.pauseMenuPanel.ActiveSelf);

        // B on the table opens the pause panel, as Esc does.
        Assert.True(Pad(g, P.B));
        g.Game.Advance(0.3f);
        Assert.True(pause.pauseMenuPanel.ActiveSelf);
        g.Game.Click(g.Game.Require("howtobtn"));
        g.Game.Advance(0.3f);
        // Pages count from 0: two presses of the right shoulder lead to 2 and one of the left back
        // to 1.
        Assert.Equal(0, pause.currentHow);
        Assert.True(Pad(g, P.RightShoulder));
        Assert.True(Pad(g, P.RightShoulder));
        Assert.Equal(2, pause.currentHow);
        Assert.True(Pad(g, P.LeftShoulder));
        Assert.Equal(1, pause.currentHow);
        // B closes only the topmost panel, so the pause panel must still be up after the how-to
        // panel has gone, and a second B is needed to reach the table.
        Assert.True(Pad(g, P.B));
        g.Game.Advance(0.3f);
        Assert.False(pause.howToPanel.ActiveSelf);
        Assert.True(pause.pauseMenuPanel.ActiveSelf);
        Assert.True(Pad(g, P.B));
        g.Game.Advance(0.3f);
        Assert.False(pause.pauseMenuPanel.ActiveSelf);
        Assert.True(Pad(g, P.X), "back at the table, X rolls");
    }

    [Fact]
    public void The_key_legend_names_the_pad_while_one_is_connected()
    {
        var g = new SingleGame();
        var pause = Pause(g);
        g.Game.Click(g.Game.Require("pausebtn"));
        g.Game.Click(g.Game.Require("howtobtn"));
        g.Game.Advance(0.3f);
        var line = pause.howToPanel.RequireChild("padkeys");
        // The how-to panel is open by now, so the line is hidden for want of a pad and not because
        // its parent is closed.
        Assert.False(line.ActiveSelf);
        g.Game.Keys.PadConnected = true;
        // The connection flag is only a value until the next frame picks it up, so a step is
        // needed after each change.
        g.Game.Step(Harness.Frame);
        Assert.True(line.ActiveInHierarchy);
        Assert.StartsWith("PAD: ", line.Require<TextLabel>().Text);
        g.Game.Keys.PadConnected = false;
        g.Game.Step(Harness.Frame);
        Assert.False(line.ActiveSelf);
    }

    /// <summary>A stick held as the steps say: (x, y, seconds held); the presses it makes, in order.</summary>
    [Theory]
    [InlineData("a push right presses once", "0.9,0,0.1", "Right")]
    [InlineData("a push too small presses nothing", "0.5,0,1", "")]
    [InlineData("held, it repeats after 0.4 s, then every 0.15 s", "0,-1,0.72", "Up Up Up Up")]
    [InlineData("let go and pushed again: two presses", "0,1,0.1 0,0,0.1 0,1,0.1", "Down Down")]
    [InlineData("between release and threshold it stays held and repeats", "-0.9,0,0.1 -0.45,0,0.35", "Left Left")]
    [InlineData("turning to another direction presses that one at once", "0.9,0,0.1 0,0.9,0.1", "Right Down")]
    [InlineData("a diagonal goes the way it leans most", "0.7,-0.8,0.05", "Up")]
    public void The_stick_pushes_as_the_d_pad_does(string what, string steps, string expected)
    {
        // The stick remembers its direction and how long it has been held, so each row needs a
        // fresh one; within a row that memory carries over from step to step.
        var stick = new PadStick();
        var presses = new List<string>();
        const float frame = 1f / 60;
        foreach (var step in steps.Split(' '))
        {
            var v = step.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // The small margin keeps float rounding from adding a frame: 0.1 s is six frames of
            // 1/60 s. Update returns a button only on a frame that presses. Held for 0.72 s, it
            // presses at about 0, 0.4, 0.55 and 0.7 s, hence four times "Up"; negative y is up.
            for (float t = 0; t < v[2] - 1e-4f; t += frame)
                if (stick.Update(v[0], v[1], frame) is { } b) presses.Add(b.ToString());
        }
        // A plain comparison with its own message is used so that a failure names the case along
        // with the presses it got.
        Assert.True(string.Join(" ", presses) == expected, $"{what}: {string.Join(" ", presses)}");
    }
}

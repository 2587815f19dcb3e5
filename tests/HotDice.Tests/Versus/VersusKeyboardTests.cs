/*
 * Plays matches on the virtual clock through keys, pad buttons and taps to check how input and
 * display behave around the computer's turn. The tests build their own VersusGame, bring the human
 * to a banked round, and queue the computer's dice before leaving the round panel, because that
 * press starts its turn. From there they watch the board, the log and the score histories as they
 * advance the clock.
 */
using HotDice.Platform;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Versus;

public class VersusKeyboardTests
{
    [Theory]
    [InlineData(K.Space)]
    [InlineData(K.Enter)]
    [InlineData(K.D1)]
    [InlineData(K.Backspace)]
    public void Table_keys_do_nothing_during_the_computers_turn(K key)
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        // At 1.2 s the computer has pressed its dice, about a second after the throw, but has not
        // banked, which comes about a second later. The selection is therefore not empty, and a
        // key that cleared, banked or rolled would show in the values compared below.
        g.Game.Advance(1.2f);
        Assert.True(g.Board.aiTurn);
        var before = (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score);
        Assert.False(g.Game.Keys.Press(key));
        Assert.Equal(before, (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score));
    }

    /// <summary>
    /// Tap and N act on the button directly, while EnterOnRing and PadA first move the focus to it
    /// and then confirm.
    /// </summary>
    public enum Leave { Tap, N, EnterOnRing, PadA }

    /// <summary>Leaves the round-over panel the way a player would by <paramref name="way"/>; true when it took the press.</summary>
    private static bool LeaveRoundPanel(VersusGame g, Leave way)
    {
        var next = g.Game.Require("nextroundbtn");
        switch (way)
        {
            case Leave.Tap: return g.Tap("nextroundbtn");
            case Leave.N: return g.Game.Keys.Press(K.N);
            case Leave.EnterOnRing:
                // Walks the focus down until it rests on the button, in at most eight presses. If
                // it never gets there, the assertion after the loop fails before Enter can act on
                // some other control.
                for (int i = 0; i < 8 && g.Game.Keys.Focused != next; i++) g.Game.Keys.Press(K.Down);
                Assert.Same(next, g.Game.Keys.Focused);
                return g.Game.Keys.Press(K.Enter);
            default:
                for (int i = 0; i < 8 && g.Game.Keys.Focused != next; i++) g.Game.Keys.Press(PadButton.Down);
                Assert.Same(next, g.Game.Keys.Focused);
                return g.Game.Keys.Press(PadButton.A);
        }
    }

    [Theory]
    [InlineData(Leave.Tap, false)]
    [InlineData(Leave.N, false)]
    [InlineData(Leave.EnterOnRing, false)]
    [InlineData(Leave.PadA, false)]
    // The frame after the press a long one, as the window's first after it slept until that press.
    [InlineData(Leave.Tap, true)]
    [InlineData(Leave.N, true)]
    [InlineData(Leave.EnterOnRing, true)]
    [InlineData(Leave.PadA, true)]
    public void Every_way_out_of_the_round_panel_starts_and_plays_the_computers_turn_alike(Leave way, bool longFrameAfter)
    {
        var g = new VersusGame();
        // The human keeps 4, 4, 4 and 5 and banks 450 by keys; the computer keeps 1, 3, 3, 3 and 5 and banks 450.
        g.Script(4, 3, 3, 4, 5, 4);
        // Space throws, A sets the scoring dice aside and Enter banks. Each key is followed by
        // enough virtual time for its step to settle, since the clock moves only when the test
        // advances it.
        Assert.True(g.Game.Keys.Press(K.Space));
        g.Game.Advance(1.5f);
        Assert.True(g.Game.Keys.Press(K.A));
        g.Game.Advance(1.5f);
        Assert.True(g.Game.Keys.Press(K.Enter));
        g.Game.Advance(2.5f);
        g.ScriptThrows("333251");
        // Marks the end of the human's part of the log, so the checks below see only what the
        // computer's turn writes.
        int logged = g.Log.Lines.Count;
        Assert.True(LeaveRoundPanel(g, way));
        Assert.True(g.Board.aiTurn);
        // The list must hold exactly one line, and it is read before the test advances the clock:
        // the press itself has to start the turn, and start it once.
        Assert.Equal(["AI TURN"], g.Log.Lines.Skip(logged).Where(l => l.StartsWith("AI TURN", StringComparison.Ordinal)));
        Assert.True(g.Board.protectivePanel.ActiveSelf);
        // One single frame of a whole second, against half a second by Advance. In both cases the
        // bank, about two seconds after the press, is still ahead, so the panel must be closed.
        if (longFrameAfter) g.Game.Step(1f);
        else g.Game.Advance(0.5f);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        g.Game.AdvanceUntil(() => g.Board.roundpanel.ActiveSelf && g.Board.humanTurn, limitSeconds: 10, what: "the computer's turn to end");
        Assert.Equal(["ROUND 1=450"], g.History());
        Assert.Equal(["ROUND 1=450"], g.HistoryAi());
        Assert.Contains("[1, 3, 3, 3, 5]", g.Log.Lines.Skip(logged));
        Assert.Equal(0, g.Random.Remaining);
    }
}

public class VersusOddsMeterTests
{
    [Fact]
    public void The_odds_meter_shows_for_the_human_and_hides_while_the_computer_plays()
    {
        var g = new VersusGame();
        // Searches inactive objects too, and keeps the reference so the same object can be asked
        // after it is hidden.
        var meter = g.Game.SceneRoot.FindDescendant("oddsmeter", activeOnly: false)!;
        g.Game.Advance(0.05f);
        Assert.True(meter.ActiveInHierarchy);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        for (int i = 0; i < 120; i++)
        {
            // Checked after each frame, not once at the end, so a meter that flashes up for a
            // single frame fails and the message says which one.
            g.Game.Step(Harness.Frame);
            Assert.False(meter.ActiveInHierarchy, $"frame {i} of the computer's turn");
        }
    }
}

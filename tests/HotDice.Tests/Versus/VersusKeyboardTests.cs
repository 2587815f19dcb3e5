/*
 * Drives a versus match through the VersusGame harness to check what the human can press and see
 * around the computer's turn. A test banks a human round, scripts the computer's throw before
 * handing the turn over, then steps the virtual clock and inspects the board mid-turn.
 */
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
        g.Game.Advance(1.2f);
        Assert.True(g.Board.aiTurn);
        // The tuples compare by value, so a key that altered the selection or either score fails
        // here even if Press reported it as not taken.
        var before = (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score);
        Assert.False(g.Game.Keys.Press(key));
        Assert.Equal(before, (g.State.selectedDiceNums.Count, g.Board.scoreAI, g.Board.score));
    }

    [Fact]
    public void N_leaves_the_round_panel_and_hands_the_turn_on()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        Assert.True(g.Game.Keys.Press(K.N));
        g.Game.Advance(0.5f);
        Assert.True(g.Board.aiTurn);
        Assert.False(g.Board.roundpanel.ActiveSelf);
    }
}

public class VersusOddsMeterTests
{
    [Fact]
    public void The_odds_meter_shows_for_the_human_and_hides_while_the_computer_plays()
    {
        var g = new VersusGame();
        // The search includes inactive objects, so the lookup does not depend on the meter being
        // shown already.
        var meter = g.Game.SceneRoot.FindDescendant("oddsmeter", activeOnly: false)!;
        g.Game.Advance(0.05f);
        Assert.True(meter.ActiveInHierarchy);
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        // Checking after every single step catches a meter that flashes up for one frame.
        for (int i = 0; i < 120; i++)
        {
            g.Game.Step(Harness.Frame);
            Assert.False(meter.ActiveInHierarchy, $"frame {i} of the computer's turn");
        }
    }
}

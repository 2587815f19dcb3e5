using HotDice.Modes.Single;
using HotDice.Platform;

namespace HotDice.Tests.Single;

/// <summary>
/// What a fast player can do in the 0.2 s between an accepted roll press and its throw, and the other
/// timing faults found by playing quickly. Once a throw is accepted, nothing banks or changes the selection.
/// </summary>
public class FastInputTests
{
    /// <summary>Six dice thrown, three 1s set aside, roll pressed: the next throw of three is on its way.</summary>
    private static SingleGame ThreeOnesSetAsideAndRollPressed(params int[] nextThrow)
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        g.Script(nextThrow);
        g.Press("rollbtn");
        g.Game.Advance(4 * Harness.Frame);
        return g;
    }

    [Fact]
    public void Collect_pressed_before_the_throw_banks_nothing_and_the_farkle_that_follows_is_a_farkle()
    {
        var g = ThreeOnesSetAsideAndRollPressed(2, 3, 4);
        Assert.True(g.State.collectEnabled);
        g.Press("collectbtn");
        g.WaitForThrow(3);

        Assert.Equal(0, g.Board.score);
        Assert.Equal("FARKLE!!!", g.Label("roundoverfarkle"));
        Assert.Equal(["ROUND 1=0"], g.History());

        // The history stays in step: the next bank writes its own line.
        g.NextRound();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        g.Collect();
        Assert.Equal(["ROUND 1=0", "ROUND 2=1000"], g.History());
    }

    [Theory]
    [InlineData("row1cell1")] // take a set-aside 1 back
    [InlineData("die4")]      // tap the 2 that scores nothing
    public void The_selection_is_frozen_until_the_throw_and_the_throw_uses_what_was_accepted(string tapped)
    {
        var g = ThreeOnesSetAsideAndRollPressed(5, 2, 3);
        g.Game.Click(g.Game.Require(tapped));
        Assert.Equal([1, 1, 1], g.State.selectedDiceNums);
        g.WaitForThrow(3);

        Assert.Equal(1000, g.State.roundScore);
        Assert.Equal(3, g.Board.numberOfDicesToRoll);
        Assert.Equal(1, g.Board.currentRow);
        Assert.Equal(["dice1", "dice1", "dice1", "empty", "empty", "empty"], g.RowFaces(1));
        Assert.All(Enumerable.Range(1, 6), c => Assert.Empty(g.Game.Require($"row1cell{c}").Children));
    }

    [Fact]
    public void Taking_dice_back_during_every_throw_never_lets_a_round_pass_its_sixth_row()
    {
        var g = new SingleGame();
        g.Roll(1, 2, 3, 4, 6, 6);
        for (int i = 0; i < 7; i++)
        {
            int left = g.Board.numberOfDicesToRoll - g.State.howManySelected;
            if (g.State.selectedDiceNums.Count == 0) g.Select(1);
            left = g.Board.numberOfDicesToRoll - g.State.howManySelected;
            var faces = Enumerable.Repeat(2, left == 0 ? 6 : left).ToArray();
            faces[0] = 1;
            g.Script(faces);
            g.Press("rollbtn");
            g.Game.Advance(2 * Harness.Frame);
            g.Game.Click(g.Game.Require($"row{g.Board.currentRow + 1}cell1"));
            g.WaitForThrow(faces.Length);
            g.Game.Advance(1f);
            Assert.InRange(g.Board.currentRow, 0, 5);
        }
        // Still playable: the 1 just thrown can be set aside and the round goes on.
        g.Select(1);
        Assert.True(g.State.rollEnabled);
    }

    [Fact]
    public void A_second_refusal_keeps_its_picture_for_its_full_two_seconds()
    {
        var g = new SingleGame();
        g.Press("rollbtn");
        g.WaitForThrowOf(1, 2, 3, 4, 6, 6);
        g.Game.Advance(1f);
        g.Press("rollbtn");            // nothing set aside: refused
        Assert.True(g.Board.popup.Owner.ActiveSelf);
        g.Game.Advance(1.5f);
        g.Press("rollbtn");            // refused again, 1.5 s later
        g.Game.Advance(1.0f);          // the first refusal's two seconds are over
        Assert.True(g.Board.popup.Owner.ActiveSelf);
        g.Game.Advance(1.1f);
        Assert.False(g.Board.popup.Owner.ActiveSelf);
    }

    [Fact]
    public void An_un_farkle_from_the_twelfth_round_takes_back_the_length_its_line_added()
    {
        var g = new SingleGame();
        for (int r = 0; r < 11; r++) g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        float eleven = g.Board.history.add200object.MinHeight;
        g.Roll(2, 3, 4, 6, 6, 2);
        Assert.Equal(eleven + 40, g.Board.history.add200object.MinHeight);

        using (g.Game.Enter()) g.Board.UnFarkle();
        g.Game.Advance(0.5f);
        Assert.Equal(eleven, g.Board.history.add200object.MinHeight);
        Assert.Equal(11, g.History().Length);

        g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        Assert.Equal(eleven + 40, g.Board.history.add200object.MinHeight);
        Assert.Equal("ROUND 12=500", g.History()[^1]);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_farkle_panel_was_left_changes_nothing()
    {
        var g = new SingleGame();
        g.Roll(2, 3, 4, 6, 6, 2);
        g.NextRound();
        g.Roll(1, 2, 3, 4, 6, 6);
        g.Select(1);

        using (g.Game.Enter()) g.Board.UnFarkle();
        g.Game.Advance(0.5f);

        Assert.Equal(["ROUND 1=0"], g.History());
        Assert.Equal([1], g.State.selectedDiceNums);
        Assert.Equal(0, g.Board.currentRow);
    }
}

/*
 * Plays scripted two-player turns up to a round-over panel, spends power-ups there, and checks
 * dice, rows, scores, histories and who has the turn. A test sets up its throws with Roll and
 * SelectAll, opens a panel with Farkle or Collect, and only then presses a power-up, since its
 * button shows on the panel of its own kind. PowerRoll serves the two that throw dice; the double
 * is pressed directly because it ends the turn. The second class plays whole winning turns and
 * reads the hot-dice run back from the stored statistics.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Scenes;

namespace HotDice.Tests.TwoPlayer;

/// <summary>
/// The board holds one flag for each player and power-up: true while it is unspent, false once
/// used. The tests read these flags next to the visible buttons, so a change must keep the two in
/// step.
/// </summary>
public class PowerUpTests
{
    [Fact]
    public void Un_farkle_throws_the_same_dice_again_in_the_same_row_and_the_turn_keeps_its_points()
    {
        var g = new TwoPlayerGame();
        g.Roll(4, 4, 4, 2, 3, 6);
        g.SelectAll(4, 4, 4);
        g.Farkle(2, 3, 6);
        Assert.Equal(["unFarklebtn"], g.PowerButtons());

        // Three 4s stay set aside, so three dice are thrown again, and these faces replace the 2,
        // 3, 6 that farkled.
        g.PowerRoll("unFarklebtn", 1, 5, 2);
        Assert.False(g.Shown("roundpanel"));
        Assert.Equal(3, g.Board.dices.Count(d => d.ActiveSelf));
        // currentRow counts from zero while RowFaces counts from one, so 1 here is the row read
        // below as RowFaces(2).
        Assert.Equal(1, g.Board.currentRow);
        Assert.Equal(400, g.State.roundScore);
        Assert.Equal(["dice4", "dice4", "dice4", "empty", "empty", "empty"], g.RowFaces(1));
        Assert.False(g.Board.wait);
        Assert.False(g.Board.p1Unfarkle);
        Assert.True(g.Board.p2Unfarkle);
        // The farkle is not written to the history while un-farkle can still undo it; the round
        // gets its single line at the next-round button.
        Assert.Empty(g.History1());
        Assert.True(g.Board.humanTurn);

        g.SelectAll(1, 5);
        Assert.Equal(["dice1", "dice5", "empty", "empty", "empty", "empty"], g.RowFaces(2));
        // 400 kept from the three 4s, plus 100 for the 1 and 50 for the 5.
        Assert.Equal("550", g.Label("currentRoundScore"));
        g.Collect();
        Assert.Equal("Round Score - 550", g.Label("roundoverscore"));
        g.NextRound();
        Assert.Equal(550, g.Board.score);
        Assert.Equal(["ROUND 1=550"], g.History1());
        g.AssertOneTurnThroughout();
    }

    [Fact]
    public void Un_farkle_after_hot_dice_throws_six_again_into_the_first_row()
    {
        var g = new TwoPlayerGame();
        g.Roll(1, 1, 1, 5, 5, 5);
        g.SelectAll(1, 1, 1, 5, 5, 5);
        // All six dice scored, so the farkling throw has six dice too, and un-farkle must repeat
        // six, not the none left over. The 1500 is 1000 for three 1s and 500 for three 5s.
        g.Farkle(2, 3, 4, 6, 6, 2);
        g.PowerRoll("unFarklebtn", 1, 2, 3, 4, 6, 6);
        Assert.Equal(6, g.Board.dices.Count(d => d.ActiveSelf));
        Assert.Equal(0, g.Board.currentRow);
        Assert.Equal(1500, g.State.roundScore);
    }

    [Fact]
    public void Extra_six_banks_the_collected_points_in_the_turn_and_throws_six_fresh_dice()
    {
        var g = new TwoPlayerGame();
        g.Roll(1, 2, 3, 4, 6, 6);
        g.Select(1);
        g.Roll(3, 3, 3, 2, 4);
        g.SelectAll(3, 3, 3);
        g.Collect();
        Assert.Equal(["plusSixbtn", "x2btn"], g.PowerButtons());

        // Two dice were left after the 1 and the three 3s, yet six are thrown.
        g.PowerRoll("plusSixbtn", 5, 2, 3, 4, 6, 6);
        Assert.False(g.Shown("roundpanel"));
        Assert.Equal(6, g.Board.dices.Count(d => d.ActiveSelf));
        Assert.Equal(0, g.Board.currentRow);
        // The rows are emptied but the points are not: 100 and 300 stay in roundScore, and the
        // match score remains 0 until the turn is settled.
        for (int row = 1; row <= 6; row++) Assert.All(g.RowFaces(row), f => Assert.Equal("empty", f));
        Assert.Equal(400, g.State.roundScore);
        Assert.Equal(0, g.Board.score);
        Assert.True(g.Board.humanTurn);

        g.Select(5);
        Assert.Equal("450", g.Label("currentRoundScore"));
        g.Collect();
        // Extra six is spent; double is still there.
        Assert.Equal(["x2btn"], g.PowerButtons());
        g.NextRound();
        Assert.Equal(450, g.Board.score);
        Assert.Equal(["ROUND 1=450"], g.History1());
        g.AssertOneTurnThroughout();
    }

    [Fact]
    public void A_power_up_throws_at_once_even_within_a_second_of_a_refused_roll_press()
    {
        // A refused press still starts the roll button's rest, during which isRolling is true. The
        // power-up has to throw regardless of that flag.
        var g = new TwoPlayerGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1, 2);
        g.Press("rollbtn");                      // refused: the 2 scores nothing
        Assert.Equal("rolldisabled", g.Board.popup.Sprite!.Name);
        g.Collect();
        Assert.True(g.Board.isRolling, "the roll button is still resting");

        // The steps are spelled out because PowerRoll would let a further second pass, and the
        // state is wanted as soon as the throw lands.
        g.Script(5, 2, 3, 4, 6, 6);
        g.Press("plusSixbtn");
        g.WaitForThrow(6);
        Assert.Equal(6, g.Board.dices.Count(d => d.ActiveSelf));
        Assert.Equal(1000, g.State.roundScore);
        Assert.False(g.Board.wait);
    }

    [Fact]
    public void Extra_six_then_a_farkle_loses_the_whole_turn()
    {
        var g = new TwoPlayerGame();
        g.CollectOnPanel([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // None of these faces scores, so the fresh throw farkles and takes the 1000 collected
        // before it.
        g.PowerRoll("plusSixbtn", 2, 3, 4, 6, 6, 2);
        g.Game.Advance(0.5f);
        Assert.Equal("P1 Farkle", g.Label("roundoverfarkle"));
        g.NextRound();
        Assert.Equal(0, g.Board.score);
        Assert.Equal(["ROUND 1=0"], g.History1());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Double_ends_the_turn_and_counts_twice_its_points(bool p1)
    {
        var g = new TwoPlayerGame();
        // P2 gets the turn only after P1 has finished one, so the second case plays an ordinary P1
        // turn first.
        if (!p1) g.CollectTurn([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.Roll(3, 3, 3, 5, 2, 4);
        g.SelectAll(3, 3, 3, 5);
        g.Collect();
        // No next-round press follows: the double settles the turn itself. Three 3s and a 5 make
        // 350, which is written and added as 700.
        g.Press("x2btn");
        g.Game.Advance(0.5f);

        var column = p1 ? g.Board.history : g.Board.historyp2;
        Assert.Equal(["ROUND 1=700"], TwoPlayerGame.Lines(column));
        Assert.Equal(Palette.Green, column.roundScores[0].Color);
        Assert.Equal(700, p1 ? g.Board.score : g.Board.scoreAI);
        Assert.Equal("700", g.Label(p1 ? "totalScore" : "totalScoreAI"));
        // The round number moves on only when P2's turn is over, so it is still 0 after P1's.
        Assert.Equal(p1 ? 0 : 1, g.Board.currentRound);
        Assert.Equal(!p1, g.Board.humanTurn);
        Assert.False(g.Shown("roundpanel"));
        Assert.False(p1 ? g.Board.p1X2 : g.Board.p2X2);
        Assert.True(p1 ? g.Board.p2X2 : g.Board.p1X2);
        g.AssertOneTurnThroughout();
    }

    [Fact]
    public void Each_player_owns_each_power_up_once_and_a_panel_shows_only_its_own_kind()
    {
        var g = new TwoPlayerGame();
        // One scoring throw, the dice to keep from it, and one throw that scores nothing are
        // enough for all the turns below.
        int[] collect = [1, 1, 1, 2, 3, 4], keep = [1, 1, 1], farkle = [2, 3, 4, 6, 6, 2];

        g.CollectOnPanel(collect, keep);                  // P1, round 1
        Assert.Equal(["plusSixbtn", "x2btn"], g.PowerButtons());
        g.Press("x2btn");
        g.Game.Advance(0.5f);

        g.CollectOnPanel(collect, keep);                  // P2: P1's double is no concern of P2's
        Assert.Equal(["plusSixbtn", "x2btn"], g.PowerButtons());
        g.NextRound();

        g.CollectOnPanel(collect, keep);                  // P1, round 2: double spent
        Assert.Equal(["plusSixbtn"], g.PowerButtons());
        g.PowerRoll("plusSixbtn", collect);
        g.SelectAll(keep);
        g.Collect();
        Assert.Empty(g.PowerButtons());
        // With both collect power-ups spent, the hint goes as well as the buttons.
        Assert.False(g.Shown("powerhint"));
        g.NextRound();

        g.Farkle(farkle);                                 // P2: a farkle panel offers un-farkle only
        Assert.Equal(["unFarklebtn"], g.PowerButtons());
        g.PowerRoll("unFarklebtn", farkle);
        g.Game.Advance(0.5f);
        Assert.Empty(g.PowerButtons());                   // P2's second farkle: un-farkle spent
        g.NextRound();

        g.Farkle(farkle);                                 // P1 still owns un-farkle
        Assert.Equal(["unFarklebtn"], g.PowerButtons());
        g.NextRound();

        g.CollectOnPanel(collect, keep);                  // P2 still owns both collect power-ups
        Assert.Equal(["plusSixbtn", "x2btn"], g.PowerButtons());
        var b = g.Board;
        // P1 has spent the extra six and the double, P2 only un-farkle, so each triple is the
        // other's opposite.
        Assert.Equal((true, false, false), (b.p1Unfarkle, b.p1AddRoll, b.p1X2));
        Assert.Equal((false, true, true), (b.p2Unfarkle, b.p2AddRoll, b.p2X2));
        g.AssertOneTurnThroughout();
    }

    /// <summary>
    /// The flag picks the wrong panel for the button: un-farkle is tried on a collect panel, the
    /// other two on a farkle panel.
    /// </summary>
    [Theory]
    [InlineData("unFarklebtn", false)]
    [InlineData("plusSixbtn", true)]
    [InlineData("x2btn", true)]
    public void A_power_up_of_the_other_kind_does_nothing_even_when_its_handler_is_reached(string button, bool onFarklePanel)
    {
        var g = new TwoPlayerGame();
        if (onFarklePanel) g.Farkle(2, 3, 4, 6, 6, 2);
        else g.CollectOnPanel([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        var before = g.Snapshot();
        // The button is not shown on this panel, so the handler is called directly; the handler
        // itself must refuse.
        using (g.Game.Enter())
        {
            var b = g.Board;
            if (button == "unFarklebtn") b.UnFarkleKarde();
            else if (button == "plusSixbtn") b.ExtraSixDede();
            else b.TwoXKarde();
        }
        g.Game.Advance(1f);
        Assert.Equal(before, g.Snapshot());
        // A refused power-up must not be used up either.
        Assert.True(g.Board.p1Unfarkle && g.Board.p1AddRoll && g.Board.p1X2);
    }
}

public class HotRunStatisticsTests
{
    /// <summary>
    /// Each row gives a label for failures, the turn to play up to its last selection, and the run
    /// expected. The test collects afterwards, so a turn must end with scoring dice set aside.
    /// </summary>
    public static TheoryData<string, Action<TwoPlayerGame>, int> Turns => new()
    {
        { "no hot dice", g => { g.Roll(1, 1, 1, 2, 4, 6); g.SelectAll(1, 1, 1); }, 0 },
        { "hot dice once", g => { g.Roll(1, 1, 1, 5, 5, 5); g.SelectAll(1, 1, 1, 5, 5, 5); g.Roll(5, 2, 3, 4, 6, 6); g.Select(5); }, 1 },
        { "hot dice twice", g =>
            {
                g.Roll(1, 1, 1, 5, 5, 5); g.SelectAll(1, 1, 1, 5, 5, 5);
                // All six dice score a second time in a row, which brings the run to two.
                g.Roll(2, 2, 2, 5, 5, 1); g.SelectAll(2, 2, 2, 5, 5, 1);
                g.Roll(5, 2, 3, 4, 6, 6); g.Select(5);
            }, 2 },
        // The extra six's fresh dice follow points collected: no dice were made hot.
        { "an extra six spent", g =>
            {
                g.Roll(1, 2, 3, 4, 6, 6); g.Select(1); g.Roll(3, 3, 3, 2, 4); g.SelectAll(3, 3, 3); g.Collect();
                g.PowerRoll("plusSixbtn", 5, 2, 3, 4, 6, 6); g.Select(5);
            }, 0 },
        { "hot dice then an extra six", g =>
            {
                g.Roll(1, 1, 1, 5, 5, 5); g.SelectAll(1, 1, 1, 5, 5, 5); g.Roll(5, 2, 3, 4, 6, 6); g.Select(5); g.Collect();
                g.PowerRoll("plusSixbtn", 5, 2, 3, 4, 6, 6); g.Select(5);
            }, 1 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_winning_turns_hot_dice_are_the_statistics_longest_run(string what, Action<TwoPlayerGame> turn, int run)
    {
        var prefs = new MemoryPreferenceStore();
        var g = new TwoPlayerGame(prefs);
        // The cheapest turn above is worth 450, so each one lifts P1 from 9700 to at least 10150
        // and ends the match.
        g.Board.score = 9700;
        turn(g);
        g.Collect();
        g.NextRound();
        Assert.True(g.Shown("gameOverPanel"), what);
        // The statistics are read from the same store the game was given, so this also shows that
        // they were written by the time the game-over panel is up.
        Assert.Equal(run, Statistics.Read(prefs, StatGroup.TwoPlayer, RuleSet.Default).HotRun);
    }
}

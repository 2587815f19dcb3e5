/*
 * Plays two-player matches on a virtual clock with scripted dice and checks when points, history
 * lines, the turn and the round counter change. Each test builds its own TwoPlayerGame, acts
 * through its helpers and reads the outcome from the board, the labels, the preferences or the
 * log. Collecting or farkling first opens the round-over panel, and the result is settled only
 * when that panel is left, so NextRound divides the before and after checks. The TurnWatch in the
 * scene only records faults; a test must call AssertOneTurnThroughout for them to fail it.
 */
using HotDice.Modes.TwoPlayer;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.TwoPlayer;

public class TwoPlayerFlowTests
{
    [Fact]
    public void A_collected_turn_counts_for_its_player_only_when_the_panel_is_left()
    {
        // The first throw sets aside 3, 3, 3 and 5 for 300 + 50, which leaves two dice; they land
        // 1, 1 for another 200, so the open turn stands at 550.
        var g = new TwoPlayerGame();
        g.Roll(3, 3, 3, 5, 2, 4);
        g.SelectAll(3, 3, 3, 5);
        g.Roll(1, 1);
        g.SelectAll(1, 1);
        Assert.Equal("550", g.Label("currentRoundScore"));
        g.Collect();

        Assert.Equal("P1", g.Label("roundoverfarkle"));
        Assert.Equal("Round Score - 550", g.Label("roundoverscore"));
        // While the panel is up the 550 is only shown there: the total and the history must still
        // be untouched, because the turn can still change before it is settled.
        Assert.Equal(0, g.Board.score);
        Assert.Equal("0", g.Label("totalScore"));
        Assert.Empty(g.History1());

        g.NextRound();
        Assert.Equal(550, g.Board.score);
        Assert.Equal("550", g.Label("totalScore"));
        Assert.Equal(["ROUND 1=550"], g.History1());
        Assert.Equal(Palette.Green, g.Board.roundScores[0].Color);
        Assert.Empty(g.History2());
        // The round counter is zero-based and moves on only after P2's turn, so it is still 0 here
        // and becomes 1 once P2 has settled.
        Assert.Equal(0, g.Board.currentRound);
        Assert.False(g.Board.humanTurn);
        Assert.Equal("P2'S TURN", g.Label("turnlabel"));
        Assert.True(g.Shown("p2plate") && !g.Shown("p1plate"));
        // P2 starts from a clean table.
        Assert.Equal("0", g.Label("currentRoundScore"));
        Assert.Equal(6, g.Board.numberOfDicesToRoll);
        Assert.All(g.RowFaces(1), f => Assert.Equal("empty", f));

        g.CollectTurn([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.Equal(1000, g.Board.scoreAI);
        Assert.Equal("1000", g.Label("totalScoreAI"));
        Assert.Equal(550, g.Board.score);
        Assert.Equal(["ROUND 1=1000"], g.History2());
        Assert.Equal(1, g.Board.currentRound);
        Assert.True(g.Board.humanTurn);

        // In the second round three 5s make 500 and three 4s make 400. Each line must land in its
        // own player's column under the same round number.
        g.CollectTurn([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        g.CollectTurn([4, 4, 4, 2, 3, 6], [4, 4, 4]);
        Assert.Equal(["ROUND 1=550", "ROUND 2=500"], g.History1());
        Assert.Equal(["ROUND 1=1000", "ROUND 2=400"], g.History2());
        Assert.Equal(2, g.Board.currentRound);
        Assert.Contains("farkle situationTruekikyeyeaTrue", g.Log.Lines);
        g.AssertOneTurnThroughout();
    }

    /// <summary>
    /// The P2 case needs a settled P1 turn first, which is why its expected P1 total is 1000 and
    /// its round counter ends at 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(true, "P1 Farkle", "Farkle poora ho gya", 0)]
    [InlineData(false, "P2 Farkle", "Farkle ho gya", 1)]
    public void A_farkle_shows_its_panel_a_second_later_and_writes_a_red_zero_only_when_left(bool p1, string title, string logLine, int roundAfter)
    {
        var g = new TwoPlayerGame();
        if (!p1) g.CollectTurn([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        var column = p1 ? g.Board.history : g.Board.historyp2;
        // Three 5s are set aside so that points are at stake; the remaining dice then land 2, 3,
        // 4, which score nothing. The throw is scripted and pressed by hand so that the clock can
        // be stopped between the landing and the panel.
        g.Roll(5, 5, 5, 2, 3, 4);
        g.SelectAll(5, 5, 5);
        g.Script(2, 3, 4);
        g.Press("rollbtn");
        g.WaitForThrow(3);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == "farkle");
        // The two waits bracket the delay: the panel must be absent 0.8 s after the throw and
        // present by 1.3 s.
        g.Game.Advance(0.8f);
        Assert.False(g.Shown("roundpanel"));
        g.Game.Advance(0.5f);

        Assert.True(g.Shown("roundpanel"));
        Assert.Equal(title, g.Label("roundoverfarkle"));
        Assert.Equal("Round Score - 0", g.Label("roundoverscore"));
        Assert.Equal(0, column.Count);
        // The rows stay as they were: an un-farkle would go on in them.
        Assert.Equal(["dice5", "dice5", "dice5", "empty", "empty", "empty"], g.RowFaces(1));

        g.NextRound();
        Assert.Equal(["ROUND 1=0"], TwoPlayerGame.Lines(column));
        Assert.Equal(Palette.FarkleRed, column.roundScores[0].Color);
        // The 500 set aside before the farkle must be gone from the round score too, or it would
        // leak into the next player's turn.
        Assert.Equal(0, g.State.roundScore);
        Assert.Equal(roundAfter, g.Board.currentRound);
        Assert.Equal(!p1, g.Board.humanTurn);
        Assert.Contains(logLine, g.Log.Lines);
        // A farkle adds nothing; the totals are what the collected turns made.
        Assert.Equal((p1 ? 0 : 1000, 0), (g.Board.score, g.Board.scoreAI));
        g.AssertOneTurnThroughout();
    }

    /// <summary>
    /// The deciding turn is worth 300, so the cases sit on either side of the limit: 9699 + 300 =
    /// 9999 plays on, while 9700 + 300 = 10000 ends the match.
    /// </summary>
    [Theory]
    [InlineData(true, 9699, false)]
    [InlineData(true, 9700, true)]
    [InlineData(true, 9800, true)]
    [InlineData(false, 9699, false)]
    [InlineData(false, 9700, true)]
    public void A_total_above_9999_ends_the_match_after_that_turn_and_the_other_player_plays_no_more(bool p1Finishes, int before, bool ends)
    {
        var g = new TwoPlayerGame();
        // P2 can only finish after P1 has had a turn, so P1 banks 300 first. That 300 is the P1
        // score expected on the final panel; when P1 finishes, P2 has not played and shows 0.
        if (!p1Finishes) g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        // The total is written straight to the board before the deciding turn, which saves playing
        // a long match to get near the limit.
        if (p1Finishes) g.Board.score = before; else g.Board.scoreAI = before;
        g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);

        int total = before + 300;
        Assert.Equal(ends, g.Shown("gameOverPanel"));
        if (!ends)
        {
            Assert.Equal(p1Finishes, !g.Board.humanTurn);
            Assert.True(g.State.rollEnabled);
            return;
        }
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(1f, g.Board.gameOverPanel.Require<AlphaGroup>().Alpha);
        Assert.Equal(p1Finishes ? "P1 WON!!!!" : "P2 WON!!!!", g.Label("scoreText"));
        Assert.Equal("PLAYER 1 SCORE - " + (p1Finishes ? total : 300), g.Label("player1Score"));
        Assert.Equal("PLAYER 2 SCORE - " + (p1Finishes ? 0 : total), g.Label("player2Score"));
        Assert.Equal(1, g.Board.confetti.PlayCount);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == "win");
        // The other player gets no turn: nothing on the table acts behind the game-over panel.
        g.Game.Advance(1f);
        // Both buttons are clicked and the clock runs another second, so that a throw or a collect
        // started behind the panel would have time to show itself in the checks below.
        g.Game.Click(g.Game.Require("rollbtn"));
        g.Game.Click(g.Game.Require("collectbtn"));
        g.Game.Advance(1f);
        Assert.True(g.Shown("gameOverPanel"));
        Assert.False(g.Shown("roundpanel"));
        // The turn has passed to the other player, but the header marks the winner.
        Assert.True(g.Shown(p1Finishes ? "p1plate" : "p2plate"));
        Assert.Equal(p1Finishes ? "P1 WON!!!!" : "P2 WON!!!!", g.Label("turnlabel"));
        Assert.All(g.Board.dices, d => Assert.False(d.ActiveSelf && d.Require<TwoPlayerDice>().IsRolling));
        // Never rated: the rating prompt comes first, no interstitial.
        Assert.Equal(1f, g.Game.Clock.TimeScale);
    }

    /// <summary>
    /// The record is the larger of the stored value and the two totals. A tie does not count: 10300
    /// against a stored 10300 keeps the value and leaves the label empty. With 10000 stored, P1 at
    /// 9800 and P2 at 10300, P2's total becomes the record.
    /// </summary>
    [Theory]
    [InlineData(12000, 10050, 8000, 12000, false)]
    [InlineData(9000, 10050, 8000, 10050, true)]
    [InlineData(10000, 9800, 10300, 10300, true)]
    [InlineData(10300, 9800, 10300, 10300, false)]
    [InlineData(0, 3000, 10000, 10000, true)]
    public void The_two_player_record_is_the_higher_total_when_it_beats_the_stored_one(int stored, int p1, int p2, int after, bool record)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore2p, stored);
        var g = new TwoPlayerGame(prefs);
        (g.Board.score, g.Board.scoreAI) = (p1, p2);
        // The game-over box is opened directly on totals set by hand, so pairs that normal play
        // would not reach, such as both players above 9999, can be tested.
        using (g.Game.Enter()) g.Board.ShowGameOverBox();
        Assert.Equal(after, prefs.GetInt(PrefKeys.HighScore2p));
        Assert.Equal(record ? "NEW HIGH SCORE!" : "", g.Label("highscoremade"));
        // The confetti plays once with or without a record, and the separate high score under
        // HighScore stays at 0.
        Assert.Equal(1, g.Board.confetti.PlayCount);
        Assert.Equal(0, prefs.GetInt(PrefKeys.HighScore));
    }

    [Fact]
    public void Play_again_starts_a_new_match_with_p1_zero_totals_every_power_up_and_a_free_table()
    {
        var prefs = new MemoryPreferenceStore();
        // Stores the rated mark before the scene starts, so this match ends as it does for a
        // player who has already rated.
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        var g = new TwoPlayerGame(prefs);
        g.CollectTurn([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // P2's 9700 plus the 300 collected next already passes 9999. The panel is then left
        // through the x2 button instead of next round, so the reset is checked after a power-up
        // was pressed.
        g.Board.scoreAI = 9700;
        g.CollectOnPanel([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.Press("x2btn");
        g.Game.Advance(0.5f);
        Assert.Equal("P2 WON!!!!", g.Label("scoreText"));
        g.Press("playagainbtn");
        g.Game.Advance(0.1f);
        // The reload discarded the first watch with its scene. Without a new one, the closing
        // check would read the old match's findings and say nothing about this one.
        g.AttachWatch();

        var b = g.Board;
        Assert.False(g.Shown("gameOverPanel"));
        Assert.True(b.humanTurn);
        Assert.Equal((0, 0, 0), (b.score, b.scoreAI, b.currentRound));
        Assert.True(b.p1Unfarkle && b.p1AddRoll && b.p1X2 && b.p2Unfarkle && b.p2AddRoll && b.p2X2);
        // The class-wide state outlives the scene; a match left at game over must not leave the table held.
        g.CollectTurn([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        Assert.Equal(500, g.Board.score);
        g.AssertOneTurnThroughout();
    }

    /// <summary>
    /// The sorted list can be compared directly, but the landing order is not fixed here, so the
    /// unsorted list is checked by its count and by its contents once ordered.
    /// </summary>
    [Fact]
    public void The_dice_keep_their_landing_order_apart_from_the_sorted_throw()
    {
        var g = new TwoPlayerGame();
        g.Roll(5, 2, 1, 5, 3, 4);
        Assert.Equal([1, 2, 3, 4, 5, 5], g.State.allDiceNums);
        Assert.Equal(6, g.State.allDiceNumsUnsorted.Count);
        Assert.Equal([1, 2, 3, 4, 5, 5], g.State.allDiceNumsUnsorted.Order());
        g.Select(1);
        // One die is set aside, so five are thrown. A count of 5 shows that the list is replaced
        // by the new throw and not appended to, which would give 11.
        g.Roll(2, 2, 2, 3, 4);
        Assert.Equal(5, g.State.allDiceNumsUnsorted.Count);
    }

    [Fact]
    public void Twelve_rounds_lengthen_both_columns_and_keep_the_newest_lines_in_view()
    {
        var g = new TwoPlayerGame();
        // The starting heights are read before any line is written, because the check below is on
        // growth and not on an absolute height.
        float start1 = g.Board.history.add200object.MinHeight, start2 = g.Board.historyp2.add200object.MinHeight;
        for (int r = 0; r < 12; r++)
        {
            // P1 makes 300 a round and P2 farkles, so after twelve rounds P1 has 3600, far below
            // the limit, and the match cannot end early. The zero lines must lengthen P2's column
            // just as the scoring ones do P1's.
            g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);
            g.FarkleTurn(2, 3, 4, 6, 6, 2);
        }
        Assert.Equal("ROUND 12=300", g.History1()[^1]);
        Assert.Equal("ROUND 12=0", g.History2()[^1]);
        Assert.Equal(start1 + 40, g.Board.history.add200object.MinHeight);
        Assert.Equal(start2 + 40, g.Board.historyp2.add200object.MinHeight);
        var items = g.Game.BuildDrawList();
        foreach (var column in new[] { g.Board.history, g.Board.historyp2 })
        {
            // Looks up the newest line in the draw list, which fails if it is not drawn exactly
            // once. A point 5 units in from its right edge, at half its height, must then lie
            // inside the clip area, so a line scrolled out of view is caught.
            var newest = items.Single(i => i.Object == column.roundScores[^1].Owner);
            Assert.True(newest.Clip!.Value.Contains(new(newest.Bounds.Right - 5, newest.Bounds.Y + newest.Bounds.Height / 2)));
        }
        g.AssertOneTurnThroughout();
    }
}

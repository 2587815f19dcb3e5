/*
 * Plays whole rounds of the single-player game and checks scores, panels, history and button
 * guards. Roll and Script fix the faces, Select and SelectAll set dice aside, and Collect with
 * NextRound, or BankRound for both, ends a round. Most effects land some time after the press, so
 * the tests advance the virtual clock before they look. Calls made straight into a script, not
 * through a button, are wrapped in Game.Enter.
 */
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Single;

public class SinglePlayerFlowTests
{
    [Fact]
    public void A_whole_game_runs_to_10000_and_ends_only_when_the_round_panel_is_left()
    {
        var g = new SingleGame();
        // Six 1s are worth 8000. The next rounds add 1000 + 500 for two triples and 400 + 50 for
        // three 4s and a 5, which stops at 9950, just short of the target.
        g.BankRound([1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 1]);
        Assert.Equal("8000", g.Label("totalScore"));
        g.BankRound([1, 1, 1, 5, 5, 5], [1, 1, 1, 5, 5, 5]);
        Assert.Equal("0", g.Label("currentRoundScore"));
        g.BankRound([4, 4, 4, 5, 2, 3], [4, 4, 4, 5]);
        Assert.Equal(9950, g.Board.score);
        Assert.False(g.Board.gameOverPanel.ActiveSelf);

        g.Roll(3, 3, 3, 2, 4, 6);
        g.SelectAll(3, 3, 3);
        g.Collect();
        Assert.Equal(10250, g.Board.score);
        Assert.Equal("Round Score - 300", g.Label("roundoverscore"));
        // Passing 10000 does not end the game by itself; the final panel waits until the round
        // panel is left.
        Assert.False(g.Board.gameOverPanel.ActiveSelf);

        g.NextRound();
        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        Assert.Equal(1f, g.Board.gameOverPanel.Require<AlphaGroup>().Alpha);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.Equal("YOUR SCORE - 10250", g.Board.scoreText.Text);
        Assert.Equal(10250, g.Prefs.GetInt(PrefKeys.HighScore));
        Assert.Equal(1, g.Board.confetti.PlayCount);
        Assert.Equal(["ROUND 1=8000", "ROUND 2=1500", "ROUND 3=450", "ROUND 4=300"], g.History());
        Assert.All(g.Board.roundScores, l => Assert.Equal(Palette.Green, l.Color));
        Assert.Contains("ponhh gya", g.Log.Lines);
        // Never rated: no interstitial, and the time scale was never touched.
        Assert.DoesNotContain(nameof(IAdSdk.ShowInterstitial), g.Ads.Calls);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
    }

    [Fact]
    public void A_farkle_loses_the_rounds_points_and_shows_zero_in_red()
    {
        var g = new SingleGame();
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.Equal(1000, g.Board.score);

        g.Roll(5, 5, 5, 4, 4, 4);
        // 500 for the 5s and 400 for the 4s. With all six set aside the next throw has six dice
        // again, and these 900 points are what the farkle takes.
        g.SelectAll(5, 5, 5, 4, 4, 4);
        Assert.Equal("900", g.Label("currentRoundScore"));
        // No 1, no 5, no triple and only two pairs, so nothing in this throw scores.
        g.Roll(2, 3, 4, 6, 6, 2);

        Assert.True(g.Board.roundpanel.ActiveInHierarchy);
        Assert.Equal("FARKLE!!!", g.Label("roundoverfarkle"));
        Assert.Equal("Round Score - 0", g.Label("roundoverscore"));
        Assert.True(g.Board.unFarkleBtn.ActiveInHierarchy);
        Assert.Equal(1000, g.Board.score);
        Assert.Equal("1000", g.Label("totalScore"));
        Assert.Equal(0, g.State.roundScore);
        // The lost round still gets its history line, with 0 points.
        Assert.Equal("ROUND 2=0", g.History()[1]);
        Assert.Equal(Palette.FarkleRed, g.Board.roundScores[1].Color);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == "farkle");
        // Nothing more happens behind the panel.
        Assert.False(g.State.rollEnabled);
        Assert.False(g.State.collectEnabled);
    }

    [Fact]
    public void The_row_shows_the_selection_sorted_and_a_tap_puts_exactly_that_die_back()
    {
        var g = new SingleGame();
        g.Roll(5, 2, 1, 5, 3, 4);
        g.Select(5);
        g.Select(1);
        Assert.Equal(["dice1", "dice5", "empty", "empty", "empty", "empty"], g.RowFaces(1));
        g.Select(5);
        Assert.Equal("200", g.Label("currentRoundScore"));

        // The sorted row is 1, 5, 5, so cell 3 holds the second 5.
        g.Game.Click("row1cell3");
        g.Game.Advance(0.05f);
        Assert.Equal(["dice1", "dice5", "empty", "empty", "empty", "empty"], g.RowFaces(1));
        // A die set aside stays in the list but is not fully opaque, so counting opaque 5s shows
        // that just one went back to the table.
        Assert.Equal(1, g.Board.dices.Count(d => d.Require<HotDice.Modes.Single.Dice>().diceNum == 5 && d.Require<Image>().Color.A == 1));
        Assert.False(g.Game.Require("row1cell3").Require<Button>().Interactable);

        g.Game.Click("row1cell1");
        g.Game.Advance(0.05f);
        // Taking out the first die moves the rest left, leaving no gap in the row.
        Assert.Equal(["dice5", "empty", "empty", "empty", "empty", "empty"], g.RowFaces(1));
        Assert.Equal("50", g.Label("currentRoundScore"));
        Assert.Equal([5], g.State.selectedDiceNums);
    }

    [Fact]
    public void Dice_that_score_nothing_get_a_question_mark_until_they_go_back()
    {
        var g = new SingleGame();
        g.Roll(3, 3, 3, 4, 2, 6);
        g.SelectAll(3, 3, 3, 4);
        Assert.Equal("300", g.Label("currentRoundScore"));
        // The 4 adds nothing, and one such die is enough to block a roll, while the 300 points may
        // still be banked.
        Assert.False(g.State.rollEnabled);
        Assert.True(g.State.collectEnabled);
        // The question mark is a child object of the row cell, so a cell with children is a marked
        // one.
        int[] marked = [.. Enumerable.Range(1, 6).Where(c => g.Game.Require($"row1cell{c}").Children.Count > 0)];
        Assert.Equal([4], marked);
        g.Game.Click("row1cell4");
        g.Game.Advance(0.05f);
        Assert.All(Enumerable.Range(1, 6), c => Assert.Empty(g.Game.Require($"row1cell{c}").Children));
        Assert.True(g.State.rollEnabled);
    }

    [Fact]
    public void Setting_aside_every_die_brings_all_six_back_with_empty_rows()
    {
        var g = new SingleGame();
        g.Roll(1, 2, 3, 4, 6, 6);
        g.Select(1);
        g.Roll(5, 5, 5, 2, 3);
        g.SelectAll(5, 5, 5);
        g.Roll(1, 5);
        g.SelectAll(1, 5);
        Assert.Equal(["dice1", "dice5", "empty", "empty", "empty", "empty"], g.RowFaces(3));
        // This total holds only the selections already rolled on, 100 + 500. The 1 and 5 lying in
        // row 3 join it with the next roll, making 750.
        Assert.Equal(600, g.State.roundScore);

        g.Roll(2, 2, 2, 3, 4, 6);
        Assert.Equal(6, g.Board.numberOfDicesToRoll);
        Assert.Equal(6, g.Board.dices.Count(d => d.ActiveInHierarchy));
        // Each throw moves on to a new row counted from 0; bringing all six dice back starts the
        // count again at the first row.
        Assert.Equal(0, g.Board.currentRow);
        Assert.Equal(750, g.State.roundScore);
        for (int row = 2; row <= 6; row++) Assert.All(g.RowFaces(row), f => Assert.Equal("empty", f));
        g.SelectAll(2, 2, 2);
        Assert.Equal(["dice2", "dice2", "dice2", "empty", "empty", "empty"], g.RowFaces(1));
        // 750 carried over plus 200 for the three 2s.
        Assert.Equal("950", g.Label("currentRoundScore"));
    }

    [Fact]
    public void The_roll_button_rests_a_second_and_explains_each_refusal()
    {
        var g = new SingleGame();
        g.Script(1, 2, 3, 4, 6, 6);
        g.Press("rollbtn");
        Assert.False(g.Board.clickhere.ActiveSelf);
        g.Game.Advance(0.5f);
        // Pressed while the button rests: no second throw and no popup. The further 0.6 s brings
        // the time since the first press to 1.1 s, past the rest.
        g.Press("rollbtn");
        g.Game.Advance(0.6f);
        Assert.False(g.Board.popup.Owner.ActiveSelf);
        Assert.Equal(6, g.State.allDiceNums.Count);

        // Nothing set aside.
        g.Press("rollbtn");
        Assert.True(g.Board.popup.Owner.ActiveSelf);
        Assert.Equal("nodiceselected", g.Board.popup.Sprite!.Name);
        g.Game.Advance(2.1f);
        Assert.False(g.Board.popup.Owner.ActiveSelf);

        // A die that scores nothing.
        g.Select(2);
        g.Press("rollbtn");
        Assert.Equal("rolldisabled", g.Board.popup.Sprite!.Name);
        Assert.Equal(6, g.State.allDiceNums.Count);
        Assert.True(g.Game.Require("row1cell1").Children.Count == 1, "the 2 carries a question mark");

        // Too few points to bank.
        g.Game.Advance(2.1f);
        // The lone 2 is worth nothing, so there is nothing to bank and the round panel stays
        // closed.
        g.Press("collectbtn");
        Assert.Equal("collectdisabled", g.Board.popup.Sprite!.Name);
        Assert.Null(g.Game.Find("roundpanel"));
    }

    [Fact]
    public void The_selection_joins_the_round_score_when_the_roll_happens()
    {
        var g = new SingleGame();
        g.Roll(1, 2, 3, 4, 6, 6);
        g.Select(1);
        // Five faces, because one die has been set aside.
        g.Script(5, 2, 3, 4, 6);
        g.Press("rollbtn");
        g.Game.Advance(0.15f);
        // The throw happens between 0.15 s and 0.25 s after the press; until then the 100 points
        // belong to the selection alone.
        Assert.Equal(0, g.State.roundScore);
        g.Game.Advance(0.1f);
        Assert.Equal(100, g.State.roundScore);
    }

    [Fact]
    public void Un_farkle_without_a_video_shows_the_toast_and_asks_for_one()
    {
        var g = new SingleGame();
        g.Roll(2, 3, 4, 6, 6, 2);
        // No rewarded video has been loaded in this game, so the button can only show the toast
        // and request one; the round panel stays up.
        g.Press("unFarkleBtn");
        Assert.Equal(["ADS NOT AVAILABLE RIGHT NOW!!"], ((ToastBoard)g.Game.Toasts).Messages);
        Assert.Contains(nameof(IAdSdk.LoadRewardedVideo), g.Ads.Calls);
        Assert.True(g.Board.roundpanel.ActiveInHierarchy);
    }

    [Fact]
    public void After_an_un_farkle_the_round_is_replayed_under_the_same_number()
    {
        var g = new SingleGame();
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.Roll(2, 3, 4, 6, 6, 2);
        Assert.Equal(2, g.History().Length);
        // Read after the farkle has written its line, so the anchor already stands one step lower.
        var anchorY = g.Board.history.roundnumberspawner.Position.Y;

        // Raises the reward event directly, as if a video had been watched to its end. Enter makes
        // this game the current one for the call.
        using (g.Game.Enter()) AdManagerScript.Instance!.RewardedVideoOnAdRewardedEvent(AdPlacement.Default, AdInfo.None);
        g.Game.Advance(0.5f);
        Assert.Equal(["UnFarkled!!"], ((ToastBoard)g.Game.Toasts).Messages);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(["ROUND 1=1000"], g.History());
        // Y grows upwards and a line takes 40 here, so adding 40 undoes the step of the removed
        // farkle line.
        Assert.Equal(anchorY + 40, g.Board.history.roundnumberspawner.Position.Y);
        Assert.Equal(6, g.Board.numberOfDicesToRoll);
        Assert.Equal(1000, g.Board.score);

        g.BankRound([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        Assert.Equal(["ROUND 1=1000", "ROUND 2=500"], g.History());
    }

    [Fact]
    public void Round_panel_buttons_act_once_even_when_pressed_again_during_the_fade()
    {
        var g = new SingleGame();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.SelectAll(1, 1, 1);
        g.Press("collectbtn");
        g.Game.Advance(0.3f);
        g.Press("nextroundbtn");
        g.Game.Step(Harness.Frame);
        // Clicks again one frame later, while the panel is still fading and its button still
        // exists. A second action would advance the round count past 1.
        g.Game.Click(g.Game.Require("nextroundbtn"));
        g.Game.Advance(0.5f);
        Assert.Equal(1, g.Board.currentRound);
        Assert.False(g.Board.roundpanel.ActiveSelf);
    }

    [Fact]
    public void A_die_ignores_taps_until_it_has_landed()
    {
        var g = new SingleGame();
        g.Script(1, 1, 1, 1, 1, 1);
        g.Press("rollbtn");
        g.Game.Advance(0.3f);
        Assert.True(g.Board.dices[0].ActiveInHierarchy);
        // The die is already visible at 0.3 s but still rolling, so the tap is dropped, not
        // queued: the selection after landing holds just the later tap.
        g.Game.Click(g.Board.dices[0]);
        Assert.Empty(g.State.selectedDiceNums);
        g.Game.Advance(0.5f);
        g.Game.Click(g.Board.dices[0]);
        Assert.Equal([1], g.State.selectedDiceNums);
    }

    [Fact]
    public void A_new_visit_to_the_board_starts_from_a_clean_table()
    {
        var g = new SingleGame();
        g.Roll(1, 5, 2, 3, 4, 6);
        g.SelectAll(1, 5);
        // Leaves with 150 points set aside and not banked, so anything carried over to the new
        // visit would show.
        g.Game.LoadScene(SceneNames.Game);
        g.Game.Advance(0.1f);
        Assert.Empty(g.State.selectedDiceNums);
        Assert.Empty(g.State.selectedDices);
        Assert.Empty(g.State.allDiceNums);
        Assert.Equal(0, g.State.roundScore);
        Assert.True(g.State.rollEnabled);
        Assert.All(g.Board.dices, d => Assert.False(d.ActiveSelf));
        // -1 means that no row has been started; the first throw makes it 0.
        Assert.Equal(-1, g.Board.currentRow);
    }

    [Theory]
    [InlineData(2400, 50)]
    [InlineData(1920, 40)]
    [InlineData(1000, 20)]
    public void Each_history_line_moves_the_anchors_down_in_proportion_to_the_screen(int screenHeight, float step)
    {
        // The step is a 48th of the screen height in whole units: 2400 gives 50, 1920 gives 40,
        // and 1000 gives 20.8, cut to 20.
        var g = new SingleGame(screenHeight);
        var number = g.Board.history.roundnumberspawner.Position;
        var points = g.Board.history.roundscorespawner.Position;
        g.BankRound([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.Equal(number.Y - step, g.Board.history.roundnumberspawner.Position.Y);
        Assert.Equal(points.Y - step, g.Board.history.roundscorespawner.Position.Y);
        Assert.Equal(number.X, g.Board.history.roundnumberspawner.Position.X);
        // The line is placed where the anchor stood before the move, so the first one sits at the
        // starting height.
        Assert.Equal(number.Y, g.Board.roundNumbers[0].Owner.Position.Y);
    }

    [Fact]
    public void From_the_twelfth_round_each_line_lengthens_the_history()
    {
        var g = new SingleGame();
        float start = g.Board.history.add200object.MinHeight;
        // 300 points a round keeps the total at 4200 after fourteen rounds, far from the end of
        // the game. The first eleven lines fit without growth; rounds 12, 13 and 14 add 40 each.
        for (int i = 0; i < 11; i++) g.BankRound([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.Equal(start, g.Board.history.add200object.MinHeight);
        g.BankRound([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.BankRound([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.BankRound([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.Equal(start + 3 * 40, g.Board.history.add200object.MinHeight);
        // Scrolled to the bottom, the newest line is in view.
        var items = g.Game.BuildDrawList();
        var newest = items.Single(i => i.Object == g.Board.roundNumbers[^1].Owner);
        // Tests a point just inside the left edge at half height against the clip area, so the
        // line must really be visible, not merely drawn.
        Assert.True(newest.Clip!.Value.Contains(new(newest.Bounds.X + 5, newest.Bounds.Y + newest.Bounds.Height / 2)));
    }

    /// <summary>
    /// A record must be beaten: an equal score leaves the store, the confetti and the text alone.
    /// </summary>
    [Theory]
    [InlineData(10300, 10450, true)]
    [InlineData(10300, 10200, false)]
    [InlineData(10350, 10350, false)]
    [InlineData(0, 10000, true)]
    public void The_record_is_written_only_when_beaten(int stored, int final, bool record)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore, stored);
        var g = new SingleGame(prefs: prefs);
        // Sets the score directly, so only the saving step is tested and no rounds are played.
        g.Board.score = final;
        using (g.Game.Enter()) g.Board.SaveHighScore();
        Assert.Equal(record ? final : stored, prefs.GetInt(PrefKeys.HighScore));
        Assert.Equal(record ? 1 : 0, g.Board.confetti.PlayCount);
        Assert.Equal(record ? "NEW HIGH SCORE!" : "", g.Board.highscoremade.Text);
        Assert.Equal("YOUR SCORE - " + final, g.Board.scoreText.Text);
    }
}

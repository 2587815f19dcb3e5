/*
 * Plays matches on VersusGame's virtual clock and checks the board, the stored preferences, the
 * log and the history where a turn changes hands. The usual path is HumanBanks, which leaves the
 * round panel open, then AiTurn, or ScriptThrows with PressNextRound, for the computer, then
 * NextRound to give the table back. Throws are scripted before the press that starts the turn,
 * since the computer uses them as it plays. Tests of quick presses avoid AiTurn, because it runs
 * half a second past the opening of the panel. The number of "AI TURN" log lines tells how many
 * computer turns really began.
 */
using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Versus;

/// <summary>The match around the computer's turns: the end both ways, the un-farkle, quick presses, the history table.</summary>
public class VersusMatchTests
{
    /// <summary>
    /// Three 3s are worth 300, so a human on 9700 lands on exactly 10000, which already ends the
    /// match. In the other cases the human stands at 1300 and the computer goes from 9800 to 10100
    /// with 1, 1, 5, 5 = 300. The record follows the human's total alone: a stored 1200 becomes
    /// 1300 although the computer holds 10100, and a stored 5000 stays.
    /// </summary>
    [Theory]
    // The human passes 10000 by banking: no reply turn for the computer.
    [InlineData(true, 9000, 10000, "NEW HIGH SCORE!")]
    [InlineData(true, 12000, 12000, "")]
    // The computer passes 10000; the human's 1300 is still offered to the record.
    [InlineData(false, 1200, 1300, "NEW HIGH SCORE!")]
    [InlineData(false, 5000, 5000, "")]
    public void The_match_ends_when_the_next_round_button_follows_a_turn_past_9999(bool humanWins, int storedHigh, int high, string newRecord)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.HighScore, storedHigh);
        prefs.SetInt(PrefKeys.Wins, 2);
        prefs.SetInt(PrefKeys.Losses, 3);
        var g = new VersusGame(prefs);
        g.Board.score = humanWins ? 9700 : 1000;
        g.Board.scoreAI = humanWins ? 4000 : 9800;

        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        if (!humanWins)
        {
            g.AiTurn("515312");
            Assert.Equal(10100, g.Board.scoreAI);
            Assert.False(g.Board.gameOverPanel.ActiveSelf, "the end waits for the next-round press");
        }
        // Taken before the last press: 0 when the human passed the mark, 1 when the computer did.
        // The same count afterwards proves that the press ended the match and started no further
        // turn.
        int aiTurns = g.Log.Lines.Count(l => l == "AI TURN");
        Assert.Equal("MATCH DECIDED", g.Label("turnbanner"));
        Assert.Equal("SEE RESULT", g.Game.Require("nextroundbtn").RequireChild("caption").Require<TextLabel>().Text);
        g.NextRound();

        Assert.True(g.Board.gameOverPanel.ActiveInHierarchy);
        Assert.Equal(1f, g.Board.gameOverPanel.Require<AlphaGroup>().Alpha);
        Assert.Contains("gameover", g.Log.Lines);
        Assert.Equal(aiTurns, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.Equal(humanWins ? "YOU WON!!!!" : "YOU LOST!!!!", g.Board.scoreText.Text);
        Assert.Equal("PLAYER SCORE - " + g.Board.score, g.Board.playerScore.Text);
        Assert.Equal("AI SCORE - " + g.Board.scoreAI, g.Board.aiScore.Text);
        // Just one counter moves by one: from 2 wins and 3 losses to 3 and 3 after a win, or 2 and
        // 4 after a loss.
        Assert.Equal(humanWins ? 3 : 2, prefs.GetInt(PrefKeys.Wins));
        Assert.Equal(humanWins ? 3 : 4, prefs.GetInt(PrefKeys.Losses));
        Assert.Equal(high, prefs.GetInt(PrefKeys.HighScore));
        Assert.Equal(newRecord, g.Board.highscoremade.Text);
        Assert.Equal(humanWins ? 1 : 0, g.Board.confetti.PlayCount);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == (humanWins ? "win" : "lose"));
        // Never rated: no interstitial, the clock runs on.
        Assert.DoesNotContain(nameof(IAdSdk.ShowInterstitial), g.Ads.Calls);
        Assert.Equal(1f, g.Game.Clock.TimeScale);
    }

    [Fact]
    public void Once_rated_the_game_over_asks_for_an_interstitial_and_its_buttons_act_once()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        var g = new VersusGame(prefs);
        // 9700 plus the 300 of three 3s reaches 10000, so the next-round press below opens the
        // game over.
        g.Board.score = 9700;
        g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        g.NextRound();
        // An interstitial was asked for; none was ready, so the clock is running again.
        Assert.Contains("ads: no interstitial ready", g.Log.Lines);
        Assert.Equal(1f, g.Game.Clock.TimeScale);

        g.Press("homebtn");
        // The second click comes before the clock moves on. Ending in the main menu shows that the
        // first button decided and that play-again did not load a new match over it.
        g.Game.Click(g.Game.Require("playagainbtn"));
        g.Game.Advance(0.1f);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
    }

    [Fact]
    public void An_un_farkle_gives_the_turn_back_to_the_human_with_the_farkles_line_gone()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.AiTurn("515312");
        g.NextRound();
        // The place where the next history row will go, noted before the farkle adds its line.
        // Un-farkling must restore it as well as remove the line, or the replayed round would be
        // written one row too far along.
        var anchorY = g.Board.history.roundnumberspawner.Position.Y;

        // No 1, no 5 and only pairs of 2 and 6, so nothing scores and the throw is a farkle.
        g.Roll(2, 3, 4, 6, 6, 2);
        Assert.Equal("HUMAN FARKLE!!!", g.Label("roundoverfarkle"));
        Assert.True(g.Board.unFarkleBtn.ActiveInHierarchy);
        Assert.Equal(["ROUND 1=1000", "ROUND 2=0"], g.History());
        Assert.True(g.Board.aiTurn, "the turn passes with the farkle");

        // The reward event is raised by hand in place of a watched video, inside Enter so that it
        // runs within this game.
        using (g.Game.Enter()) AdManagerScript.Instance!.RewardedVideoOnAdRewardedEvent(AdPlacement.Default, AdInfo.None);
        // Three seconds are longer than a computer turn takes, so a turn still pending from the
        // farkle would show up in the checks below. The one "AI TURN" counted there belongs to
        // round 1.
        g.Game.Advance(3f);
        Assert.Equal(["UnFarkled!!"], ((ToastBoard)g.Game.Toasts).Messages);
        Assert.True(g.Board.humanTurn);
        Assert.False(g.Board.aiTurn);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        Assert.False(g.Board.protectivePanel.ActiveSelf);
        Assert.Equal(["ROUND 1=1000"], g.History());
        Assert.Equal(anchorY, g.Board.history.roundnumberspawner.Position.Y);
        Assert.Equal(1, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.True(g.ButtonOn("rollbtn"));
        Assert.Equal(6, g.Board.numberOfDicesToRoll);

        // The replayed round keeps its number; the computer's turn follows as usual.
        g.HumanBanks([5, 5, 5, 2, 3, 4], [5, 5, 5]);
        g.AiTurn("111234");
        Assert.Equal(["ROUND 1=1000", "ROUND 2=500"], g.History());
        Assert.Equal(["ROUND 1=300", "ROUND 2=1000"], g.HistoryAi());
    }

    [Theory]
    // A farkle: the panel is up about half a second after the press.
    [InlineData(new[] { 2, 3, 4, 6, 6, 2 }, new int[0])]
    // A bank collected the moment the dice land.
    [InlineData(new[] { 1, 1, 1, 2, 3, 4 }, new[] { 1, 1, 1 })]
    public void A_next_round_press_within_the_roll_buttons_rest_still_gets_the_computers_turn_played(int[] faces, int[] keep)
    {
        var g = new VersusGame();
        g.Script(faces);
        g.Press("rollbtn");
        g.WaitForThrow(6);
        // Each click takes the first die of that face not yet selected, so keeping 1, 1, 1 picks
        // three different dice instead of toggling one.
        foreach (var v in keep) g.Game.Click(g.Board.dices.First(d => d.Require<AiDice>().diceNum == v && !g.State.selectedDices.ContainsKey(d)));
        if (keep.Length > 0)
        {
            g.Game.Step(Harness.Frame);          // the watch scores the selection
            g.Press("collectbtn");
        }
        g.Game.AdvanceUntil(() => g.Board.roundpanel.ActiveSelf, what: "the round panel");
        // The precondition of the whole test: the panel is open while isRolling is still set. Were
        // the rest over by now, the press below would be an ordinary one.
        Assert.True(g.Board.isRolling, "the roll button is still resting");

        g.ScriptThrows("515312");
        g.PressNextRound();
        // The table is covered from the press itself, although the computer's roll still has to
        // wait for the rest to end.
        Assert.True(g.Board.protectivePanel.ActiveSelf);
        g.Game.AdvanceUntil(() => !g.Board.isRolling, what: "the rest to end");
        g.Game.Advance(0.1f);
        Assert.Contains("AI TURN", g.Log.Lines);

        // From its roll on, the computer's turn runs on its usual two seconds.
        g.Game.Advance(2.1f);
        Assert.Equal(300, g.Board.scoreAI);
        Assert.Equal(["ROUND 1=300"], g.HistoryAi());
        Assert.Equal("AI", g.Label("roundoverfarkle"));
        Assert.Equal(0, g.Random.Remaining);
    }

    [Fact]
    public void A_next_round_press_right_after_a_computer_farkle_leaves_the_human_a_quiet_table()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // Pairs of 2 and 6 with a 3 and a 4 score nothing, so the computer farkles on its only
        // throw.
        g.ScriptThrows("223466");
        g.PressNextRound();
        // Stops at the first moment the panel is up and the turn is the human's, so the next press
        // comes while the computer's delayed choice is still outstanding.
        g.Game.AdvanceUntil(() => g.Board.roundpanel.ActiveSelf && g.Board.humanTurn, what: "the computer's farkle");
        g.PressNextRound();

        // The computer's pending choice finds nothing to weigh, and nothing of it touches the human's roll.
        g.Game.Advance(1f);
        g.Roll(1, 5, 2, 3, 4, 6);
        // Gives a leftover computer step time to act on the human's throw. The 1 and 5 would be
        // tempting scorers, so an empty selection shows that none did.
        g.Game.Advance(3f);
        Assert.Empty(g.State.selectedDiceNums);
        Assert.Equal(1, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.False(g.Board.protectivePanel.ActiveSelf);
        // 100 for the 1 and 50 for the 5: the human's own selection still scores normally.
        g.SelectAll(1, 5);
        Assert.Equal("150", g.Label("currentRoundScore"));
    }

    [Fact]
    public void The_die_order_list_holds_die_i_at_position_i_whatever_order_the_dice_land_in()
    {
        var g = new VersusGame();
        // Shown last to first, the dice run and land in that order and draw their faces so.
        g.Script(1, 2, 3, 4, 5, 6);
        using (g.Game.Enter())
            for (int i = 5; i >= 0; i--) g.Board.dices[i].SetActive(true);
        g.Game.Advance(0.5f);

        // Die 5 is shown first and draws the 1, die 0 comes last and draws the 6. A list filled in
        // landing order would read 1 to 6, so the reversed order proves that faces are stored by
        // die index.
        Assert.Equal([6, 5, 4, 3, 2, 1], Enumerable.Range(0, 6).Select(i => g.Board.dices[i].Require<AiDice>().diceNum));
        Assert.Equal([6, 5, 4, 3, 2, 1], g.State.allDiceNumsUnsorted);
        Assert.Equal([1, 2, 3, 4, 5, 6], g.State.allDiceNums);
    }

    [Fact]
    public void Both_lines_of_a_round_sit_on_one_row_with_one_round_number_and_scroll_as_one_table()
    {
        var g = new VersusGame();
        // Thirteen rounds of 300 bring each side to 3900, well short of 10000, so the match cannot
        // end inside the loop.
        for (int r = 0; r < 13; r++)
        {
            g.HumanBanks([3, 3, 3, 2, 4, 6], [3, 3, 3]);
            g.AiTurn("515312");
            g.NextRound();
        }
        Assert.Equal(13, g.HistoryAi().Length);
        Assert.Equal("ROUND 13=300", g.HistoryAi()[^1]);
        Assert.Equal("ROUND 13=300", g.History()[^1]);
        var items = g.Game.BuildDrawList();
        for (int r = 0; r < 13; r++)
        {
            // Single also fails when a label is missing from the draw list or drawn twice, so
            // every row is known to be on the list once.
            var you = items.Single(i => i.Object == g.Board.roundScores[r].Owner);
            var ai = items.Single(i => i.Object == g.Board.roundScoresAI[r].Owner);
            Assert.Equal(you.Bounds.Y, ai.Bounds.Y);
            Assert.True(ai.Bounds.X > you.Bounds.Right, "the computer's points stand right of the human's");
        }
        // The round number shows once a row: the computer's copy is drawn clear.
        Assert.All(g.Board.historyAi.roundNumbers, l => Assert.Equal(0f, l.Color.A));
        // Scrolled to the newest row, both of its points are in view.
        foreach (var label in new[] { g.Board.roundScores[^1], g.Board.roundScoresAI[^1], g.Board.roundNumbers[^1] })
        {
            var item = items.Single(i => i.Object == label.Owner);
            Assert.True(item.Clip!.Value.Contains(new(item.Bounds.X + item.Bounds.Width / 2, item.Bounds.Bottom - 1)), "in view");
        }
    }

    [Fact]
    public void Leaving_in_the_middle_of_the_computers_roll_starts_the_next_match_clean()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        g.ScriptThrows("515312");
        g.PressNextRound();
        // Far enough into the turn for the computer to have dice selected, which the next check
        // confirms: there must be something to leave behind.
        g.Game.Advance(1.2f);
        Assert.NotEmpty(g.State.selectedDiceNums);

        g.Game.LoadScene(SceneNames.AiGame);
        // Outlasts the rest of the abandoned turn, so a delayed step surviving the scene load
        // would have selected dice, scored or passed the turn by now.
        g.Game.Advance(3f);
        Assert.True(g.Board.humanTurn);
        Assert.False(g.Board.protectivePanel.ActiveSelf);
        Assert.Equal(0, g.Board.scoreAI);
        Assert.Equal(0, g.Board.score);
        Assert.Empty(g.State.selectedDiceNums);
        Assert.Empty(g.State.allDiceNums);
        Assert.Empty(g.State.allDiceNumsUnsorted);
        Assert.Equal(0, g.State.roundScore);
        Assert.All(g.Board.dices, d => Assert.False(d.ActiveSelf));
        Assert.Empty(g.HistoryAi());
        Assert.True(g.ButtonOn("rollbtn"));
    }

    [Fact]
    public void The_round_panel_says_who_played_and_hands_the_table_over_once()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.Equal("HUMAN", g.Label("roundoverfarkle"));
        Assert.Equal("Round Score - 1000", g.Label("roundoverscore"));
        Assert.Equal(["ROUND 1=1000"], g.History());

        g.ScriptThrows("515312");
        g.PressNextRound();
        g.Game.Step(Harness.Frame);
        // A second click one frame after the first. Only one throw is scripted, and the checks
        // below allow one turn and one history line.
        g.Game.Click(g.Game.Require("nextroundbtn"));
        g.Game.Advance(2.5f);
        Assert.Equal(1, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.Equal(["ROUND 1=300"], g.HistoryAi());
        Assert.True(g.Board.roundpanel.ActiveSelf, "the computer's panel waits for the human");
    }
}

using HotDice.Modes.Versus;
using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Tests.Versus;

/// <summary>The computer's turn on the virtual clock: what it presses, when, and what it decides.</summary>
public class AiTurnTests
{
    /// <summary>The human banks 1000 in the first round; the round panel waits for the next-round press.</summary>
    private static VersusGame HumanHasBanked()
    {
        var g = new VersusGame();
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        Assert.True(g.Board.aiTurn);
        return g;
    }

    [Fact]
    public void The_computer_rolls_presses_its_chosen_dice_a_second_later_and_banks_a_second_after_that()
    {
        var g = HumanHasBanked();
        g.Game.Step(Harness.Frame);
        Assert.Equal("AI'S TURN", NextRoundCaption(g));
        g.ScriptThrows("515312");
        g.PressNextRound();
        Assert.True(g.Board.protectivePanel.ActiveSelf);
        Assert.Contains("AI TURN", g.Log.Lines);
        g.Game.Step(Harness.Frame);
        Assert.Equal("AI IS PLAYING...", g.Label("turnbanner"));
        Assert.True(g.Board.rollbtn.GetBool("rollclicked"));

        g.Game.Advance(0.15f);
        Assert.All(g.Board.dices, d => Assert.False(d.ActiveSelf));
        g.Game.Advance(0.1f);
        Assert.All(g.Board.dices, d => Assert.True(d.ActiveSelf));

        g.Game.Advance(0.65f);                       // 0.9 s: landed, nothing pressed yet
        Assert.Equal([5, 1, 5, 3, 1, 2], VsAiScriptValues(g));
        Assert.Empty(g.SetAsideDice());

        g.Game.Advance(0.15f);                       // 1.05 s: the choice is pressed on the dice
        Assert.Equal([0, 1, 2, 4], g.SetAsideDice());
        Assert.All([0, 1, 2, 4], i => Assert.Equal(0f, g.Board.dices[i].Require<Image>().Color.A));
        Assert.All([3, 5], i => Assert.Equal(1f, g.Board.dices[i].Require<Image>().Color.A));
        Assert.Contains("here300", g.Log.Lines);
        Assert.Contains("[1, 1, 5, 5]", g.Log.Lines);
        Assert.Contains("hereerererer", g.Log.Lines);
        g.Game.Advance(0.05f);
        Assert.Equal(["dice1", "dice1", "dice5", "dice5", "empty", "empty"], g.RowFaces(1));
        Assert.Equal("300", g.Label("currentRoundScore"));

        g.Game.Advance(0.85f);                       // 1.95 s: not banked yet
        Assert.Equal(0, g.Board.scoreAI);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        g.Game.Advance(0.1f);                        // 2.05 s: banked
        Assert.Equal(300, g.Board.scoreAI);
        Assert.Equal("300", g.Label("totalScoreAi"));
        Assert.Equal(["ROUND 1=300"], g.HistoryAi());
        Assert.Equal(Palette.Green, g.Board.roundScoresAI[0].Color);
        Assert.Equal("AI", g.Label("roundoverfarkle"));
        Assert.Equal("Round Score - 300", g.Label("roundoverscore"));
        Assert.False(g.Board.unFarkleBtn.ActiveSelf);
        Assert.True(g.Board.humanTurn);
        Assert.Equal(1, g.Board.currentRound);
        Assert.Equal(Palette.BankedInk, g.Board.roundoverfarkle.Color);
        Assert.Equal("YOUR TURN", NextRoundCaption(g));

        // The cover stays until the human takes the table back.
        Assert.True(g.Board.protectivePanel.ActiveSelf);
        g.NextRound();
        Assert.False(g.Board.protectivePanel.ActiveSelf);
        Assert.True(g.ButtonOn("rollbtn"));
        Assert.True(g.ButtonOn("collectbtn"));
    }

    private static int[] VsAiScriptValues(VersusGame g) => [.. g.State.allDiceNumsUnsorted];

    private static string NextRoundCaption(VersusGame g) => g.Game.Require("nextroundbtn").RequireChild("caption").Require<TextLabel>().Text;

    [Theory]
    // Two dice left with 300: bank.
    [InlineData(new[] { "515312" }, 300)]
    // Three left with 1000 (at least 800): bank.
    [InlineData(new[] { "111234" }, 1000)]
    // Three left with 500: roll the three; then one left with 650: bank.
    [InlineData(new[] { "555234", "156" }, 650)]
    // The five-straight scores only 50, so it keeps the 5 alone and rolls five; 1, 1 make 250 with three left,
    // roll on; 1, 5 make 400 with one left: bank. The round's earlier points count toward the threshold.
    [InlineData(new[] { "234566", "11234", "152" }, 400)]
    // All six kept (a straight): hot dice, six more; then three 1s, three left, 4000: bank.
    [InlineData(new[] { "123456", "111234" }, 4000)]
    // Four left with 200, whatever the points: roll on; 5, 5 make 300 with two left: bank.
    [InlineData(new[] { "112234", "5523" }, 300)]
    public void The_computer_keeps_the_best_dice_and_banks_by_its_thresholds_taking_two_seconds_a_roll(string[] throws, int banked)
    {
        var g = HumanHasBanked();
        g.ScriptThrows(throws);
        g.PressNextRound();
        float turn = 2f * throws.Length;
        g.Game.Advance(turn - 0.05f);
        Assert.False(g.Board.roundpanel.ActiveSelf, "not banked before its time");
        Assert.Equal(0, g.Board.scoreAI);
        g.Game.Advance(0.1f);
        Assert.True(g.Board.roundpanel.ActiveSelf, "banked on time");
        Assert.Equal(banked, g.Board.scoreAI);
        Assert.Equal([$"ROUND 1={banked}"], g.HistoryAi());
        Assert.Equal(throws.Length, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.Equal(0, g.Random.Remaining);
    }

    [Fact]
    public void A_computer_farkle_ends_its_turn_with_zero_in_red_and_no_un_farkle()
    {
        var g = HumanHasBanked();
        g.AiTurn("223466");
        Assert.Equal("AI FARKLE!!!", g.Label("roundoverfarkle"));
        Assert.Equal(Palette.Red, g.Board.roundoverfarkle.Color);
        Assert.Equal("Round Score - 0", g.Label("roundoverscore"));
        Assert.False(g.Board.unFarkleBtn.ActiveSelf);
        Assert.Equal(["ROUND 1=0"], g.HistoryAi());
        Assert.Equal(Palette.FarkleRed, g.Board.roundScoresAI[0].Color);
        Assert.Equal(0, g.Board.scoreAI);
        Assert.Empty(g.SetAsideDice());

        // A reward arriving now has no farkle of the human's to undo.
        using (g.Game.Enter()) g.Board.UnFarkle();
        g.Game.Advance(0.5f);
        Assert.True(g.Board.roundpanel.ActiveSelf);
        Assert.Equal(["ROUND 1=0"], g.HistoryAi());
        Assert.Equal(1, g.Board.currentRound);
    }

    [Theory]
    [InlineData("die4", 0.7f)]       // a die the computer is about to press
    [InlineData("die4", 1.4f)]       // a die it left on the table
    [InlineData("die1", 1.4f)]       // a die it has set aside, now invisible
    [InlineData("row1cell1", 1.4f)]  // a filled cell of its row
    [InlineData("rollbtn", 0.7f)]
    [InlineData("rollbtn", 1.4f)]
    [InlineData("collectbtn", 1.4f)]
    public void Taps_on_the_table_during_the_computers_turn_change_nothing(string target, float at)
    {
        var g = HumanHasBanked();
        g.ScriptThrows("515312");
        g.PressNextRound();
        g.Game.Advance(at);
        Assert.False(g.ButtonOn("rollbtn"));
        Assert.False(g.ButtonOn("collectbtn"));
        var selected = g.State.selectedDiceNums.ToArray();

        Assert.False(g.Tap(target), "the cover takes the tap");
        Assert.Equal(selected, g.State.selectedDiceNums);
        Assert.False(g.Board.popup.Owner.ActiveSelf);

        // The turn goes on exactly as without the tap.
        g.Game.Advance(2.1f - at);
        Assert.Equal(300, g.Board.scoreAI);
        Assert.Equal(1000, g.Board.score);
        Assert.Equal(1, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.Equal(["ROUND 1=300"], g.HistoryAi());
    }

    [Fact]
    public void The_human_plays_with_the_table_uncovered_and_the_buttons_on()
    {
        var g = new VersusGame();
        Assert.True(g.Board.humanTurn);
        Assert.False(g.Board.protectivePanel.ActiveSelf);
        Assert.True(g.ButtonOn("rollbtn"));
        Assert.Equal("YOUR TURN", g.Label("turnbanner"));
        Assert.True(g.Tap("rollbtn"));
    }

    [Fact]
    public void The_computer_keeps_rolling_with_9900_banked_when_four_dice_are_left()
    {
        var g = HumanHasBanked();
        g.Board.scoreAI = 9900;
        g.ScriptThrows("112234", "5523");
        g.PressNextRound();
        g.Game.Advance(2.1f);
        Assert.Equal(2, g.Log.Lines.Count(l => l == "AI TURN"));
        Assert.False(g.Board.roundpanel.ActiveSelf);
        g.Game.Advance(2f);
        Assert.Equal(10200, g.Board.scoreAI);
    }
}

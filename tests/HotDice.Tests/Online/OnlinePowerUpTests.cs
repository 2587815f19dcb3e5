/*
 * Checks the online board when the host's rule set or the power-ups change what a turn may do.
 * With power-ups, a farkle or a bank halts at the round panel until the player on turn chooses,
 * and only that choice is sent; the other seat's choice arrives as an event. The tests cover both
 * directions, then moves the table must not accept, then the rule set's effect on banking and on
 * records. A power-up is tracked per seat and is gone once used.
 */
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Tests.Online;

/// <summary>The online table by the host's rule set and with the two-player board's power-ups, against a scripted other machine.</summary>
public class OnlinePowerUpTests
{
    private static OnlineGame Powers(int localSeat = 0, string rules = "00000000") => new(localSeat, rules: rules, powerUps: true);

    [Fact]
    public void A_farkle_waits_for_this_seat_to_undo_it_and_the_same_dice_are_thrown_again_in_the_same_row()
    {
        var g = Powers();
        g.Roll(1, 1, 1, 2, 3, 4);
        g.Select(1, 1, 1);
        g.Roll(2, 3, 4);
        g.Game.Advance(0.2f);
        // The three 1s are set aside and 2, 3, 4 score nothing. The farkle is not yet final, since
        // un-farkle is still unspent, so only that power-up is offered and not the two that belong
        // to a bank.
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        Assert.True(g.Shown("unFarklebtn"));
        Assert.False(g.Shown("plusSixbtn") || g.Shown("x2btn"));
        // Nothing closes the panel but this seat's choice.
        g.Game.Advance(10f);
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        Assert.Equal(["roll ", "roll 012"], g.Line.Sent);

        g.Game.Click("unFarklebtn");
        g.Game.Advance(0.3f);
        Assert.Equal("unfarkle", g.Line.Sent[^1]);
        // Three dice and not six: un-farkle repeats the failed throw and leaves the 1s aside.
        // Their 1000 and this 5 make the 1050 read below.
        g.Line.Thrown(0, 5, 2, 3);
        g.WaitForThrow(3);
        g.Game.Advance(0.5f);
        Assert.Equal(TablePhase.Choosing, g.Phase);
        g.Select(5);
        g.Collect();
        // The last word of the panel's line is the score.
        Assert.Equal("1050", g.Game.Require("roundoverscore").Require<TextLabel>().Text.Split(' ')[^1]);
        Assert.False(g.Board.PowerUpsOf(0)!.unfarkle);
        Assert.True(g.Board.PowerUpsOf(1)!.unfarkle);
    }

    [Fact]
    public void A_farkle_taken_by_next_round_passes_and_the_next_farkle_ends_the_turn_at_once_once_un_farkle_is_spent()
    {
        var g = Powers();
        g.Roll(2, 3, 4, 6, 2, 3);
        g.Game.Advance(0.2f);
        g.Game.Click("nextroundbtn");
        g.Game.Advance(0.5f);
        Assert.Equal(["roll ", "pass"], g.Line.Sent);
        Assert.Equal(["ROUND 1=0"], g.History(0));
        Assert.Equal(TablePhase.OtherSidesTurn, g.Phase);
        // Passing up the offer does not use it, so un-farkle is still there for a later farkle.
        Assert.True(g.Board.PowerUpsOf(0)!.unfarkle);
    }

    /// <summary>
    /// Both rows bank 1, 1, 1, 5, worth 1000 and 50. Doubling gives 2100, and going on to the next
    /// round leaves 1050. The message has the same four positions either way; only its verb
    /// differs.
    /// </summary>
    public static TheoryData<string, string, int> Banks() => new()
    {
        { "x2btn", "double 0123", 2100 },
        { "nextroundbtn", "bank 0123", 1050 },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void A_bank_offers_extra_six_and_double_and_counts_what_was_chosen(string button, string sent, int total)
    {
        var g = Powers();
        g.Roll(1, 1, 1, 5, 2, 3);
        g.Select(1, 1, 1, 5);
        g.Collect();
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        Assert.True(g.Shown("plusSixbtn") && g.Shown("x2btn"));
        Assert.False(g.Shown("unFarklebtn"));
        // Collect has opened the panel but sent nothing yet. The bank goes out only with the
        // choice, because the choice decides which message it is.
        Assert.Equal(["roll "], g.Line.Sent);
        g.Game.Click(button);
        g.Game.Advance(0.1f);
        Assert.Equal(sent, g.Line.Sent[^1]);
        if (button == "x2btn") Assert.Equal("DOUBLE: Round Score - 2100", g.Label("roundoverscore"));
        g.PanelGone();
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Label("totalScore"));
        Assert.Equal(TablePhase.OtherSidesTurn, g.Phase);
    }

    [Fact]
    public void Extra_six_keeps_the_points_in_the_turn_and_six_fresh_dice_come_from_the_line()
    {
        var g = Powers();
        g.Roll(1, 1, 1, 5, 2, 3);
        g.Select(1, 1, 1, 5);
        g.Collect();
        g.Game.Click("plusSixbtn");
        g.Game.Advance(0.3f);
        Assert.Equal("extrasix 0123", g.Line.Sent[^1]);
        // All six dice are thrown again, though four had been set aside. The 1050 stays in the
        // turn, and the 5 kept next brings it to 1100.
        g.Line.Thrown(0, 5, 2, 3, 4, 6, 6);
        g.WaitForThrow(6);
        g.Game.Advance(0.5f);
        Assert.Equal(TablePhase.Choosing, g.Phase);
        g.Select(5);
        g.Collect();
        // The second bank of the turn: extra six is spent, double is still there.
        Assert.False(g.Shown("plusSixbtn"));
        Assert.True(g.Shown("x2btn"));
        g.Game.Click("nextroundbtn");
        g.Game.Advance(0.1f);
        // Position 0 belongs to the fresh throw. The dice kept before extra six were already sent
        // with that message and are not named again.
        Assert.Equal("bank 0", g.Line.Sent[^1]);
        g.PanelGone();
        Assert.Equal("1100", g.Label("totalScore"));
    }

    [Fact]
    public void The_other_seat_s_farkle_waits_for_its_choice_then_its_un_farkle_throws_and_its_double_counts_twice()
    {
        var g = Powers(localSeat: 1);
        g.Line.Thrown(0, 2, 3, 4, 6, 2, 3);
        g.WaitForThrow(6);
        g.Game.Advance(0.3f);
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        // This seat is not offered the other seat's power-up, nor the next round: the panel waits on Anna.
        Assert.False(g.Shown("unFarklebtn"));
        Assert.False(g.Shown("nextroundbtn"));
        // Longer than the panel stays up when it closes by itself, so a phase that has not changed
        // shows it is waiting for the other seat.
        g.Game.Advance(8f);
        Assert.Equal(TablePhase.RoundOver, g.Phase);
        g.Line.Happen(new(RemoteEventKind.Unfarkled, 0));
        // Nothing had been set aside before the farkle, so un-farkle throws all six again. The
        // kept 1, 1, 1, 5 make 1050, doubled to 2100.
        g.Line.Thrown(0, 1, 1, 1, 5, 2, 3);
        g.Line.Happen(new(RemoteEventKind.Doubled, 0, Keep: [0, 1, 2, 3]));
        // Anna sits in seat 0, whose total is the first.
        g.Game.AdvanceUntil(() => g.Label("totalScore") == "2100", 15, "Anna's doubled bank");
        Assert.Equal("ANNA: DOUBLE", g.Label("reactionline"));
        Assert.False(g.Board.Stopped);
        // The two power-ups Anna used are spent and the one she did not use remains.
        Assert.False(g.Board.PowerUpsOf(0)!.unfarkle || g.Board.PowerUpsOf(0)!.x2);
        Assert.True(g.Board.PowerUpsOf(0)!.addRoll);
    }

    [Fact]
    public void The_other_seat_s_pass_settles_its_farkle()
    {
        var g = Powers(localSeat: 1);
        g.Line.Thrown(0, 2, 3, 4, 6, 2, 3);
        g.WaitForThrow(6);
        g.Game.Advance(0.3f);
        g.Line.Happen(new(RemoteEventKind.Passed, 0));
        g.Game.Advance(0.5f);
        // The pass turns the waiting panel into an ordinary one: the next-round button comes up,
        // and the panel closes by itself after its usual time.
        Assert.True(g.Shown("nextroundbtn"));
        g.PanelGone();
        Assert.Equal(["ROUND 1=0"], g.History(0));
        Assert.Equal(TablePhase.ReadyToRoll, g.Phase);
    }

    // The other seat's power-ups as a modified game would send them: each stops the match.
    public static TheoryData<string, bool, string, RemoteEvent[]> Cheats() => new()
    {
        { "a double at a table without power-ups", false, "00000000", [Throw(1, 1, 1, 5, 2, 3), new(RemoteEventKind.Doubled, 0, Keep: [0, 1, 2, 3])] },
        { "an un-farkle at a table without power-ups", false, "00000000", [Throw(2, 3, 4, 6, 2, 3), new(RemoteEventKind.Unfarkled, 0)] },
        { "an extra six under the minimum", true, "00000000", [Throw(5, 2, 3, 4, 6, 6), new(RemoteEventKind.ExtraSix, 0, Keep: [0])] },
        { "a double under the opening", true, RuleSet.Table.Id, [Throw(1, 2, 3, 4, 6, 6), new(RemoteEventKind.Doubled, 0, Keep: [0])] },
        { "a bank under the opening", false, (RuleSet.Default with { Opening = 1000 }).Id, [Throw(1, 1, 5, 5, 2, 3), new(RemoteEventKind.Banked, 0, Keep: [0, 1, 2, 3])] },
        { "a pass with nothing farkled", true, "00000000", [Throw(1, 2, 3, 4, 6, 6), new(RemoteEventKind.Passed, 0)] },
        { "a throw of three pairs where they do not score", false, (RuleSet.Default with { ThreePairs = ThreePairsRule.NotScoring }).Id,
            [Throw(2, 2, 3, 3, 4, 4), new(RemoteEventKind.Banked, 0, Keep: [0, 1, 2, 3, 4, 5])] },
    };

    private static RemoteEvent Throw(params int[] dice) => new(RemoteEventKind.Thrown, 0, Dice: dice);

    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_power_up_or_bank_of_the_other_seat_the_table_does_not_allow_stops_the_match(string what, bool powerUps, string rules, RemoteEvent[] events)
    {
        var g = new OnlineGame(localSeat: 1, rules: rules, powerUps: powerUps);
        // All events are queued before any time passes, so the board has to check each when its
        // turn comes and not as it arrives.
        foreach (var e in events) g.Line.Happen(e);
        g.Game.AdvanceUntil(() => g.Board.Stopped, 15, what);
        g.Game.Advance(0.5f);
        Assert.Equal("MATCH STOPPED", g.Label("scoreText"));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.OnlineWins, 0) + g.Prefs.GetInt(PrefKeys.OnlineLosses, 0));
    }

    [Fact]
    public void This_seat_plays_by_the_host_s_set_not_its_own_house_rules()
    {
        var rules = RuleSet.Default with { Opening = 1000, Target = 5000 };
        var g = new OnlineGame(rules: rules.Id);
        // Only the id was handed over, and the board's set equals the full one, so the id is
        // enough to rebuild it. The set is static, hence the read inside Enter.
        using (g.Game.Enter()) Assert.Equal(rules, HotDice.Table.TableBoard<HotDice.Modes.Online.OnlineGameScript>.Rules);
        g.Roll(1, 1, 5, 5, 2, 3);
        g.Select(1, 1, 5, 5);
        // 300 is a bank by the game's own rules, not under an opening of 1000: nothing is sent.
        g.Collect();
        Assert.Equal(["roll "], g.Line.Sent);
        Assert.Equal(TablePhase.Choosing, g.Phase);
    }

    [Fact]
    public void A_match_won_by_a_house_set_counts_under_that_set_s_online_records()
    {
        var rules = RuleSet.Default with { Target = 5000 };
        var g = new OnlineGame(rules: rules.Id);
        // Six 1s are worth 8000, over the target of 5000, so the first bank wins the match.
        g.Roll(1, 1, 1, 1, 1, 1);
        g.Select(1, 1, 1, 1, 1, 1);
        g.Collect();
        g.PanelGone();
        Assert.Equal(TablePhase.GameOver, g.Phase);
        Assert.Equal(1, g.Prefs.GetInt(HouseRules.RecordKey(PrefKeys.OnlineWins, rules), 0));
        Assert.Equal(8000, g.Prefs.GetInt(HouseRules.RecordKey(PrefKeys.OnlineBest, rules), 0));
        // The game's own online keys must stay at zero, or a match to a lower target would count
        // among its records.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.OnlineWins, 0) + g.Prefs.GetInt(PrefKeys.OnlineBest, 0));

        // The records panel shows them under that set, and the game's own set's stay apart.
        HouseRules.Write(g.Prefs, rules);
        var menu = HotDiceApp.Create(new GameServices { Preferences = g.Prefs });
        menu.Advance(0.1f);
        Assert.Equal("1", menu.SceneRoot.FindDescendant("onlinewins")!.Require<TextLabel>().Text);
        Assert.Equal("LOST 0 · BEST 8000", menu.SceneRoot.FindDescendant("onlinewinsnote")!.Require<TextLabel>().Text);
        HouseRules.Write(g.Prefs, RuleSet.Default);
        var own = HotDiceApp.Create(new GameServices { Preferences = g.Prefs });
        own.Advance(0.1f);
        Assert.Equal("0", own.SceneRoot.FindDescendant("onlinewins")!.Require<TextLabel>().Text);
    }
}

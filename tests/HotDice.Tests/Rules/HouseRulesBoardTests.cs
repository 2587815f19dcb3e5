/*
 * Plays whole boards under chosen rule sets. A test writes a RuleSet into an in-memory preference
 * store, builds a single-player, two-player or versus game on that store, scripts the throws, and
 * reads the board's fields, labels, log or saved preferences. The rules have to be in the store
 * before the game is built, because that store is how they reach the board. The second class
 * checks the texts that tell the player which rules are in force.
 */
using HotDice.Modes.Single;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Table;
using HotDice.Tests.Single;
using HotDice.Tests.TwoPlayer;
using HotDice.Tests.Versus;

namespace HotDice.Tests.Rules;

/// <summary>The boards play by the rule set the player chose: banking, the farkle test, the end and its last turn, the records.</summary>
public class HouseRulesBoardTests
{
    /// <summary>
    /// The store is returned so that a test can add further preferences before building its game,
    /// or read the records written to it afterwards.
    /// </summary>
    private static MemoryPreferenceStore Prefs(RuleSet rules)
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, rules);
        return prefs;
    }

    /// <summary>
    /// A missing object and an inactive one, whether hidden itself or through a parent, both count
    /// as not shown.
    /// </summary>
    private static bool Shown(Game game, string name) => game.Find(name) is { } o && o.ActiveInHierarchy;

    private static readonly RuleSet LastTurn = RuleSet.Default with { LastTurn = true };

    [Theory]
    // P1 reaches 10000; P2 answers with 300: passing it, tying it (P1 keeps it) or short of it; or farkles.
    [InlineData(9800, true, "P2 WON!!!!", 10100)]
    [InlineData(9700, true, "P1 WON!!!!", 10000)]
    [InlineData(9000, true, "P1 WON!!!!", 9300)]
    [InlineData(9800, false, "P1 WON!!!!", 9800)]
    public void With_the_last_turn_the_other_player_has_one_more_turn_to_pass_the_total(int p2Before, bool banks, string result, int p2Total)
    {
        // P2 uses the computer's side of the board: its total is scoreAI, and humanTurn is false
        // on its turn. P1 starts at 9700, so the three 3s, worth 300, land exactly on 10000.
        var g = new TwoPlayerGame(Prefs(LastTurn));
        (g.Board.score, g.Board.scoreAI) = (9700, p2Before);
        g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.Equal(10000, g.Board.score);
        // Reaching the target does not end the match: P2 plays on.
        Assert.False(g.Shown("gameOverPanel"));
        Assert.False(g.Board.humanTurn);
        Assert.True(g.Board.LastTurnOnShow);
        // P2 either banks the same 300, so 9800 becomes 10100 and passes P1, or throws 2, 3, 4, 6,
        // 6, 3, which has no 1, no 5 and no three of a kind and leaves its total alone.
        if (banks) g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        else g.FarkleTurn(2, 3, 4, 6, 6, 3);
        Assert.True(g.Shown("gameOverPanel"));
        Assert.Equal(result, g.Label("scoreText"));
        Assert.Equal(p2Total, g.Board.scoreAI);
    }

    [Fact]
    public void Without_the_last_turn_reaching_a_smaller_target_ends_the_match_at_once()
    {
        // Three 3s bring 4700 to exactly 5000, so the case also shows that meeting the target is
        // enough to win.
        var g = new TwoPlayerGame(Prefs(RuleSet.Default with { Target = 5000 }));
        g.Board.score = 4700;
        g.CollectTurn([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.True(g.Shown("gameOverPanel"));
        Assert.Equal("P1 WON!!!!", g.Label("scoreText"));
    }

    [Theory]
    // An opening 500: 300 does not get a side on the board, 500 does; once on, the minimum is enough.
    [InlineData(0, new[] { 3, 3, 3, 2, 4, 6 }, new[] { 3, 3, 3 }, false)]
    [InlineData(0, new[] { 5, 5, 5, 2, 4, 6 }, new[] { 5, 5, 5 }, true)]
    [InlineData(600, new[] { 3, 3, 3, 2, 4, 6 }, new[] { 3, 3, 3 }, true)]
    public void The_opening_score_holds_back_the_first_bank(int total, int[] faces, int[] keep, bool canBank)
    {
        var g = new SingleGame(prefs: Prefs(RuleSet.Default with { Opening = 500 }));
        g.Board.score = total;
        g.Roll(faces);
        g.SelectAll(keep);
        Assert.Equal(canBank, g.State.collectEnabled);
        // Collect is tried even when it is disabled, to show that a refused bank neither opens the
        // round panel nor moves the total.
        g.Collect();
        Assert.Equal(canBank, Shown(g.Game, "roundpanel"));
        // The expected sum is read after Collect, so it relies on roundScore and rowScore together
        // still holding the banked points at that moment.
        Assert.Equal(canBank ? total + g.State.roundScore + g.Board.rowScore : total, g.Board.score);
    }

    [Fact]
    public void No_bank_minimum_banks_a_lone_five()
    {
        var g = new SingleGame(prefs: Prefs(RuleSet.Default with { BankMinimum = 0 }));
        g.Roll(5, 2, 3, 4, 6, 6);
        // Only the 5 is kept, which makes a round of 50, well under the 300 that the game's own
        // rules ask for.
        g.Select(5);
        g.Collect();
        Assert.Equal(50, g.Board.score);
    }

    [Theory]
    [InlineData(ThreePairsRule.Pays1500, false)]
    [InlineData(ThreePairsRule.NotScoring, true)]
    public void Three_pairs_that_do_not_score_are_a_farkle(ThreePairsRule pairs, bool farkle)
    {
        var g = new SingleGame(prefs: Prefs(RuleSet.Default with { ThreePairs = pairs }));
        g.Roll(2, 2, 3, 3, 4, 4);
        // farkleCheck is true when the throw can score, hence the negation. With no 1, no 5 and no
        // three of a kind, these dice can score only as three pairs, so the rule alone decides the
        // case.
        Assert.Equal(farkle, !g.Board.farkleCheck);
    }

    [Theory]
    [InlineData(DiceRule.Favoured, true)]
    [InlineData(DiceRule.Fair, false)]
    public void The_odds_meter_weighs_the_sets_dice(DiceRule dice, bool favoured)
    {
        var g = new SingleGame(prefs: Prefs(RuleSet.Default with { Dice = dice }));
        // Nothing has been thrown yet, so the meter should report all six dice, with the flag
        // following the set's dice rule.
        using (g.Game.Enter()) Assert.Equal((6, favoured), OddsMeter<DiceRoll>.NextThrow(g.Board));
    }

    [Fact]
    public void Take_all_keeps_by_the_sets_scoring()
    {
        // Straights none: 1-2-3-4-5-6 takes only its 1 and 5.
        var g = new SingleGame(prefs: Prefs(RuleSet.Default with { Straights = StraightRule.None }));
        g.Roll(1, 2, 3, 4, 5, 6);
        using (g.Game.Enter()) g.Board.TakeAll();
        g.Game.Advance(0.1f);
        Assert.Equal([1, 5], g.State.selectedDiceNums);
    }

    [Fact]
    public void The_classic_computer_never_banks_under_the_opening_score()
    {
        var g = new VersusGame(Prefs(RuleSet.Default with { Opening = 1000 }));
        g.HumanBanks([1, 1, 1, 2, 3, 4], [1, 1, 1]);
        // 5-5-5 with three dice left would bank 800 by its thresholds... 500 is under its 800; then 1-1 puts it at 700
        // with one die left, where it banks from 300, but not under the opening 1000: it throws on.
        g.AiTurn("555234", "116", "4");
        Assert.Equal(0, g.Board.scoreAI);
        // A total of zero would also fit a turn that never ran. The log line shows that the
        // computer threw on and lost its points, and leaving out the first letter accepts "Farkle"
        // as well as "farkle".
        Assert.Contains(g.Log.Lines, l => l == "farkle" || l.Contains("arkle"));
    }

    [Fact]
    public void The_expert_gives_way_to_the_classic_computer_under_another_set()
    {
        var prefs = Prefs(RuleSet.Table);
        prefs.SetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentExpert);
        var g = new VersusGame(prefs);
        // The preference still asks for the expert, but the board's own flag decides who plays.
        // The log gives the reason, and the hint button stays away too.
        Assert.False(g.Board.expertOpponent);
        Assert.Contains(g.Log.Lines, l => l.StartsWith("expert has no table for rules"));
        Assert.False(Shown(g.Game, "hintbtn"));
    }

    [Fact]
    public void The_expert_and_the_coach_play_by_another_sets_own_tables_once_they_are_computed()
    {
        // A set no other test builds, small enough to compute in a second or two.
        var rules = RuleSet.Default with { Target = 5000, Opening = 500, Dice = DiceRule.Fair };
        // Blocks until the tables for this set are ready. It has to come before the game is built,
        // because the test expects expertOpponent to be true straight after construction.
        HotDice.Strategy.RuleTables.For(rules).Wait();
        var prefs = Prefs(rules);
        prefs.SetInt(PrefKeys.AiOpponent, PrefKeys.AiOpponentExpert);
        var g = new VersusGame(prefs);
        Assert.True(g.Board.expertOpponent);
        g.Game.Advance(0.1f);
        Assert.False(Shown(g.Game, "tableswait"));
        g.Roll(1, 1, 1, 2, 3, 4);
        Assert.True(Shown(g.Game, "hintbtn"));
        g.SelectAll([1, 1, 1]);
        g.Collect();
        // The Expert's turn: a farkle, thrown and judged by its own table.
        g.AiTurn("223466");
        // Shows that the computer's turn did run; otherwise the absence of the "no table" line
        // below would say little about its play.
        Assert.Contains(g.Log.Lines, l => l == "AI TURN");
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("expert has no table"));
    }

    [Theory]
    [InlineData(false, "HighScore")]
    [InlineData(true, "HighScore.10000000")]
    public void The_single_player_record_is_kept_per_set(bool house, string key)
    {
        var rules = house ? RuleSet.Default with { Target = 5000 } : RuleSet.Default;
        var prefs = Prefs(rules);
        var g = new SingleGame(prefs: prefs);
        // Starting 300 short of either target lets one bank of three 3s end the match exactly on
        // it: 4700 to 5000, or 9700 to 10000.
        g.Board.score = rules.Target - 300;
        g.BankRound([3, 3, 3, 2, 4, 6], [3, 3, 3]);
        Assert.True(Shown(g.Game, "gameOverPanel"));
        Assert.Equal(rules.Target, prefs.GetInt(key));
        // The plain key must exist only after a game under the default rules, so a house game
        // cannot overwrite the standard record.
        Assert.Equal(!house, prefs.HasKey(PrefKeys.HighScore));
    }

    [Theory]
    [InlineData(false, "wins", "HighScore")]
    [InlineData(true, "wins.00000010", "HighScore.00000010")]
    public void Versus_wins_and_records_are_kept_per_set(bool house, string winsKey, string recordKey)
    {
        var rules = house ? LastTurn : RuleSet.Default;
        var prefs = Prefs(rules);
        var g = new VersusGame(prefs);
        (g.Board.score, g.Board.scoreAI) = (10300, 4000);
        // The scores are set by hand and the game-over box is opened directly, so no turns are
        // played. With 10300 against 4000 the human side wins, which adds the first win and sets
        // the record.
        using (g.Game.Enter()) g.Board.ShowGameOverBox();
        Assert.Equal(1, prefs.GetInt(winsKey));
        Assert.Equal(10300, prefs.GetInt(recordKey));
        Assert.Equal(!house, prefs.HasKey(PrefKeys.Wins));
    }
}

/// <summary>The board's caption of the rule set: none for the game's own, the set's name and target, the last turn's total to pass.</summary>
public class RulesCaptionTests
{
    /// <summary>
    /// Returns null when the caption is missing or inactive, so a test that expects a text then
    /// fails on the comparison and not on a lookup.
    /// </summary>
    private static TextLabel? Caption(Game game) => game.Find("rulescaption") is { ActiveInHierarchy: true } o ? o.Require<TextLabel>() : null;

    [Fact]
    public void The_games_own_rules_show_no_caption()
    {
        var g = new SingleGame();
        Assert.Null(Caption(g.Game));
    }

    [Fact]
    public void Another_set_is_named_with_its_target()
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, RuleSet.Default with { Target = 5000 });
        var g = new SingleGame(prefs: prefs);
        Assert.Equal("HOUSE RULES · TARGET 5000", Caption(g.Game)?.Text);
    }

    [Fact]
    public void The_last_turn_says_what_to_pass()
    {
        var prefs = new MemoryPreferenceStore();
        HouseRules.Write(prefs, RuleSet.Table);
        var g = new TwoPlayerGame(prefs);
        Assert.Equal("TABLE RULES · TARGET 10000", Caption(g.Game)?.Text);
        g.Board.score = 9700;
        // Three 5s add 500 to 9700, and the caption must name the new total, 10200, as the score
        // that P2 has to pass.
        g.CollectTurn([5, 5, 5, 2, 4, 6], [5, 5, 5]);
        g.Game.Advance(0.1f);
        Assert.Equal("LAST TURN: PASS 10200!", Caption(g.Game)?.Text);
    }

    /// <summary>
    /// Searches only below the scoring reference, so a label of the same name elsewhere in the
    /// scene is not picked up by mistake.
    /// </summary>
    private static string Reference(Game game, string label) =>
        game.SceneRoot.FindDescendant("scoringreference")!.FindDescendant(label)!.Require<TextLabel>().Text;

    [Theory]
    [InlineData(false, "1500", "1250", "50", "3000", "doubles it", "Bank from 300 points.\nFirst to 10000 wins.\nUnder 500 a round, 1s and 5s\ncome up 3 in 14, others 2 in 14.")]
    [InlineData(true, "750", "NONE", "NONE", "1500", "1000/2000/3000", "Open with 500, then 300.\nAt 10000, the rest play once more.\nFair dice: each face 1 in 6.")]
    public void The_scoring_reference_says_the_sets_figures(bool table, string pairs, string lowRun, string highRun, string fullRun, string kinds, string rule)
    {
        var prefs = new MemoryPreferenceStore();
        // In the first row nothing is written, so it also covers the figures shown when the store
        // holds no rule set at all.
        if (table) HouseRules.Write(prefs, RuleSet.Table);
        var g = new VersusGame(prefs);
        g.Game.Advance(0.1f);
        Assert.Equal((pairs, lowRun, highRun, fullRun, kinds, rule),
            (Reference(g.Game, "points6"), Reference(g.Game, "points7"), Reference(g.Game, "points8"), Reference(g.Game, "points9"),
             Reference(g.Game, "points5"), Reference(g.Game, "rule")));
    }
}

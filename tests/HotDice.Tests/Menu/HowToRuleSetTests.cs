using System.Text.RegularExpressions;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Tests.Menu;

/// <summary>
/// The how-to pages under a rule set: every figure and rule they state is the set's, read against its scoring,
/// in every language; the game's own set reads exactly as its catalogue writes each sentence.
/// </summary>
public class HowToRuleSetTests
{
    /// <summary>Sets that between them reach every sentence a set swaps in, the game's own first.</summary>
    public static readonly RuleSet[] Sets =
    [
        RuleSet.Default,
        RuleSet.Table,
        RuleSet.Default with { Target = 15000, Opening = 1000, BankMinimum = 0, ThreePairs = ThreePairsRule.NotScoring, Straights = StraightRule.None, Dice = DiceRule.Fair },
        RuleSet.Default with { Target = 5000, BankMinimum = 0, ThreePairs = ThreePairsRule.NotScoring },
        RuleSet.Default with { Target = 7500, Opening = 750, Straights = StraightRule.None, OfAKind = OfAKindRule.Fixed, LastTurn = true },
    ];

    public static TheoryData<string, string> LanguagesAndSets()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in Languages.All)
            foreach (var set in Sets) data.Add(l.Code, set.Id);
        return data;
    }

    private static HowToPage PageOf(TextKey title) => HowToArt.CreatePages().Single(p => p.TitleKey == title);

    private static string Flat(string text) => text.Replace('\n', ' ');

    private static int P(RuleSet rules, params int[] faces) => Scoring.Score(rules, faces).Points;

    /// <summary>
    /// Whether a text states the number <paramref name="n"/>, as the language writes it or in plain digits (the
    /// game's own sentences are written so in some languages), and not as a part of a larger number.
    /// </summary>
    private static bool States(Language language, string text, int n) =>
        Regex.IsMatch(text, $@"(?<!\d[\s.,\u202f\u00a0]?)({Regex.Escape(language.Number(n))}|{n})(?![\s.,\u202f\u00a0]?\d)");

    [Theory]
    [MemberData(nameof(LanguagesAndSets))]
    public void The_scoring_page_states_the_sets_figures_and_its_dice(string code, string id)
    {
        var (language, rules) = (Languages.Find(code)!, RuleSet.FromId(id)!);
        var words = HowToWords.Of(language, PageOf(TextKey.HowToScoringTitle), rules);
        // Row 4: a fourth die of a kind; row 5: three pairs; row 6: the run of six.
        Assert.True(States(language, words.Rows[3], P(rules, 4, 4, 4, 4)), words.Rows[3]);
        if (rules.OfAKind == OfAKindRule.Fixed) Assert.True(States(language, words.Rows[3], P(rules, 4, 4, 4, 4, 4, 4)), words.Rows[3]);
        if (rules.ThreePairs == ThreePairsRule.NotScoring) Assert.False(States(language, words.Rows[4], 1500), words.Rows[4]);
        else Assert.True(States(language, words.Rows[4], P(rules, 2, 2, 4, 4, 6, 6)), words.Rows[4]);
        Assert.True(States(language, words.Rows[5], P(rules, 1, 2, 3, 4, 5, 6)), words.Rows[5]);
        // The five-dice runs' figures only where they score as runs.
        Assert.Equal(rules.Straights == StraightRule.AsGame, States(language, words.Footer, P(rules, 1, 2, 3, 4, 5)));
        // The dice: 3 in 14 for 1s and 5s while they are favoured, 1 in 6 for every face when they are fair.
        var dice = Flat(string.Join("\n", words.Footer.Split('\n')[^2..]));
        if (rules.Dice == DiceRule.Favoured)
            Assert.True(States(language, dice, 14) && States(language, dice, 3) && States(language, dice, 2) && States(language, dice, RuleSet.FavouredUntil), dice);
        else
            Assert.True(!States(language, dice, 14) && States(language, dice, 1) && States(language, dice, 6), dice);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSets))]
    public void The_banking_and_versus_pages_state_the_sets_target_opening_and_minimum(string code, string id)
    {
        var (language, rules) = (Languages.Find(code)!, RuleSet.FromId(id)!);
        var banking = HowToWords.Of(language, PageOf(TextKey.HowToBankingTitle), rules);
        var versus = HowToWords.Of(language, PageOf(TextKey.VsComputer), rules);
        Assert.True(States(language, banking.Rows[3], rules.Target), banking.Rows[3]);
        Assert.True(States(language, versus.Rows[4], rules.Target), versus.Rows[4]);
        if (rules.Target != 10000)
            Assert.False(States(language, string.Join(" ", [.. banking.Rows, .. versus.Rows]), 10000));
        // The minimum: the title and the second row name it where there is one, and say any points bank where not.
        Assert.Equal(rules.BankMinimum > 0, States(language, banking.Title, 300));
        Assert.Equal(rules.BankMinimum > 0, States(language, banking.Rows[1], 300));
        if (rules.Opening > 0) Assert.True(States(language, banking.Rows[2], rules.Opening), banking.Rows[2]);
        else Assert.True(States(language, banking.Rows[2], P(rules, 1, 5)), banking.Rows[2]);
    }

    public static TheoryData<string> LanguageCodes() => [.. Languages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void The_games_own_set_reads_every_sentence_as_its_catalogue_writes_it(string code)
    {
        var language = Languages.Find(code)!;
        foreach (var page in HowToArt.CreatePages())
        {
            var own = HowToWords.Of(language, page, RuleSet.Default);
            Assert.Equal(Texts.Format(language, page.TitleKey), own.Title);
            Assert.Equal(page.Rows.Select(r => Texts.Format(language, r.Key)), own.Rows);
            Assert.Equal(string.Join("\n", page.FooterKeys.Select(k => Texts.Format(language, k))), own.Footer);
        }
    }

    [Theory]
    [InlineData("00000000", "BANK FROM 300", "The first to reach 10000 points wins", "The first to 10000 at the end of a turn wins at once")]
    [InlineData("01000000", "BANK FROM 300", "Your first bank must reach 500: below it, roll on", null)]
    [InlineData("00100000", "BANKING", "Even a 1 and a 5, only 150, may be banked", null)]
    [InlineData("30000010", "BANK FROM 300", "Reach 15000 and each other side has one more turn to pass it", "Reach 15000 and the other gets one more turn to pass you")]
    [InlineData("10000000", "BANK FROM 300", "The first to reach 5000 points wins", "The first to 5000 at the end of a turn wins at once")]
    public void The_english_pages_say_the_rule_in_so_many_words(string id, string title, string banking, string? versus)
    {
        var rules = RuleSet.FromId(id)!;
        var bank = HowToWords.Of(Languages.English, PageOf(TextKey.HowToBankingTitle), rules);
        Assert.Equal(title, bank.Title);
        Assert.Contains(banking, string.Join(" ", bank.Rows.Select(Flat)));
        if (versus is not null) Assert.Contains(versus, string.Join(" ", HowToWords.Of(Languages.English, PageOf(TextKey.VsComputer), rules).Rows.Select(Flat)));
    }
}

using HotDice.Platform;
using HotDice.Shell.Words;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Tests.Coaching;

/// <summary>
/// The review page's costliest decisions, every kind of line in every language at its longest (round 12, four-digit points,
/// a two-player side's name, the Expert keeping three faces), broken into lines by measured width: nothing
/// lost, the cost whole on the last line, three lines at most, and no line far past its box by the letters' estimated widths (the window's test,
/// ReviewPageScreenTests, measures the real glyphs against the 12 px floor).
/// </summary>
public class ReviewWrapTests
{
    // The costliest lines are 780 units wide at 29; the 540x960 window draws them at 14.5 px, and text stops shrinking at 12
    // (14.5 / 12 = 1.21 of the box); the estimate is rougher than the glyphs, so it is held to a little more.
    private const float Width = 780, Font = 29, MostShrink = 1.35f;

    private static readonly CoachAdvice ExpertRolls = new([1, 5, 5], 200, Bank: false, 0.4);
    private static readonly CoachAdvice ExpertBanks = new([1, 1, 5], 250, Bank: true, 0.4);

    /// <summary>Every kind of decision the page words: banked or rolled, with dice left or hot dice, the Expert agreeing on the dice or not.</summary>
    public static IEnumerable<CoachDecision> Decisions()
    {
        foreach (var (kept, thrown) in new[] { (new[] { 1 }, 6), (new[] { 1, 5 }, 3), (new[] { 1, 1, 1, 5, 5, 5 }, 6) })
            foreach (var banked in new[] { true, false })
                foreach (var expert in new[] { ExpertRolls, ExpertBanks, ExpertRolls with { Keep = kept }, ExpertBanks with { Keep = kept } })
                    if (expert.Bank != banked || !expert.Keep.SequenceEqual(kept))
                        yield return new CoachDecision(1, 12, 1250, thrown, kept, 100 * kept.Length, banked, 0.3, expert, 0.4547);
    }

    public static TheoryData<string, CoachMeasure, bool> Cases()
    {
        var data = new TheoryData<string, CoachMeasure, bool>();
        foreach (var l in Languages.All)
            foreach (var m in Enum.GetValues<CoachMeasure>())
                foreach (var named in new[] { false, true })
                    data.Add(l.Code, m, named);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_costliest_line_keeps_its_cost_whole_on_two_lines_that_fit(string code, CoachMeasure measure, bool named)
    {
        var language = Languages.Find(code)!;
        var estimate = new EstimatedTextMeasure();
        var faults = new List<string>();
        foreach (var d in Decisions())
        {
            var text = "3. " + CoachWords.Describe(language, measure, d, named ? Texts.Format(language, TextKey.P2) : null);
            var cost = CoachWords.Cost(language, measure, d.Loss).Replace(' ', '\u00A0');
            var lines = CoachReviewPage.Wrap(text, s => estimate.Width(s, Font, true, 1) / Width, s => estimate.Width(s, Font, false, 1) / Width, 3, estimate.Slack(Font, 1));
            var shown = string.Join(" / ", lines);
            if (string.Join(" ", lines) != text && string.Concat(lines) != text) faults.Add($"'{text}' became '{shown}'");
            if (!lines[^1].EndsWith(cost, StringComparison.Ordinal)) faults.Add($"'{shown}': the cost {cost} is not whole at the end");
            float need = lines.Select((l, i) => estimate.Width(l, Font, i == 0, 1) / Width).Max();
            if (need > MostShrink) faults.Add($"'{shown}' needs {need:0.00} of its box, past the floor's {MostShrink:0.00}");
            if (lines.Count > 3) faults.Add($"'{shown}' takes {lines.Count} lines");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("1. ROUND 3: BANKED 350 WITH 4 DICE — EXPERT ROLLS ON, −8.3%", 100, "1. ROUND 3: BANKED 350 WITH 4 DICE — EXPERT ROLLS ON, −8.3%")]
    [InlineData("1. ROUND 3: BANKED 350 WITH 4 DICE — EXPERT ROLLS ON, −8.3%", 40, "1. ROUND 3: BANKED 350 WITH 4 DICE —|EXPERT ROLLS ON, −8.3%")]
    [InlineData("1. RUNDE 3: 350 GESICHERT — EXPERTE WÜRFELT WEITER, −45,4\u00A0%", 54, "1. RUNDE 3: 350 GESICHERT — EXPERTE WÜRFELT WEITER,|−45,4\u00A0%")]
    [InlineData("1. RUNDE 3: 350 GESICHERT — EXPERTE WÜRFELT WEITER, −45,4\u00A0%", 20, "1. RUNDE 3: 350|GESICHERT — EXPERTE|WÜRFELT WEITER, −45,4\u00A0%")]
    public void A_line_breaks_where_its_measured_width_says(string text, int letters, string expected) =>
        Assert.Equal(expected.Split('|'), CoachReviewPage.Wrap(text, s => s.Length / (float)letters, s => s.Length / (float)letters, 3));

    [Theory]
    // 69 letters: full lines of 32 need a third; shrunk by up to a fifth, two lines hold it.
    [InlineData(1f, 3)]
    [InlineData(1.2f, 2)]
    public void A_line_saved_by_shrinking_within_the_floor_is_saved(float slack, int lines)
    {
        var text = "1. RUNDE 3: 350 GESICHERT — EXPERTE NIMMT 1 5 UND WÜRFELT, −45,4\u00A0%";
        Assert.Equal(lines, CoachReviewPage.Wrap(text, s => s.Length / 32f, s => s.Length / 32f, 3, slack).Count);
    }

    /// <summary>The expert's kept faces read apart in every language: where the face's space is too narrow to part digits, a full-width mark does.</summary>
    [Theory]
    [InlineData("en", " "), InlineData("de", " "), InlineData("fr", " "), InlineData("es", " "), InlineData("it", " "),
     InlineData("pt-BR", " "), InlineData("pl", " "), InlineData("ru", " "), InlineData("ja", "・"), InlineData("zh-Hans", "、")]
    public void The_expert_keeps_faces_that_read_apart(string code, string between)
    {
        var language = Languages.All.Single(l => l.Code == code);
        var d = new CoachDecision(1, 3, 300, 6, [1], 100, false, 0.3, new CoachAdvice([1, 1, 1, 1, 1, 1], 2000, Bank: true, 0.4), 0.4547);
        var text = CoachWords.Describe(language, CoachMeasure.WinChance, d);
        Assert.Contains(string.Join(between, Enumerable.Repeat("1", 6)), text);
        Assert.DoesNotContain("11", text);
    }
}

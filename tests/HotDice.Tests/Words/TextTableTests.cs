using System.Globalization;
using System.Text.RegularExpressions;
using HotDice.Monkey;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Tests.Words;

/// <summary>The table of texts: complete in every language, numbers in the same places, English as the fallback.</summary>
public partial class TextTableTests
{
    public static TheoryData<string> LanguageCodes() => [.. Languages.All.Select(l => l.Code)];

    [Fact]
    public void English_has_a_text_for_every_key()
    {
        var missing = Enum.GetValues<TextKey>().Where(k => !Languages.English.Table.ContainsKey(k)).ToArray();
        Assert.True(missing.Length == 0, "English lacks " + string.Join(", ", missing));
        Assert.All(Languages.English.Table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key + " is empty"));
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void A_language_has_every_key_of_English_and_no_other(string code)
    {
        var language = Languages.Find(code)!;
        var english = Languages.English.Table.Keys.ToHashSet();
        var lacking = english.Where(k => !language.Table.ContainsKey(k)).ToArray();
        var extra = language.Table.Keys.Where(k => !english.Contains(k)).ToArray();
        Assert.True(lacking.Length == 0, $"{code} lacks {string.Join(", ", lacking)}");
        Assert.True(extra.Length == 0, $"{code} has keys English lacks: {string.Join(", ", extra)}");
        Assert.All(language.Table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{code} {e.Key} is empty"));
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void A_translation_fills_in_the_same_numbers_as_English(string code)
    {
        var language = Languages.Find(code)!;
        foreach (var (key, text) in language.Table)
        {
            Assert.Equal(Placeholders(Languages.English.Table[key]), Placeholders(text));
            // It must also format: a stray brace would throw on the screen, not here.
            _ = string.Format(language.Culture, text, 12, 0.5, 7);
        }
    }

    private static string Placeholders(string text) =>
        string.Join(",", Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order());

    [GeneratedRegex(@"\{(\d+)[:}]")]
    private static partial Regex Placeholder();

    [Theory]
    [InlineData("en", "en")]
    [InlineData("EN", "en")]
    [InlineData(" en ", "en")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_code_finds_its_language(string? code, string? expected) => Assert.Equal(expected, Languages.Find(code)?.Code);

    [Fact]
    public void A_key_a_language_lacks_reads_in_English_and_is_logged_once()
    {
        var log = new MemoryLog();
        var game = new Game(new GameServices { Log = log });
        var table = Languages.English.Table.Where(e => e.Key != TextKey.Roll).ToDictionary(e => e.Key, e => "x" + e.Value);
        Texts.Use(game, new Language(99, "xx", CultureInfo.InvariantCulture, table));

        Assert.Equal("ROLL", Texts.Get(game, TextKey.Roll));
        Assert.Equal("ROLL", Texts.Get(game, TextKey.Roll));
        Assert.Equal("xCOLLECT", Texts.Get(game, TextKey.Collect));
        Assert.Equal(["text: xx has no Roll, English used"], log.Lines);
    }

    [Fact]
    public void English_numbers_keep_the_shape_the_game_always_drew()
    {
        var game = new Game();
        Assert.Equal("Round Score - 1250", Texts.Format(game, TextKey.RoundScore, 1250));
        Assert.Equal("PAGE 2 OF 6", Texts.Format(game, TextKey.PageOf, 2, 6));
        Assert.Equal("16.7% · 1 IN 6", Texts.Format(game, TextKey.RiskShape, 16.7m, 6m));
        Assert.Equal("0.9% · 1 IN 109", Texts.Format(game, TextKey.RiskShape, 0.9m, 109m));
    }
}

/// <summary>
/// No drawn text outside the table: the game speaks a probe language whose every text is English in brackets,
/// the random player walks every screen, and anything drawn without the brackets was written in code.
/// </summary>
public partial class NoDrawnLiteralTests
{
    private const string Open = "⟦", Close = "⟧";

    private static readonly Language Probe = new(98, "probe", CultureInfo.InvariantCulture,
        Languages.English.Table.ToDictionary(e => e.Key, e => Open + e.Value + Close));

    /// <summary>Every text of the draw list that comes from neither the table nor a number; null when there is none.</summary>
    public static string? Literal(Game game)
    {
        var items = new List<DrawItem>();
        game.BuildDrawList(items);
        foreach (var it in items)
        {
            if (it.Alpha <= 0.001f || AdSurface.Contains(it.Object)) continue;
            if (it.Object.Get<TextLabel>() is { } label && !FromTable(label.Text))
                return $"'{label.Text}' drawn on {Path(it.Object)} is not from the table of texts";
            if (it.Object.Get<Image>()?.Sprite?.Caption is { } caption && !FromTable(caption))
                return $"caption '{caption}' drawn on {Path(it.Object)} is not from the table of texts";
        }
        return null;
    }

    // A table text broken into lines by its measured width (the review's costliest decisions) leaves one bracket
    // on each line; a text written in code has neither.
    private static bool FromTable(string text) =>
        text.Length == 0 || OnlyFigures().IsMatch(text) || text.Contains(Open, StringComparison.Ordinal) || text.Contains(Close, StringComparison.Ordinal);

    private static string Path(ViewObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    // Numbers a board writes itself (totals, history lines, dice counts "3 / 2.5", the chart's axis) and the "?" of the scoring card.
    [GeneratedRegex(@"^[\d\s.,/%+×?-]+$")]
    private static partial Regex OnlyFigures();

    /// <summary>The walk stays in the probe language: the menu's LANGUAGE control is kept out of its reach.</summary>
    private static string? StayingInProbe(Game game)
    {
        if (game.SceneRoot.FindDescendant("languagebtn")?.Get<Button>() is { } b) b.Interactable = false;
        return Literal(game);
    }

    [Fact]
    public void The_random_player_meets_only_texts_from_the_table()
    {
        var visits = new HashSet<string>();
        var seen = new HashSet<string>();
        foreach (var (seed, loaded, landscape) in new[] { (1, false, false), (2, false, false), (8, false, false), (4, true, false), (9, true, false), (3, true, true) })
        {
            var monkey = new MonkeyPlayer(seed, loadedDice: loaded, language: Probe) { ExtraCheck = StayingInProbe };
            // The wide layout shows pieces of its own (the scoring reference).
            if (landscape) monkey.Game.SetCanvasSize(new(Canvas.LandscapeWidth, Canvas.LandscapeHeight));
            var outcome = monkey.Run(5_000);
            Assert.True(outcome.Clean, outcome.ToString());
            Assert.All(monkey.Toasts.Keys, t => Assert.True(FromTable(t), $"toast '{t}' is not from the table of texts"));
            visits.UnionWith(monkey.Visits.Keys);
            seen.UnionWith(monkey.Seen.Keys);
        }
        // The walk must have reached the screens whose texts it vouches for.
        Assert.Equal(4, visits.Count);
        string[] panels = ["round over after a farkle", "round over after a bank", "gameOverPanel", "reviewPanel", "pauseMenuPanel",
            "storePanel", "recordsPanel", "how-to page 1", "computer's turn"];
        Assert.All(panels, p => Assert.Contains(p, seen));
    }

    [Fact]
    public void A_text_written_in_code_is_caught()
    {
        var monkey = new MonkeyPlayer(1, language: Probe);
        Assert.Null(Literal(monkey.Game));
        monkey.Game.Require("title").Require<TextLabel>().Text = "HOT DICE";
        Assert.Contains("'HOT DICE' drawn on", Literal(monkey.Game));
    }
}

/// <summary>
/// The how-to pages in every language and under rule sets that reach every sentence a set swaps in: each line
/// within its label at its own size, as the English pages are held (sans letters average well under 0.55 of the
/// font size, bold ones 0.6), and no more lines than the row holds. A title is one bold line that may shrink a
/// little, to <see cref="TitleShrink"/> of its size.
/// </summary>
public class HowToPagesInEveryLanguageTests
{
    private const float TitleShrink = 0.8f;

    public static TheoryData<string, int, string> PagesByLanguage()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var l in Languages.All)
            for (int p = 0; p < HotDice.Shell.Art.HowToArt.CreatePages().Count; p++)
                foreach (var set in HotDice.Tests.Menu.HowToRuleSetTests.Sets) data.Add(l.Code, p, set.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(PagesByLanguage))]
    public void Every_line_of_a_page_fits_its_label(string code, int page, string set)
    {
        var language = Languages.Find(code)!;
        var p = HotDice.Shell.Art.HowToArt.CreatePages()[page];
        var words = HotDice.Shell.HowToWords.Of(language, p, HotDice.Rules.RuleSet.FromId(set)!);
        var parts = new List<(string Text, float Width, float Font, float Height, float Letter)>
        {
            (words.Footer, HotDice.Scenes.PauseMenuLayout.FooterWidth, HotDice.Scenes.PauseMenuLayout.FooterFont, HotDice.Scenes.PauseMenuLayout.FooterHeight, 0.6f),
            (words.Title, 960, 76 * TitleShrink, 110, 0.62f),
        };
        parts.AddRange(words.Rows.Select(r => (r, HotDice.Scenes.PauseMenuLayout.TextWidth, HotDice.Scenes.PauseMenuLayout.RowFont, p.RowPitch, 0.55f)));
        var faults = new List<string>();
        foreach (var (text, width, font, height, letter) in parts)
        {
            var lines = text.Split('\n');
            faults.AddRange(lines.Where(l => l.Length * letter * font > width).Select(l => $"'{l}' is too long for {width} units at {font}"));
            if (lines.Length * 1.15f * font > height) faults.Add($"{lines.Length} lines of '{text.Replace('\n', ' ')}' do not fit {height} units");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/*
 * Compares the number marks and percent shapes of each language with two references: .NET's
 * culture data, through the pairs in Cultures, and fixed strings for scores and percentages.
 * Pattern searches over AllTexts then look for figures and spaces typed into sentences in the
 * wrong style, and a random player checks the totals a board draws. The two culture comparisons
 * can skip themselves when the runtime lacks culture data, so only the fixed strings hold the
 * formats in such a run.
 */
using System.Globalization;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Tests.Words;

/// <summary>
/// Numbers and percentages as each language writes them: the marks its catalogue gives are .NET's culture data for the
/// language (the desktop program runs without that data, so the catalogue carries it), and a percent keeps its no-break space.
/// </summary>
public class NumberTests
{
    /// <summary>
    /// English is left out because the game writes its numbers ungrouped, 1000000, where the en-US
    /// culture would put commas.
    /// </summary>
    public static TheoryData<string, string> Cultures() => new()
    {
        { "de", "de-DE" }, { "fr", "fr-FR" }, { "es", "es-ES" }, { "pt-BR", "pt-BR" }, { "it", "it-IT" },
        { "pl", "pl-PL" }, { "ru", "ru-RU" }, { "zh-Hans", "zh-CN" }, { "ja", "ja-JP" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_language_writes_numbers_with_the_marks_of_its_culture(string code, string culture)
    {
        var data = CultureInfo.GetCultureInfo(culture).NumberFormat;
        // Without culture data every culture shows "." and ",". Of the cultures listed only zh-CN
        // and ja-JP really use that pair, so they are exempt and still compared.
        Assert.SkipWhen(data.NumberDecimalSeparator == "." && data.NumberGroupSeparator == "," && culture != "zh-CN" && culture != "ja-JP",
            "this runtime has no culture data (invariant globalization)");
        var language = Languages.Find(code)!;
        Assert.Equal(data.NumberDecimalSeparator, language.Culture.NumberFormat.NumberDecimalSeparator);
        Assert.Equal(12.5.ToString("0.0", data), 12.5.ToString("0.0", language.Culture));
        // Seven digits keep clear of the languages that leave four-digit numbers ungrouped: "#,0"
        // would give 1.000 for Spanish, where the game writes 1000.
        Assert.Equal(1234567.ToString("#,0", data), language.Number(1234567));
    }

    /// <summary>
    /// German groups from four digits (1.000), Spanish and Polish only from five (1000 and 9950
    /// stay whole), and English not at all. The mark is a narrow no-break space in French and an
    /// ordinary-width one in Polish and Russian.
    /// </summary>
    [Theory]
    [InlineData("en", 10350, "10350")]
    [InlineData("en", 1000000, "1000000")]
    [InlineData("de", 10350, "10.350")]
    [InlineData("de", 1000, "1.000")]
    [InlineData("fr", 10350, "10\u202F350")]
    [InlineData("es", 10350, "10.350")]
    [InlineData("es", 1000, "1000")]
    [InlineData("pt-BR", 10350, "10.350")]
    [InlineData("pl", 10350, "10\u00A0350")]
    [InlineData("pl", 9950, "9950")]
    [InlineData("ru", 10350, "10\u00A0350")]
    [InlineData("ru", 950, "950")]
    [InlineData("ru", -10350, "-10\u00A0350")]
    public void A_score_is_grouped_as_its_language_groups_it(string code, int score, string expected) =>
        Assert.Equal(expected, Languages.Find(code)!.Number(score));

    /// <summary>
    /// The percentage is passed as 57, not 0.57, since the text adds only the sign. The no-break
    /// spaces are written as escapes so that they cannot be mistaken for ordinary ones.
    /// </summary>
    [Theory]
    [InlineData("en", "57%", "16.7% · 1 IN 6")]
    [InlineData("de", "57\u00A0%", "16,7\u00A0% · 1 VON 6")]
    [InlineData("fr", "57\u202F%", "16,7\u202F% · 1 SUR 6")]
    [InlineData("es", "57\u00A0%", "16,7\u00A0% · 1 DE 6")]
    [InlineData("pt-BR", "57%", "16,7% · 1 EM 6")]
    [InlineData("pl", "57%", "16,7% · 1 NA 6")]
    [InlineData("ru", "57\u00A0%", "16,7\u00A0% · 1 ИЗ 6")]
    public void A_percentage_is_written_as_its_language_writes_it(string code, string percent, string risk)
    {
        var language = Languages.Find(code)!;
        Assert.Equal(percent, Texts.Format(language, TextKey.Percent, 57));
        Assert.Equal(risk, Texts.Format(language, TextKey.RiskShape, 16.7m, 6m));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_percentage_is_spaced_as_the_culture_spaces_it(string code, string culture)
    {
        // Only whether there is a space is compared, not which one. Without culture data zh-CN
        // gives the invariant "57 %", which would wrongly demand a space, hence the skip.
        var shape = 0.57.ToString("P0", CultureInfo.GetCultureInfo(culture));
        Assert.SkipWhen(shape == "57 %" && culture == "zh-CN", "this runtime has no culture data (invariant globalization)");
        var written = Texts.Format(Languages.Find(code)!, TextKey.Percent, 57);
        // Where the culture puts any space between number and sign, the catalogue puts a no-break one.
        Assert.Equal(shape.Any(char.IsWhiteSpace), written.Any(char.IsWhiteSpace));
        Assert.DoesNotContain(' ', written);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void No_text_puts_an_ordinary_space_before_a_percent_sign(string code, string culture)
    {
        // The pairs are borrowed for their codes alone.
        _ = culture;
        var language = Languages.Find(code)!;
        var spaced = language.AllTexts.Where(t => t.Contains(" %", StringComparison.Ordinal)).ToArray();
        Assert.True(spaced.Length == 0, string.Join("\n", spaced));
    }

    [Fact]
    public void French_puts_a_no_break_space_before_two_part_punctuation_and_never_an_ordinary_one()
    {
        var faults = Languages.French.AllTexts.Where(t => System.Text.RegularExpressions.Regex.IsMatch(t, @" [:;!?%]")).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        // Keeps the search above from passing merely because no French text has a space before
        // such a mark: at least one must have the narrow no-break space before "!".
        Assert.Contains(Languages.French.AllTexts, t => t.Contains("\u202F!", StringComparison.Ordinal));
    }

    public static TheoryData<string> Codes() => [.. Languages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_figure_written_into_a_text_is_written_as_the_language_writes_numbers(string code)
    {
        // The rule-set sentences fill their figures in through the number style; the fixed sentences beside them
        // must not read "10000" where the filled ones read "15,000".
        var language = Languages.Find(code)!;
        // The pattern finds grouped figures and bare runs of four or more digits; its lookarounds
        // keep it from starting or stopping inside a longer number. Each match is stripped to its
        // digits and written again by Number. In German "10000" comes back as "10.000" and is a
        // fault, while "10.000" comes back unchanged.
        var faults = language.AllTexts
            .SelectMany(t => System.Text.RegularExpressions.Regex.Matches(t, @"(?<![\d.,])\d{1,3}(?:[.,\u00A0\u202F ]\d{3})+(?![\d.,]\d)|(?<![\d.,])\d{4,}(?![\d.,]\d)"))
            .Select(m => m.Value)
            .Where(v => language.Number(long.Parse(new string([.. v.Where(char.IsAsciiDigit)]), CultureInfo.InvariantCulture)) != v)
            .Distinct().ToArray();
        Assert.True(faults.Length == 0, string.Join(", ", faults));
    }

    /// <summary>
    /// One language groups with a point, the other with a no-break space.
    /// </summary>
    [Theory]
    [InlineData(2, "de")]
    [InlineData(5, "ru")]
    public void A_board_writes_its_totals_and_history_as_its_language_groups_them(int seed, string code)
    {
        // The random player checks every total it sees against the language's writing of the side's points.
        var monkey = new HotDice.Monkey.MonkeyPlayer(seed, language: Languages.Find(code));
        var outcome = monkey.Run(4_000);
        Assert.True(outcome.Clean, outcome.ToString());
    }
}

/*
 * Checks plurals at three levels: PluralOperands reads a number as it is written, PluralRule picks
 * a category from the operands, and Texts.Format fills whole sentences. The rule tests pass
 * numbers as strings because trailing zeros count: English "1" is one, but "1.0" is other. For the
 * sentences, Filled produces every combination of language, text and number, and each is looked up
 * in a tab-separated table by code, key and number label. A new language or counting text
 * therefore needs its rows in that table, or the test reports it as missing.
 */
using System.Globalization;
using HotDice.Shell.Words;

namespace HotDice.Tests.Words;

/// <summary>
/// Plural categories by CLDR's rules, read against CLDR's own sample numbers for each language (integers and decimals;
/// the compact "1c6" samples are left out: the game writes no compact numbers).
/// </summary>
public class PluralRuleTests
{
    /// <summary>
    /// Samples are separated by spaces, and "2~16" is a range with both ends included. The rows
    /// catch the usual slips: Russian 21 is one and 22 few, but 11 and 12 are many; a million is
    /// many in French, Spanish, Portuguese and Italian, but other in English; 1.0 is one in Spanish
    /// and other in Italian.
    /// </summary>
    [Theory]
    [InlineData("en", "one", "1")]
    [InlineData("en", "other", "0 2~16 100 1000 10000 100000 1000000 0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("de", "one", "1")]
    [InlineData("de", "other", "0 2~16 100 1000 10000 100000 1000000 0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("fr", "one", "0 1 0.0~1.5")]
    [InlineData("fr", "many", "1000000 2000000 3000000")]
    [InlineData("fr", "other", "2~17 100 1000 10000 100000 2.0~3.5 10.0 100.0 1000.0")]
    [InlineData("es", "one", "1 1.0 1.00 1.000")]
    [InlineData("es", "many", "1000000 2000000")]
    [InlineData("es", "other", "0 2~16 100 1000 10000 100000 0.0~0.9 1.1~1.6 10.0 100.0 1000.0")]
    [InlineData("pt-BR", "one", "0 1 0.0~1.5")]
    [InlineData("pt-BR", "many", "1000000 2000000")]
    [InlineData("pt-BR", "other", "2~17 100 1000 10000 100000 2.0~3.5 10.0 100.0 1000.0")]
    [InlineData("pt-PT", "one", "1")]
    [InlineData("pt-PT", "other", "0 2~16 100 1000 0.0~1.5 10.0")]
    [InlineData("it", "one", "1")]
    [InlineData("it", "many", "1000000 2000000")]
    [InlineData("it", "other", "0 2~16 100 1000 10000 100000 0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("pl", "one", "1")]
    [InlineData("pl", "few", "2~4 22~24 32~34 42~44 52~54 62 102 1002")]
    [InlineData("pl", "many", "0 5~19 100 1000 10000 100000 1000000")]
    [InlineData("pl", "other", "0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("ru", "one", "1 21 31 41 51 61 71 81 101 1001")]
    [InlineData("ru", "few", "2~4 22~24 32~34 42~44 52~54 62 102 1002")]
    [InlineData("ru", "many", "0 5~19 100 1000 10000 100000 1000000")]
    [InlineData("ru", "other", "0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("zh-Hans", "other", "0~15 100 1000 10000 100000 1000000 0.0~1.5 10.0 100.0 1000.0")]
    [InlineData("ja", "other", "0~15 100 1000 10000 100000 1000000 0.0~1.5 10.0 100.0 1000.0")]
    public void Each_language_puts_CLDR_s_sample_numbers_in_their_category(string code, string category, string samples)
    {
        var rule = PluralRule.Cldr(code)!;
        var expected = Enum.Parse<PluralCategory>(category, ignoreCase: true);
        // Ties the two halves of a rule together: a category that Category returns must also be
        // listed in Categories.
        Assert.Contains(expected, rule.Categories);
        var wrong = Expand(samples).Where(n => rule.Category(PluralOperands.Parse(n)) != expected).ToArray();
        Assert.True(wrong.Length == 0, $"{code}: {string.Join(", ", wrong)} are not {category}");
    }

    /// <summary>
    /// The join keeps the rule's own order, so a list with the right categories in another order
    /// fails too.
    /// </summary>
    [Theory]
    [InlineData("en", "one other")]
    [InlineData("de", "one other")]
    [InlineData("fr", "one many other")]
    [InlineData("es", "one many other")]
    [InlineData("pt-BR", "one many other")]
    [InlineData("it", "one many other")]
    [InlineData("pl", "one few many other")]
    [InlineData("ru", "one few many other")]
    [InlineData("zh-Hans", "other")]
    [InlineData("ja", "other")]
    public void A_language_counts_with_the_categories_CLDR_gives_it_in_CLDR_s_order(string code, string categories) =>
        Assert.Equal(categories, string.Join(' ', PluralRule.Cldr(code)!.Categories).ToLowerInvariant());

    /// <summary>
    /// n is the absolute value, i its whole part, v the number of decimals written, f those
    /// decimals as a whole number and t the same without trailing zeros. "-12.40" gives 12.4, 12,
    /// 2, 40 and 4; "0.04" gives f = 4 because leading zeros vanish. n arrives as a double since an
    /// attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 1, 0, 0, 0)]
    [InlineData("1.0", 1, 1, 1, 0, 0)]
    [InlineData("1.50", 1.5, 1, 2, 50, 5)]
    [InlineData("-12.40", 12.4, 12, 2, 40, 4)]
    [InlineData("0.04", 0.04, 0, 2, 4, 4)]
    public void The_operands_are_read_from_the_number_as_written(string written, double n, long i, int v, long f, long t) =>
        Assert.Equal(new PluralOperands((decimal)n, i, v, f, t), PluralOperands.Parse(written));

    /// <summary>
    /// The format decides the operands, rounding included: 0.449 under "0.0#" counts as 0.45. With
    /// no format a double 1.0 is written "1", which English counts as one, while "0.0" makes it
    /// "1.0", which is other.
    /// </summary>
    [Theory]
    [InlineData(1.0, "0.0", "1.0")]
    [InlineData(1.0, null, "1")]
    [InlineData(0.449, "0.0#", "0.45")]
    [InlineData(3, null, "3")]
    public void A_counted_number_is_read_as_its_format_writes_it(object value, string? format, string written) =>
        Assert.Equal(PluralOperands.Parse(written), PluralOperands.Of(value, format));

    /// <summary>
    /// Turns the samples into single numbers, still as text. The left end alone sets the decimals
    /// of a range, so both ends must be written with the same number of them.
    /// </summary>
    private static IEnumerable<string> Expand(string samples)
    {
        foreach (var token in samples.Split(' '))
        {
            if (!token.Contains('~')) { yield return token; continue; }
            var ends = token.Split('~');
            // For "0.0~1.5" the left end has length 3 and its point at 1, so digits is 1 and the
            // step 0.1, giving sixteen strings from "0.0" to "1.5". Decimal arithmetic hits the
            // upper end exactly, where a double would drift, and the "F1" format keeps the zero of
            // "1.0".
            int digits = ends[0].Contains('.') ? ends[0].Length - ends[0].IndexOf('.') - 1 : 0;
            decimal step = digits == 0 ? 1 : 1m / (decimal)Math.Pow(10, digits);
            for (decimal x = decimal.Parse(ends[0], CultureInfo.InvariantCulture); x <= decimal.Parse(ends[1], CultureInfo.InvariantCulture); x += step)
                yield return x.ToString("F" + digits, CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// Every counting text of every language filled with 0, 1, 2, 3, 5, 11, 12, 21, 22, 25, 101, 109 (and the turn counts with
/// 0.4, 1.0, 1.5, 12.4 too), read against counting-texts.tsv: the expected sentences, as a reviewer reads them.
/// </summary>
public class CountingTextTests
{
    /// <summary>
    /// Covers each whole-number branch of the Slavic rules: in Russian 1, 21 and 101 are one, 2, 3
    /// and 22 few, and 0, 5, 11, 12 and 25 many.
    /// </summary>
    public static readonly int[] Whole = [0, 1, 2, 3, 5, 11, 12, 21, 22, 25, 101, 109];
    public static readonly double[] Turns = [0.4, 1.0, 1.5, 12.4];

    /// <summary>The counting texts and how each is filled: the counted number n and the other number beside it.</summary>
    public static readonly (TextKey Key, Func<double, object[]> Args, bool Decimals)[] Texts =
    [
        (TextKey.Rounds, n => [(int)n], false),
        (TextKey.Dice, n => [(int)n], false),
        (TextKey.DiceCaps, n => [(int)n], false),
        (TextKey.AccuracyNote, n => [(int)n, (int)n], false),
        (TextKey.AccuracyNoteVsClassic, n => [(int)n, (int)n], false),
        (TextKey.ShortBanked, n => [350, (int)n], false),
        (TextKey.BankedWith, n => [350, (int)n], false),
        (TextKey.RolledOn, n => [(int)n, 350], false),
        (TextKey.ShortRolled, n => [(int)n, 350], false),
        (TextKey.TurnsLeft, n => [n], true),
        (TextKey.CostTurns, n => [n], true),
    ];

    /// <summary>
    /// Yields 140 sentences a language: nine texts with the twelve whole numbers, and the two that
    /// take decimals with the four turn counts as well. For those two, "1" and "1.0" pass the same
    /// double and differ only in the label used for the lookup.
    /// </summary>
    public static IEnumerable<(string Code, TextKey Key, string Number, string Sentence)> Filled()
    {
        // Languages with an Id of 1000 or more are left out and need no rows in the table. Inside
        // this class the bare name Texts means the array above, so the call that formats is
        // written with its namespace.
        foreach (var l in Languages.All.Where(l => l.Id < 1000))
            foreach (var (key, args, decimals) in Texts)
                foreach (var (label, n) in Whole.Select(w => (w.ToString(CultureInfo.InvariantCulture), (double)w))
                    .Concat(decimals ? Turns.Select(t => (t.ToString("0.0", CultureInfo.InvariantCulture), t)) : []))
                    yield return (l.Code, key, label, HotDice.Shell.Words.Texts.Format(l, key, args(n)));
    }

    /// <summary>
    /// Read from beside the test assembly, not the working directory, so the build has to copy the
    /// table there.
    /// </summary>
    private static readonly string TablePath = Path.Combine(AppContext.BaseDirectory, "Words", "counting-texts.tsv");

    [Fact]
    public void Every_counting_text_reads_as_the_table_of_expected_sentences_says()
    {
        // Blank lines and lines starting with '#' are skipped. The columns are code, key, number
        // label and sentence; a row with fewer than four, or a repeated combination of the first
        // three, throws before anything is compared.
        var expected = File.ReadAllLines(TablePath).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t')).ToDictionary(p => (p[0], p[1], p[2]), p => p[3]);
        var faults = new List<string>();
        foreach (var (code, key, number, sentence) in Filled())
        {
            // Both no-break spaces become '_', so the table shows where one belongs and an
            // ordinary space in its place is a fault. The table does not tell the two kinds apart.
            var shown = sentence.Replace('\u00A0', '_').Replace('\u202F', '_');
            if (!expected.TryGetValue((code, key.ToString(), number), out var want)) faults.Add($"{code} {key} {number}: not in the table (the game writes '{shown}')");
            else if (want != shown) faults.Add($"{code} {key} {number}: the game writes '{shown}', the table says '{want}'");
        }
        // The count covers all faults; only the first forty are printed.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// The character before the colon must be a letter and a digit must follow it, with or without
    /// space between, so a colon followed by words passes.
    /// </summary>
    [Fact]
    public void No_counting_text_writes_its_number_as_a_label()
    {
        // "КУБИКОВ: 3", "KOŚCI: 3": a word and a colon before the number stands in for the plural it dodges.
        var labels = Filled().Where(f => System.Text.RegularExpressions.Regex.IsMatch(f.Sentence, @"\p{L}:\s*\d")).Select(f => $"{f.Code} {f.Key}: {f.Sentence}").ToArray();
        Assert.True(labels.Length == 0, string.Join("\n", labels));
    }
}

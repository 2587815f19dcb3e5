/*
 * Checks the translation catalogues at three levels: the built-in ones against English and the
 * plural rules, the parsers on small texts both sound and broken, and a made-up language read from
 * a folder. Catalogue.Parse turns text into entries and PluralExpression.Parse turns a
 * Plural-Forms header into a function from a number to a form. In the folder test,
 * Languages.ReadFolder fills a dictionary and a list of notes, Languages.Extra makes languages of
 * the dictionary, and Texts.Use gives one to a game. Texts are looked up by context, so the
 * context has to match a name the game knows.
 */
using System.Globalization;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Tests.Words;

/// <summary>The catalogues the texts live in: gettext files a translator's tools open, read as the game reads them.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Taken from Languages.All, so a language added there goes through the tests that use this
    /// list without a change here.
    /// </summary>
    public static TheoryData<string> LanguageCodes() => [.. Languages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void A_built_in_catalogue_names_its_language_keeps_English_as_its_ids_and_says_where_each_text_shows(string code)
    {
        var catalogue = Languages.Embedded(code);
        // Keyed by context, the name a text is looked up by. ToDictionary throws on a repeated
        // key, so a context used twice in English fails here too.
        var english = Languages.Embedded("en").Entries.ToDictionary(e => e.Context);
        Assert.Equal(code, catalogue.Field("Language"));
        Assert.Equal("text/plain; charset=UTF-8", catalogue.Field("Content-Type"));
        // Faults are gathered and reported together, so one run lists all the entries to mend in a
        // language and not just the first.
        var faults = new List<string>();
        foreach (var e in catalogue.Entries)
        {
            if (!english.TryGetValue(e.Context, out var en)) { faults.Add($"{e.Context}: not in the English catalogue"); continue; }
            // A changed English text makes the entries that still carry the old msgid fail, which
            // points to translations that need another look.
            if (e.Id != en.Id || e.IdPlural != en.IdPlural) faults.Add($"{e.Context}: msgid is not English's current text");
            if (!e.Note.Contains("box ", StringComparison.Ordinal)) faults.Add($"{e.Context}: no comment saying where it shows and its box");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(Languages.Find(code)!.Problems);
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void The_plural_forms_header_a_translator_tool_reads_agrees_with_the_rule_the_game_uses(string code)
    {
        var header = PluralExpression.Parse(Languages.Embedded(code).Field("Plural-Forms")!);
        var rule = PluralRule.Cldr(code)!;
        Assert.Equal(rule.Count, header.Count);
        // The numbers 0 to 1000 cover the endings that rules test with n%10 and n%100, and the
        // millions are there because some CLDR rules give whole millions a form of their own. For
        // a whole number the value and its integer part are both n and the fraction operands are
        // zero.
        foreach (long n in Enumerable.Range(0, 1001).Select(i => (long)i).Concat([1_000_000, 2_000_000, 1_000_001]))
            Assert.True(rule.Index(new PluralOperands(n, n, 0, 0, 0)) == header.Evaluate(n), $"{code}: {n} takes form {rule.Index(new PluralOperands(n, n, 0, 0, 0))}, the header says {header.Evaluate(n)}");
    }

    /// <summary>
    /// In order: a plain entry, a string continued over several lines, escapes, a fuzzy entry, an
    /// obsolete one, and a byte order mark with CRLF line ends. A null expectation means no entry
    /// with that context comes out, as for fuzzy and obsolete ones.
    /// </summary>
    [Theory]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"WURF\"\n", "Roll", "WURF")]
    [InlineData("# a translator's note\n#. where it shows\nmsgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"\"\n\"WU\"\n\"RF\"\n", "Roll", "WURF")]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"A\\nB \\\"C\\\" \\\\\"\n", "Roll", "A\nB \"C\" \\")]
    [InlineData("#, fuzzy\nmsgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"WURF\"\n", "Roll", null)]
    [InlineData("#~ msgctxt \"Roll\"\n#~ msgid \"ROLL\"\n#~ msgstr \"WURF\"\n", "Roll", null)]
    [InlineData("\uFEFFmsgctxt \"Roll\"\r\nmsgid \"ROLL\"\r\nmsgstr \"WURF\"\r\n", "Roll", "WURF")]
    public void A_catalogue_reads_as_gettext_writes_it(string text, string context, string? expected) =>
        Assert.Equal(expected, Catalogue.Parse(text).Entries.FirstOrDefault(e => e.Context == context)?.Strings[0]);

    /// <summary>
    /// In order: a string left open, an unknown escape, a form 1 without a form 0, an unknown
    /// keyword, and a string before any keyword. The third message names the missing form instead
    /// of a line.
    /// </summary>
    [Theory]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"WURF\n", "line 3")]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr \"A\\qB\"\n", "line 3")]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgstr[1] \"A\"\n", "msgstr[0] missing")]
    [InlineData("msgctxt \"Roll\"\nmsgid \"ROLL\"\nmsgfoo \"A\"\n", "line 3")]
    [InlineData("\"stray\"\n", "line 1")]
    public void A_broken_catalogue_says_which_line(string text, string where) =>
        Assert.Contains(where, Assert.Throws<FormatException>(() => Catalogue.Parse(text)).Message);

    /// <summary>
    /// The second header sends 22 to form 1, but 12 to form 2 because 12%100 lies between 10 and
    /// 20. The last one tests precedence: for 3 it is 1 * (2 - 1) + 0 = 1, and for 1 it is 0 * 1 +
    /// 0 = 0.
    /// </summary>
    [Theory]
    [InlineData("nplurals=2; plural=(n != 1);", new long[] { 0, 1, 2, 11 }, new long[] { 1, 0, 1, 1 })]
    [InlineData("nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);",
        new long[] { 1, 2, 5, 11, 12, 21, 22, 25, 111 }, new long[] { 0, 1, 2, 2, 2, 0, 1, 2, 2 })]
    [InlineData("nplurals=1; plural=0;", new long[] { 0, 1, 7 }, new long[] { 0, 0, 0 })]
    [InlineData("nplurals=6; plural=n==0 ? 0 : n==1 ? 1 : n==2 ? 2 : n%100>=3 && n%100<=10 ? 3 : n%100>=11 ? 4 : 5;",
        new long[] { 0, 1, 2, 3, 11, 100, 102 }, new long[] { 0, 1, 2, 3, 4, 5, 5 })]
    [InlineData("nplurals=2; plural=!(n == 1) * (4 / 2 - 1) + 0 % 1;", new long[] { 1, 3 }, new long[] { 0, 1 })]
    public void A_plural_forms_expression_is_evaluated_as_gettext_does(string header, long[] numbers, long[] forms) =>
        Assert.Equal(forms, numbers.Select(PluralExpression.Parse(header).Evaluate));

    /// <summary>
    /// In order: no nplurals, an unclosed parenthesis, a ? without its :, and a character outside
    /// the grammar.
    /// </summary>
    [Theory]
    [InlineData("plural=n;")]
    [InlineData("nplurals=2; plural=(n != 1;")]
    [InlineData("nplurals=2; plural=n ? 1;")]
    [InlineData("nplurals=2; plural=n $ 1;")]
    public void A_broken_plural_forms_expression_is_refused(string header) =>
        Assert.Throws<FormatException>(() => PluralExpression.Parse(header));
}

/// <summary>
/// An eleventh language, dropped into the languages folder as a catalogue with no build: read, spoken, counted by its own
/// Plural-Forms, numbers written as its header says; a broken entry reads in English and is said, never drawn broken.
/// </summary>
public sealed class ProbeCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the constructor and Dispose bracket one test,
    /// and the random name keeps parallel runs out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hotdice-probe-" + Guid.NewGuid().ToString("N"));

    public ProbeCatalogueTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Recursive because Read leaves files in the folder, and a plain delete throws when a folder
    /// is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A made-up language "xq" the game has no CLDR rule for: three forms by a Slavic-style expression.
    private const string Probe = """
        # A probe language.
        msgid ""
        msgstr ""
        "Language: xq\n"
        "Content-Type: text/plain; charset=UTF-8\n"
        "Plural-Forms: nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);\n"
        "X-Decimal-Separator: ,\n"
        "X-Group-Separator: U+2009\n"

        #. main menu
        msgctxt "Roll"
        msgid "ROLL"
        msgstr "PROBE-ROLL"

        msgctxt "Language"
        msgid "ENGLISH"
        msgstr "PROBISH"

        msgctxt "RoundScore"
        msgid "Round Score - {0}"
        msgstr "Probe score {0}"

        msgctxt "Rounds"
        msgid "{0} ROUND"
        msgid_plural "{0} ROUNDS"
        msgstr[0] "{0} ROUNDA"
        msgstr[1] "{0} ROUNDY"
        msgstr[2] "{0} ROUNDOV"

        msgctxt "Dice"
        msgid "{0} die"
        msgid_plural "{0} dice"
        msgstr[0] "{0} die"
        msgstr[1] "{0} dice"

        msgctxt "PageOf"
        msgid "PAGE {0} OF {1}"
        msgstr "PAGE {2}"

        msgctxt "NoSuchText"
        msgid "X"
        msgstr "Y"

        msgctxt "Collect"
        msgid "COLLECT"
        msgstr ""
        """;

    /// <summary>
    /// Writes one good catalogue beside three files that must not become languages, then returns
    /// the only language found. Assert.Single fails if any of the others slips through.
    /// </summary>
    private Language Read(out List<string> notes)
    {
        // The raw string takes its line ends from this source file, so they are made the same on
        // each checkout.
        File.WriteAllText(Path.Combine(_folder, "probe.po"), Probe.Replace("\r\n", "\n"));
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a catalogue");
        File.WriteAllText(Path.Combine(_folder, "empty.po"), "");
        File.WriteAllText(Path.Combine(_folder, "broken.po"), "msgid \"x\nmsgstr \"y\"\n");
        var catalogues = new Dictionary<string, Catalogue>();
        notes = [];
        Assert.True(Languages.ReadFolder(_folder, catalogues, notes));
        return Assert.Single(Languages.Extra(catalogues));
    }

    [Fact]
    public void A_catalogue_in_the_folder_is_a_language_the_game_speaks()
    {
        var probe = Read(out var notes);
        Assert.Equal("xq", probe.Code);
        Assert.Equal(Languages.IdOf("xq"), probe.Id);
        // A folder language's id comes from its code and must not collide with a built-in one, or
        // the two could not be told apart by id.
        Assert.DoesNotContain(Languages.All, l => l.Id == probe.Id);
        Assert.Contains(notes, n => n.StartsWith("languages: probe.po read (xq,", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.StartsWith("languages: broken.po left out (line 1", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.StartsWith("languages: empty.po left out", StringComparison.Ordinal));

        var log = new MemoryLog();
        var game = new Game(new GameServices { Log = log });
        Texts.Use(game, probe);
        Assert.Equal("PROBE-ROLL", Texts.Get(game, TextKey.Roll));
        Assert.Equal("COLLECT", Texts.Get(game, TextKey.Collect)); // untranslated: English
        // The header names the group separator as a code point, U+2009, so 10350 is written with a
        // thin space after the 10.
        Assert.Equal("Probe score 10\u2009350", Texts.Format(game, TextKey.RoundScore, 10350));
        // 11 ends in 1, but 11%100 is 11, so it falls through to the third form, while 21 takes
        // the first and 22 the second.
        Assert.Equal(["1 ROUNDA", "2 ROUNDY", "5 ROUNDOV", "11 ROUNDOV", "21 ROUNDA", "22 ROUNDY"],
            new[] { 1, 2, 5, 11, 21, 22 }.Select(n => Texts.Format(game, TextKey.Rounds, n)));
        // A number the text does not pass, a form too few, a name the game lacks: English, and said once.
        Assert.Equal("PAGE 2 OF 6", Texts.Format(game, TextKey.PageOf, 2, 6));
        Assert.Equal("3 dice", Texts.Format(game, TextKey.Dice, 3));
        Assert.Contains(log.Lines, l => l.Contains("PageOf writes {2}, which English does not", StringComparison.Ordinal));
        // Dice gives two strings while the header declares nplurals=3, so a number such as 5,
        // which takes the third form, would have no text.
        Assert.Contains(log.Lines, l => l.Contains("Dice has 2 forms, xq counts with 3", StringComparison.Ordinal));
        // The test never asks for this name, so the report cannot depend on a lookup of it.
        Assert.Contains(log.Lines, l => l.Contains("no text named 'NoSuchText'", StringComparison.Ordinal));
        Assert.Equal("1,5", 1.5.ToString("0.0", probe.Culture));
    }

    [Fact]
    public void Without_the_folder_there_is_nothing_to_read()
    {
        var notes = new List<string>();
        // A missing folder gives false and no note: having no extra languages is an ordinary
        // state, not a fault to report.
        Assert.False(Languages.ReadFolder(Path.Combine(_folder, "none"), new Dictionary<string, Catalogue>(), notes));
        Assert.Empty(notes);
    }
}

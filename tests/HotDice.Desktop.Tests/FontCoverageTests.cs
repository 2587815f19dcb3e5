/*
 * Checks that a font's character map is read into a set of code points, and that a FontSet copes
 * with letters its fonts lack. Fonts built by TestFonts give an exact, known coverage, while
 * checks on installed fonts skip when the file is absent. The last test takes four sets in turn:
 * one with no Cyrillic, one without the narrow no-break space, one that has it, and one whose
 * lookup offers a fuller face. Three of them log to the same list, so the order of its steps
 * matters.
 */
using System.Buffers.Binary;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>Which letters a font has, read from its character map, and what the game does about letters no font has.</summary>
public class FontCoverageTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void A_character_map_tells_the_letters_a_font_has()
    {
        var set = FontCoverage.Parse(TestFonts.WithCharacters(' ', '~'));
        Assert.NotNull(set);
        Assert.Contains('A', set);
        Assert.DoesNotContain('Ж', set);
        // Both ends count: ' ' is 0x20 and '~' is 0x7E, so 0x7E - 0x20 + 1 = 95.
        Assert.Equal(95, set.Count);
        // Bytes that are no font and a path that does not exist both give null, not an exception
        // or an empty set.
        Assert.Null(FontCoverage.Parse("not a font at all"u8));
        Assert.Null(FontCoverage.Read("/no/such/font.ttf"));
    }

    [Theory]
    [InlineData(DejaVu)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc#0")]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc#2")]
    public void The_map_read_alone_has_the_letters_the_whole_face_has(string face)
    {
        Assert.SkipUnless(FontFile.Exists(face), $"{face} is not installed");
        var whole = FontCoverage.Parse(FontFile.Read(face));
        Assert.NotNull(whole);
        Assert.True(whole.SetEquals(FontCoverage.Read(face)!), face);
    }

    [Fact]
    public void The_system_font_the_game_ships_with_has_every_letter_of_every_language()
    {
        if (!File.Exists(DejaVu)) Assert.Skip($"{DejaVu} is not installed (fonts-dejavu-core)");
        var set = FontCoverage.Read(DejaVu)!;
        // Chinese and Japanese are drawn in the system's faces for them (CjkTextTests).
        foreach (var language in Languages.All.Where(l => HotDice.Desktop.Rendering.SystemFonts.FontconfigLanguage(l.Code) is null))
        {
            // Control characters, the space and the no-break space (0xA0) leave no ink, so a font
            // may lack them without failing here.
            var lacking = GlyphSet.For(language).Where(c => c > ' ' && c != 0xA0 && !set.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
            Assert.True(lacking.Length == 0, $"{language.Code}: {string.Join(" ", lacking)}");
        }
    }

    [Fact]
    public void Letters_no_font_has_are_said_once_and_left_to_the_fallback_mark_and_a_face_that_has_them_is_taken()
    {
        using var dir = new TempDir();
        var latin = dir.File("latin.ttf");
        File.WriteAllBytes(latin, TestFonts.WithCharacters(' ', 'ÿ'));
        var lines = new List<string>();
        using (var fonts = new FontSet(latin, latin) { Log = lines.Add })
        {
            fonts.UseLanguage(Languages.Russian);
            // The repeated call must log nothing new, or Assert.Single below fails.
            fonts.UseLanguage(Languages.Russian);
            Assert.Contains('Ж', fonts.Missing);
            Assert.DoesNotContain('Ж', fonts.HeldCodepoints);
            Assert.Contains('A', fonts.HeldCodepoints);
            var said = Assert.Single(lines);
            Assert.Contains("no font found has", said);
            Assert.Contains("Ж (U+0416)", said);
            Assert.EndsWith("needed by ru; drawn as ?", said);

            // Missing follows the language in use: Ж goes with Russian, and ü (U+00FC) lies inside
            // the font's range, which ends at ÿ (U+00FF).
            fonts.UseLanguage(Languages.German);
            Assert.DoesNotContain('Ж', fonts.Missing);
            Assert.DoesNotContain('ü', fonts.Missing);
            Assert.Contains('ü', fonts.HeldCodepoints);
        }

        if (!File.Exists(DejaVu)) Assert.Skip($"{DejaVu} is not installed (fonts-dejavu-core)");
        lines.Clear();
        using (var narrowless = new FontSet(latin, latin) { Log = lines.Add })
        {
            // French writes "57 %" with a narrow no-break space; a face without one draws the plain no-break space, never '?'.
            narrowless.UseLanguage(Languages.French);
            Assert.DoesNotContain(0x202F, narrowless.Missing);
            Assert.DoesNotContain(lines, l => l.Contains("U+202F", StringComparison.Ordinal));
            Assert.Equal("10\u00A0350 · 57\u00A0%", narrowless.Shown("10\u202F350 · 57\u202F%"));
        }
        // DejaVu has U+202F, so the text must come back unchanged: the swap above depends on the
        // face.
        using (var full = new FontSet(DejaVu, DejaVu))
        {
            full.UseLanguage(Languages.French);
            Assert.Equal("57\u202F%", full.Shown("57\u202F%"));
        }
        // Only a pattern with lang=ru finds a file, so an empty Missing proves the lookup was
        // asked for Russian.
        using var withLookup = new FontSet(latin, latin) { Log = lines.Add, FindByPattern = p => p.Contains("lang=ru") ? DejaVu : null };
        withLookup.UseLanguage(Languages.Russian);
        Assert.Empty(withLookup.Missing);
        Assert.Equal(DejaVu, withLookup.RegularFile);
        Assert.Contains('Ж', withLookup.HeldCodepoints);
        // The list may still hold lines from the French set, hence a search for one line with both
        // parts.
        Assert.Contains(lines, l => l.Contains("lacks") && l.Contains(DejaVu));
    }
}

using System.Buffers.Binary;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>Which letters a font has, read from its character map, and what the game does about letters no font has.</summary>
public class FontCoverageTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>A font file holding only a character map (format 4) of the characters from <paramref name="first"/> to <paramref name="last"/>.</summary>
    private static byte[] FontWith(char first, char last)
    {
        var b = new byte[12 + 16 + 4 + 8 + 40];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 1);
        "cmap"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), 28);
        int cmap = 28;
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(cmap + 8), 12);
        int t = cmap + 12;
        void W(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(t + at), (ushort)v);
        // Two segments: first..last mapped to glyphs 1.., and the closing 0xFFFF.
        W(0, 4); W(2, 32); W(6, 4);
        W(14, last); W(16, 0xFFFF); W(20, first); W(22, 0xFFFF); W(24, 1 - first); W(26, 1); W(28, 0); W(30, 0);
        return b;
    }

    [Fact]
    public void A_character_map_tells_the_letters_a_font_has()
    {
        var set = FontCoverage.Parse(FontWith(' ', '~'));
        Assert.NotNull(set);
        Assert.Contains('A', set);
        Assert.DoesNotContain('Ж', set);
        Assert.Equal(95, set.Count);
        Assert.Null(FontCoverage.Parse("not a font at all"u8));
        Assert.Null(FontCoverage.Read("/no/such/font.ttf"));
    }

    [Fact]
    public void The_system_font_the_game_ships_with_has_every_letter_of_every_language()
    {
        if (!File.Exists(DejaVu)) Assert.Skip($"{DejaVu} is not installed (fonts-dejavu-core)");
        var set = FontCoverage.Read(DejaVu)!;
        // Chinese and Japanese are drawn in the system's faces for them (CjkTextTests).
        foreach (var language in Languages.All.Where(l => HotDice.Desktop.Rendering.SystemFonts.FontconfigLanguage(l.Code) is null))
        {
            var lacking = GlyphSet.For(language).Where(c => c > ' ' && c != 0xA0 && !set.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
            Assert.True(lacking.Length == 0, $"{language.Code}: {string.Join(" ", lacking)}");
        }
    }

    [Fact]
    public void Letters_no_font_has_are_said_once_and_left_to_the_fallback_mark_and_a_face_that_has_them_is_taken()
    {
        using var dir = new TempDir();
        var latin = dir.File("latin.ttf");
        File.WriteAllBytes(latin, FontWith(' ', 'ÿ'));
        var lines = new List<string>();
        using (var fonts = new FontSet(latin, latin) { Log = lines.Add })
        {
            fonts.UseLanguage(Languages.Russian);
            fonts.UseLanguage(Languages.Russian);
            Assert.Contains('Ж', fonts.Missing);
            Assert.DoesNotContain('Ж', fonts.HeldCodepoints);
            Assert.Contains('A', fonts.HeldCodepoints);
            var said = Assert.Single(lines);
            Assert.Contains("no font found has", said);
            Assert.Contains("Ж (U+0416)", said);
            Assert.EndsWith("needed by ru; drawn as ?", said);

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
        using (var full = new FontSet(DejaVu, DejaVu))
        {
            full.UseLanguage(Languages.French);
            Assert.Equal("57\u202F%", full.Shown("57\u202F%"));
        }
        using var withLookup = new FontSet(latin, latin) { Log = lines.Add, FindByPattern = p => p.Contains("lang=ru") ? DejaVu : null };
        withLookup.UseLanguage(Languages.Russian);
        Assert.Empty(withLookup.Missing);
        Assert.Equal(DejaVu, withLookup.RegularFile);
        Assert.Contains('Ж', withLookup.HeldCodepoints);
        Assert.Contains(lines, l => l.Contains("lacks") && l.Contains(DejaVu));
    }
}

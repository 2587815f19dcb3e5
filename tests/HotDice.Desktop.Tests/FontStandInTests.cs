using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Letters the language's faces do not hold are drawn with a face that has them: another language's name on the
/// language list in its own script, a mark the Japanese face lacks. Which face draws which letter, without a window.
/// </summary>
public class FontStandInTests
{
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Ja = Noto + "#0", Zh = Noto + "#2";

    private static FontSet Fonts(List<string> asked) => new(DejaVu, DejaVu)
    {
        FindForLanguage = code =>
        {
            lock (asked) asked.Add(code);
            return code switch { "ja" => (Ja, Ja), "zh-Hans" => (Zh, Zh), _ => (null, null) };
        },
    };

    [Theory]
    // language, letter, the face it is drawn with (null: none has it, drawn as '?')
    [InlineData("en", "A", DejaVu)]
    [InlineData("en", "Ж", DejaVu)]
    [InlineData("en", "日", Ja)]
    [InlineData("en", "語", Ja)]
    [InlineData("en", "简", Zh)]
    [InlineData("en", "（", Zh)]
    [InlineData("ru", "日", Ja)]
    [InlineData("ja", "日", Ja)]
    [InlineData("ja", "简", Ja)]
    [InlineData("ja", "Ж", Ja)]
    [InlineData("ja", "⚀", DejaVu)]
    [InlineData("zh-Hans", "語", Zh)]
    // Typed, in no language's name: a face of the languages of thousands of letters.
    [InlineData("en", "ァ", Zh)]
    [InlineData("en", "\U00017000", null)]
    public void A_letter_the_languages_atlases_lack_is_drawn_with_a_face_that_has_it(string code, string letter, string? face)
    {
        Assert.SkipUnless(File.Exists(Noto) && File.Exists(DejaVu), "needs fonts-noto-cjk and fonts-dejavu-core");
        using var fonts = Fonts([]);
        fonts.UseLanguage(Languages.Find(code)!);
        int c = char.ConvertToUtf32(letter, 0);
        Assert.Equal(face, fonts.FaceOf(c, bold: false));
        Assert.Equal(face, fonts.FaceOf(c, bold: true));
    }

    [Fact]
    public void Every_languages_name_is_drawn_without_a_mark_in_every_language_and_the_system_is_asked_only_when_needed()
    {
        Assert.SkipUnless(File.Exists(Noto) && File.Exists(DejaVu), "needs fonts-noto-cjk and fonts-dejavu-core");
        var asked = new List<string>();
        using var fonts = Fonts(asked);
        fonts.UseLanguage(Languages.German);
        // A German menu of German letters asks the system for nothing.
        Assert.Empty(asked);
        foreach (var letter in "DEUTSCHРУССКИЙ") Assert.Equal(DejaVu, fonts.FaceOf(letter, false));
        Assert.Empty(asked);
        foreach (var language in Languages.All)
        {
            fonts.UseLanguage(language);
            foreach (var (code, name) in fonts.Names)
                foreach (var rune in name.EnumerateRunes())
                    if (rune.Value > ' ')
                        Assert.True(fonts.FaceOf(rune.Value, bold: true) is not null, $"{rune} of {code}'s name in the {language.Code} menu");
        }
        // Only the languages of thousands of letters have faces of their own to look for.
        Assert.All(asked, c => Assert.Contains(c, new[] { "ja", "zh-Hans" }));
    }
}

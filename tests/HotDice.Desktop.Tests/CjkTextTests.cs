using System.Buffers.Binary;
using System.Globalization;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// What Chinese and Japanese need of the text drawing: lines broken between characters but never before closing
/// punctuation or after an opening bracket, faces found by language (inside font collections), and what happens
/// when the system has none.
/// </summary>
public class CjkTextTests
{
    private const string NotoRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    // Words break at their spaces, as they always have; a no-break space holds "10 350" and "45,4 %" together.
    [InlineData("ROLL THE DICE", "ROLL |THE |DICE")]
    [InlineData("10\u00A0350 PUNTI", "10\u00A0350 |PUNTI")]
    [InlineData("45,4\u00A0%", "45,4\u00A0%")]
    // Chinese and Japanese break between any two characters...
    [InlineData("骰子样式", "骰|子|样|式")]
    [InlineData("ラウンド終了", "ラ|ウ|ン|ド|終|了")]
    // ...but closing punctuation, small kana and the long vowel mark never start a line...
    [InlineData("你爆骰了！！！", "你|爆|骰|了！！！")]
    [InlineData("本轮结束。下一轮", "本|轮|结|束。|下|一|轮")]
    [InlineData("每轮后的总分，继续", "每|轮|后|的|总|分，|继|续")]
    [InlineData("ファークル！", "ファー|ク|ル！")]
    [InlineData("キャンディ", "キャ|ン|ディ")]
    [InlineData("CPUのプレイ中…", "CPU|の|プ|レ|イ|中…")]
    // ...an opening bracket never ends one, nor its closing one starts one...
    [InlineData("「振る」をタップ", "「振|る」|を|タッ|プ")]
    [InlineData("撤销爆骰（看视频）", "撤|销|爆|骰|（看|视|频）")]
    [InlineData("点击“掷骰”掷出", "点|击|“掷|骰”|掷|出")]
    // ...and a number keeps to the characters it touches, a run of Latin letters to itself.
    [InlineData("本轮满300分后", "本|轮|满300分|后")]
    [InlineData("CPUと対戦", "CPU|と|対|戦")]
    [InlineData("还需2.5回合", "还|需2.5回|合")]
    // A space between CJK characters is a break of its own.
    [InlineData("按键：空格 掷骰", "按|键：|空|格 |掷|骰")]
    public void Lines_break_between_characters_but_never_before_closing_or_after_opening_punctuation(string text, string pieces)
    {
        Assert.Equal(pieces, string.Join("|", LineBreaks.Pieces(text)));
        Assert.Equal(pieces.Contains('|'), LineBreaks.CanBreak(text));
    }

    [Theory]
    [InlineData("ROLL THE DICE", 1, "ROLL", "THE DICE")]
    [InlineData("骰子样式", 2, "骰子", "样式")]
    [InlineData("按键：空格 掷骰", 4, "按键：空格", "掷骰")]
    public void A_line_broken_after_a_space_loses_the_space_and_keeps_every_other_character(string text, int at, string first, string rest)
    {
        var pieces = LineBreaks.Pieces(text);
        Assert.Equal(first, LineBreaks.Line(pieces, 0, at));
        Assert.Equal(rest, LineBreaks.Line(pieces, at, pieces.Count));
    }

    /// <summary>A single-face font holding only a character map (format 4) of <paramref name="first"/> to <paramref name="last"/>.</summary>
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
        W(0, 4); W(2, 32); W(6, 4);
        W(14, last); W(16, 0xFFFF); W(20, first); W(22, 0xFFFF); W(24, 1 - first); W(26, 1); W(28, 0); W(30, 0);
        return b;
    }

    /// <summary>A collection of the given single-face fonts, each face's tables moved to where they land in it.</summary>
    private static byte[] Collection(params byte[][] faces)
    {
        int header = 12 + 4 * faces.Length;
        var ttc = new List<byte>(new byte[header]);
        var head = new byte[header];
        "ttcf"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)faces.Length);
        for (int i = 0; i < faces.Length; i++)
        {
            var face = (byte[])faces[i].Clone();
            int at = ttc.Count;
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + 4 * i), (uint)at);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                var offset = face.AsSpan(12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
            }
            ttc.AddRange(face);
        }
        var bytes = ttc.ToArray();
        head.CopyTo(bytes, 0);
        return bytes;
    }

    [Fact]
    public void Each_face_of_a_collection_is_read_as_a_font_of_its_own()
    {
        using var dir = new TempDir();
        var file = dir.File("two.ttc");
        File.WriteAllBytes(file, Collection(FontWith('A', 'Z'), FontWith('\u3041', '\u3096')));

        var latin = FontCoverage.Read(file + "#0")!;
        var kana = FontCoverage.Read(file + "#1")!;
        Assert.Equal(26, latin.Count);
        Assert.Contains('Q', latin);
        Assert.Contains('ふ', kana);
        Assert.DoesNotContain('Q', kana);
        // The bare collection is its first face; a face it does not have is no font.
        Assert.Equal(latin, FontCoverage.Read(file));
        Assert.Null(FontCoverage.Read(file + "#2"));
        Assert.Null(FontFile.Single(File.ReadAllBytes(file), -1));

        Assert.Equal((file, 1), FontFile.Split(file + "#1"));
        Assert.Equal((DejaVu, 0), FontFile.Split(DejaVu));
        Assert.Equal(file + "#0", FontFile.Name(file, 0));
        Assert.Equal(DejaVu, FontFile.Name(DejaVu, 0));
        Assert.True(FontFile.Exists(file + "#1"));
        Assert.False(FontFile.Exists(dir.File("none.ttc") + "#1"));
    }

    [Fact]
    public void A_system_collection_face_is_rasterised_for_just_the_letters_asked()
    {
        Assert.SkipUnless(File.Exists(NotoRegular), $"{NotoRegular} is not installed (fonts-noto-cjk)");
        var chinese = FontCoverage.Read(NotoRegular + "#2")!;
        Assert.Contains('骰', chinese);
        Assert.Contains('ァ', chinese);
        int[] letters = [.. " ?骰子样式「」。".Select(c => (int)c)];
        var atlas = FontPrefetch.RasteriseFew(NotoRegular + "#2", 48, letters);
        Assert.NotNull(atlas);
        try
        {
            Assert.True(atlas.AllPacked());
            Assert.Equal(letters.Length, atlas.Count);
            // Nine glyphs at 48 pixels: a small atlas, not one of the face's 65 000 characters.
            Assert.True(atlas.Image.Width * atlas.Image.Height <= 256 * 256, $"{atlas.Image.Width}x{atlas.Image.Height}");
        }
        finally
        {
            atlas.Free();
        }
    }

    private static Language Probe(string code, params string[] texts) =>
        new(990, code, CultureInfo.InvariantCulture, texts.Select((t, i) => (Key: (TextKey)i, Text: t)).ToDictionary(p => p.Key, p => p.Text));

    [Fact]
    public void A_language_the_first_face_cannot_write_takes_the_systems_face_for_it_and_gives_it_back_after()
    {
        Assert.SkipUnless(File.Exists(NotoRegular) && File.Exists(DejaVu), "needs fonts-noto-cjk and fonts-dejavu-core");
        var asked = new List<string>();
        var lines = new List<string>();
        using var fonts = new FontSet(DejaVu, DejaVu)
        {
            Log = lines.Add,
            FindForLanguage = code =>
            {
                asked.Add(code);
                return code == "ja" ? (NotoRegular + "#0", NotoRegular + "#0") : (null, null);
            },
        };
        fonts.UseLanguage(Probe("ja", "振る", "ファークル！", "ラウンド終了"));
        Assert.Equal(["ja"], asked);
        Assert.Equal(NotoRegular + "#0", fonts.RegularFile);
        Assert.Empty(fonts.Missing);
        Assert.Contains('ァ', fonts.HeldCodepoints);
        Assert.Contains(lines, l => l.Contains("lacks") && l.Contains(NotoRegular + "#0"));
        // Chinese and Japanese atlases hold only the letters drawn, at every size; the others only from the large sizes.
        Assert.True(fonts.IsSparse(16));

        fonts.UseLanguage(Languages.German);
        Assert.Equal(DejaVu, fonts.RegularFile);
        Assert.DoesNotContain('ァ', fonts.HeldCodepoints);
        Assert.False(fonts.IsSparse(16));
        Assert.True(fonts.IsSparse(FontSet.SparseFromSize));
    }

    [Fact]
    public void Without_a_face_for_the_language_it_is_said_in_one_short_line_and_the_language_is_still_drawn()
    {
        Assert.SkipUnless(File.Exists(DejaVu), "needs fonts-dejavu-core");
        var lines = new List<string>();
        using var fonts = new FontSet(DejaVu, DejaVu) { Log = lines.Add, FindForLanguage = _ => (null, null) };
        var many = string.Concat(Enumerable.Range(0x4E00, 300).Select(c => (char)c));
        fonts.UseLanguage(Probe("zh-Hans", many, "CPU"));
        var said = Assert.Single(lines);
        Assert.StartsWith("fonts: no font found has 一 (U+4E00)", said);
        Assert.EndsWith("and 276 more, needed by zh-Hans; drawn as ?", said);
        Assert.True(said.Length < 600, said);
        Assert.Equal(300, fonts.Missing.Count);
        // What the face has is still drawn with it: the Latin letters and digits, and '?' where a character is missing.
        Assert.Equal(DejaVu, fonts.RegularFile);
        Assert.Contains('C', fonts.HeldCodepoints);
        Assert.Contains('?', fonts.HeldCodepoints);
        Assert.DoesNotContain(0x4E00, fonts.HeldCodepoints);
    }

    [Fact]
    public void Windows_font_list_gives_the_chinese_and_japanese_faces_inside_their_collections()
    {
        var entries = new Dictionary<string, string>
        {
            ["Segoe UI (TrueType)"] = "segoeui.ttf",
            ["Microsoft YaHei & Microsoft YaHei UI (TrueType)"] = "msyh.ttc",
            ["Microsoft YaHei Bold & Microsoft YaHei UI Bold (TrueType)"] = "msyhbd.ttc",
            ["SimSun & NSimSun (TrueType)"] = "simsun.ttc",
            ["Meiryo & Meiryo Italic & Meiryo UI & Meiryo UI Italic (TrueType)"] = "meiryo.ttc",
            ["Yu Gothic Regular & Yu Gothic UI Regular (TrueType)"] = "YuGothR.ttc",
            ["Yu Gothic Bold & Yu Gothic UI Semibold & Yu Gothic UI Bold (TrueType)"] = "YuGothB.ttc",
        };
        const string fonts = @"C:\Windows\Fonts";
        Assert.Equal((@"C:\Windows\Fonts\msyh.ttc#0", @"C:\Windows\Fonts\msyhbd.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("zh-Hans")));
        Assert.Equal((@"C:\Windows\Fonts\YuGothR.ttc#0", @"C:\Windows\Fonts\YuGothB.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("ja")));
        // Without Yu Gothic, Meiryo: its regular face also bold, as it has no bold in the list.
        entries.Remove("Yu Gothic Regular & Yu Gothic UI Regular (TrueType)");
        Assert.Equal((@"C:\Windows\Fonts\meiryo.ttc#0", @"C:\Windows\Fonts\meiryo.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("ja")));
        // A face named later in its entry is that face of the collection.
        Assert.Equal((@"C:\Windows\Fonts\simsun.ttc#1", @"C:\Windows\Fonts\simsun.ttc#1"), SystemFonts.FromRegistry(entries, fonts, ["NSimSun"]));
        // The Latin faces stay as they were.
        Assert.Equal((@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeui.ttf"), SystemFonts.FromRegistry(entries, fonts));
    }

    [Theory]
    [InlineData(HostSystem.Windows, "zh-Hans", @"C:\Windows\Fonts\msyh.ttc")]
    [InlineData(HostSystem.Windows, "ja", @"C:\Windows\Fonts\YuGothR.ttc")]
    [InlineData(HostSystem.MacOS, "zh-Hans", "/System/Library/Fonts/PingFang.ttc")]
    [InlineData(HostSystem.MacOS, "ja", "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc")]
    [InlineData(HostSystem.Linux, "zh-Hans", NotoRegular + "#2")]
    [InlineData(HostSystem.Linux, "ja", NotoRegular + "#0")]
    public void Each_system_has_its_own_chinese_and_japanese_faces_to_try(HostSystem system, string code, string first)
    {
        string? Env(string name) => name switch { "WINDIR" => @"C:\Windows", "HOME" => "/Users/p", _ => null };
        var candidates = SystemFonts.LanguageCandidates(system, code, Env);
        Assert.Equal(first, candidates[0].Regular);
        Assert.All(candidates, c => Assert.True(FontFile.IsReadableKind(c.Regular) && FontFile.IsReadableKind(c.Bold), c.Regular));
        // Latin and Cyrillic languages have faces of the first families: nothing to look for.
        Assert.Empty(SystemFonts.LanguageCandidates(system, "ru", Env));
        Assert.Equal((null, null), SystemFonts.ForLanguage(system, "de", Env));
    }

    [Theory]
    [InlineData("zh-Hans")]
    [InlineData("ja")]
    public void The_face_fontconfig_finds_for_the_language_has_every_letter_of_its_texts(string code)
    {
        Assert.SkipUnless(File.Exists(NotoRegular) && Tools.OnPath("fc-match"), "needs fonts-noto-cjk and fontconfig");
        var (regular, bold) = SystemFonts.ForLanguage(HostSystem.Linux, code, _ => null);
        var language = Languages.Find(code)!;
        foreach (var face in new[] { regular!, bold! })
        {
            var set = FontCoverage.Read(face)!;
            var lacking = GlyphSet.For(language).Where(c => c > ' ' && c != 0xA0 && !set.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
            Assert.True(lacking.Length == 0, $"{code} in {face}: {string.Join(" ", lacking)}");
        }
    }

    [Fact]
    public void Fontconfig_is_asked_by_language_for_chinese_and_japanese()
    {
        Assert.Equal("zh-cn", SystemFonts.FontconfigLanguage("zh-Hans"));
        Assert.Equal("ja", SystemFonts.FontconfigLanguage("ja"));
        Assert.Null(SystemFonts.FontconfigLanguage("it"));
        Assert.SkipUnless(File.Exists(NotoRegular) && Tools.OnPath("fc-match"), "needs fonts-noto-cjk and fontconfig");
        var (regular, bold) = SystemFonts.ForLanguage(HostSystem.Linux, "ja", _ => null);
        Assert.NotNull(regular);
        Assert.Contains('ァ', FontCoverage.Read(regular)!);
        Assert.Contains('骰', FontCoverage.Read(SystemFonts.ForLanguage(HostSystem.Linux, "zh-Hans", _ => null).Regular!)!);
        Assert.NotNull(bold);
    }
}

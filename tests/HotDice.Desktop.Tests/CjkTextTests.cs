/*
 * Checks how fonts are found, read and drawn for Chinese and Japanese, from the bytes of a font
 * file up to the running game. The first tests build tiny fonts and collections in memory and read
 * them back by face number or name through FontFile and FontCoverage. Others give FontSet made-up
 * languages with a finder of the test's own, or run the desktop program and read its log and label
 * report. The last ones check which faces SystemFonts picks on each system. Tests that need
 * installed fonts, fontconfig or a display skip without them.
 */
using System.Buffers.Binary;
using System.Globalization;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// What Chinese and Japanese need of the fonts: faces found by language (inside font collections), atlases of the
/// letters drawn, and what happens when the system has none. Where their lines break is in the core tests (LineBreaksTests).
/// </summary>
public class CjkTextTests
{
    /// <summary>
    /// A collection of many faces, so the tests name one by number after a '#': 0 is the face used
    /// for Japanese, 2 the one for simplified Chinese.
    /// </summary>
    private const string NotoRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    /// <summary>
    /// A single-face font that has Latin letters but lacks the Chinese and Japanese ones, which
    /// makes it the face that falls short in the FontSet tests.
    /// </summary>
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>A collection of the given single-face fonts, each face's tables moved to where they land in it.</summary>
    private static byte[] Collection(params byte[][] faces)
    {
        // Twelve fixed bytes (tag, version, number of faces), then a four-byte offset for each
        // face: two faces make 20, so the first face starts at byte 20.
        int header = 12 + 4 * faces.Length;
        // The list starts with an empty header, so that its Count is the true file position of the
        // next face; the real header is copied over it at the end, when each offset is known.
        var ttc = new List<byte>(new byte[header]);
        var head = new byte[header];
        "ttcf"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)faces.Length);
        for (int i = 0; i < faces.Length; i++)
        {
            // Cloned because the offsets are rewritten in place, and the caller's font must stay
            // valid by itself.
            var face = (byte[])faces[i].Clone();
            int at = ttc.Count;
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + 4 * i), (uint)at);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                // A table record is 16 bytes, with the offset 8 bytes in. Offsets count from the
                // start of the file, not of the face, so each grows by the face's position: a
                // table at 28 in a face placed at 20 is at 48.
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
        // The two faces share no character, so what a read returns shows which face it came from.
        File.WriteAllBytes(file, Collection(TestFonts.WithCharacters('A', 'Z'), TestFonts.WithCharacters('\u3041', '\u3096')));

        var latin = FontCoverage.Read(file + "#0")!;
        var kana = FontCoverage.Read(file + "#1")!;
        Assert.Equal(26, latin.Count);
        Assert.Contains('Q', latin);
        Assert.Contains('ふ', kana);
        Assert.DoesNotContain('Q', kana);
        // The bare collection is its first face; a face it does not have is no font.
        Assert.Equal(latin, FontCoverage.Read(file));
        // One past the last face, and then -1, which FontFile.Split gives for a face known by
        // name: neither may be taken for a place in the collection.
        Assert.Null(FontCoverage.Read(file + "#2"));
        Assert.Null(FontFile.Single(File.ReadAllBytes(file), -1));

        Assert.Equal((file, 1), FontFile.Split(file + "#1"));
        Assert.Equal((DejaVu, 0), FontFile.Split(DejaVu));
        // The number is added for a collection even when it is 0, while a single-face font keeps
        // its bare path.
        Assert.Equal(file + "#0", FontFile.Name(file, 0));
        Assert.Equal(DejaVu, FontFile.Name(DejaVu, 0));
        Assert.True(FontFile.Exists(file + "#1"));
        Assert.False(FontFile.Exists(dir.File("none.ttc") + "#1"));
    }

    /// <summary>A single-face font of the given tables, in order.</summary>
    private static byte[] Font(params (string Tag, byte[] Data)[] tables)
    {
        // The font header is 12 bytes and each table's record 16, so the data of two tables starts
        // at byte 44. Offsets written here count from the font's own start; Collection moves them
        // when it takes the font in.
        int head = 12 + 16 * tables.Length;
        var b = new byte[head + tables.Sum(t => t.Data.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)tables.Length);
        int at = head;
        for (int i = 0; i < tables.Length; i++)
        {
            // A tag must be four ASCII characters: a longer one would run on into the next field
            // of the record.
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(b, 12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 16 * i + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 16 * i + 12), (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(b, at);
            at += tables[i].Data.Length;
        }
        return b;
    }

    /// <summary>A name table holding only a PostScript name (name 6), in Windows' UTF-16.</summary>
    private static byte[] PostScriptName(string name)
    {
        // The text is encoded first because its length in bytes, two for each of these letters,
        // sizes the table and goes into the record.
        var text = System.Text.Encoding.BigEndianUnicode.GetBytes(name);
        var b = new byte[6 + 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), 1);
        // Where the text starts: 6 bytes of header and one record of 12.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 18);
        // In order: platform (Windows), encoding (Unicode), language (US English), name number,
        // length in bytes, and offset from the start of the text area.
        ushort[] record = [3, 1, 0x409, 6, (ushort)text.Length, 0];
        for (int i = 0; i < record.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6 + 2 * i), record[i]);
        text.CopyTo(b, 18);
        return b;
    }

    /// <summary>
    /// Cuts the bare cmap table out of a test font, so that Font can set it beside a name table.
    /// The data starts at 28, after a 12-byte header and one 16-byte record; this holds only while
    /// TestFonts.WithCharacters makes fonts with a single table.
    /// </summary>
    private static byte[] CmapOf(char first, char last)
    {
        var face = TestFonts.WithCharacters(first, last);
        return face[28..];
    }

    [Fact]
    public void A_face_of_a_collection_named_by_its_postscript_name_is_that_face_whatever_its_place()
    {
        using var dir = new TempDir();
        var file = dir.File("Family.ttc");
        File.WriteAllBytes(file, Collection(
            Font(("cmap", CmapOf('A', 'Z')), ("name", PostScriptName("FamilyHK-Thin"))),
            Font(("cmap", CmapOf('\u3041', '\u3096')), ("name", PostScriptName("FamilySC-Regular")))));
        // The wanted face is put second, as a reader that ignored the name would return the first
        // face and its Latin letters.
        Assert.Equal(1, FontFile.IndexOf(File.ReadAllBytes(file), "FamilySC-Regular"));
        Assert.Contains('ふ', FontCoverage.Read(file + "#FamilySC-Regular")!);
        // A name no face has reads the first face, as the bare file does.
        Assert.Contains('Q', FontCoverage.Read(file + "#FamilySC-Bold")!);
        // Here the missing name is reported as -1; falling back to the first face is the reader's
        // doing, not IndexOf's.
        Assert.Equal(-1, FontFile.IndexOf(File.ReadAllBytes(file), "FamilySC-Bold"));
        Assert.True(FontFile.Exists(file + "#FamilySC-Regular"));
        // Split works on the text alone, so a name comes back as -1, and the number has to be
        // looked up in the file's bytes with IndexOf.
        Assert.Equal((file, -1), FontFile.Split(file + "#FamilySC-Regular"));
    }

    [Fact]
    public void A_system_collection_face_is_rasterised_for_just_the_letters_asked()
    {
        Assert.SkipUnless(File.Exists(NotoRegular), $"{NotoRegular} is not installed (fonts-noto-cjk)");
        var chinese = FontCoverage.Read(NotoRegular + "#2")!;
        Assert.Contains('骰', chinese);
        Assert.Contains('ァ', chinese);
        // Nine code points, the space and '?' among them; the atlas must hold exactly as many.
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
            // In a finally block, so that a failed assertion does not leave the atlas unfreed.
            atlas.Free();
        }
    }

    /// <summary>
    /// A made-up language whose texts take the keys 0, 1, 2 and so on by position. The tests choose
    /// with it exactly which letters a font must have.
    /// </summary>
    private static Language Probe(string code, params string[] texts) =>
        new(990, code, CultureInfo.InvariantCulture, texts.Select((t, i) => (Key: (TextKey)i, Text: t)).ToDictionary(p => p.Key, p => p.Text));

    [Fact]
    public void A_language_the_first_face_cannot_write_takes_the_systems_face_for_it_and_gives_it_back_after()
    {
        Assert.SkipUnless(File.Exists(NotoRegular) && File.Exists(DejaVu), "needs fonts-noto-cjk and fonts-dejavu-core");
        var asked = new List<string>();
        var lines = new List<string>();
        // DejaVu is both regular and bold, and the finder is the test's own: it notes each code it
        // is asked for and has a face for Japanese only, so the result does not hang on the
        // system's own search.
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
        // One question for the whole language, not one for each missing letter or for each of the
        // two weights.
        Assert.Equal(["ja"], asked);
        Assert.Equal(NotoRegular + "#0", fonts.RegularFile);
        Assert.Empty(fonts.Missing);
        Assert.Contains('ァ', fonts.HeldCodepoints);
        Assert.Contains(lines, l => l.Contains("lacks") && l.Contains(NotoRegular + "#0"));
        // Chinese and Japanese atlases hold only the letters drawn, at every size; the others only from the large sizes.
        Assert.True(fonts.IsSparse(16));

        // German needs nothing from the Japanese face, so the set must go back to the face it was
        // made with and drop the Japanese letters.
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
        // U+4E00 to U+4F2B, 300 different characters that DejaVu lacks. The log line names the
        // first 24 and counts the rest, hence the 276 expected below.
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
        // A missing letter must not count as held, though the language's texts contain it.
        Assert.DoesNotContain(0x4E00, fonts.HeldCodepoints);
    }

    [Theory]
    [InlineData("ja", "540x960")]
    [InlineData("zh-Hans", "960x540")]
    public async Task In_the_window_every_atlas_holds_only_the_characters_drawn_with_it(string code, string size)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        Assert.SkipUnless(File.Exists(NotoRegular), $"{NotoRegular} is not installed (fonts-noto-cjk)");
        using var dir = new TempDir();
        var report = dir.File("labels.tsv");
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File("prefs.json"), "--lang", code, "--size", size,
            "--screenshot", dir.File("menu.png"), "--text-report", report, "--frames", "30"], new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The debug log names the font in use; without this check the test could pass on a face
        // that has none of the letters.
        Assert.Contains("NotoSansCJK", r.Stderr);
        // The menu is still: what its labels say at the last frame is all it ever drew.
        var drawn = new HashSet<char>(File.ReadAllLines(report).SelectMany(l => l.Split('\t')[^1])) { ' ', '?' };
        // Single also fails if the summary is missing or written twice.
        var line = r.Stderr.Split('\n').Single(l => l.Contains("fonts: atlases at exit: ", StringComparison.Ordinal));
        // An atlas is logged in one of two shapes: a count with its letters in quotes (groups 3
        // and 4), or "all" with a count (group 5). Whichever shape did not match leaves its groups
        // empty.
        var atlases = System.Text.RegularExpressions.Regex.Matches(line, @"(regular|bold) (\d+): (?:(\d+) letters '([^']*)'|all (\d+))");
        Assert.NotEmpty(atlases);
        int all = GlyphSet.For(Languages.Find(code)!).Length;
        // The type is written out because the match collection's plain enumerator yields object,
        // so var would not give access to Groups.
        foreach (System.Text.RegularExpressions.Match atlas in atlases)
        {
            // Text in group 5 means that the atlas was made with the full set, which is what must
            // not happen for these languages.
            Assert.True(atlas.Groups[5].Value.Length == 0, $"{atlas.Value}: every one of the language's {all} letters");
            var held = atlas.Groups[4].Value;
            Assert.True(held.All(drawn.Contains), $"{atlas.Value}: holds {string.Concat(held.Where(c => !drawn.Contains(c)))}, never drawn");
            // A second bound, apart from what was drawn: with a set of 800 letters, an atlas must
            // hold fewer than 200.
            Assert.True(held.Length < all / 4, $"{atlas.Value} of {all}");
        }
    }

    [Fact]
    public async Task Without_a_chinese_face_on_the_system_the_game_still_speaks_chinese_and_says_why_its_letters_are_marks()
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        Assert.SkipUnless(Directory.Exists("/usr/share/fonts/truetype/dejavu") && Tools.OnPath("fc-match"), "needs fonts-dejavu-core and fontconfig");
        using var dir = new TempDir();
        // A fontconfig that knows DejaVu only, as on a system without a Chinese font.
        var conf = dir.File("fonts.conf");
        // The cache directory lies in the temporary folder, so fontconfig does not need the user's
        // own cache and leaves nothing behind.
        File.WriteAllText(conf, $"<?xml version=\"1.0\"?><!DOCTYPE fontconfig SYSTEM \"fonts.dtd\"><fontconfig>" +
            $"<dir>/usr/share/fonts/truetype/dejavu</dir><cachedir>{dir.File("cache")}</cachedir></fontconfig>");
        var report = dir.File("labels.tsv");
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File("prefs.json"), "--lang", "zh-Hans",
            "--screenshot", dir.File("menu.png"), "--text-report", report, "--frames", "20"],
            new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf, ["HOTDICE_DEBUG"] = "1" });
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stderr.Split('\n');
        // Two different lines are expected, each once: this one says that the search found no
        // font, the next which letters the font set lacks.
        var notice = Assert.Single(lines, l => l.Contains("found no font with the letters of zh-Hans", StringComparison.Ordinal));
        Assert.Contains("drawn as ?", notice);
        Assert.Single(lines, l => l.Contains("fonts: no font found has", StringComparison.Ordinal) && l.Contains("needed by zh-Hans") && l.Length < 700);
        // Still Chinese: its words are what the labels say, the marks being the drawing's business.
        Assert.Contains(File.ReadAllLines(report), l => l.EndsWith("\t单人游戏", StringComparison.Ordinal));
    }

    [Fact]
    public void Windows_font_list_gives_the_chinese_and_japanese_faces_inside_their_collections()
    {
        // Laid out like the registry's font list: the faces of a collection are joined by '&' in
        // one entry, and a name's place among them is its face number, so NSimSun is face 1 of
        // simsun.ttc.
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
        // SimSun is in the list too, so this also checks that YaHei comes before it. Regular and
        // bold are found in separate entries and files.
        Assert.Equal((@"C:\Windows\Fonts\msyh.ttc#0", @"C:\Windows\Fonts\msyhbd.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("zh-Hans")));
        Assert.Equal((@"C:\Windows\Fonts\YuGothR.ttc#0", @"C:\Windows\Fonts\YuGothB.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("ja")));
        // Without Yu Gothic, Meiryo: its regular face also bold, as it has no bold in the list.
        entries.Remove("Yu Gothic Regular & Yu Gothic UI Regular (TrueType)");
        // Yu Gothic's bold entry is still there, but a family without its regular face is passed
        // over as a whole.
        Assert.Equal((@"C:\Windows\Fonts\meiryo.ttc#0", @"C:\Windows\Fonts\meiryo.ttc#0"), SystemFonts.FromRegistry(entries, fonts, SystemFonts.FamiliesFor("ja")));
        // A face named later in its entry is that face of the collection.
        Assert.Equal((@"C:\Windows\Fonts\simsun.ttc#1", @"C:\Windows\Fonts\simsun.ttc#1"), SystemFonts.FromRegistry(entries, fonts, ["NSimSun"]));
        // The Latin faces stay as they were.
        Assert.Equal((@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeui.ttf"), SystemFonts.FromRegistry(entries, fonts));
    }

    [Theory]
    [InlineData(HostSystem.Windows, "zh-Hans", @"C:\Windows\Fonts\msyh.ttc")]
    [InlineData(HostSystem.Windows, "ja", @"C:\Windows\Fonts\YuGothR.ttc")]
    [InlineData(HostSystem.MacOS, "zh-Hans", "/System/Library/Fonts/PingFang.ttc#PingFangSC-Regular")]
    [InlineData(HostSystem.MacOS, "ja", "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc")]
    [InlineData(HostSystem.Linux, "zh-Hans", NotoRegular + "#2")]
    [InlineData(HostSystem.Linux, "ja", NotoRegular + "#0")]
    public void Each_system_has_its_own_chinese_and_japanese_faces_to_try(HostSystem system, string code, string first)
    {
        // A made-up environment, so the Windows, macOS and Linux lists can all be checked on
        // whichever system runs the tests. The files need not exist, as only the candidates' names
        // are looked at.
        string? Env(string name) => name switch { "WINDIR" => @"C:\Windows", "HOME" => "/Users/p", _ => null };
        var candidates = SystemFonts.LanguageCandidates(system, code, Env);
        Assert.Equal(first, candidates[0].Regular);
        Assert.All(candidates, c => Assert.True(FontFile.IsReadableKind(c.Regular) && FontFile.IsReadableKind(c.Bold), c.Regular));
        // Latin and Cyrillic languages have faces of the first families: nothing to look for.
        Assert.Empty(SystemFonts.LanguageCandidates(system, "ru", Env));
        // With no candidates the answer is a pair of nulls, not a Latin face.
        Assert.Equal((null, null), SystemFonts.ForLanguage(system, "de", Env));
    }

    [Theory]
    [InlineData("zh-Hans")]
    [InlineData("ja")]
    public void The_face_fontconfig_finds_for_the_language_has_every_letter_of_its_texts(string code)
    {
        Assert.SkipUnless(File.Exists(NotoRegular) && Tools.OnPath("fc-match"), "needs fonts-noto-cjk and fontconfig");
        // Each environment variable reads as unset, so the faces come without help from the user's
        // settings.
        var (regular, bold) = SystemFonts.ForLanguage(HostSystem.Linux, code, _ => null);
        var language = Languages.Find(code)!;
        foreach (var face in new[] { regular!, bold! })
        {
            var set = FontCoverage.Read(face)!;
            // Control characters, the space and the no-break space (0xA0) are left out, as they
            // have no shape to draw; the remaining missing ones are turned into text for the
            // failure message.
            var lacking = GlyphSet.For(language).Where(c => c > ' ' && c != 0xA0 && !set.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
            Assert.True(lacking.Length == 0, $"{code} in {face}: {string.Join(" ", lacking)}");
        }
    }

    [Fact]
    public void Fontconfig_is_asked_by_language_for_chinese_and_japanese()
    {
        // The mapping is checked before the skip, so this part runs even on systems without
        // fontconfig or the Noto fonts. Null means that the language has no fontconfig code to be
        // asked by, as with Italian.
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

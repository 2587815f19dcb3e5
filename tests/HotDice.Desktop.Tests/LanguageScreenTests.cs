using System.Globalization;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Every language in the real window: the menu, a board, the round-over panel, game over and a how-to page,
/// each checked from the renderer's account of its labels (every text inside its box, shrunk at most to
/// <see cref="MinShare"/> of its size, never under its floor, nor a caption stopped there still too wide for its button) and from the pixels (a caption that reached past
/// its button would mark the button's edges; every caption leaves ink), portrait at 540x960 and the landscape
/// layout at 1600x900. The portrait ones are kept in screenshots/ as lang-CODE-SCREEN.png.
/// </summary>
public class LanguageScreenTests
{
    public const double MinShare = 0.6;
    private const string Roll = "280,1750", Collect = "800,1750", NextRound = "540,945";
    // HOW TO PLAY and RULES share the menu's fourth row, each a half of it.
    internal const float HowToX = MainMenuLayout.ButtonLeft + MainMenuLayout.HalfWidth / 2, RulesX = MainMenuLayout.ButtonLeft + MainMenuLayout.ButtonWidth - MainMenuLayout.HalfWidth / 2;
    private static readonly string RulesAt = string.Create(CultureInfo.InvariantCulture, $"{RulesX:F0},1240");
    // PLAY ONLINE is the right half of the third row, beside TWO PLAYERS.
    private static readonly string OnlineAt = string.Create(CultureInfo.InvariantCulture, $"{RulesX:F0},1080");
    // The LANGUAGE control between the sound switches and more games.
    private const float LanguageX = MainMenuLayout.LanguageLeft + MainMenuLayout.LanguageWidth / 2, LanguageY = MainMenuLayout.SoundTop + 60;
    private static readonly string LanguageAt = string.Create(CultureInfo.InvariantCulture, $"{LanguageX:F0},{LanguageY:F0}");
    private static string Die(int i) => $"{245 + (i % 3) * 295},{457 + (i / 3) * 266}";

    private static string[] Clicks(params string[] clicks) => [.. clicks.SelectMany(c => new[] { "--click", c })];

    private static readonly string[] ToGameOver =
    [
        $"{Roll}@10", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{60 + i * 5}"), $"{Collect}@95", $"{NextRound}@150",
        $"{Roll}@170", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{220 + i * 5}"), $"{Collect}@255", $"{NextRound}@310",
    ];

    // Landscape screens are checked, not kept.
    private static readonly (string Name, int Frames, string[] Args)[] Screens =
    [
        ("menu", 30, []),
        ("board", 70, ["--scene", "GameScene", "--faces", "155234", .. Clicks($"{Roll}@10")]),
        ("round-over", 100, ["--scene", "GameScene", "--faces", "234662", .. Clicks($"{Roll}@10")]),
        ("game-over", 380, ["--scene", "GameScene", "--faces", "111111,111111", .. Clicks(ToGameOver)]),
        ("how-to", 70, ["--scene", "GameScene", .. Clicks("95,180@10", "540,925@30")]),
        ("rules", 50, Clicks($"{RulesAt}@10")),
        ("online", 50, Clicks($"{OnlineAt}@10")),
        ("languages", 50, Clicks($"{LanguageAt}@10")),
        ("landscape-languages-960", 50, ["--size", "960x540", .. Clicks($"{Menu(LanguageX, LanguageY)}@10")]),
        ("landscape-online-960", 50, ["--size", "960x540", .. Clicks($"{Menu(RulesX, 1080)}@10")]),
        ("landscape-rules-960", 50, ["--size", "960x540", .. Clicks($"{Menu(RulesX, 1240)}@10")]),
        // The house ad's banner over a board: its line, its button and its mark at the right edge.
        ("ad-banner", 70, ["--scene", "GameScene", "--faces", "155234", "--settings", AdSettings, .. Clicks($"{Roll}@10")]),
        ("landscape-menu", 30, ["--size", "1600x900"]),
        ("landscape-versus", 70, ["--size", "1600x900", "--scene", "AiGameScene", "--faces", "155234", .. Clicks($"{Wide(TableShape.Region.Roll, 280, 1750)}@10")]),
        // Small landscape windows: the menu's switches and the pause panel's captions still inside their buttons.
        ("landscape-menu-960", 30, ["--size", "960x540"]),
        ("landscape-menu-1280", 30, ["--size", "1280x720"]),
        ("landscape-pause-960", 50, ["--size", "960x540", "--scene", "AiGameScene", .. Clicks($"{Wide(TableShape.Region.Pause, 95, 180)}@10")]),
        ("landscape-records-960", 50, ["--size", "960x540", .. Clicks($"{Menu(540, 1400)}@10")]),
        // The how-to pages and the dice skins in their landscape arrangement: every page from the menu, the first
        // from a board's pause menu, on the smallest windows (which share one canvas).
        .. Enumerable.Range(1, 6).Select(p => ($"landscape-howto{p}-960", 30 + 20 * p, HowToPage("960x540", p))),
        ("landscape-howto1-1280", 50, HowToPage("1280x720", 1)),
        ("landscape-board-howto-960", 70, ["--size", "960x540", "--scene", "AiGameScene",
            .. Clicks($"{Wide(TableShape.Region.Pause, 95, 180)}@10", $"{Fitted(540, 925)}@30")]),
        ("landscape-skins-960", 50, ["--size", "960x540", .. Clicks($"{Menu(540, 1560)}@10")]),
        ("landscape-skins-1280", 50, ["--size", "1280x720", .. Clicks($"{Menu(540, 1560)}@10")]),
    ];

    /// <summary>Where the screen with the house banner reads its settings from: the run's own folder puts them there.</summary>
    private const string AdSettings = "{ad-settings}";

    /// <summary>The menu's how-to opened and turned to page <paramref name="page"/> with its NEXT button.</summary>
    private static string[] HowToPage(string size, int page)
    {
        var next = PanelShape.Landscape(PauseMenuLayout.WideButtons, PauseMenuLayout.WideHowToSize, Canvas.For(1600, 900))
            .Apply(new System.Numerics.Vector2(870, PauseMenuLayout.HowToButtonTop + PauseMenuLayout.HowToButtonHeight / 2));
        string at = string.Create(CultureInfo.InvariantCulture, $"{next.X:F0},{next.Y:F0}");
        return ["--size", size, .. Clicks([$"{Menu(HowToX, 1240)}@10", .. Enumerable.Range(1, page - 1).Select(i => $"{at}@{10 + 20 * i}")])];
    }

    /// <summary>A point of a piece shown as the menus are, the portrait canvas fitted to a 16:9 window.</summary>
    internal static string Fitted(float x, float y)
    {
        var p = ViewTransform.Fit(Canvas.For(1600, 900)).Apply(new System.Numerics.Vector2(x, y));
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    /// <summary>A point of a main menu button where the landscape menu shows it on a 16:9 window.</summary>
    internal static string Menu(float x, float y)
    {
        var p = MenuShape.Landscape(MenuShape.Region.Buttons, Canvas.For(1600, 900)).Apply(new System.Numerics.Vector2(x, y));
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    /// <summary>A point of a board piece where the landscape table shows it on a 16:9 window (960x540 to 1600x900 share the canvas).</summary>
    internal static string Wide(TableShape.Region region, float x, float y)
    {
        var s = TableShape.LandscapeShift(region, Canvas.For(1600, 900));
        return string.Create(CultureInfo.InvariantCulture, $"{x + s.X:F0},{y + s.Y:F0}");
    }

    public static TheoryData<string> Codes => [.. Languages.All.Select(l => l.Code)];

    internal sealed record Label(string Path, float[] Box, float[] Drawn, float Asked, float At, float Floor, (int R, int G, int B, int A)? Backing, bool InAd, string Text);

    internal static Label Parse(string line)
    {
        var p = line.Split('\t');
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        (int, int, int, int)? backing = p[12] == "-" ? null : p[12].Split(',').Select(int.Parse).ToArray() is var c ? (c[0], c[1], c[2], c[3]) : null;
        return new Label(p[0], [F(1), F(2), F(3), F(4)], [F(5), F(6), F(7), F(8)], F(9), F(10), F(11), backing, p[13] == "ad", p[14]);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public async Task Every_text_fits_its_box_on_the_main_screens(string code)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var runs = Screens.Select(async s =>
        {
            var shot = dir.File(s.Name + ".png");
            var report = dir.File(s.Name + ".tsv");
            var settings = dir.File(s.Name + "-settings.json");
            File.WriteAllText(settings, """{"adAppKey": "0a1b2c3d4", "adFillRate": 1, "adLatencySeconds": 0.2}""");
            var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File(s.Name + ".json"), "--lang", code, "--screenshot", shot,
                "--text-report", report, "--frames", s.Frames.ToString(CultureInfo.InvariantCulture), .. s.Args.Select(a => a == AdSettings ? settings : a)]);
            return (s.Name, r, shot, report);
        }).ToArray();
        var faults = new List<string>();
        foreach (var (name, r, shot, report) in await Task.WhenAll(runs))
        {
            if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
            if (!name.StartsWith("landscape", StringComparison.Ordinal)) ScreenTests.Keep(shot, $"lang-{code}-{name}");
            var png = Png.Load(shot);
            // The ads' own screens are checked where an ad is what the screen shows.
            var labels = File.ReadAllLines(report).Select(Parse).Where(l => !l.InAd || name == "ad-banner").ToList();
            Assert.True(labels.Count > 5, $"{name}: only {labels.Count} labels drawn");
            if (name == "ad-banner") Assert.True(labels.Any(l => l.InAd && l.Path.EndsWith("adBannerTag", StringComparison.Ordinal) && l.Text.Length > 0), "ad-banner: the banner's mark is not drawn");
            // The language list covers the menu with buttons of the menu's own colour: the menu under it is checked on its own screens.
            foreach (var l in labels.Where(l => !name.Contains("languages", StringComparison.Ordinal) || l.Path.Contains("/languagePanel/", StringComparison.Ordinal)))
                faults.AddRange(Fit(l).Concat(Edges(png, l)).Select(f => $"{name}: '{l.Text}' ({l.Path}) {f}"));
            faults.AddRange(Shows(name, labels).Select(f => $"{name}: {f}"));
        }
        Assert.True(faults.Count == 0, $"{code}:\n" + string.Join("\n", faults));
    }

    /// <summary>A landscape panel's screen shows that panel (its page, for the how-to): a tap that missed would check the screen under it.</summary>
    private static IEnumerable<string> Shows(string name, List<Label> labels)
    {
        if (name.Contains("online", StringComparison.Ordinal) && !labels.Any(l => l.Path.EndsWith("onlinePanel/title", StringComparison.Ordinal)))
            yield return "the PLAY ONLINE panel is not shown";
        var page = System.Text.RegularExpressions.Regex.Match(name, @"^landscape-(board-)?howto(\d?)-");
        if (page.Success)
        {
            string number = page.Groups[2].Value is { Length: > 0 } n ? n : "1";
            bool Numbered(Label l) => System.Text.RegularExpressions.Regex.Matches(l.Text, @"\d+").Select(m => m.Value).SequenceEqual([number, "6"]);
            if (!labels.Any(l => l.Path.EndsWith("howToPanel/pagenumber", StringComparison.Ordinal) && Numbered(l)))
                yield return $"page {number} of the how-to is not shown";
        }
        if (name.StartsWith("landscape-skins", StringComparison.Ordinal) && !labels.Any(l => l.Path.EndsWith("storePanel/title", StringComparison.Ordinal)))
            yield return "the dice skins panel is not shown";
        if (name.Contains("rules", StringComparison.Ordinal) && !labels.Any(l => l.Path.EndsWith("rulesPanel/rule7note", StringComparison.Ordinal)))
            yield return "the rules page is not shown";
        if (name.Contains("languages", StringComparison.Ordinal) && labels.Where(l => l.Path.Contains("languagePanel/language", StringComparison.Ordinal)).Select(l => l.Path).Distinct().Count() != Languages.All.Count)
            yield return "the language list is not shown with every language";
    }

    /// <summary>Inside its box, at a readable size.</summary>
    internal static IEnumerable<string> Fit(Label l)
    {
        const float slack = 1.5f;
        var (b, d) = (l.Box, l.Drawn);
        if (d[0] < b[0] - slack || d[0] + d[2] > b[0] + b[2] + slack || d[1] < b[1] - slack || d[1] + d[3] > b[1] + b[3] + slack)
            yield return $"drawn at {string.Join(",", d.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} reaches out of its box {string.Join(",", b.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}";
        if (l.At < l.Floor - 0.01f) yield return $"drawn at {l.At:0.#} px, under its floor {l.Floor:0.#}";
        if (l.At < l.Asked * MinShare) yield return $"shrunk to {l.At / l.Asked:P0} of its size";
        // A caption stopped by the floor on its way down and still reaching into its button's rounded ends (the
        // renderer keeps a tenth of the height clear at each side): the button is too small for the word.
        if (l.Backing is not null && l.At < l.Asked - 0.01f && l.At <= l.Floor + 0.01f && l.Drawn[2] > l.Box[2] - 0.2f * l.Box[3])
            yield return $"shrunk all the way to its floor {l.Floor:0.#} px and still into its button's ends: too long for its button";
    }

    /// <summary>A caption on an uncovered button leaves the middle of the button's edges in the button's colour, and ink inside.</summary>
    internal static IEnumerable<string> Edges(Png png, Label l)
    {
        if (l.Backing is not { } c || c.A < 255) yield break;
        bool Near((byte R, byte G, byte B, byte A) p, int tolerance) =>
            Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
        int x0 = (int)MathF.Ceiling(l.Box[0]) + 1, y0 = (int)MathF.Ceiling(l.Box[1]) + 1;
        int x1 = (int)MathF.Floor(l.Box[0] + l.Box[2]) - 2, y1 = (int)MathF.Floor(l.Box[1] + l.Box[3]) - 2;
        if (x1 - x0 < 20 || y1 - y0 < 10 || x0 < 0 || y0 < 0 || x1 >= png.Width || y1 >= png.Height) yield break;
        int my = (y0 + y1) / 2;
        // A covered or pressed button is not its own colour: nothing to read there.
        if (!Near(png[x0, my], 16) || !Near(png[x1, my], 16)) yield break;
        // Nor are the rounded (and outlined) ends of a pill, where the sides read are no straight edge.
        int band0 = y0 + (y1 - y0) / 5, band1 = y1 - (y1 - y0) / 5;
        if (!Near(png[x0, band0], 16) || !Near(png[x0, band1], 16) || !Near(png[x1, band0], 16) || !Near(png[x1, band1], 16)) yield break;
        int marks = 0;
        for (int y = y0 + (y1 - y0) / 5; y <= y1 - (y1 - y0) / 5; y++)
            if (!Near(png[x0, y], 40) || !Near(png[x1, y], 40)) marks++;
        for (int x = x0 + (x1 - x0) / 5; x <= x1 - (x1 - x0) / 5; x++)
            if (!Near(png[x, y0], 40) || !Near(png[x, y1], 40)) marks++;
        if (marks > 0) yield return $"marks its button's edges in {marks} places";
        int dx0 = Math.Max(x0, (int)l.Drawn[0]), dx1 = Math.Min(x1, (int)(l.Drawn[0] + l.Drawn[2]));
        int dy0 = Math.Max(y0, (int)l.Drawn[1]), dy1 = Math.Min(y1, (int)(l.Drawn[1] + l.Drawn[3]));
        if (dx1 > dx0 && dy1 > dy0 && png.Count(dx0, dy0, dx1, dy1, p => !Near(p, 60)) == 0) yield return "left no ink on its button";
    }

    /// <summary>
    /// Letters of the language in use are drawn from a font that has them: "Ж Щ ?" in Russian, "ł ą ?" in Polish and
    /// "日 目 ?" in Japanese come out as three different shapes, with ink; so do Cyrillic and Chinese letters in the English
    /// window, drawn with a face that has them. Letters no face has fall back to the same '?', so a missing glyph would
    /// show here as two equal shapes (a box, or the fallback mark).
    /// </summary>
    [Theory]
    [InlineData("ru", "Ж Щ ?", true)]
    [InlineData("pl", "ł ą ?", true)]
    [InlineData("pl", "Ę Ś ?", true)]
    [InlineData("ja", "日 目 ?", true)]
    [InlineData("zh-Hans", "中 用 ?", true)]
    [InlineData("en", "Ж Щ ?", true)]
    [InlineData("en", "日 目 ?", true)]
    [InlineData("en", "\U00017000 \U00017001 ?", false)]
    public async Task Letters_of_the_language_are_real_glyphs(string code, string sample, bool real)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var shot = dir.File("sample.png");
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("p.json"), "--lang", code, "--sample-text", sample, "--screenshot", shot, "--frames", "3"]);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var glyphs = Glyphs(Png.Load(shot));
        Assert.True(glyphs.Count == 3, $"{glyphs.Count} shapes drawn for '{sample}'");
        Assert.All(glyphs, g => Assert.True(g.Cast<bool>().Count(v => v) > 50, "a shape with almost no ink"));
        // Two different letters, neither of them the '?' drawn beside them; or, without the letters, '?' three times.
        Assert.Equal([!real, !real, !real], new[] { Same(glyphs[0], glyphs[1]), Same(glyphs[0], glyphs[2]), Same(glyphs[1], glyphs[2]) });
    }

    /// <summary>The shapes of the line of white ink, left to right, split at empty columns, each cropped to its ink.</summary>
    private static List<bool[,]> Glyphs(Png png)
    {
        bool Ink(int x, int y) => png[x, y].R > 128;
        var columns = Enumerable.Range(0, png.Width).Select(x => Enumerable.Range(0, png.Height).Any(y => Ink(x, y))).ToArray();
        var shapes = new List<bool[,]>();
        for (int x = 0; x < png.Width; x++)
        {
            if (!columns[x]) continue;
            int start = x;
            while (x < png.Width && columns[x]) x++;
            int top = png.Height, bottom = 0;
            for (int cx = start; cx < x; cx++)
                for (int y = 0; y < png.Height; y++)
                    if (Ink(cx, y)) (top, bottom) = (Math.Min(top, y), Math.Max(bottom, y));
            var shape = new bool[x - start, bottom - top + 1];
            for (int cx = start; cx < x; cx++)
                for (int y = top; y <= bottom; y++) shape[cx - start, y - top] = Ink(cx, y);
            shapes.Add(shape);
        }
        return shapes;
    }

    private static bool Same(bool[,] a, bool[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return false;
        int differ = 0;
        for (int x = 0; x < a.GetLength(0); x++)
            for (int y = 0; y < a.GetLength(1); y++)
                if (a[x, y] != b[x, y]) differ++;
        return differ <= a.Length / 50;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The language list open in the real window, in English, Russian and Japanese, tall and wide: every language's
/// name is drawn in its own letters, never as '?'. The renderer's own account says so (the letters its atlases hold
/// at exit, and no letter drawn as '?'), and a name drawn in another language's menu with a face standing in for it
/// has the shape it has in its own language's menu.
/// </summary>
public class LanguageListWindowTests
{
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    private sealed record Shot(Png Png, Dictionary<string, (string Text, float[] Drawn)> Labels, string Log);

    private static readonly Dictionary<(string, string), Task<Shot>> Shots = [];

    /// <summary>The menu in <paramref name="code"/> at <paramref name="size"/> with the list opened by a tap on LANGUAGE, taken once a test run.</summary>
    private static Task<Shot> ListIn(string code, string size)
    {
        lock (Shots)
        {
            if (!Shots.TryGetValue((code, size), out var shot)) Shots[(code, size)] = shot = Take(code, size);
            return shot;
        }
    }

    private static async Task<Shot> Take(string code, string size)
    {
        var (w, h) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
        var canvas = Canvas.For(w, h);
        var button = new CanvasRect(MainMenuLayout.LanguageLeft, MainMenuLayout.SoundTop, MainMenuLayout.LanguageWidth, 120);
        if (canvas.X > canvas.Y) button = MenuShape.Landscape(MenuShape.Region.Buttons, canvas).Apply(button);
        var tap = FormattableString.Invariant($"{button.X + button.Width / 2:0},{button.Y + button.Height / 2:0}@5");
        using var dir = new TempDir();
        var report = dir.File("labels.tsv");
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("p.json"), "--lang", code, "--size", size, "--click", tap,
            "--screenshot", dir.File("list.png"), "--text-report", report, "--frames", "40"], new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var labels = new Dictionary<string, (string, float[])>();
        foreach (var line in File.ReadAllLines(report))
        {
            var f = line.Split('\t');
            // The rectangle drawn, then the size asked and drawn at.
            labels[f[0]] = (f[^1], [.. f[5..11].Select(v => float.Parse(v, CultureInfo.InvariantCulture))]);
        }
        return new Shot(Png.Load(dir.File("list.png")), labels, r.Stderr);
    }

    public static TheoryData<string, string> Menus()
    {
        var data = new TheoryData<string, string>();
        foreach (var code in new[] { "en", "ru", "ja" })
            foreach (var size in new[] { "540x960", "960x540" })
                data.Add(code, size);
        return data;
    }

    private static void RequireWindowAndFaces()
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        Assert.SkipUnless(File.Exists(Noto), $"{Noto} is not installed (fonts-noto-cjk)");
    }

    private static readonly EstimatedTextMeasure Estimate = new();

    private static string Caption(int i) => $"MainMenu/languagePanel/language{i}/caption";

    [Theory]
    [MemberData(nameof(Menus))]
    public async Task Every_name_is_drawn_in_its_own_letters_by_the_renderers_account(string code, string size)
    {
        RequireWindowAndFaces();
        var shot = await ListIn(code, size);
        var held = new HashSet<int>();
        var atExit = shot.Log.Split('\n').Single(l => l.Contains("fonts: atlases at exit: ", StringComparison.Ordinal));
        if (atExit.Contains(": all ", StringComparison.Ordinal)) held.UnionWith(GlyphSet.For(Languages.Find(code)!));
        foreach (Match atlas in Regex.Matches(atExit, @"\d+ letters '([^']*)'"))
            foreach (var rune in atlas.Groups[1].Value.EnumerateRunes()) held.Add(rune.Value);
        for (int i = 0; i < Languages.All.Count; i++)
        {
            var name = Languages.OwnName(Languages.All[i]);
            Assert.True(shot.Labels.TryGetValue(Caption(i), out var label), $"{name} is not drawn in the {code} list at {size}");
            Assert.Equal(name, label.Text);
            var lacking = name.EnumerateRunes().Where(r => r.Value > ' ' && !held.Contains(r.Value)).ToList();
            Assert.True(lacking.Count == 0, $"{name} in the {code} list at {size}: no atlas holds {string.Concat(lacking)}");
            // At its full size, and never wider than the headless estimate says: a list the core tests lay out fits here.
            float asked = label.Drawn[4], at = label.Drawn[5];
            Assert.True(at == asked, $"{name} in the {code} list at {size} shrunk from {asked} to {at} px");
            float estimated = Estimate.Width(name, LanguageListLayout.NameSize, true, 1) / LanguageListLayout.NameSize * at;
            Assert.InRange(label.Drawn[2], 0.4f * estimated, 1.05f * estimated);
        }
        Assert.DoesNotContain(shot.Log.Split('\n'), l => l.Contains("drawn as ?", StringComparison.Ordinal));
        // The current language is the marked one: gold under its name.
        int current = Languages.All.ToList().IndexOf(Languages.Find(code)!);
        var box = shot.Labels[Caption(current)].Drawn;
        var under = shot.Png[(int)box[0] - 6, (int)(box[1] + box[3] / 2)];
        Assert.True(under.R > 200 && under.G > 150 && under.B < 120, $"the {code} entry stands on {under}, not gold");
    }

    /// <summary>Names drawn in the menu of another language by a face standing in, against the same name in its own language's menu.</summary>
    [Theory]
    [InlineData("en", "ru", "540x960")]
    [InlineData("en", "ja", "540x960")]
    [InlineData("ru", "ja", "540x960")]
    [InlineData("en", "ru", "960x540")]
    [InlineData("en", "ja", "960x540")]
    [InlineData("ru", "ja", "960x540")]
    public async Task A_name_drawn_by_a_stand_in_face_has_the_shape_it_has_in_its_own_menu(string menu, string named, string size)
    {
        RequireWindowAndFaces();
        int i = Languages.All.ToList().IndexOf(Languages.Find(named)!);
        var here = Ink(await ListIn(menu, size), i);
        var own = Ink(await ListIn(named, size), i);
        // Within a pixel or two of each other (the runs stand on the menu face's baseline), the same strokes.
        double best = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                best = Math.Max(best, Overlap(here, own, dx, dy));
        Assert.True(best > 0.8, $"{Languages.OwnName(Languages.All[i])} in the {menu} list at {size} matches its own menu's by {best:P0}");
    }

    /// <summary>The letters of entry <paramref name="i"/>: the pixels of its caption's box far from the button's colour.</summary>
    private static bool[,] Ink(Shot shot, int i)
    {
        var d = shot.Labels[Caption(i)].Drawn;
        int x0 = (int)d[0] - 3, y0 = (int)d[1] - 3, w = (int)d[2] + 6, h = (int)d[3] + 6;
        var fill = shot.Png[x0, y0];
        var ink = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = shot.Png[x0 + x, y0 + y];
                ink[x, y] = Math.Abs(p.R - fill.R) + Math.Abs(p.G - fill.G) + Math.Abs(p.B - fill.B) > 150;
            }
        return ink;
    }

    /// <summary>Shared ink over all ink (intersection over union) with <paramref name="b"/> moved by dx, dy.</summary>
    private static double Overlap(bool[,] a, bool[,] b, int dx, int dy)
    {
        int both = 0, either = 0;
        for (int y = 0; y < a.GetLength(1); y++)
            for (int x = 0; x < a.GetLength(0); x++)
            {
                int bx = x + dx, by = y + dy;
                bool inB = bx >= 0 && by >= 0 && bx < b.GetLength(0) && by < b.GetLength(1) && b[bx, by];
                if (a[x, y] && inB) both++;
                if (a[x, y] || inB) either++;
            }
        return either == 0 ? 0 : (double)both / either;
    }
}

using System.Globalization;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The review page drawn for real in every language, at 540x960, at the default window on a 1366x768 screen (378x672)
/// and at 960x540: a match played to its end by taps, the page opened, its lines inside their boxes, and the costliest
/// decisions broken into as many lines as the window's glyphs need, each ending in its cost, whole.
/// </summary>
public class ReviewPageScreenTests
{
    private static string Die(int i, bool wide) => Point(245 + (i % 3) * 295, 457 + (i / 3) * 266, wide ? TableShape.Region.Table : null);

    private static string Point(float x, float y, TableShape.Region? region)
    {
        var s = region is { } r ? TableShape.LandscapeShift(r, Canvas.For(1600, 900)) : System.Numerics.Vector2.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{x + s.X:F0},{y + s.Y:F0}");
    }

    /// <summary>A point of a panel shown as the menus are: the portrait canvas fitted to the landscape window.</summary>
    private static string Fitted(float x, float y, bool wide)
    {
        if (!wide) return string.Create(CultureInfo.InvariantCulture, $"{x:F0},{y:F0}");
        var p = ViewTransform.Fit(Canvas.For(1600, 900)).Apply(new System.Numerics.Vector2(x, y));
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    /// <summary>Two rounds of six 1s, set aside and banked, then the game-over panel's REVIEW.</summary>
    private static string[] ToReview(bool wide)
    {
        string roll = Point(280, 1750, wide ? TableShape.Region.Roll : null), collect = Point(800, 1750, wide ? TableShape.Region.Collect : null);
        var clicks = new List<string> { $"{roll}@10" };
        clicks.AddRange(Enumerable.Range(0, 6).Select(i => $"{Die(i, wide)}@{60 + i * 5}"));
        clicks.AddRange([$"{collect}@95", $"{Fitted(540, 945, wide)}@150", $"{roll}@170"]);
        clicks.AddRange(Enumerable.Range(0, 6).Select(i => $"{Die(i, wide)}@{220 + i * 5}"));
        clicks.AddRange([$"{collect}@255", $"{Fitted(540, 945, wide)}@310", $"{Fitted(540, 1540, wide)}@380"]);
        return [.. clicks.SelectMany(c => new[] { "--click", c })];
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in Languages.All)
            foreach (var size in new[] { "540x960", "378x672", "960x540" })
                data.Add(l.Code, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_review_line_is_inside_its_box_and_the_costs_are_drawn_whole(string code, string size)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var (shot, report) = (dir.File("review.png"), dir.File("review.tsv"));
        bool wide = size == "960x540";
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File("p.json"), "--lang", code, "--size", size, "--scene", "GameScene",
            "--faces", "111111,111111", "--screenshot", shot, "--text-report", report, "--frames", "400", .. ToReview(wide)]);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var rows = File.ReadAllLines(report).Select(l => l.Split('\t')).Where(p => p[0].Contains("/reviewpage/", StringComparison.Ordinal))
            .DistinctBy(p => p[0]).ToList();
        var costliest = rows.Where(p => p[0].Contains("reviewcostliest", StringComparison.Ordinal) && !p[0].EndsWith("caption", StringComparison.Ordinal))
            .OrderBy(p => p[0], StringComparer.Ordinal).ToList();
        Assert.True(costliest.Count >= 1, $"{code} {size}: the review page is not shown ({rows.Count} of its labels drawn)");
        var faults = new List<string>();
        // Every line of the page, in the small windows too, where the readable floor draws the text larger than the canvas asks.
        foreach (var p in rows)
        {
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            const float slack = 1.5f;
            if (F(5) < F(1) - slack || F(5) + F(7) > F(1) + F(3) + slack || F(6) < F(2) - slack || F(6) + F(8) > F(2) + F(4) + slack)
                faults.Add($"'{p[14]}' ({p[0]}) drawn at {p[5]},{p[6]},{p[7]},{p[8]} reaches out of its box {p[1]},{p[2]},{p[3]},{p[4]}");
        }
        // Each costliest decision takes the lines it needs, starting "1.", "2.", "3."; it ends in its cost ("−8,3 %", "+0,37 ZÜGE").
        var entries = new List<string>();
        foreach (var text in costliest.Select(p => p[14]).Where(t => t.Length > 0))
            if (System.Text.RegularExpressions.Regex.IsMatch(text, @"^\d+\.") || entries.Count == 0) entries.Add(text);
            else entries[^1] += " " + text;
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
            if (!System.Text.RegularExpressions.Regex.IsMatch(entry, @"[−+]\d+([.,]\d+)?[\u00A0\u202F]?\S*$"))
                faults.Add($"the costliest decision '{entry}' does not end in its cost");
        if (size == "540x960") ScreenTests.Keep(shot, $"lang-{code}-review");
        Assert.True(faults.Count == 0, $"{code} {size}:\n" + string.Join("\n", faults));
    }
}

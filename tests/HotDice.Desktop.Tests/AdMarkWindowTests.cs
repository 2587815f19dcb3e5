using System.Globalization;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The house banner's ad mark in small windows, where the readable floor draws its word wider than the canvas
/// holds it: inside its own box, clear of the window's edge and of the PLAY button beside it; and its line, where
/// it is drawn, ends before the button (the renderer's account of its labels, in the real window).
/// </summary>
public class AdMarkWindowTests
{
    [Theory]
    [InlineData("es", 378, 672)]
    [InlineData("es", 288, 512)]
    [InlineData("it", 378, 672)]
    [InlineData("it", 288, 512)]
    [InlineData("de", 378, 672)]
    [InlineData("en", 540, 960)]
    [InlineData("de", 960, 540)]
    [InlineData("es", 960, 540)]
    public async Task The_ad_mark_keeps_clear_of_the_edge_and_the_button(string code, int w, int h)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var (settings, report) = (dir.File("settings.json"), dir.File("labels.tsv"));
        File.WriteAllText(settings, """{"adAppKey": "0a1b2c3d4", "adFillRate": 1, "adLatencySeconds": 0.2}""");
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File("p.json"), "--lang", code, "--size", $"{w}x{h}", "--settings", settings,
            "--scene", "GameScene", "--faces", "155234", "--click", "280,1750@10", "--screenshot", dir.File("shot.png"), "--text-report", report, "--frames", "70"]);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var labels = File.ReadAllLines(report).Select(LanguageScreenTests.Parse).ToList();
        var tag = labels.LastOrDefault(l => l.Path.EndsWith("adBanner/adBannerTag", StringComparison.Ordinal) && l.Text.Length > 0);
        var play = labels.LastOrDefault(l => l.Path.EndsWith("adBanner/adBannerPlay", StringComparison.Ordinal) && l.Text.Length > 0);
        Assert.True(tag is not null && play is not null, "the banner's mark and button are drawn");
        string Rect(float[] r) => string.Join(",", r.Select(v => v.ToString("0.#", CultureInfo.InvariantCulture)));
        float drawnLeft = tag.Drawn[0], drawnRight = tag.Drawn[0] + tag.Drawn[2];
        Assert.True(drawnLeft >= tag.Box[0] && drawnRight <= tag.Box[0] + tag.Box[2], $"'{tag.Text}' drawn at {Rect(tag.Drawn)} reaches out of its box {Rect(tag.Box)}");
        Assert.True(drawnRight <= w - 2, $"'{tag.Text}' ends at {drawnRight:0.#}, against the window's edge {w}");
        Assert.True(drawnLeft >= play.Box[0] + play.Box[2] + 1, $"'{tag.Text}' starts at {drawnLeft:0.#}, on the button that ends at {play.Box[0] + play.Box[2]:0.#}");
        var line = labels.LastOrDefault(l => l.Path.EndsWith("adBanner/adBannerLine", StringComparison.Ordinal) && l.Text.Length > 0);
        // From the first window on a 768-pixel screen up, a portrait banner has room for its line.
        if (w < h && w >= 378) Assert.NotNull(line);
        if (line is not null)
            Assert.True(line.Drawn[0] + line.Drawn[2] <= play.Box[0], $"'{line.Text}' ends at {line.Drawn[0] + line.Drawn[2]:0.#}, under the button from {play.Box[0]:0.#}");
    }
}

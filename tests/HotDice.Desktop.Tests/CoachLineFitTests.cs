using System.Globalization;
using HotDice.Desktop.Tests.Support;
using HotDice.Desktop.Windowing;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell.Words;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The coach's lines (the hint and the win chance) inside their boxes, at no less than their smallest size, in
/// every language, in the windows the game first opens on common screens (fitted to a 1280x720 and a 1366x768
/// screen, and the scripted 540x960) and in the smallest landscape window: read from the renderer's account of
/// its labels in the real window.
/// </summary>
public class CoachLineFitTests
{
    private const string HintPath = "coach/hintbox/hinttext", WinPath = "coach/winchance/winchancetext";

    private static string Size(ScreenRect screen)
    {
        var w = WindowFit.FirstWindow(screen, screen);
        return $"{w.Width}x{w.Height}";
    }

    // The first windows on 720- and 768-pixel screens (351x624, 378x672), and a window made small by hand.
    private static readonly string[] Portrait = [Size(new ScreenRect(0, 0, 1280, 720)), Size(new ScreenRect(0, 0, 1366, 768)), "540x960", "288x512"];

    /// <summary>A point of a board piece authored at <paramref name="x"/>,<paramref name="y"/>, where the window shows it.</summary>
    private static string At(string size, TableShape.Region region, float x, float y)
    {
        var parts = size.Split('x').Select(int.Parse).ToArray();
        var s = parts[0] > parts[1] ? TableShape.LandscapeShift(region, Canvas.For(parts[0], parts[1])) : System.Numerics.Vector2.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{x + s.X:F0},{y + s.Y:F0}");
    }

    private static string Die(string size, int i) => At(size, TableShape.Region.Table, 245 + (i % 3) * 295, 457 + (i / 3) * 266);

    /// <summary>Two dice set aside from the first throw, then HINT.</summary>
    private static string[] TakeTwoAndAsk(string size, string scene, string faces) =>
    [
        "--size", size, "--scene", scene, "--faces", faces,
        "--click", $"{At(size, TableShape.Region.Roll, 280, 1750)}@10", "--click", $"{Die(size, 0)}@60", "--click", $"{Die(size, 1)}@65",
        "--click", $"{At(size, TableShape.Region.Table, 133, 319)}@75",
    ];

    private static IEnumerable<(string Name, int Frames, string[] Args, string[] Lines)> Runs()
    {
        foreach (var size in Portrait.Append("960x540"))
        {
            // Roll on, and the player's own figure beside it; bank, with the player's own beside it.
            yield return ($"{size} hint, roll on", 90, TakeTwoAndAsk(size, "GameScene", "114236"), [HintPath]);
            yield return ($"{size} hint, bank", 90, TakeTwoAndAsk(size, "GameScene", "111553"), [HintPath]);
            yield return ($"{size} versus", 90, TakeTwoAndAsk(size, "AiGameScene", "114236"), [HintPath, WinPath]);
            yield return ($"{size} two players", 90, TakeTwoAndAsk(size, "TwoPlayerGameScene", "114236"), [HintPath, WinPath]);
        }
        foreach (var size in Portrait)
            // Three 1s banked: the computer's turn, with its own chance on the line.
            yield return ($"{size} the computer's turn", 200, ["--size", size, "--scene", "AiGameScene", "--faces", "111234,515312",
                "--click", "280,1750@10", "--click", $"{Die(size, 0)}@50", "--click", $"{Die(size, 1)}@55", "--click", $"{Die(size, 2)}@60",
                "--click", "800,1750@70", "--click", "540,945@100"], [WinPath]);
    }

    public static TheoryData<string> Codes => [.. Languages.All.Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(Codes))]
    public async Task Every_coach_line_fits_its_box(string code)
    {
        if (string.IsNullOrEmpty(Display.Name)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        using var dir = new TempDir();
        var runs = Runs().Select(async (s, i) =>
        {
            var report = dir.File($"{i}.tsv");
            var r = await DesktopProcess.RunAsync(["--seed", "1", "--prefs", dir.File($"{i}.json"), "--lang", code, "--screenshot", dir.File($"{i}.png"),
                "--text-report", report, "--frames", s.Frames.ToString(CultureInfo.InvariantCulture), .. s.Args]);
            return (s.Name, s.Lines, r, report);
        }).ToArray();
        var faults = new List<string>();
        foreach (var (name, lines, r, report) in await Task.WhenAll(runs))
        {
            if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
            var rows = File.ReadAllLines(report).Select(l => l.Split('\t')).ToList();
            foreach (var path in lines)
            {
                var drawn = rows.Where(p => p[0].EndsWith(path, StringComparison.Ordinal) && p[14].Length > 0).ToList();
                if (drawn.Count == 0) faults.Add($"{name}: no {path} drawn");
                foreach (var p in drawn)
                {
                    float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
                    const float slack = 1.5f;
                    if (F(5) < F(1) - slack || F(5) + F(7) > F(1) + F(3) + slack || F(6) < F(2) - slack || F(6) + F(8) > F(2) + F(4) + slack)
                        faults.Add($"{name}: '{p[14]}' drawn at {F(5):0},{F(6):0} {F(7):0}x{F(8):0} reaches out of its box {F(1):0},{F(2):0} {F(3):0}x{F(4):0}");
                    if (F(10) < F(11) - 0.01f) faults.Add($"{name}: '{p[14]}' drawn at {F(10):0.#} px, under its floor {F(11):0.#}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{code}:\n" + string.Join("\n", faults));
    }
}

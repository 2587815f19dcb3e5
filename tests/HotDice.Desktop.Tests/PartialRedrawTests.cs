using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Frames that draw and show only the regions that changed must give the very pixels of frames drawn whole.
/// Each run is made twice, once as the player gets it (its screenshot read back from the X server, so a region
/// drawn but never shown fails too) and once with --whole-frames, and the two pictures must match pixel for
/// pixel, at moments chosen mid-change: a pulse, dice in flight, panels fading, pages switching, confetti.
/// The window is read from the X server, which shows another window's pixels where one covers it, so these
/// runs are alone on the display: after the other window tests, not beside them.
/// </summary>
[Collection(nameof(AloneOnTheDisplay))]
public class PartialRedrawTests
{
    private const string Roll = "280,1750", Collect = "800,1750", NextRound = "540,945", Pause = "95,180", HowToPlay = "540,925";
    // The pause button's middle on a 1600x900 window, where the landscape layout shows it.
    private static readonly string WidePause = Wide(TableShape.Region.Pause, 95, 180);

    private static string Wide(TableShape.Region region, float x, float y)
    {
        var s = TableShape.LandscapeShift(region, Canvas.For(1600, 900));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x + s.X:F0},{y + s.Y:F0}");
    }

    // The menu's first two buttons on a 1600x900 window: the first frame of their board makes its big atlas again.
    private static readonly string WideSinglePlayer = WideMenu(MainMenuLayout.ButtonLeft + 150, MainMenuLayout.ButtonTops[0] + MainMenuLayout.ButtonHeight / 2);
    private static readonly string WideVersusAi = WideMenu(MainMenuLayout.ButtonLeft + 150, MainMenuLayout.ButtonTops[1] + MainMenuLayout.ButtonHeight / 2);
    private const string Hint = "133,319";

    private static string WideMenu(float x, float y)
    {
        var p = MenuShape.Landscape(MenuShape.Region.Buttons, Canvas.For(1600, 900)).Apply(new System.Numerics.Vector2(x, y));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    private static string Die(int i) => $"{245 + (i % 3) * 295},{457 + (i / 3) * 266}";

    private static string[] Clicks(params string[] clicks) => [.. clicks.SelectMany(c => new[] { "--click", c })];

    private static readonly string[] ToGameOver =
    [
        $"{Roll}@10", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{60 + i * 5}"), $"{Collect}@95", $"{NextRound}@150",
        $"{Roll}@170", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{220 + i * 5}"), $"{Collect}@255", $"{NextRound}@310",
    ];

    private static readonly Dictionary<string, (string[] Args, int Frames)> Runs = new()
    {
        ["the menu mid-pulse"] = ([], 47),
        ["the menu after a full pulse"] = ([], 130),
        ["the menu in a small window, letterboxed"] = (["--size", "400x900"], 53),
        ["the menu in a landscape window"] = (["--size", "960x600"], 47),
        ["a landscape board"] = (["--size", "960x600", "--scene", "GameScene"], 40),
        ["the pause menu fading in over a landscape board"] = (["--size", "1600x900", "--scene", "GameScene", "--click", $"{WidePause}@10"], 20),
        ["the pause menu over a landscape board"] = (["--size", "1600x900", "--scene", "GameScene", "--click", $"{WidePause}@10"], 50),
        ["the records panel fading in"] = (Clicks("540,1320@10"), 18),
        ["the records panel closed again"] = (Clicks("540,1320@10", "540,1335@60"), 75),
        ["dice in flight"] = (["--scene", "GameScene", "--faces", "155234", .. Clicks($"{Roll}@10")], 28),
        ["dice landed, two set aside"] = (["--scene", "GameScene", "--faces", "111234", .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@64")], 66),
        ["the round panel fading in"] = (["--scene", "GameScene", "--faces", "111234",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Die(2)}@70", $"{Collect}@80")], 90),
        ["the next round after the panel"] = (["--scene", "GameScene", "--faces", "111234,155234",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Die(2)}@70", $"{Collect}@80", $"{NextRound}@130", $"{Roll}@150")], 170),
        ["the round panel fading out"] = (["--scene", "GameScene", "--faces", "111234",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Die(2)}@70", $"{Collect}@80", $"{NextRound}@130")], 136),
        // The auto player's first round ends at frame 98: the panel's dimmer is drawn over a kept picture of the
        // board, which is made in the first frame, mended where the board changes beneath in the second, and
        // darkened by the dimmer's fade in the frames after.
        ["auto play: the round panel's first frame"] = (["--scene", "GameScene", "--autoplay"], 98),
        ["auto play: the round panel over a board mended beneath it"] = (["--scene", "GameScene", "--autoplay"], 99),
        ["auto play: the round panel fading"] = (["--scene", "GameScene", "--autoplay"], 106),
        // Later rounds mend the kept picture where the board changed since (dice, totals, a history line come),
        // and it is cut down or grown to the items beneath the panel; the computer's turn brings its own dimmers.
        ["auto play: the second round's panel over the picture mended since the first"] = (["--scene", "GameScene", "--autoplay"], 216),
        ["auto play: the second round's panel gone"] = (["--scene", "GameScene", "--autoplay"], 230),
        ["auto play against the computer: its turn begins under the round panel"] = (["--scene", "AiGameScene", "--autoplay"], 99),
        ["auto play against the computer: a later round's panel"] = (["--scene", "AiGameScene", "--autoplay"], 278),
        ["auto play: the round panel fading over a landscape board"] = (["--size", "1600x900", "--scene", "GameScene", "--autoplay"], 104),
        // Neither landscape canvas is a whole number of pixels wide: the dimmer ends a fraction short of the last column.
        ["auto play: the round panel fading over a full-HD landscape board"] = (["--size", "1920x1080", "--scene", "GameScene", "--autoplay"], 104),
        ["auto play: the round panel fading in a letterboxed window"] = (["--size", "400x900", "--scene", "GameScene", "--autoplay"], 105),
        ["the pause menu opening"] = (["--scene", "GameScene", .. Clicks($"{Pause}@10")], 16),
        ["a how-to page"] = (["--scene", "GameScene", .. Clicks($"{Pause}@10", $"{HowToPlay}@30", "870,1690@50")], 60),
        ["the computer's turn"] = (["--scene", "AiGameScene", "--faces", "111234,515312",
            .. Clicks($"{Roll}@10", $"{Die(0)}@50", $"{Die(1)}@55", $"{Die(2)}@60", $"{Collect}@70", $"{NextRound}@100")], 150),
        // A caption drawn from an atlas that a later text of the same frame has made again with more letters.
        ["a landscape board after the menu's single player"] = (["--size", "1600x900", "--click", $"{WideSinglePlayer}@10"], 60),
        ["a landscape board after the menu's versus the computer"] = (["--size", "1600x900", "--click", $"{WideVersusAi}@10"], 60),
        // In a window this small the hint line is held at the smallest size and reaches past its box, over the
        // HINT button and the "?": when the next throw takes it away, all it covered is drawn again.
        ["a long hint line in a tiny window"] = (["--size", "200x356", "--scene", "GameScene", "--faces", "114236,5523",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Hint}@75")], 90),
        ["a long hint line gone with the next throw"] = (["--size", "200x356", "--scene", "GameScene", "--faces", "114236,5523",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Hint}@75", $"{Roll}@95")], 100),
        // Three stars at the rating prompt: the thank-you toast over the house ad, moved clear of its PLAY ON.
        ["a toast over the house ad after three stars"] = (["--scene", "GameScene", "--faces", "111111,111111",
            .. Clicks([.. ToGameOver, "540,1210@360", "540,865@400"])], 420),
        ["game over with confetti"] = (["--scene", "GameScene", "--faces", "111111,111111", .. Clicks(ToGameOver)], 330),
    };

    public static TheoryData<string> Names => [.. Runs.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public async Task APartialRedraw_ShowsThePixelsOfAWholeOne(string name)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        var (args, frames) = Runs[name];
        using var dir = new TempDir();
        var partial = await Shot(dir, "partial", args, frames, whole: false);
        var whole = await Shot(dir, "whole", args, frames, whole: true);
        Assert.Equal((whole.Width, whole.Height), (partial.Width, partial.Height));
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                var a = whole[x, y];
                var b = partial[x, y];
                if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
                differ++;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        Assert.True(differ == 0, $"{name}: {differ} pixel(s) differ from the whole redraw, within {x0},{y0} to {x1},{y1} of the window");
    }

    private static async Task<Png> Shot(TempDir dir, string label, string[] scriptArgs, int frames, bool whole)
    {
        var shot = dir.File(label + ".png");
        // Each run starts from the same empty preferences, so both see the same game.
        var prefs = dir.File(label + "-prefs.json");
        var args = new List<string> { "--seed", "1", "--prefs", prefs, "--screenshot", shot, "--frames", frames.ToString() };
        args.Add(whole ? "--whole-frames" : "--screenshot-from-window");
        args.AddRange(scriptArgs);
        var r = await DesktopProcess.RunAsync(args);
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return Png.Load(shot);
    }
}

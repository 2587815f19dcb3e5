/*
 * Runs the desktop game once for each named screen in a 1600x900 window, taps its way to that
 * screen and checks the colours in the saved picture. Rectangles are written in the authored
 * layout's coordinates, and On, Centred and Menu carry them to where landscape shows them. Many of
 * them then serve twice, as the point to tap and as the area to probe. The Screens table ties
 * launch arguments and a frame count to the probes, and the theory at the end looks up one row by
 * name, starts the process and reports the failed probes together.
 */
using System.Numerics;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;
using static HotDice.Desktop.Tests.ScreenTests;
using Region = HotDice.Scenes.TableShape.Region;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The screens in a 1600x900 window, reached by taps where the landscape table shows its controls: the boards
/// side by side across the width, panels and menus centred. Pictures are kept in screenshots/ as landscape-*.png.
/// </summary>
public class LandscapeScreenTests
{
    private const int W = 1600, H = 900;
    /// <summary>
    /// Static fields are initialised from top to bottom, and nearly every rectangle below is
    /// computed from this canvas. A rectangle moved above it would be shifted for a zero canvas,
    /// and the Screens table must likewise stay below the rectangles it uses.
    /// </summary>
    private static readonly Vector2 Wide = Canvas.For(W, H);
    private static readonly ViewTransform Fit = TableShape.PanelFit(Wide);

    /// <summary>An authored rectangle of a table piece, where the landscape table shows it.</summary>
    private static (float X, float Y, float W, float H) On(Region region, float x, float y, float w, float h)
    {
        // A board piece is only moved, so width and height pass through unchanged. The shift
        // differs by region, so a rectangle has to be paired with the region that holds it.
        var s = TableShape.LandscapeShift(region, Wide);
        return (x + s.X, y + s.Y, w, h);
    }

    /// <summary>An authored rectangle of a panel or menu, fitted and centred on the wide canvas.</summary>
    private static (float X, float Y, float W, float H) Centred(float x, float y, float w, float h)
    {
        // The fit can scale as well as move, so the size is read back from the result too, unlike
        // in On.
        var r = Fit.Apply(new CanvasRect(x, y, w, h));
        return (r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>An authored rectangle of the main menu, where the landscape menu shows its column.</summary>
    private static (float X, float Y, float W, float H) Menu(MenuShape.Region region, float x, float y, float w, float h)
    {
        // The title and the buttons have transforms of their own, so the region passed decides
        // which column the rectangle lands in.
        var r = MenuShape.Landscape(region, Wide).Apply(new CanvasRect(x, y, w, h));
        return (r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Taps the rectangle's centre: 40,1650 sized 480 by 200 at frame 10 gives "280,1750@10".
    /// Rounding to whole numbers in the invariant culture keeps the argument the same under any
    /// system locale.
    /// </summary>
    private static string Tap((float X, float Y, float W, float H) r, int frame) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X + r.W / 2:F0},{r.Y + r.H / 2:F0}@{frame}");

    /// <summary>
    /// The bounds are shares of the area from 0 to 1. Leaving out atMost sets no upper limit, while
    /// atLeast 0 with a small atMost turns the probe into a check that the colour is absent.
    /// </summary>
    private static Probe P(string what, (float X, float Y, float W, float H) r, Func<Rgb, bool> colour, double atLeast, double atMost = 1) =>
        new(what, r.X, r.Y, r.W, r.H, colour, atLeast, atMost);

    /// <summary>
    /// Dice are numbered from 0, three to a row, 295 apart across and 266 down. Die 4 is column 1
    /// of row 1, so its authored corner is 440,623 before the shift.
    /// </summary>
    private static (float, float, float, float) Die(int i) => On(Region.Table, 145 + (i % 3) * 295, 357 + (i / 3) * 266, 200, 200);
    private static readonly (float, float, float, float) Roll = On(Region.Roll, 40, 1650, 480, 200);
    private static readonly (float, float, float, float) Collect = On(Region.Collect, 560, 1650, 480, 200);
    /// <summary>
    /// The tuple's parts are named here because GameOver widens this rectangle by its X, Y, W and
    /// H; Roll has no names, so it is read there through Item1 to Item4.
    /// </summary>
    private static readonly (float X, float Y, float W, float H) Pause = On(Region.Pause, 40, 125, 110, 110);
    private static readonly (float, float, float, float) Scoring = On(Region.Reference, 20, 20, ScoringReference.Width - 40, 56);
    private static readonly (float, float, float, float) HistoryCaption = On(Region.History, 560, 990, 480, 52);
    /// <summary>
    /// The table's green without a dimmer. The pause screen demands a zero share of it at the left
    /// edge to prove that the dimmer reaches that far, so a looser tolerance could let dimmed green
    /// match and break that check.
    /// </summary>
    private static bool Background(Rgb p) => Near(p, 0x0e, 0x3b, 0x26, 8);
    // The gold of the table's captions under a panel's dimmer.
    private static bool DimmedGold(Rgb p) => Near(p, 0x61, 0x4e, 0x17, 16);

    /// <summary>
    /// Six ones, taken, thrown again for hot dice, six ones again, banked: 16000 in a round and the game is over;
    /// the next-round button is where <paramref name="nextRoundTop"/> puts it on the board's round panel.
    /// </summary>
    private static string[] ToGameOver(float nextRoundTop) => Clicks(
    [
        Tap(Roll, 10), .. Enumerable.Range(0, 6).Select(i => Tap(Die(i), 60 + i * 5)), Tap(Roll, 100),
        .. Enumerable.Range(0, 6).Select(i => Tap(Die(i), 150 + i * 5)), Tap(Collect, 190), Tap(Centred(240, nextRoundTop, 600, 130), 240),
    ]);

    /// <summary>A game-over panel with the pause button beside it, drawn over the dimmer and clear of the panel's edge.</summary>
    private static Probe[] GameOver(string board, float boxTop) =>
    [
        P($"{board}: the game-over box's top edge, whole", Centred(160, boxTop + 8, 760, 16), Cream, 0.95),
        P($"{board}: GAME OVER in red", Centred(140, boxTop + 30, 800, 100), Red, 0.05),
        P($"{board}: the pause button in its wood, over the dimmer", Pause, Wood, 0.5),
        P($"{board}: no part of the panel about the pause button", (Pause.X - 30, Pause.Y - 30, Pause.W + 60, Pause.H + 60), Cream, 0, 0.12),
        P($"{board}: the roll button's left end under the dimmer", (Roll.Item1, Roll.Item2, 200, Roll.Item4), Red, 0, 0.05),
    ];

    /// <summary>
    /// Gives each tap its own "--click" and keeps their order, so the sixteen taps of ToGameOver
    /// become thirty-two arguments.
    /// </summary>
    private static string[] Clicks(params string[] clicks) => [.. clicks.SelectMany(c => new[] { "--click", c })];

    /// <summary>
    /// What all three boards have in common after a throw. The two edge strips are 20 units wide
    /// and must be nearly all table green, which fails if the picture is boxed in by bars at the
    /// sides.
    /// </summary>
    private static Probe[] Table(string board) =>
    [
        .. Enumerable.Range(0, 6).Select(i => P($"{board}: die {i + 1} landed", Die(i), Cream, 0.5)),
        P($"{board}: the roll button beside the rows", Roll, Red, 0.5),
        P($"{board}: the collect button under it", Collect, Blue, 0.5),
        P($"{board}: the scoring reference's title", Scoring, Gold, 0.02),
        P($"{board}: the left edge is table, not a bar", (0, 300, 20, 600), Background, 0.9),
        P($"{board}: the right edge is table, not a bar", (Wide.X - 20, 300, 20, 600), Background, 0.9),
    ];

    /// <summary>
    /// Frames is passed as "--frames" and has to lie well past the last tap in Args, so that dice,
    /// panels and fades have settled in the picture: the banked round taps last at frame 80 and
    /// runs to 120.
    /// </summary>
    private sealed record Screen(string[] Args, int Frames, Probe[] Probes);

    /// <summary>
    /// The key is both the theory's case name and the picture's file name. "--faces" fixes the
    /// throws, which makes the taps and the expected outcome repeatable; with six ones twice, a row
    /// can reach game over within a single round. The two-player row taps its next-round button
    /// from a top of 830 instead of 880.
    /// </summary>
    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["landscape-game-thrown"] = new(["--scene", "GameScene", "--faces", "155234", .. Clicks(Tap(Roll, 10))], 70,
        [
            .. Table("single"),
            P("the history's caption", HistoryCaption, Gold, 0.02),
        ]),
        ["landscape-versus-thrown"] = new(["--scene", "AiGameScene", "--faces", "111234", .. Clicks(Tap(Roll, 10))], 70, Table("versus")),
        ["landscape-two-player-thrown"] = new(["--scene", "TwoPlayerGameScene", "--faces", "111234", .. Clicks(Tap(Roll, 10))], 70, Table("two players")),
        ["landscape-round-over-bank"] = new(["--scene", "GameScene", "--faces", "111234",
            .. Clicks(Tap(Roll, 10), Tap(Die(0), 60), Tap(Die(1), 65), Tap(Die(2), 70), Tap(Collect, 80))], 120,
        [
            P("the panel box, centred", Centred(140, 580, 800, 60), Cream, 0.9),
            P("BANKED! in green", Centred(160, 635, 760, 120), BankedGreen, 0.05),
            P("the roll button under the dimmer", Roll, Red, 0, 0.05),
        ]),
        ["landscape-game-over"] = new(["--scene", "GameScene", "--faces", "111111,111111", .. ToGameOver(880)], 520, GameOver("single", 380)),
        ["landscape-versus-game-over"] = new(["--scene", "AiGameScene", "--faces", "111111,111111", .. ToGameOver(880)], 520, GameOver("versus", 300)),
        ["landscape-two-player-game-over"] = new(["--scene", "TwoPlayerGameScene", "--faces", "111111,111111", .. ToGameOver(830)], 520,
        [
            .. GameOver("two players", 300),
            P("the winner's caption whole beside the panel", On(Region.History, 640, 918, 400, 70), DimmedGold, 0.05),
            P("no part of the panel over the caption", On(Region.History, 640, 918, 400, 70), Cream, 0, 0),
        ]),
        ["landscape-pause"] = new(["--scene", "GameScene", .. Clicks(Tap(Pause, 10))], 50,
        [
            P("the pause box, centred", Centred(170, 480, 740, 40), Cream, 0.9),
            P("the resume button", Centred(240, 690, 600, 130), Blue, 0.5),
            P("the dimmer over the whole width", (0, 300, 20, 600), Background, 0, 0),
        ]),
        ["landscape-main-menu"] = new([], 30,
        [
            P("the title in the left column", Menu(MenuShape.Region.Title, 90, 230, 900, 160), Gold, 0.05),
            P("the single-player button in the right column", Menu(MenuShape.Region.Buttons, 190, 740, 700, 140), ButtonGold, 0.5),
            P("the records button", Menu(MenuShape.Region.Buttons, 190, 1250, 700, 140), Wood, 0.5),
            P("the classic switch, as wide as its caption needs", Menu(MenuShape.Region.Buttons, 630, 850, 190, 140), Blue, 0.5),
            P("nothing of the menu between the columns", Menu(MenuShape.Region.Buttons, -50, 700, 100, 1100), Background, 0.98),
            P("the background to the left edge", (0, 300, 100, 600), Background, 0.9),
            P("the background to the right edge", (Wide.X - 100, 300, 100, 600), Background, 0.9),
        ]),
    };

    /// <summary>
    /// Only names are handed to the theory, because Screen is private and could not appear in the
    /// type of a public member.
    /// </summary>
    public static TheoryData<string> ScreenNames => [.. Screens.Keys];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public async Task EveryLandscapeScreen_ReachedByTaps_ShowsItsContentWhereItBelongs(string name)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        var screen = Screens[name];
        using var dir = new TempDir();
        var shot = dir.File(name + ".png");
        var r = await DesktopProcess.RunAsync(["--seed", "1", "--size", $"{W}x{H}", "--prefs", dir.File("prefs.json"),
            "--screenshot", shot, "--frames", screen.Frames.ToString(), .. screen.Args]);
        // A display can be set and still refuse a window. That one failure skips the case, and it
        // must be tested before the exit code assertion, which would otherwise report it as a
        // fault.
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = Png.Load(shot);
        // Checked before the probes, since their areas are mapped through the picture's size and
        // would mean little in a window of another shape.
        Assert.Equal((W, H), (png.Width, png.Height));
        // Kept before the probes are judged, so a failing screen still leaves its picture to look
        // at.
        Keep(shot, name);
        // The letterbox maps the probes' canvas units to pixels of the picture. Faults come back
        // as a list, so one run names every failed probe.
        var faults = Faults(png, Letterbox.For(png.Width, png.Height, Wide), screen.Probes);
        Assert.True(faults.Count == 0, $"{name} ({RepositoryShot(name) ?? shot}):\n" + string.Join("\n", faults));
    }
}

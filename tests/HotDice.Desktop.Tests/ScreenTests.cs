/*
 * Runs the desktop game once per named screen, in its own process with scripted taps, and checks
 * the picture it leaves behind. A table maps each screen's name to arguments, a frame count and
 * probes; the theory takes its cases from the table's keys, so a new entry becomes a new test. The
 * test method writes any preference or settings file first, starts the process, loads the
 * screenshot, copies it into the repository and then hands it to the probe check. Probes are in
 * canvas units and are converted to window pixels only there, so the table does not depend on the
 * window's size.
 */
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Every screen of the game in the real window, reached by scripted taps as a player would reach it. Each
/// picture is checked where its content must be (colours of known buttons and panels at canvas points,
/// scaled to the window) and kept in the repository's screenshots/ folder for anyone to look at.
/// </summary>
public class ScreenTests
{
    /// <summary>A canvas rectangle whose share of pixels of one colour must lie within bounds.</summary>
    public sealed record Probe(string What, float X, float Y, float W, float H, Func<Rgb, bool> Colour, double AtLeast, double AtMost = 1);

    /// <summary>
    /// One pixel's colour without alpha. Faults copies the red, green and blue of the pixels it
    /// counts into this, so the colour tests below depend on nothing else in the picture.
    /// </summary>
    public readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>
    /// One row of the table. Args go to the game after the options common to all screens, Frames
    /// becomes the value of --frames, Prefs is the text of the preference file the run starts with
    /// (null leaves it unwritten), and QuickAds adds a settings file with short ad times.
    /// </summary>
    private sealed record Screen(string[] Args, int Frames, Probe[] Probes, string? Prefs = null, bool QuickAds = false);

    // Canvas points of the controls tapped.
    private const string Roll = "280,1750", Collect = "800,1750", NextRound = "540,945", UnFarkle = "540,1115", VideoClose = "980,100";
    /// <summary>
    /// These are used only after the tap that brings their control up: HowToPlay follows Pause by
    /// 20 frames, and GameOverHome comes at 400, after the last tap of ToGameOver at 310. Like the
    /// other points, each is the text "x,y", to which the caller adds "@" and the frame.
    /// </summary>
    private const string Pause = "95,180", HowToPlay = "540,925", GameOverHome = "540,1210";
    /// <summary>
    /// VersusReview is also the centre of the box probed as the review's back button (200 + 680 / 2
    /// = 540, 1544 + 110 / 2 = 1599), so a second tap at this point would land on that button.
    /// </summary>
    private const string Hint = "133,319", VersusReview = "540,1599";
    // HOW TO PLAY is the left half of the menu's fourth row.
    private const string MenuHowTo = "335,1240", ScoringCard = "987,333";
    /// <summary>
    /// Taken from the scene's own layout, so the probes on the page's bottom buttons move with it;
    /// the rectangles given as plain numbers have to be changed by hand when a scene's layout
    /// changes.
    /// </summary>
    private const float HowToButtons = HotDice.Scenes.PauseMenuLayout.HowToButtonTop;
    /// <summary>
    /// The centre of die i, counted from 0 in two rows of three: the column is i % 3 and the row i
    /// / 3. Die 4 is column 1, row 1, which gives "540,723".
    /// </summary>
    private static string Die(int i) => $"{245 + (i % 3) * 295},{457 + (i / 3) * 266}";
    /// <summary>
    /// The 200 by 200 square around the same die, its corner 100 less than Die's point on both
    /// axes: die 4 gives 440, 623. The two formulas share the pitches 295 and 266 and must change
    /// together, or taps and probes would speak of different places.
    /// </summary>
    private static (float X, float Y, float W, float H) DieRect(int i) => (145 + (i % 3) * 295, 357 + (i / 3) * 266, 200, 200);

    /// <summary>
    /// The top of the statistics box's two buttons: ten row pitches below the first statistic, and
    /// 30 more. The 10 is written out here, so a change in the number of rows needs a change here
    /// too.
    /// </summary>
    private const float StatsButtons = HotDice.Scenes.MainMenuLayout.StatTop + 10 * HotDice.Scenes.MainMenuLayout.StatPitch + 30;

    /// <summary>
    /// Each channel is compared on its own and the tolerance is inclusive. Red below, with 12,
    /// takes R 195 to 219, G 50 to 74 and B 30 to 54. The narrow range is what lets a probe tell a
    /// bright button from the same button under a dimming layer: the darkened colour falls outside
    /// it.
    /// </summary>
    internal static bool Near(Rgb p, int r, int g, int b, int tolerance = 14) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    internal static bool Red(Rgb p) => Near(p, 0xcf, 0x3e, 0x2a, 12);
    /// <summary>
    /// A narrow match for the button's face. Its centre colour also passes the wider Gold test, so
    /// a probe that must tell this button from gold lettering has to use this one.
    /// </summary>
    internal static bool ButtonGold(Rgb p) => Near(p, 0xf2, 0xc2, 0x3a, 12);
    internal static bool Blue(Rgb p) => Near(p, 0x2b, 0x7b, 0xd0);
    internal static bool Wood(Rgb p) => Near(p, 0x3d, 0x26, 0x1a, 10);
    /// <summary>
    /// The centre colour also passes Gold, so a Gold probe laid over the un-farkle button would
    /// count its face.
    /// </summary>
    internal static bool Amber(Rgb p) => Near(p, 0xe8, 0xa1, 0x2c);
    /// <summary>
    /// Lower limits only, so ivory dice, paper boxes and pale lettering all pass; the probe's
    /// rectangle and share decide which of them is meant.
    /// </summary>
    internal static bool Cream(Rgb p) => p.R > 220 && p.G > 210 && p.B > 190;
    internal static bool Gold(Rgb p) => p.R > 200 && p.G > 150 && p.B < 110;
    internal static bool BankedGreen(Rgb p) => Near(p, 0x1f, 0x8a, 0x3c, 24);
    /// <summary>
    /// Wide enough to take the edges of dark lettering, but Wood, Black and VideoDark pass it as
    /// well. It finds text or pips only on a pale ground.
    /// </summary>
    internal static bool Ink(Rgb p) => p.R < 90 && p.G < 90 && p.B < 90;
    internal static bool Black(Rgb p) => p.R < 20 && p.G < 25 && p.B < 20;
    internal static bool White(Rgb p) => p.R > 200 && p.G > 200 && p.B > 200;
    /// <summary>
    /// Tight, because the video's background is itself nearly black: R and G 10 to 22, B 16 to 28.
    /// </summary>
    internal static bool VideoDark(Rgb p) => Near(p, 0x10, 0x10, 0x16, 6);
    internal static bool Dimmed(Rgb p) => p.R < 0x60 && p.G < 0x60 && p.B < 0x60;

    /// <summary>Taps that play a game to its end: six 1s (8000) banked twice.</summary>
    private static readonly string[] ToGameOver =
    [
        $"{Roll}@10", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{60 + i * 5}"), $"{Collect}@95", $"{NextRound}@150",
        $"{Roll}@170", .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{220 + i * 5}"), $"{Collect}@255", $"{NextRound}@310",
    ];

    /// <summary>
    /// Puts the option name before each tap: "280,1750@10" becomes the two arguments "--click" and
    /// "280,1750@10". The order given is kept.
    /// </summary>
    private static string[] Clicks(params string[] clicks) => [.. clicks.SelectMany(c => new[] { "--click", c })];

    /// <summary>
    /// Six probes with the same colour and share, one for each die's square. The label counts from
    /// 1 while the index counts from 0, so a failure at "a landed die 3" is DieRect(2).
    /// </summary>
    private static Probe[] Dice(string what, Func<Rgb, bool> colour, double atLeast) =>
        [.. Enumerable.Range(0, 6).Select(i => { var r = DieRect(i); return new Probe($"{what} {i + 1}", r.X, r.Y, r.W, r.H, colour, atLeast); })];

    /// <summary>A die's top-left pip: dark on a 4, 5 or 6, bare ivory on a 1, 2 or 3.</summary>
    private static Probe Pip(int die, bool inked)
    {
        // The probe is a 30 by 30 patch starting 38 in from the die's corner; for die 1 that is
        // 478, 395. An inked pip must fill at least 30% of it, while a bare face may show up to
        // 2%. Digit i of --faces is what die i shows: with 155234, die 0 is bare and dice 1 and 2
        // are inked.
        var r = DieRect(die);
        return new Probe($"die {die + 1}'s corner pip {(inked ? "inked" : "bare")}", r.X + 38, r.Y + 38, 30, 30, Ink, inked ? 0.3 : 0, inked ? 1 : 0.02);
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so ToGameOver has to stay above
    /// this table; below it, the entries that use it would be handed null. A key is both the test's
    /// name and the picture's file name. In --faces each comma-separated group is one throw:
    /// versus-review's "111111,111,111111" throws six dice, then the three left after three are
    /// kept, then six again once all are used. A picture's frame count has to lie beyond its last
    /// tap.
    /// </summary>
    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["main-menu"] = new([], 30,
        [
            new("the gold title", 90, 230, 900, 160, Gold, 0.05),
            new("the single-player button", 140, 690, 800, 140, ButtonGold, 0.5),
            new("the how-to-play button", 140, 1170, 800, 140, Wood, 0.5),
            new("the records button", 140, 1330, 800, 140, Wood, 0.5),
            new("the two switches beside VS COMPUTER", 540, 850, 400, 140, Blue, 0.5),
            new("the sound switches", 60, 1690, 270, 120, Wood, 0.3),
        ]),
        ["main-menu-how-to"] = new(Clicks($"{MenuHowTo}@10"), 50,
        [
            new("the page's title", 60, 140, 960, 110, Gold, 0.03),
            new("the page's picture", PauseMenuPictureLeft, 330, 380, 1000, Cream, 0.02),
            new("the close button", 400, HowToButtons, 280, 130, Red, 0.5),
            new("the menu's title, covered", 90, 230, 900, 100, Gold, 0, 0.01),
        ]),
        ["records"] = new(Clicks("540,1400@10"), 50,
        [
            new("the records box", 100, 420, 880, 1060, Cream, 0.5),
            new("the best score's value", 660, 610, 260, 112, BankedGreen, 0.01),
            new("the statistics button", 150, 1285, 360, 100, Blue, 0.5),
            new("the close button", 570, 1285, 360, 100, Wood, 0.5),
            new("the menu's title, dimmed", 90, 230, 900, 160, Gold, 0, 0),
        ]),
        ["statistics"] = new(Clicks("540,1400@10", "330,1335@40"), 80,
        [
            new("the statistics box", 40, 250, 1000, 1180, Cream, 0.5),
            new("the reset button", 90, StatsButtons, 440, 110, Red, 0.5),
            new("the close button", 550, StatsButtons, 440, 110, Wood, 0.5),
        ]),
        ["store"] = new(Clicks("540,1560@10"), 50,
        [
            new("the store box", 50, 140, 980, 130, Cream, 0.5),
            .. Enumerable.Range(0, 6).Select(i => new Probe($"skin {i + 1}'s use button", 780, 290 + i * 240 + 50, 180, 120, Red, 0.5)),
            new("the close button", 290, 1750, 500, 130, Wood, 0.5),
            new("the box's bottom edge above the canvas's", 100, 1894, 880, 10, Cream, 0.9),
            new("the canvas's last rows, below the box", 0, 1914, 1080, 6, Cream, 0, 0),
        ]),
        ["game-rolling"] = new(["--scene", "GameScene", "--faces", "155234", .. Clicks($"{Roll}@10")], 28,
        [
            .. Dice("a rolling die", Cream, 0.4),
            new("the first set-aside row, empty", 40, 1000, 472, 72, Cream, 0, 0.01),
        ]),
        ["game-thrown"] = new(["--scene", "GameScene", "--faces", "155234", .. Clicks($"{Roll}@10")], 70,
        [
            .. Dice("a landed die", Cream, 0.5),
            Pip(0, inked: false), Pip(1, inked: true), Pip(2, inked: true),
            new("the roll button", 40, 1650, 480, 200, Red, 0.5),
            new("the collect button", 560, 1650, 480, 200, Blue, 0.5),
            new("the \"?\" in the felt's corner", 952, 298, 70, 70, Wood, 0.4),
        ]),
        ["scoring-card"] = new(["--scene", "GameScene", .. Clicks($"{ScoringCard}@10")], 50,
        [
            new("the page's title", 60, 140, 960, 110, Gold, 0.03),
            new("the page's picture", PauseMenuPictureLeft, 330, 380, 1000, Cream, 0.02),
            new("the key legend in gold", 60, 1545, 960, 135, Gold, 0.02),
            new("the close button", 400, HowToButtons, 280, 130, Red, 0.5),
            new("the board's header, dimmed under the card", 800, 125, 240, 110, Wood, 0, 0.05),
        ]),
        ["risk-line"] = new(["--scene", "GameScene"], 20,
        [
            new("the farkle risk over the roll button", 40, 1575, 480, 60, Cream, 0.04),
            new("the roll button", 40, 1650, 480, 200, Red, 0.5),
        ]),
        ["round-over-bank"] = new(["--scene", "GameScene", "--faces", "111234",
            .. Clicks($"{Roll}@10", $"{Die(0)}@60", $"{Die(1)}@65", $"{Die(2)}@70", $"{Collect}@80")], 120,
        [
            new("the panel box", 140, 580, 800, 60, Cream, 0.9),
            new("BANKED! in green", 160, 635, 760, 120, BankedGreen, 0.05),
            new("the next-round button", 240, 880, 600, 130, Blue, 0.5),
            new("no un-farkle button", 240, 1050, 600, 130, Amber, 0, 0),
            new("the roll button, dimmed", 40, 1650, 480, 200, Red, 0, 0),
        ]),
        ["round-over-farkle"] = new(["--scene", "GameScene", "--faces", "234662", .. Clicks($"{Roll}@10")], 100,
        [
            new("FARKLE!!! in red", 160, 635, 760, 120, Red, 0.05),
            new("the next-round button", 240, 880, 600, 130, Blue, 0.5),
            new("the un-farkle button", 240, 1050, 600, 130, Amber, 0.5),
        ]),
        ["versus-rolling"] = new(["--scene", "AiGameScene", "--faces", "111234", .. Clicks($"{Roll}@10")], 28,
        [
            .. Dice("a rolling die", Cream, 0.4),
            new("YOUR TURN over the table", 60, 276, 960, 76, Gold, 0.02),
            new("the mark behind the human's total", 168, 106, 316, 150, Gold, 0.01),
        ]),
        ["versus-thrown"] = new(["--scene", "AiGameScene", "--faces", "111234", .. Clicks($"{Roll}@10")], 70,
        [
            Pip(0, inked: false), Pip(1, inked: false), Pip(2, inked: false), Pip(5, inked: true),
            new("the roll button, the human's", 40, 1650, 480, 200, Red, 0.5),
        ]),
        ["versus-computer"] = new(["--scene", "AiGameScene", "--faces", "111234,515312",
            .. Clicks($"{Roll}@10", $"{Die(0)}@50", $"{Die(1)}@55", $"{Die(2)}@60", $"{Collect}@70", $"{NextRound}@100")], 180,
        [
            new("the computer's turn in the banner", 60, 276, 960, 76, Gold, 0.02),
            new("the roll button under the cover", 40, 1650, 480, 200, Red, 0, 0.05),
            new("the mark behind the computer's total", 484, 106, 316, 150, Gold, 0.01),
            new("the human's 1000 in the history", 760, 1060, 130, 40, p => p.G > 200 && p.R < 90, 0.02),
        ]),
        ["versus-hint"] = new(["--scene", "AiGameScene", "--faces", "122456", .. Clicks($"{Roll}@10", $"{Die(4)}@60", $"{Hint}@70")], 90,
        [
            new("the hint's line over the table", 222, 288, 716, 62, Gold, 0.03),
            new("the ring under the 1 the Expert keeps", 165, 562, 160, 6, Gold, 0.2),
            new("no ring under the 2s", 460, 562, 160, 6, Gold, 0, 0.01),
            new("the win chance under the dice", 64, 832, 560, 56, Cream, 0.03),
        ]),
        ["game-hint"] = new(["--scene", "GameScene", "--faces", "122456", .. Clicks($"{Roll}@10", $"{Hint}@70")], 90,
        [
            new("the hint's line over the table", 222, 288, 716, 62, Gold, 0.03),
            new("no win chance: one player races the dice", 64, 832, 560, 56, Cream, 0, 0.005),
        ]),
        ["versus-review"] = new(["--scene", "AiGameScene", "--faces", "111111,111,111111",
            .. Clicks([$"{Roll}@10", $"{Hint}@55", $"{Die(0)}@60", $"{Die(1)}@65", $"{Die(2)}@70", $"{Roll}@80",
                $"{Die(0)}@135", $"{Die(1)}@140", $"{Die(2)}@145", $"{Roll}@155",
                .. Enumerable.Range(0, 6).Select(i => $"{Die(i)}@{210 + i * 5}"), $"{Collect}@245", $"{NextRound}@300", $"{VersusReview}@370"])], 410,
        [
            new("the review's box", 120, 330, 840, 20, Cream, 0.9),
            new("REVIEW in red", 150, 326, 780, 90, Red, 0.05),
            new("the costliest decision named", 150, 640, 780, 80, Ink, 0.02),
            new("a decision's cost in red", 820, 976, 120, 36, Red, 0.02),
            new("the back button", 200, 1544, 680, 110, Wood, 0.5),
        ]),
        ["two-player-rolling"] = new(["--scene", "TwoPlayerGameScene", "--faces", "111234", .. Clicks($"{Roll}@10")], 28,
        [
            .. Dice("a rolling die", Cream, 0.4),
            new("P1's lit plate", 170, 106, 300, 156, Gold, 0.01),
            new("P2's plate, not lit", 490, 106, 300, 156, Gold, 0, 0),
        ]),
        ["two-player-thrown"] = new(["--scene", "TwoPlayerGameScene", "--faces", "111234", .. Clicks($"{Roll}@10")], 70,
        [
            Pip(0, inked: false), Pip(5, inked: true),
            new("P1'S TURN beside the round score", 640, 918, 400, 70, Gold, 0.05),
        ]),
        ["game-over"] = new(["--scene", "GameScene", "--faces", "111111,111111", .. Clicks(ToGameOver)], 380,
        [
            new("the game-over box", 120, 400, 840, 20, Cream, 0.9),
            new("GAME OVER in red", 140, 410, 800, 110, Red, 0.05),
            new("the home button", 200, 1145, 680, 130, Wood, 0.5),
            new("the play-again button", 200, 1300, 680, 130, Red, 0.5),
        ]),
        ["rating-prompt"] = new(["--scene", "GameScene", "--faces", "111111,111111", .. Clicks([.. ToGameOver, $"{GameOverHome}@400"])], 450,
        [
            new("the prompt's box", 100, 580, 880, 20, Cream, 0.9),
            new("its title", 120, 600, 840, 90, Ink, 0.05),
            new("the not-now button", 290, 1050, 500, 130, Wood, 0.5),
            .. Enumerable.Range(0, 5).Select(i => new Probe($"star {i + 1}", 155 + i * 160, 800, 130, 130, p => !Cream(p), 0.2)),
            new("the game-over box gone from above the prompt", 200, 400, 680, 40, Cream, 0, 0.02),
        ]),
        ["pause"] = new(["--scene", "GameScene", .. Clicks($"{Pause}@10")], 50,
        [
            new("the pause box", 170, 480, 740, 30, Cream, 0.9),
            new("the resume button", 240, 690, 600, 130, Blue, 0.5),
            new("the home button", 240, 1200, 600, 130, Red, 0.5),
            new("the roll button, dimmed", 40, 1650, 480, 200, Red, 0, 0),
        ]),
        ["how-to"] = new(["--scene", "GameScene", .. Clicks($"{Pause}@10", $"{HowToPlay}@30")], 70,
        [
            new("the page's title", 60, 140, 960, 110, Gold, 0.03),
            new("the page's picture", PauseMenuPictureLeft, 330, 380, 1000, Cream, 0.02),
            new("the close button", 400, HowToButtons, 280, 130, Red, 0.5),
            new("the next button", 730, HowToButtons, 280, 130, Blue, 0.5),
            new("the back button", 70, HowToButtons, 280, 130, Wood, 0.5),
        ]),
        ["interstitial"] = new(["--scene", "GameScene", "--faces", "111111,111111", .. Clicks(ToGameOver)], 380,
        [
            new("the house ad's title", 90, 250, 900, 170, Gold, 0.05),
            new("its card", 100, 860, 880, 40, Cream, 0.9),
            new("its play-on button", 190, 1430, 700, 150, Red, 0.5),
            new("its close button", 920, 40, 120, 120, Cream, 0.02),
        ], Prefs: """{"showreviewbox": 10}""", QuickAds: true),
        ["rewarded-video"] = new(["--scene", "GameScene", "--faces", "234662", .. Clicks($"{Roll}@10", $"{UnFarkle}@90")], 150,
        [
            new("the video's dark screen", 30, 1460, 1020, 400, VideoDark, 0.9),
            new("the progress bar's gold", 90, 1010, 200, 30, Gold, 0.5),
            new("the skip button", 240, 1290, 600, 140, Wood, 0.5),
            new("the close button", 920, 40, 120, 120, Cream, 0.02),
        ], QuickAds: true),
        ["toast"] = new(["--scene", "GameScene", "--faces", "234662", .. Clicks($"{Roll}@10", $"{UnFarkle}@90", $"{VideoClose}@225")], 250,
        [
            new("the toast's black pill", 470, 1490, 140, 60, Black, 0.33),
            new("its white words", 470, 1490, 140, 60, White, 0.03),
            new("nothing black beside it", 150, 1490, 140, 60, Black, 0, 0),
            new("nothing black over the risk line", 40, 1575, 1000, 60, Black, 0, 0),
            new("the farkle panel gone: the roll button bright", 40, 1650, 480, 200, Red, 0.5),
        ], QuickAds: true),
    };

    /// <summary>
    /// Used by the table above although it is declared after it: a constant is fixed at compile
    /// time, so the order of static initialisation does not touch it.
    /// </summary>
    private const float PauseMenuPictureLeft = HotDice.Scenes.PauseMenuLayout.PictureLeft;

    /// <summary>
    /// Only the names travel to the theory; the test looks the entry up again by name, and each
    /// case is listed under a readable string.
    /// </summary>
    public static TheoryData<string> ScreenNames => [.. Screens.Keys];

    /// <summary>
    /// Each case has a process and a temporary folder of its own, so no screen depends on what
    /// another saved. The checks run from the broadest to the finest: the process ended well, no
    /// exception was logged, the picture has the expected size, and only then the probes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenNames))]
    public async Task EveryScreen_ReachedByTaps_ShowsItsContentWhereItBelongs(string name)
    {
        // Asks only whether the variable is empty, on whichever system the tests run, so a machine
        // that does not set it skips these tests too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        var screen = Screens[name];
        using var dir = new TempDir();
        var shot = dir.File(name + ".png");
        // The fixed seed makes runs repeatable where no faces are dictated, as in risk-line. The
        // preference path points into the temporary folder, so records, skins and switches start
        // from that file and not from a player's own.
        var args = new List<string> { "--seed", "1", "--prefs", dir.File("prefs.json"), "--screenshot", shot, "--frames", screen.Frames.ToString() };
        // Has to be on disk before the process starts, at the path given to --prefs. It is part of
        // what separates interstitial from game-over: both use the same taps and the same 380
        // frames.
        if (screen.Prefs is { } prefs) File.WriteAllText(dir.File("prefs.json"), prefs);
        if (screen.QuickAds)
        {
            // The taps and frame counts of the ad screens are timed against these values:
            // rewarded-video takes its picture 60 frames after the un-farkle tap, and toast taps
            // the close button 135 frames after it. Change the seconds here and those numbers need
            // checking.
            File.WriteAllText(dir.File("settings.json"),
                """{"adAppKey": "0a1b2c3d4", "adFillRate": 1, "adLatencySeconds": 0.1, "rewardedVideoSeconds": 2}""");
            args.AddRange(["--settings", dir.File("settings.json")]);
        }
        args.AddRange(screen.Args);

        var r = await DesktopProcess.RunAsync(args);
        // Both the exit code and the message are required before the case is skipped. An exit code
        // of 1 for another reason goes on to the next line and fails there with the error output.
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {r.Stderr.Trim()}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Stack trace lines in .NET begin with these characters, so this catches an exception that
        // was caught and printed while the process still ended with 0.
        Assert.DoesNotContain("   at ", r.Stderr);
        var png = Png.Load(shot);
        // Checked before the probes: in a picture of another size they would be scaled
        // differently, and the failures they gave would hide the real cause.
        Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight), (png.Width, png.Height));
        // Done before the probes are judged, so the picture of a failing screen is kept as well
        // and can be opened from the path in the message below.
        Keep(shot, name);

        // The faults are gathered and not thrown at the first one, so a single run shows
        // everything that is out of place on the screen.
        var faults = Faults(png, Letterbox.For(png.Width, png.Height), screen.Probes);
        Assert.True(faults.Count == 0, $"{name} ({RepositoryShot(name) ?? shot}):\n" + string.Join("\n", faults));
    }

    /// <summary>The probes whose share of pixels of their colour is out of bounds, each said in a line.</summary>
    internal static List<string> Faults(Png png, Letterbox lb, IEnumerable<Probe> probes)
    {
        var faults = new List<string>();
        foreach (var p in probes)
        {
            // Goes through the letterbox, which places the canvas in the window, so the same probe
            // works at another scale.
            var box = lb.ToWindow(new HotDice.Platform.CanvasRect(p.X, p.Y, p.W, p.H));
            // Rounds inwards, so only pixels wholly inside the rectangle count and a neighbour's
            // blended edge does not. At half scale with no margin, a die from 145 to 345 spans
            // 72.5 to 172.5 and is read from 73 up to 172, 99 pixels wide.
            int x0 = (int)MathF.Ceiling(box.X), y0 = (int)MathF.Ceiling(box.Y), x1 = (int)MathF.Floor(box.Right), y1 = (int)MathF.Floor(box.Bottom);
            // A rectangle that shrinks to no pixels would otherwise give 0 / 0, which is not a
            // number. Both comparisons below are false for that, and the probe would pass unseen;
            // with an area of 1 the share is 0, and a probe that wants something fails.
            int area = Math.Max(1, (x1 - x0) * (y1 - y0));
            double share = (double)png.Count(x0, y0, x1, y1, c => p.Colour(new Rgb(c.R, c.G, c.B))) / area;
            // Both bounds are inclusive. Bounds of 0 and 0 therefore mean that not a single pixel
            // may have the colour, while 0 and 0.01 leave room for stray ones.
            if (share < p.AtLeast || share > p.AtMost)
                faults.Add($"{p.What}: {share:P1} of its pixels, wanted {p.AtLeast:P0} to {p.AtMost:P0}");
        }
        return faults;
    }

    /// <summary>The repository's screenshots/ folder, found from the test binaries upwards; null outside a checkout.</summary>
    private static string? ScreenshotFolder()
    {
        // Climbs from the folder of the test binaries and stops at the first one that holds the
        // solution file; above the root, Parent is null and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HotDice.slnx"))) return Path.Combine(d.FullName, "screenshots");
        return null;
    }

    /// <summary>
    /// Only builds the path; the picture need not exist yet. Null means there is no checkout to
    /// keep it in, which callers must allow for.
    /// </summary>
    internal static string? RepositoryShot(string name) => ScreenshotFolder() is { } f ? Path.Combine(f, name + ".png") : null;

    internal static void Keep(string shot, string name)
    {
        // Outside a checkout nothing is copied and the test still goes on to judge the picture.
        if (RepositoryShot(name) is not { } target) return;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Without overwrite the second run of a screen would throw, because the last run's picture
        // is still there.
        File.Copy(shot, target, overwrite: true);
    }
}

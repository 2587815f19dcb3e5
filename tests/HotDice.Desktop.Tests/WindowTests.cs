/*
 * Starts the built game as a child process with command-line options, then judges it by its exit
 * code, its stderr lines, the files it leaves and the pixels of its screenshot. Window tests first
 * call RequireDisplay, and once the process has ended RequireWindow turns a refused display into a
 * skip before the exit code is asserted. Px and Menu map canvas rectangles to window pixels, which
 * Count and Area then measure against colour tests. The versus match tests build on the same
 * helpers through WindowShotAsync.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The real window under an X server (Xvfb in CI): the built host is started as a child process and its
/// screenshots are read back pixel by pixel. Without a display these skip, saying why.
/// </summary>
[Collection(RealPointer.Name)]
public partial class WindowTests
{
    /// <summary>
    /// Read once from the test process; a child inherits or overrides its own copy through the
    /// environment passed to it.
    /// </summary>
    private static readonly string? Display = Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>
    /// Call it before starting anything: Assert.Skip throws, so the rest of the test does not run.
    /// </summary>
    private static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Display)) Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
    }

    /// <summary>
    /// Covers a DISPLAY that is set but cannot be used. Only exit code 1 together with the host's
    /// own message skips; another failure passes through, so the caller must still assert the exit
    /// code, and do so after this call.
    /// </summary>
    private static void RequireWindow(ProcessResult r)
    {
        if (r.ExitCode == 1 && r.Stderr.Contains("needs a graphical display"))
            Assert.Skip($"The host could not open a window on DISPLAY={Display}: {r.Stderr.Trim()}");
    }

    /// <summary>
    /// The first text is how .NET indents a stack frame, so a trace is caught even when the host
    /// handled the exception and exited with 0. The last is the prefix ALSA puts on messages it
    /// prints by itself.
    /// </summary>
    private static void AssertNoStackTrace(ProcessResult r)
    {
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
        Assert.DoesNotContain("ALSA lib", r.Stderr);
    }

    /// <summary>
    /// Runs the game on <paramref name="scene"/> (its throws landing on <paramref name="faces"/>) with the taps given
    /// ("x,y@frame"), and reads back its screenshot after <paramref name="frames"/> frames, the run clean.
    /// </summary>
    private static async Task<Png> WindowShotAsync(TempDir dir, string name, string scene, int frames, IEnumerable<string> clicks,
        string? faces = null, string? prefs = null)
    {
        var args = new List<string> { "--scene", scene };
        if (faces is not null) args.AddRange(["--faces", faces]);
        // Without a prefs path the file is named after the screenshot, so two shots in one
        // directory do not share preferences. A caller that wants them shared passes the same path
        // to both.
        args.AddRange(["--prefs", prefs ?? dir.File(name + ".json"), "--screenshot", dir.File(name), "--frames", frames.ToString()]);
        foreach (var c in clicks) args.AddRange(["--click", c]);
        var r = await DesktopProcess.RunAsync(args);
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        return Png.Load(dir.File(name));
    }

    /// <summary>
    /// A wide range, for smoothed text: the button panel's 242, 194, 58 passes it too, so a count
    /// of zero also rules out a gold button.
    /// </summary>
    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 110;
    private static bool Red((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0xcf) < 12 && Math.Abs(p.G - 0x3e) < 12 && Math.Abs(p.B - 0x2a) < 12;
    private static bool ButtonGold((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0xf2) < 12 && Math.Abs(p.G - 0xc2) < 12 && Math.Abs(p.B - 0x3a) < 12;
    /// <summary>
    /// The menu's background of 14, 59, 38 is dark enough to pass as well, so this tells something
    /// only inside a light panel.
    /// </summary>
    private static bool Ink((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G < 90 && p.B < 90;
    private static bool Cream((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 210 && p.B > 190;
    /// <summary>
    /// Exact, with no tolerance: the bars are one flat colour, and the tests count each of their
    /// pixels.
    /// </summary>
    private static bool Bar((byte R, byte G, byte B, byte A) p) => p.R == 10 && p.G == 10 && p.B == 12;

    /// <summary>A canvas rectangle's pixels in a window of that size.</summary>
    private static (int X0, int Y0, int X1, int Y1) Px(int w, int h, float x, float y, float cw, float ch)
    {
        // Rounds inwards, so that only pixels wholly inside the rectangle count and blended edges
        // stay out. In an 800x900 window the scale is 0.46875 and the left offset 146.875: canvas
        // x 140 to 940 becomes 212.5 to 587.5, hence columns 213 up to but not including 587.
        var r = Letterbox.For(w, h).ToWindow(new HotDice.Platform.CanvasRect(x, y, cw, ch));
        return ((int)MathF.Ceiling(r.X), (int)MathF.Ceiling(r.Y), (int)MathF.Floor(r.Right), (int)MathF.Floor(r.Bottom));
    }

    /// <summary>An authored rectangle of the main menu in the window: in a wide window, where its landscape column shows it.</summary>
    private static (int X0, int Y0, int X1, int Y1) Menu(int w, int h, HotDice.Scenes.MenuShape.Region region, float x, float y, float cw, float ch)
    {
        // A tall or square window keeps the authored layout. A wide one needs the canvas made for
        // that size in both steps: the region's landscape shape places the rectangle on it, and
        // the letterbox for that same canvas maps it to pixels.
        if (w <= h) return Px(w, h, x, y, cw, ch);
        var canvas = HotDice.Platform.Canvas.For(w, h);
        var r = Letterbox.For(w, h, canvas).ToWindow(HotDice.Scenes.MenuShape.Landscape(region, canvas).Apply(new HotDice.Platform.CanvasRect(x, y, cw, ch)));
        return ((int)MathF.Ceiling(r.X), (int)MathF.Ceiling(r.Y), (int)MathF.Floor(r.Right), (int)MathF.Floor(r.Bottom));
    }

    private static int Count(Png png, (int X0, int Y0, int X1, int Y1) r, Func<(byte, byte, byte, byte), bool> match) =>
        png.Count(r.X0, r.Y0, r.X1, r.Y1, p => match(p));

    /// <summary>
    /// The right and bottom edges are exclusive, as in Png.Count, so this is the most that Count
    /// can return for the same rectangle.
    /// </summary>
    private static int Area((int X0, int Y0, int X1, int Y1) r) => (r.X1 - r.X0) * (r.Y1 - r.Y0);

    /// <summary>
    /// The sizes cover an exact fit (540x960), bars at the sides (800x900), the two-column layout
    /// (1000x700) and bars above and below (600x1100).
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 900)]
    [InlineData(1000, 700)]
    [InlineData(600, 1100)]
    public async Task TheMainMenu_IsDrawnLetterboxedAtAnySize(int w, int h)
    {
        RequireDisplay();
        using var dir = new TempDir();
        var shot = dir.File("menu.png");
        var r = await DesktopProcess.RunAsync(["--size", $"{w}x{h}", "--screenshot", shot, "--frames", "20", "--prefs", dir.File("prefs.json")]);
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);

        // A machine without sound may print its one notice; the next line makes sure that the
        // single line allowed is that notice and not a warning of another kind.
        Assert.True(r.StderrLines.Length <= 1, $"at most the one line about sound: {r.Stderr}");
        Assert.All(r.StderrLines, l => Assert.Equal("Hot Dice found no audio device; the game runs silent.", l));

        var png = Png.Load(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.True(png.DistinctColors() > 20, $"only {png.DistinctColors()} colours: text and edges are smoothed, so there should be many");

        // A wide window shows the menu in two columns, the title's and the buttons'; a tall one as authored.
        (int X0, int Y0, int X1, int Y1) Title(float x, float y, float cw, float ch) => Menu(w, h, HotDice.Scenes.MenuShape.Region.Title, x, y, cw, ch);
        (int X0, int Y0, int X1, int Y1) Buttons(float x, float y, float cw, float ch) => Menu(w, h, HotDice.Scenes.MenuShape.Region.Buttons, x, y, cw, ch);
        var title = Title(90, 230, 900, 160);
        Assert.True(Count(png, title, Gold) > Area(title) / 20, "the gold title is drawn in its label");
        // The strip above the title and the area below the buttons must hold no gold, which
        // catches a menu drawn at the wrong place or scale.
        Assert.Equal(0, Count(png, Title(0, 0, 1080, 200), Gold));
        Assert.Equal(0, Count(png, Buttons(0, 1160, 1080, 700), Gold));

        var button = Buttons(140, 690, 800, 140);
        Assert.True(Count(png, button, ButtonGold) > Area(button) / 2, "the single player button is a gold panel");
        Assert.True(Count(png, button, Ink) > Area(button) / 50, "with its caption in ink");
        // Looks two rows below the first whole row, clear of the smoothed edge. The corner pixel
        // checked next belongs to the rectangle but lies outside the rounded panel.
        Assert.True(ButtonGold(png[button.X0 + (button.X1 - button.X0) / 2, button.Y0 + 2]), "the button's top edge is gold in the middle");
        Assert.False(ButtonGold(png[button.X0, button.Y0]), "and its corners are rounded off");

        // Only the top left corner of the 1x1 rectangle is used, as a point: scaled down, it may
        // not contain one whole pixel.
        var bg = png[Buttons(40, 1800, 1, 1).X0, Buttons(40, 1800, 1, 1).Y0];
        Assert.Equal((0x0e, 0x3b, 0x26), ((int)bg.R, (int)bg.G, (int)bg.B));

        var lb = Letterbox.For(w, h);
        // One pixel less than the whole bar, to leave out the column or row where bar and canvas
        // may blend. At 800x900 the offset of 146.875 gives 145; with no bar the result is -1 and
        // the checks are skipped.
        int barX = (int)MathF.Floor(lb.OffsetX) - 1, barY = (int)MathF.Floor(lb.OffsetY) - 1;
        // The letterbox above is for the default canvas, so in a wide window barX is no real bar
        // and serves only to choose the branch below.
        if (barX > 0 && w <= h)
        {
            Assert.Equal(barX * h, png.Count(0, 0, barX, h, p => Bar(p)));
            Assert.Equal(barX * h, png.Count(w - barX, 0, w, h, p => Bar(p)));
        }
        else if (barX > 0)
        {
            // A wide window gets a wide canvas: the menu's columns across it, its background out to both edges, no bars.
            static bool Background((byte R, byte G, byte B, byte A) p) => p.R == 0x0e && p.G == 0x3b && p.B == 0x26;
            // The background count starts a fifth of the way down, at row 140 of 700, and runs to
            // the bottom edge.
            int below = (int)(h * 0.2);
            // Canvas x 90 in the title's column and 1040 in the buttons' mark the outer limits,
            // each moved one pixel outwards. All that lies beyond them must be plain background,
            // counted pixel for pixel.
            int left = Title(90, 0, 1, 1).X0 - 1, right = Buttons(1040, 0, 1, 1).X1 + 1;
            Assert.True(left > 0 && right < w, $"the menu's columns reach the window's edges: {left}..{right} of {w}");
            Assert.Equal(left * (h - below), png.Count(0, below, left, h, p => Background(p)));
            Assert.Equal((w - right) * (h - below), png.Count(right, below, w, h, p => Background(p)));
        }
        if (barY > 0)
        {
            Assert.Equal(barY * w, png.Count(0, 0, w, barY, p => Bar(p)));
            Assert.Equal(barY * w, png.Count(0, h - barY, w, h, p => Bar(p)));
        }
    }

    /// <summary>
    /// The button covers canvas x 140 to 940 and y 690 to 830. The first two points lie inside it;
    /// the others miss it above, to the left and, by only 10 units, below.
    /// </summary>
    [Theory]
    [InlineData("540,810", true)]
    [InlineData("200,750", true)]
    [InlineData("540,100", false)]
    [InlineData("100,760", false)]
    [InlineData("540,840", false)]
    public async Task AScriptedClick_ReachesTheButtonUnderIt(string point, bool pressed)
    {
        RequireDisplay();
        using var dir = new TempDir();
        // The click comes at frame 30 of 60, which leaves the game time to handle it before the
        // screenshot ends the run. The debug variable is set because the test reads the press from
        // stderr.
        var r = await DesktopProcess.RunAsync(
            ["--click", $"{point}@30", "--screenshot", dir.File("click.png"), "--frames", "60", "--prefs", dir.File("prefs.json"), "--seed", "7"],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Compares in both directions: a miss must leave the line out, just as a hit must print
        // it.
        Assert.Equal(pressed, r.StderrLines.Contains("single player pressed"));
        Assert.Contains("seed 7 (replay with --seed 7)", r.Stderr);
        Assert.True(File.Exists(dir.File("click.png")));
    }

    [Fact]
    public async Task ARealMouseClick_AfterAResize_HitsTheButtonThroughTheLetterbox()
    {
        RequireDisplay();
        if (!OnPath("xdotool")) Assert.Skip("xdotool is not installed; it moves the real pointer for this test.");
        using var dir = new TempDir();
        var shot = dir.File("resized.png");
        // Started without waiting for its end, since the pointer has to act while the window is
        // open. The 300 frames must outlast the xdotool calls below.
        using var host = DesktopProcess.Start(
            ["--size", "540x960", "--screenshot", shot, "--frames", "300", "--prefs", dir.File("prefs.json")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });

        // The window can be searched for only once it exists. If the line never comes, the process
        // result tells a missing display, which skips, from a real failure.
        var ready = await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
        if (ready is null)
        {
            var early = await host.WaitForExitAsync();
            RequireWindow(early);
            Assert.Fail($"the host never drew a frame: {early.Stderr}");
        }
        // The process id and the anchored title narrow the search to this host's window. xdotool
        // prints one id per line, and the first is taken.
        var window = (await Xdotool("search", "--all", "--onlyvisible", "--pid", host.Id.ToString(), "--name", "^Hot Dice$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        await Xdotool("windowsize", window, "800", "900");
        await Xdotool("windowraise", window);
        // The button's centre, canvas (540, 810), in an 800x900 window: 146.875 + 540 * 0.46875 = 400, 810 * 0.46875 = 379.7.
        await Xdotool("mousemove", "--window", window, "400", "380");
        // Clicks wherever the pointer is, so the resize, the raise and the move must all come
        // before it.
        await Xdotool("click", "1");

        var pressed = await host.WaitForStderrLineAsync(l => l == "single player pressed");
        var r = await host.WaitForExitAsync();
        // Checked before the press itself, so that a crash is reported with its stderr and not
        // just as a missing line.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.NotNull(pressed);

        var png = Png.Load(shot);
        Assert.Equal((800, 900), (png.Width, png.Height));
        // The bars are 146.875 pixels wide and the canvas ends at 653.125, so columns 0 to 139 and
        // 660 to 799 lie well inside them.
        Assert.Equal(140 * 900, png.Count(0, 0, 140, 900, p => Bar(p)));
        Assert.Equal(140 * 900, png.Count(660, 0, 800, 900, p => Bar(p)));
        // The region holds 500 x 900 = 450000 pixels and 436100 must be passed, which leaves a
        // little room for canvas pixels that happen to have the bar's colour.
        Assert.True(png.Count(150, 0, 650, 900, p => !Bar(p)) > 490 * 890, "the canvas fills the middle of the resized window");
    }

    [Fact]
    public async Task ATermSignal_EndsTheGameLikeClosingTheWindow()
    {
        RequireDisplay();
        if (!OperatingSystem.IsLinux()) Assert.Skip("POSIX signals are a Linux matter here.");
        using var dir = new TempDir();
        // No frame limit is given, so the run is meant to end by the signal alone.
        using var host = DesktopProcess.Start(["--prefs", dir.File("prefs.json")], new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });

        var ready = await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
        // Skips if the window could not be opened; in other cases the assertion on the next line
        // fails the test.
        if (ready is null) RequireWindow(await host.WaitForExitAsync());
        Assert.NotNull(ready);
        // Signal 15 is SIGTERM, which a program can handle, unlike SIGKILL. Zero means only that
        // the signal was sent; the exit code below shows that the host shut down in order.
        Assert.Equal(0, Kill(host.Id, 15));

        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
    }

    /// <summary>
    /// The same broken file is named once by the option and once by the environment variable, so
    /// both ways in must lead to the same recovery.
    /// </summary>
    [Theory]
    [InlineData("--prefs")]
    [InlineData("HOTDICE_PREFS")]
    public async Task ABrokenPreferencesFile_IsSetAsideAndTheGameStillStarts(string how)
    {
        RequireDisplay();
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        // JSON cut off after the key, so it cannot be parsed.
        File.WriteAllText(prefs, "{\"hiscore\": ");
        string[] args = how == "--prefs" ? ["--quit-after-frames", "3", "--prefs", prefs] : ["--quit-after-frames", "3"];
        var env = new Dictionary<string, string?> { ["HOTDICE_PREFS"] = how == "--prefs" ? null : prefs };

        var r = await DesktopProcess.RunAsync(args, env);
        RequireWindow(r);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // The old content has to survive under the new name, and exactly one line must tell the
        // player where it went.
        Assert.True(File.Exists(prefs + ".broken-1"));
        Assert.Single(r.StderrLines, l => l.Contains("moved to " + prefs + ".broken-1"));
        AssertNoStackTrace(r);
    }

    [Fact]
    public async Task WithoutASoundDevice_TheAudioLibraryIsNotStarted_AndExitClosesTheWindowFirst()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // An ALSA configuration of the child's own whose default device does not exist.
        File.WriteAllText(dir.File(".asoundrc"), "pcm.!default { type hw card 99 }\n");
        // ALSA looks for .asoundrc in HOME, so pointing HOME at the temporary directory gives the
        // child this configuration without touching the user's own.
        var r = await DesktopProcess.RunAsync(["--quit-after-frames", "3", "--prefs", dir.File("prefs.json")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1", ["HOME"] = dir.Path });
        RequireWindow(r);
        // The system's ALSA settings can win over the home file. The test then has no silent
        // machine to look at, so it skips before asserting anything.
        if (!r.Stderr.Contains("runs silent")) Assert.Skip("ALSA found a device even so; this machine's ALSA set-up overrides the home one.");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains(r.StderrLines, l => l.StartsWith("audio: ALSA has no default playback device", StringComparison.Ordinal));
        Assert.DoesNotContain("AUDIO:", r.Stderr);
        // Assert.Single returns the matching line, which is then searched for word of anything
        // still open at exit.
        var exit = Assert.Single(r.StderrLines, l => l.StartsWith("exit: window and audio closed in ", StringComparison.Ordinal));
        Assert.DoesNotContain("left to close", exit);
        AssertNoStackTrace(r);
    }

    [Fact]
    public async Task AFifoInPlaceOfThePreferencesFile_DoesNotHoldUpTheStart()
    {
        RequireDisplay();
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs are made through Linux's libc here.");
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        // C# has no octal literals, so the mode is parsed from base 8: 644 becomes 420, read and
        // write for the owner and read for the rest. Opening a FIFO to read normally blocks until
        // a writer appears, and here none ever does.
        Assert.Equal(0, MkFifo(prefs, Convert.ToUInt32("644", 8)));

        var r = await DesktopProcess.RunAsync(["--quit-after-frames", "3", "--prefs", prefs]);
        RequireWindow(r);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Never renamed: only a regular file is ever moved aside.
        Assert.Single(r.StderrLines, l => l.Contains("a FIFO") && l.Contains("playing on without saving"));
        Assert.Equal(["prefs.json"], dir.Names());
        AssertNoStackTrace(r);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. The path is marshalled as UTF-8 because libc takes
    /// it as bytes.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task WithASoundDevice_TheGamesClipsAreLoadedIntoIt()
    {
        RequireDisplay();
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" };
        // This is the first playback device of the first sound card. Where it exists the child
        // keeps the real HOME and the machine's own sound set-up.
        if (!File.Exists("/dev/snd/pcmC0D0p"))
        {
            // No sound card: ALSA's null output plays the part, through a ~/.asoundrc of the child's own.
            File.WriteAllText(dir.File(".asoundrc"), "pcm.!default { type null }\n");
            env["HOME"] = dir.Path;
        }
        // The click lands on the single player button at frame 5, leaving 25 frames to run before
        // the game quits.
        var r = await DesktopProcess.RunAsync(["--click", "540,810@5", "--quit-after-frames", "30", "--prefs", dir.File("prefs.json")], env);
        RequireWindow(r);
        if (r.Stderr.Contains("runs silent")) Assert.Skip("No audio device here, not even ALSA's null output (is libasound2 installed?).");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains(r.StderrLines, l => l.StartsWith("audio: loaded clip '", StringComparison.Ordinal));
        Assert.DoesNotContain(r.StderrLines, l => l.StartsWith("audio: could not", StringComparison.Ordinal));
        AssertNoStackTrace(r);
    }

    /// <summary>
    /// An unset and an empty DISPLAY must give the same message. The third names a display on which
    /// no server is expected, and that message has to repeat the name. WAYLAND_DISPLAY is
    /// overridden as well, so that a Wayland desktop does not supply a window.
    /// </summary>
    public static TheoryData<string?, string?, string> NoDisplays => new()
    {
        { null, null, "Hot Dice needs a graphical display (no DISPLAY set)." },
        { "", "", "Hot Dice needs a graphical display (no DISPLAY set)." },
        { ":59321", null, "Hot Dice needs a graphical display (could not open a window on :59321)." },
    };

    /// <summary>
    /// Needs no display of its own, so it does not call RequireDisplay. The empty directory at the
    /// end shows that a refused start leaves no preferences file behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoDisplays))]
    public async Task WithoutADisplay_TheHostSaysSoInOneLineAndExitsOne(string? display, string? wayland, string message)
    {
        using var dir = new TempDir();
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("prefs.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, r.ExitCode);
        Assert.Equal([message], r.StderrLines);
        Assert.Equal("", r.Stdout);
        Assert.Empty(dir.Names());
    }

    [Theory]
    [InlineData("--bogus", 2, "Hot Dice: unknown option '--bogus' (see --help).")]
    [InlineData("--size 12", 2, "Hot Dice: option --size wants WxH between 64 and 16384 pixels, like 540x960, not '12' (see --help).")]
    [InlineData("--scene NoSuchScene --quit-after-frames 1", 2, "Hot Dice has no scene named 'NoSuchScene'.")]
    public async Task BadArguments_AreOneLineAndExitTwo(string args, int exit, string message)
    {
        // Only the scene case is held back without a display; there the host would complain about
        // the display and not about the name.
        if (args.Contains("--scene")) RequireDisplay();
        using var dir = new TempDir();
        // The arguments are split at each space, so no value in the cases above may contain one.
        var r = await DesktopProcess.RunAsync([.. args.Split(' '), "--prefs", dir.File("p.json")]);
        RequireWindow(r);
        Assert.Equal(exit, r.ExitCode);
        // The notice about missing sound depends on the machine, so it is dropped before the lines
        // are compared.
        Assert.Equal([message], r.StderrLines.Where(l => !l.Contains("runs silent")));
    }

    [Fact]
    public async Task Help_ListsTheOptions()
    {
        // DISPLAY is overridden with null, so the help text must come without a window.
        var r = await DesktopProcess.RunAsync(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--size", "--prefs", "--seed", "--screenshot", "--frames", "--quit-after-frames", "--click", "--log", "--scene", "--settings" })
            Assert.Contains(option, r.Stdout);
    }

    private static bool OnPath(string tool) => Tools.OnPath(tool);

    private static Task<string> Xdotool(params string[] args) => Tools.RunAsync("xdotool", args);

    /// <summary>
    /// Returns 0 when the signal was sent and -1 when it was not, for instance because the process
    /// has already ended.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>
/// Tests that drive the real pointer and keyboard run alone: on a display without a window manager every
/// window opens at the same place, so another test's window opening on top would take their clicks.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealPointer
{
    /// <summary>
    /// WindowTests joins the collection through this same constant, so all tests of that class, the
    /// versus match included, run apart from the other collections.
    /// </summary>
    public const string Name = "the real pointer and keyboard";
}

using System.Globalization;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Minimised, and behind another window, on a display with a window manager of the test's own: the game pauses
/// while minimised (its clock, the computer's turn, the loop, the sound) and goes on when restored; a menu that
/// loses the focus rests its pulse and takes it up again with the focus.
/// </summary>
public class BackgroundWindowTests
{
    /// <summary>
    /// The debug log, and a sound device or none. ALSA's null output (where there is no card) makes the fade and
    /// the hold the real ones, but it never makes its mixer wait, so that thread spins; the processor is measured
    /// without a device.
    /// </summary>
    private static Dictionary<string, string?> HostEnvironment(TempDir dir, bool sound)
    {
        File.WriteAllText(dir.File(".asoundrc"), sound ? "pcm.!default { type null }\n" : "pcm.!default { type hw card 99 }\n");
        return new() { ["HOTDICE_DEBUG"] = "1", ["HOME"] = dir.Path };
    }

    private static async Task<DesktopProcess> StartHostAsync(ManagedDisplay display, TempDir dir, bool sound, params string[] args)
    {
        var host = DesktopProcess.Start(["--size", "540x960", "--prefs", dir.File("prefs.json"), .. args], display.Environment(HostEnvironment(dir, sound)));
        if (await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)) is null)
        {
            var early = await host.WaitForExitAsync();
            if (early.ExitCode == 1 && early.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {early.Stderr.Trim()}");
            Assert.Fail($"the host never drew a frame: {early.Stderr}");
        }
        return host;
    }

    private static async Task<string> WindowOfAsync(ManagedDisplay display, DesktopProcess host) =>
        (await display.RunAsync("xdotool", "search", "--all", "--onlyvisible", "--pid", host.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Hot Dice$"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static async Task<string> LineAsync(DesktopProcess host, string start, string what) =>
        await host.WaitForStderrLineAsync(l => l.StartsWith(start, StringComparison.Ordinal)) ?? throw new Xunit.Sdk.XunitException($"the debug log never said {what} ('{start}...')");

    private static void RequireTools()
    {
        foreach (var tool in new[] { "xdotool", "import" })
            if (!Tools.OnPath(tool)) Assert.Skip($"{tool} is not installed; this test minimises and focuses the real window and reads it back.");
    }

    /// <summary>Clock ticks (1/100 s) the whole process has spent on a processor, from /proc.</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the split starts at the 3rd.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>How often the game's own thread (the process's first) has given up the processor: each frame's rest does so once or more.</summary>
    private static long MainThreadSwitches(int pid)
    {
        long n = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/task/{pid}/status"))
            if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                n += long.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>Share of one processor and the game thread's wake-ups over a stretch of real time.</summary>
    private static async Task<(double Cpu, long Wakes)> MeasureAsync(int pid, TimeSpan over)
    {
        long cpu0 = CpuTicks(pid), wakes0 = MainThreadSwitches(pid);
        await Task.Delay(over, TestContext.Current.CancellationToken);
        return ((CpuTicks(pid) - cpu0) / 100.0 / over.TotalSeconds, MainThreadSwitches(pid) - wakes0);
    }

    private static double GameTime(string line) =>
        double.Parse(line.Split(' ').First(w => w.Length > 0 && char.IsDigit(w[0])), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task MinimisedDuringTheComputersTurn_TheGameWaitsAsleepAndSilent_ThenPlaysOnAndDraws(bool sound)
    {
        RequireTools();
        using var display = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        // The human's first throw scores nothing; the computer then throws 5 1 5 3 1 2 and banks.
        using var host = await StartHostAsync(display, dir, sound, "--scene", "AiGameScene", "--faces", "223346,515312");
        bool silent = await SeenAsync(host, "Hot Dice found no audio device");
        if (sound && silent) Assert.Skip("raylib found no sound device, not even ALSA's null output");
        var window = await WindowOfAsync(display, host);
        await display.RunAsync("xdotool", "mousemove", "--window", window, "140", "875", "click", "1");
        await LineAsync(host, "tap at 280,1750 on rollbtn", "the roll");
        // The farkle panel's button hands the table to the computer.
        for (int attempt = 0; attempt < 20 && !await SeenAsync(host, "AI TURN"); attempt++)
        {
            await Task.Delay(250, TestContext.Current.CancellationToken);
            await display.RunAsync("xdotool", "mousemove", "--window", window, "270", "472", "click", "1");
        }
        await LineAsync(host, "AI TURN", "the computer's turn began");
        var shownBefore = await MeasureAsync(host.Id, TimeSpan.FromSeconds(0.5));

        await display.RunAsync("xdotool", "windowminimize", window);
        var hidden = await LineAsync(host, "background: hidden", "the window was minimised");
        await LineAsync(host, "background: faded to silence", "the sound faded out");
        if (sound) await LineAsync(host, "audio: held in the background", "the sound was held");
        // Longer than the rest of the computer's turn would take if its clock ran on.
        var asleep = await MeasureAsync(host.Id, TimeSpan.FromSeconds(3));
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"minimised{(sound ? " with a null sound device" : "")}: {asleep.Cpu:P1} of a processor, {asleep.Wakes} wake-ups of the game thread in 3 s (shown, mid-turn: {shownBefore.Cpu:P1}, {shownBefore.Wakes} in 0.5 s)");
        Assert.False(await SeenAsync(host, "spawnAI"), "the computer's turn ran on while the window was minimised");
        // A paced loop wakes every frame (about 180 times in 3 s) and spends far more: the hidden loop sleeps for seconds.
        Assert.True(asleep.Wakes < 30, $"the game thread woke {asleep.Wakes} times in 3 s minimised: its loop did not sleep");
        if (!sound) Assert.True(asleep.Cpu < 0.05, $"minimised, the game used {asleep.Cpu:P1} of a processor");

        await display.RunAsync("xdotool", "windowactivate", window);
        var shown = await LineAsync(host, "background: shown again", "the window was restored");
        Assert.Equal(GameTime(hidden), GameTime(shown));
        if (sound) await LineAsync(host, "audio: playing on", "the sound was taken up again");
        // Half a second of fading in, in real time: the time away is no game time, so the game does not leap ahead.
        var full = await LineAsync(host, "background: sound back in full", "the sound faded back in");
        Assert.True(GameTime(full) - GameTime(shown) < 1.5, $"restored after seconds away, the game leapt ahead: '{shown}', then '{full}'");
        // The turn goes on from where it stood (its dice still to land) and the computer banks.
        await LineAsync(host, "spawnAI", "the computer's turn ended after the restore");

        // The restored window shows the table whole, not the black of a picture never redrawn.
        double dark = 1;
        for (int attempt = 0; attempt < 20 && dark > 0.5; attempt++)
        {
            var shot = dir.File($"restored-{attempt}.png");
            await display.RunAsync("import", "-window", window, shot);
            var png = Png.Load(shot);
            dark = png.Count(0, 0, png.Width, png.Height, p => p.R < 8 && p.G < 8 && p.B < 8) / (double)(png.Width * png.Height);
            if (dark > 0.5) await Task.Delay(250, TestContext.Current.CancellationToken);
        }
        Assert.True(dark <= 0.5, $"the restored window stayed {dark:P0} black");
    }

    [Fact]
    public async Task TheMenuBehindAnotherWindow_RestsItsPulse_AndTakesItUpWithTheFocus()
    {
        RequireTools();
        using var display = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        using var host = await StartHostAsync(display, dir, sound: false);
        var window = await WindowOfAsync(display, host);
        await display.RunAsync("xdotool", "windowmove", window, "0", "0");
        Assert.True(await PulsesAsync(display, dir, window, "focused"), "the menu's pulse does not move while the window has the focus");

        // Another window, clear of the game's, takes the focus as a window manager gives it to a new window.
        display.Start("xmessage", "-geometry", "-0+0", "another window");
        await LineAsync(host, "focus: lost; the menu's pulse rests", "the focus was lost");
        await Task.Delay(500, TestContext.Current.CancellationToken);
        var resting = await MeasureAsync(host.Id, TimeSpan.FromSeconds(2));
        Assert.False(await PulsesAsync(display, dir, window, "unfocused"), "the menu's pulse went on behind another window");

        await display.RunAsync("xdotool", "windowactivate", window);
        await LineAsync(host, "focus: back; the menu's pulse goes on", "the focus came back");
        var pulsing = await MeasureAsync(host.Id, TimeSpan.FromSeconds(2));
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"menu behind another window: {resting.Cpu:P1} of a processor, {resting.Wakes} wake-ups in 2 s; with the focus: {pulsing.Cpu:P1}, {pulsing.Wakes}");
        Assert.True(await PulsesAsync(display, dir, window, "refocused"), "the menu's pulse did not come back with the focus");
        Assert.True(resting.Wakes < pulsing.Wakes / 4, $"resting, the game thread woke {resting.Wakes} times in 2 s against {pulsing.Wakes} pulsing");
    }

    private static async Task<bool> SeenAsync(DesktopProcess host, string start) =>
        await host.WaitForStderrCountAsync(l => l.StartsWith(start, StringComparison.Ordinal), 1, TimeSpan.Zero) > 0;

    /// <summary>Whether any of four pictures of the window, a quarter second apart, differ.</summary>
    private static async Task<bool> PulsesAsync(ManagedDisplay display, TempDir dir, string window, string name)
    {
        byte[]? first = null;
        bool moved = false;
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) await Task.Delay(250, TestContext.Current.CancellationToken);
            var shot = dir.File($"menu-{name}-{i}.png");
            await display.RunAsync("import", "-window", window, shot);
            var rgba = Png.Load(shot).Rgba;
            if (first is null) first = rgba;
            else moved |= !rgba.AsSpan().SequenceEqual(first);
        }
        return moved;
    }
}

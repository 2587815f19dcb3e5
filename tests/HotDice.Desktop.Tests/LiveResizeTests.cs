using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// A board left idle and then resized must show its whole new picture, read from the X server as the player sees
/// it. The GL library fits its back buffer to the new size only at a swap, so the frames after a resize are drawn
/// whole even when nothing in the game changed.
/// </summary>
[Collection(nameof(AloneOnTheDisplay))]
public class LiveResizeTests
{
    [Fact]
    public async Task AnIdleBoard_ResizedBackAndForth_ShowsItsWholePictureEachTime()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No X display: DISPLAY is not set (run under Xvfb to test the real window).");
        foreach (var tool in new[] { "xdotool", "import" })
            if (!Tools.OnPath(tool)) Assert.Skip($"{tool} is not installed; this test resizes the real window and reads it back.");
        using var dir = new TempDir();
        using var host = DesktopProcess.Start(["--size", "540x960", "--scene", "GameScene", "--seed", "11", "--prefs", dir.File("prefs.json")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        var ready = await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
        if (ready is null)
        {
            var early = await host.WaitForExitAsync();
            if (early.ExitCode == 1 && early.Stderr.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {early.Stderr.Trim()}");
            Assert.Fail($"the host never drew a frame: {early.Stderr}");
        }
        var window = (await Tools.RunAsync("xdotool", "search", "--all", "--onlyvisible", "--pid", host.Id.ToString(), "--name", "^Hot Dice$"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // The whole window on the screen (1280 wide under CI's display): the X server gives back only what is on it.
        await Tools.RunAsync("xdotool", "windowmove", window, "0", "0");

        // Each size is held until the window's far side shows the game, or the wait runs out.
        // Left alone long enough for every start-up fade to end and the loop to rest until input.
        await Task.Delay(2500, TestContext.Current.CancellationToken);
        foreach (var (w, h) in new[] { (1200, 675), (540, 960), (1200, 675), (540, 960) })
        {
            await Tools.RunAsync("xdotool", "windowsize", window, w.ToString(), h.ToString());
            double blackShare = 1;
            for (int attempt = 0; attempt < 20 && blackShare > 0.5; attempt++)
            {
                await Task.Delay(250, TestContext.Current.CancellationToken);
                var shot = dir.File($"live-{w}x{h}-{attempt}.png");
                await Tools.RunAsync("import", "-window", window, shot);
                var png = Png.Load(shot);
                if ((png.Width, png.Height) != (w, h)) continue;
                // The right quarter of the window: the history pane in landscape, the table's right side in portrait.
                int x0 = w * 3 / 4, y0 = h / 4, x1 = w - 4, y1 = h * 3 / 4;
                blackShare = png.Count(x0, y0, x1, y1, p => p.R < 8 && p.G < 8 && p.B < 8) / (double)((x1 - x0) * (y1 - y0));
            }
            Assert.True(blackShare <= 0.5, $"at {w}x{h} the window's right quarter stayed {blackShare:P0} black: the resized frame was never shown");
        }
    }
}

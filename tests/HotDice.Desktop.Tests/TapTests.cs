using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>Real pointer taps with no hold: a press and its release can land inside one frame.</summary>
public partial class WindowTests
{
    private static async Task<(DesktopProcess Host, string Window)> StartForTapsAsync(TempDir dir, params string[] extra)
    {
        RequireDisplay();
        if (!OnPath("xdotool")) Assert.Skip("xdotool is not installed; it moves the real pointer for this test.");
        var host = DesktopProcess.Start(["--size", "540x960", "--prefs", dir.File("prefs.json"), .. extra],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        var ready = await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
        if (ready is null)
        {
            var early = await host.WaitForExitAsync();
            host.Dispose();
            RequireWindow(early);
            Assert.Fail($"the host never drew a frame: {early.Stderr}");
        }
        var window = (await Xdotool("search", "--all", "--onlyvisible", "--pid", host.Id.ToString(), "--name", "^Hot Dice$"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        await Xdotool("windowraise", window);
        return (host, window);
    }

    [Fact]
    public async Task EveryQuickTap_ReachesTheButtonUnderThePointer()
    {
        using var dir = new TempDir();
        var (host, window) = await StartForTapsAsync(dir, "--scene", "GameScene");
        using var _ = host;
        const int taps = 11;
        // The music switch's centre, canvas (855, 180), at half size in a 540x960 window.
        await Xdotool("mousemove", "--window", window, "427", "90");
        // xdotool's plain click: press and release back to back, with no hold between them.
        await Xdotool("click", "--repeat", taps.ToString(), "--delay", "120", "1");

        int seen = await host.WaitForStderrCountAsync(l => l.EndsWith(" on musicbtn", StringComparison.Ordinal), taps, TimeSpan.FromSeconds(10));
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal(taps, seen);
        // An odd number of switches leaves the music off, and the file says so.
        Assert.Contains("\"bgm\": 0", File.ReadAllText(dir.File("prefs.json")));
    }
}

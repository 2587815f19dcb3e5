using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>A whole single-player game in the real window with the keyboard alone.</summary>
public partial class WindowTests
{
    [Fact]
    public async Task AWholeGame_CanBePlayedWithTheKeyboardAlone()
    {
        using var dir = new TempDir();
        // Two throws of six 1s: 8000 each, so the second bank ends the game.
        var (host, window) = await StartForTapsAsync(dir, "--scene", "GameScene", "--faces", "111111,111111");
        using var _ = host;
        // Keys go to the window under the pointer (there is no window manager on the test display).
        await Xdotool("mousemove", "--window", window, "270", "480");
        for (int round = 0; round < 2; round++)
        {
            // Roll, wait for the dice to land, set all six aside, collect, leave the panel.
            await Xdotool("key", "space", "sleep", "1.5", "key", "1", "2", "3", "4", "5", "6", "sleep", "0.3",
                "key", "Return", "sleep", "0.6", "key", "n", "sleep", "0.6");
        }
        int nexts = await host.WaitForStderrCountAsync(l => l == "key N on nextroundbtn", 2, TimeSpan.FromSeconds(10));
        int sixes = await host.WaitForStderrCountAsync(l => l == "key D6 on die6", 2, TimeSpan.FromSeconds(2));
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal(2, sixes);
        Assert.Equal(2, nexts);
        Assert.Contains("ponhh gya", r.Stderr);
        Assert.Contains("\"HighScore\": 16000", File.ReadAllText(dir.File("prefs.json")));
    }
}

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

    [Fact]
    public async Task F1_OpensTheScoringCardOverTheGame_AndF1AgainClosesIt()
    {
        using var dir = new TempDir();
        var (host, window) = await StartForTapsAsync(dir, "--scene", "GameScene");
        using var _ = host;
        // Keys go to the window under the pointer. A tap on the felt while the card is up meets the card, not a die.
        await Xdotool("mousemove", "--window", window, "270", "300");
        await Xdotool("key", "F1", "sleep", "0.6", "click", "1", "sleep", "0.3", "key", "F1", "sleep", "0.6");
        await Xdotool("mousemove", "--window", window, "140", "875", "click", "1");
        var rolled = await host.WaitForStderrLineAsync(l => l.StartsWith("tap at 280,1750 on rollbtn", StringComparison.Ordinal));
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        var keys = r.StderrLines.Where(l => l.StartsWith("key F1", StringComparison.Ordinal) || l.StartsWith("tap at", StringComparison.Ordinal)).ToArray();
        Assert.True(rolled is not null, "ROLL was never reached after the card closed: " + string.Join(" | ", keys));
        Assert.Equal(["key F1 on scoringbtn", "tap at 540,600 on nothing", "key F1 on howtoclose", "tap at 280,1750 on rollbtn"], keys);
    }
}

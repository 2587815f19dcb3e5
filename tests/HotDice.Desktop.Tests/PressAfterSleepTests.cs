namespace HotDice.Desktop.Tests;

/// <summary>
/// Presses that wake the loop from an idle sleep, in the real window: each comes at the game time it was made,
/// so the sleep before it is neither swallowed by the turn it starts nor counted between two taps.
/// </summary>
public partial class WindowTests
{
    /// <summary>Long enough after the last change for the loop to be asleep (it sleeps a few quiet frames after one).</summary>
    private static readonly TimeSpan IdleSpell = TimeSpan.FromSeconds(3);

    private static Task<int> LinesWithin(Support.DesktopProcess host, Func<string, bool> match, double seconds) =>
        host.WaitForStderrCountAsync(match, 1, TimeSpan.FromSeconds(seconds));

    [Fact]
    public async Task AVersusRoundByKeysAlone_TheComputerPlaysAfterTheN()
    {
        using var dir = new Support.TempDir();
        var (host, window) = await StartForTapsAsync(dir, "--scene", "AiGameScene", "--faces", "433454,333251");
        using var _ = host;
        await Xdotool("key", "--window", window, "space");
        Assert.Equal(1, await LinesWithin(host, l => l == "key Space on rollbtn", 10));
        await Task.Delay(1500, TestContext.Current.CancellationToken);
        await Xdotool("key", "--window", window, "a");
        Assert.Equal(1, await LinesWithin(host, l => l.StartsWith("take all [4, 4, 4, 5]", StringComparison.Ordinal), 10));
        await Xdotool("key", "--window", window, "Return");
        Assert.Equal(1, await LinesWithin(host, l => l == "key Enter on collectbtn", 10));
        await Task.Delay(IdleSpell, TestContext.Current.CancellationToken);

        await Xdotool("key", "--window", window, "n");
        Assert.Equal(1, await LinesWithin(host, l => l == "key N on nextroundbtn", 10));
        // Its choice of the throw 3, 3, 3, 2, 5, 1 a second after the N, and its bank of 450 a second later.
        int moved = await LinesWithin(host, l => l == "here450", 15);
        int banked = moved == 1 ? await LinesWithin(host, l => l == "spawnAI", 10) : 0;
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        Assert.True(moved == 1, $"the computer never looked at its throw after the N: {r.Stderr}");
        Assert.True(banked == 1, $"the computer never banked: {r.Stderr}");
    }

    [Fact]
    public async Task ADoubleTapOnADieAfterAnIdleSpell_TakesAllTheScoringDice()
    {
        using var dir = new Support.TempDir();
        var (host, window) = await StartForTapsAsync(dir, "--scene", "GameScene", "--faces", "523466");
        using var _ = host;
        // The first die, a 5, at canvas (244, 454): half that in a 540x960 window.
        await Xdotool("mousemove", "--window", window, "122", "227");
        await Xdotool("key", "--window", window, "space");
        Assert.Equal(1, await LinesWithin(host, l => l == "key Space on rollbtn", 10));
        await Task.Delay(IdleSpell, TestContext.Current.CancellationToken);

        await Xdotool("click", "--repeat", "2", "--delay", "150", "1");
        int taps = await host.WaitForStderrCountAsync(l => l.EndsWith(" on die1", StringComparison.Ordinal), 2, TimeSpan.FromSeconds(10));
        int tookAll = await LinesWithin(host, l => l.StartsWith("take all [5]", StringComparison.Ordinal), 5);
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        Assert.Equal(2, taps);
        Assert.True(tookAll == 1, $"two taps 150 ms apart after a rest took nothing more: {r.Stderr}");
    }
}

using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The comforts by the real keyboard: A takes the scoring dice of a throw, F1 opens the scoring page over the game.</summary>
public partial class WindowTests
{
    [Fact]
    public async Task TheAKey_TakesTheScoringDice_AndF1_OpensTheScoringCard()
    {
        using var dir = new TempDir();
        var shot = dir.File("card.png");
        var (host, window) = await StartForTapsAsync(dir, "--scene", "GameScene", "--faces", "155236", "--seed", "1",
            "--screenshot", shot, "--frames", "900");
        using var _ = host;
        await Xdotool("windowfocus", "--sync", window);
        await Xdotool("key", "--window", window, "space");
        Assert.Equal(1, await host.WaitForStderrCountAsync(l => l == "key Space on rollbtn", 1, TimeSpan.FromSeconds(10)));

        // The dice land about half a second after the press; until then the key is refused, so it is pressed again.
        int taken = 0;
        for (int attempt = 0; attempt < 10 && taken == 0; attempt++)
        {
            await Xdotool("key", "--window", window, "a");
            taken = await host.WaitForStderrCountAsync(l => l.StartsWith("take all", StringComparison.Ordinal), 1, TimeSpan.FromSeconds(1));
        }
        Assert.Equal(1, taken);

        await Xdotool("key", "--window", window, "F1");
        Assert.Equal(1, await host.WaitForStderrCountAsync(l => l == "key F1 on scoringbtn", 1, TimeSpan.FromSeconds(10)));
        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(r.StderrLines.Contains("take all [1, 5, 5]"), string.Join(" | ", r.StderrLines.Where(l => l.Contains("take") || l.StartsWith("key"))));

        var png = Png.Load(shot);
        Assert.True(CountIn(png, 60, 140, 960, 110, p => Gold(p)) > AreaIn(png, 60, 140, 960, 110) / 30, "the scoring page's title over the game");
        Assert.True(CountIn(png, 400, HotDice.Scenes.PauseMenuLayout.HowToButtonTop, 280, 130, p => Red(p)) > AreaIn(png, 400, HotDice.Scenes.PauseMenuLayout.HowToButtonTop, 280, 130) / 2,
            "its close button");
    }
}

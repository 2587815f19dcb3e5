using HotDice.Desktop.Tests.Support;
using HotDice.Monkey;

namespace HotDice.Desktop.Tests;

/// <summary>Two random players on one real preference file, as two windows: neither loses the other's records.</summary>
public class SharedFileMonkeyTests
{
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 6)]
    public void Two_players_on_one_preference_file_keep_every_win_loss_and_best_total_either_played(int first, int second)
    {
        using var dir = new TempDir();
        var outcome = SharedFileRun.Run(dir.File("preferences.json"), first, second, stepsEach: 20_000);
        Assert.True(outcome.Clean, outcome.ToString());
        Assert.True(outcome.First.GamesOver + outcome.Second.GamesOver >= 4, outcome.ToString());
    }
}

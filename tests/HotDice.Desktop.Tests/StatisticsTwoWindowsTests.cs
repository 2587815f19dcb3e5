using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;
using HotDice.Rules;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>Two windows on one preference file finishing games in turn: every game of both is in the statistics, the records as they were.</summary>
public class StatisticsTwoWindowsTests
{
    [Fact]
    public void Games_finished_in_two_windows_all_count_and_the_bests_are_the_best_of_both()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var first = new FilePreferenceStore(path);
        first.SetInt(PrefKeys.HighScore, 11000);
        // The second window opened before the first had finished anything: its copy knows none of the first's games.
        var second = new FilePreferenceStore(path);
        for (int i = 0; i < 20; i++)
        {
            Statistics.Record(first, RuleSet.Default, new GameFigures(StatGroup.Expert, true, 10, 4000, 2, 900 + i, 1, 0.5));
            Statistics.Record(second, RuleSet.Default, new GameFigures(StatGroup.Expert, i % 5 != 0, 12, 6000, 3, 1200, i % 4, null));
        }
        var fromDisk = Statistics.Read(new FilePreferenceStore(path), StatGroup.Expert, RuleSet.Default);
        Assert.Equal((40, 36, 440, 200000, 100, 1200, 3, 20, 10000), (fromDisk.Games, fromDisk.Wins, fromDisk.Turns, fromDisk.Points, fromDisk.Farkles,
            fromDisk.BestTurn, fromDisk.HotRun, fromDisk.CoachGames, fromDisk.CoachSum));
        Assert.Equal(11000, new FilePreferenceStore(path).GetInt(PrefKeys.HighScore));
    }
}

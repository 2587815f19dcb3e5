using HotDice.Desktop.Services;
using HotDice.Shell;

namespace HotDice.Monkey;

/// <summary>How a shared-file run ended: each player's outcome, and what the file held against what they played.</summary>
public sealed record SharedFileOutcome(MonkeyOutcome First, MonkeyOutcome Second, string? Violation, string Records)
{
    public bool Clean => Violation is null;
    public override string ToString() =>
        $"shared preference file, seeds {First.Seed} and {Second.Seed}: " + (Clean ? $"{First.Steps + Second.Steps} steps clean; {Records}" : Violation);
}

/// <summary>
/// Two players on one preference file, as two windows on one machine: each game has a desktop file store of
/// its own on the same path, so each reads its records from a copy that the other's writes make stale. They
/// take turns on one thread, a seeded few steps each, so a run replays exactly. At the end the file must hold
/// every win and loss both played and the best totals either reached.
/// </summary>
public static class SharedFileRun
{
    public static SharedFileOutcome Run(string path, int firstSeed, int secondSeed, long stepsEach, bool loadedDice = true)
    {
        var players = new[] { Player(path, firstSeed, loadedDice), Player(path, secondSeed, loadedDice) };
        var outcomes = new MonkeyOutcome[2];
        var turns = new Random(firstSeed * 31 + secondSeed);
        var left = new[] { stepsEach, stepsEach };
        while (left[0] > 0 || left[1] > 0)
        {
            for (int i = 0; i < 2; i++)
            {
                long n = Math.Min(left[i], turns.Next(1, 40));
                if (n == 0) continue;
                long resets = players[i].StatisticsResets;
                outcomes[i] = players[i].Run(n);
                left[i] -= n;
                // A reset in one window clears the file's figures for the other's games too.
                if (players[i].StatisticsResets != resets) players[1 - i].Tally.Reset();
                if (!outcomes[i].Clean)
                {
                    outcomes[1 - i] ??= players[1 - i].Run(0);
                    return new SharedFileOutcome(outcomes[0], outcomes[1], outcomes[i].Violation, "");
                }
            }
        }
        return Verdict(path, players, outcomes);
    }

    private static MonkeyPlayer Player(string path, int seed, bool loadedDice)
    {
        var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: TextWriter.Null));
        return new MonkeyPlayer(seed, loadedDice: loadedDice, prefs: (store, () => store.Values), sharedRecords: true,
            settingsUntouched: true);
    }

    /// <summary>The file read afresh, against the sum of what both played.</summary>
    private static SharedFileOutcome Verdict(string path, MonkeyPlayer[] players, MonkeyOutcome[] outcomes)
    {
        var disk = new FilePreferenceStore(path, new DesktopLog(false, stderr: TextWriter.Null));
        // Every rule set's records under its own keys; the game's own set's are there even when never written.
        var keys = players.SelectMany(p => p.Counted.Keys.Concat(p.Bests.Keys))
            .Concat([PrefKeys.Wins, PrefKeys.Losses, PrefKeys.HighScore, PrefKeys.HighScore2p]).Distinct().Order(StringComparer.Ordinal);
        var want = keys.Select(k => (Key: k, Value: k.StartsWith(PrefKeys.Wins, StringComparison.Ordinal) || k.StartsWith(PrefKeys.Losses, StringComparison.Ordinal)
            ? players.Sum(p => p.Counted.GetValueOrDefault(k))
            : players.Max(p => p.Bests.GetValueOrDefault(k)))).ToArray();
        var records = string.Join(", ", want.Select(w => $"{w.Key} {disk.GetInt(w.Key, 0)}"));
        var wrong = want.Where(w => disk.GetInt(w.Key, 0) != w.Value).Select(w => $"'{w.Key}' holds {disk.GetInt(w.Key, 0)}, the games played make it {w.Value}").ToArray();
        var violation = wrong.Length > 0 ? "the file lost records: " + string.Join("; ", wrong)
            : StatisticsTally.CompareShared(disk, [players[0].Tally, players[1].Tally]);
        int games = players.Sum(p => p.Tally.All.Sum(t => t.Figures.Games));
        return new SharedFileOutcome(outcomes[0], outcomes[1], violation, records + $"; statistics of {games} games (since the last reset, every rule set) agree");
    }
}

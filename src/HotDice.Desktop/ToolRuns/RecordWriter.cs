using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;

namespace HotDice.Desktop.ToolRuns;

/// <summary>
/// A tool run of the host, without a window: the writes a finished game makes, round after round as fast as they
/// go, through the same calls the boards make. Each round offers a seeded total to the single-player and the
/// two-player record and counts a versus win and a loss. Tests run two at once on one file.
/// </summary>
public static class RecordWriter
{
    public const string Started = "record writer: first round written";

    /// <summary>The last line: what this writer offered, for the test to check the file against.</summary>
    public static string Summary(int rounds, int highScore, int highScore2p) => $"record writer: {rounds} rounds, best {highScore}, best two-player {highScore2p}";

    public static int Run(HostOptions options, int seed, Func<string, string?> env, TextWriter stderr)
    {
        if (FilePreferenceStore.ResolvePath(options.PrefsPath, env) is not { } path)
        {
            stderr.WriteLine(PreferencePlace.NoHomeNotice);
            return 1;
        }
        using var log = new DesktopLog(echo: false, stderr: stderr);
        var store = new FilePreferenceStore(path, log);
        var random = new Random(seed);
        int rounds = options.PrefWrites ?? 100, best = 0, best2p = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Rising totals, so the records change hands between the writers all the way through.
            int total = 10000 + 50 * (2 * round + random.Next(0, 4)), total2p = 10000 + 50 * (2 * round + random.Next(0, 4));
            HotDiceApp.OfferRecords(store, total, total2p);
            HotDiceApp.CountMatch(store, won: true);
            HotDiceApp.CountMatch(store, won: false);
            (best, best2p) = (Math.Max(best, total), Math.Max(best2p, total2p));
            if (round == 0) stderr.WriteLine(Started);
        }
        stderr.WriteLine(Summary(rounds, best, best2p));
        return 0;
    }
}

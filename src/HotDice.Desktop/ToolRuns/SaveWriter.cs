using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;

namespace HotDice.Desktop.ToolRuns;

/// <summary>
/// A tool run of the host, without a window: a kept versus game written over and over as fast as it goes, through
/// the store the game uses. Write n keeps the game of sequence n (<see cref="KeptGames.Sample"/>), so a reader can
/// tell a whole write from a broken one, and which came last.
/// </summary>
public static class SaveWriter
{
    public const string Started = "save writer: first game kept";

    public static int Run(HostOptions options, Func<string, string?> env, TextWriter stderr)
    {
        if (FilePreferenceStore.ResolvePath(options.PrefsPath, env) is not { } path)
        {
            stderr.WriteLine(PreferencePlace.NoHomeNotice);
            return 1;
        }
        using var log = new DesktopLog(echo: false, stderr: stderr);
        var store = new FileSavedGameStore(path, log);
        var slot = KeptGames.VersusSlot;
        long n = store.Read(slot) is { } text ? KeptGames.SequenceOf(text, out _) ?? 0 : 0;
        for (int round = 0; options.PrefWrites is not { } limit || round < limit; round++)
        {
            n++;
            store.Write(slot, KeptGames.Sample(n));
            if (round == 0) stderr.WriteLine(Started);
        }
        return 0;
    }
}

using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
using HotDice.Shell;

namespace HotDice.Desktop.ToolRuns;

/// <summary>
/// A tool run of the host, without a window: a kept versus game written over and over as fast as it goes, through
/// the store the game uses. Write n keeps sequence n and a history as long as n's remainder by 300, so a reader can tell
/// a whole write from a broken one, and which came last.
/// </summary>
public static class SaveWriter
{
    public const string Started = "save writer: first game kept";

    /// <summary>The game write <paramref name="n"/> keeps.</summary>
    public static SavedMatch Game(long n)
    {
        // A long history makes a write span several blocks, so a kill can land inside one.
        int rounds = (int)(n % 300);
        return new()
        {
            Mode = SavedMode.Versus, Expert = n % 2 == 0, Sequence = n, Round = rounds, SideOnTurn = 0, Random = $"7:{n}",
            Sides = [new() { Total = 50 * rounds, Lines = [.. Enumerable.Repeat<int?>(50, rounds)] }, new() { Total = 0, Lines = [.. Enumerable.Repeat<int?>(null, rounds)] }],
        };
    }

    public static int Run(HostOptions options, Func<string, string?> env, TextWriter stderr)
    {
        if (FilePreferenceStore.ResolvePath(options.PrefsPath, env) is not { } path)
        {
            stderr.WriteLine(PreferencePlace.NoHomeNotice);
            return 1;
        }
        using var log = new DesktopLog(echo: false, stderr: stderr);
        var store = new FileSavedGameStore(path, log);
        var slot = SavedMatch.SlotOf(SavedMode.Versus);
        long n = store.Read(slot) is { } text && SavedMatch.Read(text, out _) is { } kept ? kept.Sequence : 0;
        for (int round = 0; options.PrefWrites is not { } limit || round < limit; round++)
        {
            n++;
            store.Write(slot, Game(n).Write());
            if (round == 0) stderr.WriteLine(Started);
        }
        return 0;
    }
}

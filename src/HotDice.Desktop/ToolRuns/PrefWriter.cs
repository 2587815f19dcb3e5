using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
namespace HotDice.Desktop.ToolRuns;

/// <summary>
/// A tool run of the host, without a window: rounds of preference writes as fast as they go. Round n sets
/// PREFIX{n % 4} = n, then PREFIXn = n, so a reader can tell every value it finds was written, and in which order.
/// </summary>
public static class PrefWriter
{
    public const string Started = "pref writer: first round written";

    public static int Run(HostOptions options, string prefix, Func<string, string?> env, TextWriter stderr)
    {
        if (FilePreferenceStore.ResolvePath(options.PrefsPath, env) is not { } path)
        {
            stderr.WriteLine(PreferencePlace.NoHomeNotice);
            return 1;
        }
        using var log = new DesktopLog(echo: false, stderr: stderr);
        var store = new FilePreferenceStore(path, log);
        int n = store.GetInt(prefix + "n");
        for (int round = 0; options.PrefWrites is not { } limit || round < limit; round++)
        {
            n++;
            store.SetInt(prefix + (n % 4), n);
            store.SetInt(prefix + "n", n);
            if (round == 0) stderr.WriteLine(Started);
        }
        return 0;
    }
}

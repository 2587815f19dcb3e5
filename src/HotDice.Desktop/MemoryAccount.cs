using HotDice.Desktop.Rendering;
using HotDice.Desktop.Systems;

namespace HotDice.Desktop;

/// <summary>
/// A line in the debug log once a minute of play saying where the process's memory is: the system's count, the
/// managed heap, the C heap, and the textures and atlases the renderer holds. Memory that grows over a long
/// session shows in which of them it grows.
/// </summary>
internal sealed class MemoryAccount(Action<string> log)
{
    public const double EverySeconds = 60;
    private double _next = EverySeconds;

    public void Tend(double now, CanvasRenderer renderer)
    {
        if (now < _next) return;
        _next = now + EverySeconds;
        var gc = GC.GetGCMemoryInfo();
        var (used, mapped) = NativeHeap.Usage();
        log($"memory at {now:F0} s: {Resident()}managed {Mb(GC.GetTotalMemory(false))} with the garbage since the last collection " +
            $"({Mb(gc.HeapSizeBytes)} after it, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}), " +
            $"C heap {Mb(used)} in use, {Mb(NativeHeap.FreeBytes())} free, {Mb(mapped)} mapped apart; " +
            $"{renderer.TexturesHeld} textures and {renderer.FontAtlases} font atlases held");
    }

    /// <summary>
    /// How much young garbage the collector lets pile up, for the log at start: the runtime's default (up to 16 MB)
    /// took about 20 minutes of play to reach, and all of it stayed resident until then.
    /// </summary>
    public static string Collector()
    {
        long budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var value) && value is IConvertible number
            ? number.ToInt64(System.Globalization.CultureInfo.InvariantCulture) : 0;
        return $"memory: young garbage is collected once {(budget > 0 ? Mb(budget) : "the runtime's own measure")} of it is made " +
            $"({(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector)";
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):F1} MB";

    /// <summary>Resident and anonymous memory as the system counts them (Linux only).</summary>
    private static string Resident()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            long rss = 0, anon = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
            }
            return $"resident {Mb(rss * 1024)} ({Mb(anon * 1024)} anonymous), ";
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static long Kb(string line) =>
        long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), out var kb) ? kb : 0;
}

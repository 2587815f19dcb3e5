using System.Globalization;

namespace HotDice.Desktop.Systems;

/// <summary>
/// On Linux and macOS the runtime opens its diagnostic endpoints as files in the temporary folder (a socket for
/// tracing tools and two pipes for a debugger), and only a clean exit removes them: every killed game left three
/// behind. The runtime has no setting in the program's own files that turns them off (only an environment
/// variable, set before it starts), so the game takes its own away at once: nothing can attach by them, the
/// runtime keeps its open ends, and a kill leaves nothing. Whoever sets the runtime's diagnostics variables
/// chooses for themselves, and the files are left alone.
/// </summary>
internal static class DiagnosticFiles
{
    /// <summary>Removes this process's diagnostic files; the number removed.</summary>
    public static int RemoveOwn(Func<string, string?> env)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || Chosen(env)) return 0;
        try
        {
            var folder = TempFolder(env);
            int pid = Environment.ProcessId;
            int removed = 0;
            if (OperatingSystem.IsLinux() && StartTicks() is { } key)
            {
                foreach (var name in Names(pid, key))
                    if (Remove(Path.Combine(folder, name))) removed++;
                return removed;
            }
            // Where the runtime's key (the process's start time) is not read here, the names are found by the process id.
            foreach (var pattern in (ReadOnlySpan<string>)[$"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*-in", $"clr-debug-pipe-{pid}-*-out"])
                foreach (var path in Directory.EnumerateFileSystemEntries(folder, pattern))
                    if (Remove(path)) removed++;
            return removed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>The runtime's names for a process's endpoints, as it makes them.</summary>
    public static string[] Names(int pid, ulong key) =>
        [$"dotnet-diagnostic-{pid}-{key}-socket", $"clr-debug-pipe-{pid}-{key}-in", $"clr-debug-pipe-{pid}-{key}-out"];

    /// <summary>Any of the runtime's diagnostics variables set, under either of its prefixes.</summary>
    private static bool Chosen(Func<string, string?> env)
    {
        foreach (var prefix in (ReadOnlySpan<string>)["DOTNET_", "COMPlus_"])
            foreach (var name in (ReadOnlySpan<string>)["EnableDiagnostics", "EnableDiagnostics_IPC", "EnableDiagnostics_Debugger", "DiagnosticPorts"])
                if (!string.IsNullOrEmpty(env(prefix + name))) return true;
        return false;
    }

    /// <summary>The runtime's temporary folder: TMPDIR, else /tmp.</summary>
    private static string TempFolder(Func<string, string?> env) => env("TMPDIR") is { Length: > 0 } dir ? dir : "/tmp";

    /// <summary>
    /// The process's start time in clock ticks since boot (the 22nd field of /proc/self/stat), which the runtime
    /// puts in the names so that a reused process id does not meet an old file.
    /// </summary>
    internal static ulong? StartTicks()
    {
        string stat;
        try
        {
            stat = File.ReadAllText("/proc/self/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return StartTicks(stat);
    }

    /// <summary>The start time from a stat line; the command name before it, in parentheses, may hold spaces.</summary>
    internal static ulong? StartTicks(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0) return null;
        // After the name: state is field 3, so the start time is the 20th field from there.
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 20 && ulong.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : null;
    }

    private static bool Remove(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A link or a folder under that name is not the runtime's: left alone.
            if (!info.Exists || info.LinkTarget is not null) return false;
            info.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

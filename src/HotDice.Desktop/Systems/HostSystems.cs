namespace HotDice.Desktop.Systems;

/// <summary>The system the host runs on, asked once; everything that differs by system takes it as a value.</summary>
public static class HostSystems
{
    public static HostSystem Current { get; } =
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>A path on <paramref name="system"/> from its parts, with that system's separator.</summary>
    public static string Join(HostSystem system, string first, params string[] rest)
    {
        char separator = system == HostSystem.Windows ? '\\' : '/';
        var path = first;
        foreach (var part in rest)
            path = path.Length > 0 && (path[^1] == separator || path[^1] == '/') ? path + part : path + separator + part;
        return path;
    }

    /// <summary>Whether <paramref name="path"/> is absolute on <paramref name="system"/> (a drive or a share on Windows).</summary>
    public static bool IsRooted(HostSystem system, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (system != HostSystem.Windows) return path[0] == '/';
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'))
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }
}

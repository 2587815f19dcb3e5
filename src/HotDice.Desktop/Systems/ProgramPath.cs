namespace HotDice.Desktop.Systems;

/// <summary>
/// The absolute path of a program the game starts, found only in the absolute folders of PATH and then the
/// system's own fixed places. A bare name handed to the runtime would also be looked for beside the game and in
/// the working folder, ahead of PATH, so a program planted in either would run in place of the system's.
/// </summary>
public static class ProgramPath
{
    /// <summary>Where the system keeps its programs, looked at when PATH names none.</summary>
    public static readonly IReadOnlyList<string> FixedPlaces = ["/usr/local/bin", "/usr/bin", "/bin"];

    /// <summary>A longer PATH is not one a shell would have made; the rest of it is not looked through.</summary>
    public const int MaxPathChars = 32 * 1024;

    /// <param name="searchPath">The PATH value; an empty entry and a relative one (".", "bin") both mean a folder that depends on where the game was started, and are passed over.</param>
    public static string? Find(string name, string? searchPath)
    {
        var entries = (searchPath ?? "");
        if (entries.Length > MaxPathChars) entries = entries[..MaxPathChars];
        foreach (var dir in entries.Split(':').Concat(FixedPlaces))
        {
            if (!dir.StartsWith('/')) continue;
            var file = Path.Join(dir, name);
            if (IsProgram(file)) return file;
        }
        return null;
    }

    private static bool IsProgram(string file)
    {
        try
        {
            // File.Exists is false for a folder; the mode's execute bits say whether anyone may run it.
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return File.Exists(file) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}

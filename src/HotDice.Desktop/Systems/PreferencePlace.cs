using HotDice.Desktop.Services;

namespace HotDice.Desktop.Systems;

/// <summary>
/// Where the preference file lives: the command line, then HOTDICE_PREFS, then the system's own folder for
/// application data. <see cref="OldPlace"/> is where earlier builds kept it on every system (Linux's
/// ~/.config), read once when the system's own place has no file yet; null where the two are the same.
/// </summary>
public sealed record PreferencePlace(string Path, string? OldPlace)
{
    public const string Folder = "HotDice";
    public const string FileName = "preferences.json";

    public static PreferencePlace Resolve(HostSystem system, string? commandLinePath, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return new(commandLinePath, null);
        if (env("HOTDICE_PREFS") is { Length: > 0 } fromEnv) return new(fromEnv, null);
        var own = HostSystems.Join(system, ApplicationDataFolder(system, env), Folder, FileName);
        var old = OldLinuxPlace(system, env);
        return new(own, old == own ? null : old);
    }

    /// <summary>The folder each system keeps per-user application data in.</summary>
    public static string ApplicationDataFolder(HostSystem system, Func<string, string?> env)
    {
        switch (system)
        {
            case HostSystem.Windows:
                if (env("APPDATA") is { } appData && HostSystems.IsRooted(system, appData)) return appData;
                if (env("USERPROFILE") is { } profile && HostSystems.IsRooted(system, profile)) return HostSystems.Join(system, profile, "AppData", "Roaming");
                return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) is { Length: > 0 } known ? known : System.IO.Path.GetTempPath();
            case HostSystem.MacOS:
                return HostSystems.Join(system, Home(system, env), "Library", "Application Support");
            default:
                var xdg = env("XDG_CONFIG_HOME");
                return HostSystems.IsRooted(system, xdg) ? xdg! : HostSystems.Join(system, Home(system, env), ".config");
        }
    }

    /// <summary>The place every system used before each had its own: $XDG_CONFIG_HOME or the home folder's .config.</summary>
    private static string OldLinuxPlace(HostSystem system, Func<string, string?> env)
    {
        var xdg = env("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && HostSystems.IsRooted(system, xdg) ? xdg : HostSystems.Join(system, Home(system, env), ".config");
        return HostSystems.Join(system, root, Folder, FileName);
    }

    /// <summary>
    /// Copies the old place's file into the system's own place when only the old one holds records, so what an
    /// earlier build kept still loads; the old file is left as it was. The path to use comes back: the old one
    /// where the copy cannot be made, so nothing is lost.
    /// </summary>
    public static string TakeOverOldFile(PreferencePlace place, DesktopLog? log)
    {
        if (place.OldPlace is not { } old || File.Exists(place.Path) || Directory.Exists(place.Path)) return place.Path;
        try
        {
            // Only a plain file with something in it: a pipe or a device would hang the copy, an empty file holds nothing.
            var info = new FileInfo(old);
            if (!info.Exists || info.Length == 0 || info.Length > MaxOldFileBytes) return place.Path;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(place.Path)!);
            File.Copy(old, place.Path, overwrite: false);
            log?.Log($"preferences: copied {old} from the old place to {place.Path}");
            return place.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Notice($"Hot Dice could not copy its preferences from {old} to {place.Path} ({e.Message}); it keeps them at {old}.");
            return old;
        }
    }

    /// <summary>Far more than any preference file the game writes; anything larger is not one.</summary>
    private const long MaxOldFileBytes = 1 << 20;

    internal static string Home(HostSystem system, Func<string, string?> env)
    {
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = env("USERPROFILE");
        // No home at all (a bare service account): somewhere writable beats failing every save.
        return string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath().TrimEnd('/', '\\') : home;
    }
}

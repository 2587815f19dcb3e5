namespace HotDice.Desktop.Systems;

/// <summary>
/// Where the preference file lives: the command line, then HOTDICE_PREFS, then the system's own folder for
/// application data. <see cref="OldPlace"/> is where earlier builds kept it on every system (Linux's
/// ~/.config), read once when the system's own place has no file yet; null where the two are the same.
/// <see cref="Path"/> is null when there is no home folder to keep it in: the game plays without saving.
/// </summary>
public sealed record PreferencePlace(string? Path, string? OldPlace)
{
    public const string Folder = "HotDice";
    public const string FileName = "preferences.json";

    /// <summary>Said once when there is no place: no HOME, and no home in the password database.</summary>
    public const string NoHomeNotice = "Hot Dice found no home folder (HOME is unset and the password database has none for this user); playing without saving.";

    public static PreferencePlace Resolve(HostSystem system, string? commandLinePath, Func<string, string?> env) =>
        Resolve(system, commandLinePath, env, PasswordHome.Lookup);

    /// <param name="passwordHome">The home the password database gives, asked only when HOME is unset or empty.</param>
    public static PreferencePlace Resolve(HostSystem system, string? commandLinePath, Func<string, string?> env, Func<string?> passwordHome)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return new(commandLinePath, null);
        if (env("HOTDICE_PREFS") is { Length: > 0 } fromEnv) return new(fromEnv, null);
        if (ApplicationDataFolder(system, env, passwordHome) is not { } data) return new(null, null);
        var own = HostSystems.Join(system, data, Folder, FileName);
        var old = OldLinuxPlace(system, env, passwordHome);
        return new(own, old == own ? null : old);
    }

    /// <summary>The folder each system keeps per-user application data in; null where there is no home to put it in.</summary>
    public static string? ApplicationDataFolder(HostSystem system, Func<string, string?> env) => ApplicationDataFolder(system, env, PasswordHome.Lookup);

    private static string? ApplicationDataFolder(HostSystem system, Func<string, string?> env, Func<string?> passwordHome)
    {
        switch (system)
        {
            case HostSystem.Windows:
                if (env("APPDATA") is { } appData && HostSystems.IsRooted(system, appData)) return appData;
                if (env("USERPROFILE") is { } profile && HostSystems.IsRooted(system, profile)) return HostSystems.Join(system, profile, "AppData", "Roaming");
                return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) is { Length: > 0 } known ? known : System.IO.Path.GetTempPath();
            case HostSystem.MacOS:
                return Home(system, env, passwordHome) is { } macHome ? HostSystems.Join(system, macHome, "Library", "Application Support") : null;
            default:
                var xdg = env("XDG_CONFIG_HOME");
                if (HostSystems.IsRooted(system, xdg)) return xdg!;
                return Home(system, env, passwordHome) is { } home ? HostSystems.Join(system, home, ".config") : null;
        }
    }

    /// <summary>The place every system used before each had its own: $XDG_CONFIG_HOME or the home folder's .config.</summary>
    private static string? OldLinuxPlace(HostSystem system, Func<string, string?> env, Func<string?> passwordHome)
    {
        var xdg = env("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && HostSystems.IsRooted(system, xdg) ? xdg
            : Home(system, env, passwordHome) is { } home ? HostSystems.Join(system, home, ".config") : null;
        return root is null ? null : HostSystems.Join(system, root, Folder, FileName);
    }

    /// <summary>
    /// Copies the old place's file into the system's own place when only the old one holds records, so what an
    /// earlier build kept still loads; the old file is left as it was. The path to use comes back: the old one
    /// where the copy cannot be made, so nothing is lost.
    /// </summary>
    public static string? TakeOverOldFile(PreferencePlace place, IHostLog? log)
    {
        if (place.Path is null || place.OldPlace is not { } old || File.Exists(place.Path) || Directory.Exists(place.Path)) return place.Path;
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

    /// <summary>
    /// HOME, else (Windows) USERPROFILE, else the password database's entry; null when none gives a rooted
    /// folder. Never the temporary folder: there anyone may plant the folders and links the game would write through.
    /// </summary>
    internal static string? Home(HostSystem system, Func<string, string?> env) => Home(system, env, PasswordHome.Lookup);

    internal static string? Home(HostSystem system, Func<string, string?> env, Func<string?> passwordHome)
    {
        var home = env("HOME");
        if (system == HostSystem.Windows)
        {
            // Wine passes Linux's HOME through, which earlier builds took as it stood.
            if (!string.IsNullOrEmpty(home)) return home;
            return env("USERPROFILE") is { Length: > 0 } profile && HostSystems.IsRooted(system, profile) ? profile : null;
        }
        if (HostSystems.IsRooted(system, home)) return home;
        return passwordHome() is { Length: > 0 } fromDatabase && HostSystems.IsRooted(system, fromDatabase) ? fromDatabase : null;
    }
}

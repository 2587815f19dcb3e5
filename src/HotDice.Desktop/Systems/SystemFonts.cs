using HotDice.Desktop.Rendering;

namespace HotDice.Desktop.Systems;

/// <summary>
/// A TrueType face for the text, found the way each system keeps its fonts: fontconfig on Linux, the font list
/// in the registry and the Fonts folders on Windows, the system font folders on macOS. The same families are
/// wanted everywhere, in this order, so the game looks alike wherever it can.
/// </summary>
public static class SystemFonts
{
    /// <summary>Families in the order they are wanted; each has a regular and a bold face.</summary>
    public static readonly string[] Families = ["DejaVu Sans", "Segoe UI", "Arial", "Helvetica", "Verdana", "Tahoma", "Liberation Sans", "Noto Sans"];

    /// <summary>The regular and bold faces' files (bold may be the regular one), and where they were looked for.</summary>
    public static (string? Regular, string? Bold, string Where) Find(HostSystem system, Func<string, string?> env)
    {
        switch (system)
        {
            case HostSystem.Windows:
                if (OperatingSystem.IsWindows() && FromRegistry(WindowsFontRegistry.Entries(), WindowsFontsFolder(env)) is ({ } r, var b))
                    return (r, b, "the font list in the registry");
                return FirstThere(Candidates(system, env), "the Fonts folders");
            case HostSystem.MacOS:
                return FirstThere(Candidates(system, env), "the system font folders");
            default:
                var (regular, bold) = FontSet.FindFiles();
                return regular is not null ? (regular, bold, "fontconfig") : FirstThere(Candidates(system, env), "fontconfig and /usr/share/fonts");
        }
    }

    /// <summary>Files to try where the system has no font list to ask, most wanted first.</summary>
    public static IReadOnlyList<(string Regular, string Bold)> Candidates(HostSystem system, Func<string, string?> env)
    {
        string J(string first, params string[] rest) => HostSystems.Join(system, first, rest);
        switch (system)
        {
            case HostSystem.Windows:
                var folders = new List<string> { WindowsFontsFolder(env) };
                if (env("LOCALAPPDATA") is { } local && HostSystems.IsRooted(system, local)) folders.Add(J(local, "Microsoft", "Windows", "Fonts"));
                (string, string)[] files = [("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"), ("segoeui.ttf", "segoeuib.ttf"), ("arial.ttf", "arialbd.ttf"),
                    ("verdana.ttf", "verdanab.ttf"), ("tahoma.ttf", "tahomabd.ttf")];
                return [.. files.SelectMany(f => folders.Select(d => (J(d, f.Item1), J(d, f.Item2))))];
            case HostSystem.MacOS:
                var home = env("HOME") is { Length: > 0 } h ? h : "/var/empty";
                string[] roots = ["/Library/Fonts", J(home, "Library", "Fonts"), "/System/Library/Fonts/Supplemental", "/System/Library/Fonts"];
                (string, string)[] names = [("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"), ("Arial.ttf", "Arial Bold.ttf"), ("Verdana.ttf", "Verdana Bold.ttf"),
                    ("Tahoma.ttf", "Tahoma Bold.ttf"), ("Arial Unicode.ttf", "Arial Unicode.ttf")];
                return [.. names.SelectMany(n => roots.Select(r => (J(r, n.Item1), J(r, n.Item2))))];
            default:
                return [("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
                    ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
                    ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf")];
        }
    }

    /// <summary>
    /// The wanted family's faces from Windows' font list (names like "Arial Bold (TrueType)" to file names, bare
    /// ones inside the Fonts folder). Only files raylib can read: .ttf and .otf, not collections.
    /// </summary>
    public static (string? Regular, string? Bold) FromRegistry(IEnumerable<KeyValuePair<string, string>> entries, string fontsFolder)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, file) in entries)
        {
            var face = name;
            foreach (var kind in new[] { " (TrueType)", " (OpenType)" })
                if (face.EndsWith(kind, StringComparison.OrdinalIgnoreCase)) face = face[..^kind.Length];
            if (!IsReadable(file)) continue;
            var path = HostSystems.IsRooted(HostSystem.Windows, file) ? file : HostSystems.Join(HostSystem.Windows, fontsFolder, file);
            byName.TryAdd(face, path);
        }
        foreach (var family in Families)
            if (byName.TryGetValue(family, out var regular))
                return (regular, byName.GetValueOrDefault(family + " Bold") ?? regular);
        return (null, null);
    }

    internal static string WindowsFontsFolder(Func<string, string?> env)
    {
        var windows = env("WINDIR") is { Length: > 0 } w ? w : env("SystemRoot") is { Length: > 0 } r ? r : @"C:\Windows";
        return HostSystems.Join(HostSystem.Windows, windows, "Fonts");
    }

    private static bool IsReadable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static (string?, string?, string) FirstThere(IEnumerable<(string Regular, string Bold)> candidates, string where)
    {
        foreach (var (regular, bold) in candidates)
            if (File.Exists(regular)) return (regular, File.Exists(bold) ? bold : regular, where);
        return (null, null, where);
    }
}

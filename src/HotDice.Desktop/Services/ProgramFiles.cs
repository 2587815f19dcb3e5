namespace HotDice.Desktop.Services;

/// <summary>Where the program's own files are: beside it, or in a macOS app the bundle's Contents/Resources.</summary>
public static class ProgramFiles
{
    /// <summary>The folder of the program's data files (the build settings) for a program in <paramref name="programFolder"/>.</summary>
    public static string DataFolder(string programFolder)
    {
        var folder = programFolder.TrimEnd('/', '\\');
        // An app bundle keeps only code in Contents/MacOS (its signature would refuse anything else there).
        if (folder.EndsWith(".app/Contents/MacOS", StringComparison.Ordinal))
            return Path.Combine(folder[..^"MacOS".Length], "Resources");
        return programFolder;
    }

    public static string DataFolder() => DataFolder(AppContext.BaseDirectory);

    /// <summary>The window library's file as this system names it, for a message that says which file is missing.</summary>
    public static string WindowLibrary(HotDice.Desktop.Systems.HostSystem system) => system switch
    {
        HotDice.Desktop.Systems.HostSystem.Windows => "raylib.dll",
        HotDice.Desktop.Systems.HostSystem.MacOS => "libraylib.dylib",
        _ => "libraylib.so",
    };
}

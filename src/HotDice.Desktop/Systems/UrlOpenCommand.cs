using System.Diagnostics;

namespace HotDice.Desktop.Systems;

/// <summary>
/// How each system opens a link with the player's own browser or store: xdg-open on Linux (by the absolute path
/// PATH gives it, see <see cref="ProgramPath"/>), open on macOS, the Windows shell's own association. The link is
/// one argument (or, on Windows, the one thing handed to the shell), never a command line that a shell would read.
/// </summary>
public static class UrlOpenCommand
{
    public const string LinuxOpener = "xdg-open";

    /// <summary>What starts the opener; FileNotFoundException when Linux has no xdg-open on PATH.</summary>
    public static ProcessStartInfo For(HostSystem system, string url, Func<string, string?> env)
    {
        if (system == HostSystem.Windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var program = Opener(system, env)
            ?? throw new FileNotFoundException($"{LinuxOpener} was found neither on PATH nor in {string.Join(", ", ProgramPath.FixedPlaces)}");
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>The program that opens links, as an absolute path; null where Linux has none; on Windows the shell itself.</summary>
    public static string? Opener(HostSystem system, Func<string, string?> env) => system switch
    {
        HostSystem.MacOS => "/usr/bin/open",
        HostSystem.Windows => "the Windows shell",
        _ => ProgramPath.Find(LinuxOpener, env("PATH")),
    };
}

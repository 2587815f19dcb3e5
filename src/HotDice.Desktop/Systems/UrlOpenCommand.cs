using System.Diagnostics;

namespace HotDice.Desktop.Systems;

/// <summary>
/// How each system opens a link with the player's own browser or store: xdg-open on Linux, open on macOS, the
/// Windows shell's own association. The link is one argument (or, on Windows, the one thing handed to the
/// shell), never a command line that a shell would read.
/// </summary>
public static class UrlOpenCommand
{
    public static ProcessStartInfo For(HostSystem system, string url)
    {
        if (system == HostSystem.Windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(Opener(system)) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>The program that opens links, for the log; on Windows the shell itself.</summary>
    public static string Opener(HostSystem system) => system switch
    {
        HostSystem.MacOS => "/usr/bin/open",
        HostSystem.Windows => "the Windows shell",
        _ => "xdg-open",
    };
}

using System.Diagnostics;
using HotDice.Desktop.Systems;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>
/// Opens store and web pages through the system's opener (<see cref="UrlOpenCommand"/>); the URL is one
/// argument, never seen by a shell. Only the schemes of the build's store addresses are opened: secure web
/// pages and the two app stores.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public static readonly IReadOnlySet<string> AllowedSchemes =
        new HashSet<string>(["https", "market", "itms-apps"], StringComparer.OrdinalIgnoreCase);

    private readonly DesktopLog? _log;
    private readonly Action<ProcessStartInfo> _start;
    private readonly Func<string, ProcessStartInfo> _command;

    /// <param name="program">An opener to run instead of the system's, with the link as its one argument; tests put a stand-in here.</param>
    /// <param name="system">Whose opener to use; the running system by default.</param>
    /// <param name="env">The environment the opener is looked up in (its PATH); the process's own by default.</param>
    public SystemUrlOpener(DesktopLog? log = null, Action<ProcessStartInfo>? start = null, string? program = null, HostSystem? system = null,
        Func<string, string?>? env = null)
    {
        _log = log;
        _start = start ?? StartDetached;
        var on = system ?? HostSystems.Current;
        var environment = env ?? Environment.GetEnvironmentVariable;
        _command = program is null ? url => UrlOpenCommand.For(on, url, environment) : url =>
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            return psi;
        };
    }

    /// <summary>Ends when the last opener started has exited (and any failure was logged).</summary>
    internal Task LastExit { get; private set; } = Task.CompletedTask;

    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme);

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log?.Notice($"Hot Dice will not open '{Printable(url)}': only https, market and itms-apps links are opened.");
            return;
        }
        try
        {
            _start(_command(url));
            _log?.Log($"opening {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Notice($"Hot Dice could not open {url}: {e.Message}");
        }
    }

    /// <summary>Starts the opener without waiting; a non-zero exit (no handler for the scheme) is logged when it comes.</summary>
    private void StartDetached(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        // The Windows shell hands a link to its handler and keeps no process of its own to wait for.
        if (p is null && psi.UseShellExecute) return;
        if (p is null) throw new InvalidOperationException($"{psi.FileName} did not start");
        var url = psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : "";
        LastExit = p.WaitForExitAsync().ContinueWith(_ =>
        {
            using (p)
                if (p.ExitCode != 0) _log?.Notice($"Hot Dice could not open {url}: {psi.FileName} exited with code {p.ExitCode}");
        }, TaskScheduler.Default);
    }

    private static string Printable(string? s) =>
        s is null ? "" : new string([.. s.Take(120).Select(c => char.IsControl(c) ? '?' : c)]);
}

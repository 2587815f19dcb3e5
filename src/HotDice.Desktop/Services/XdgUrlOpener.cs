/*
 * Hands a link to xdg-open only after IsAllowed accepts it. Open then builds the command and
 * passes it to the start delegate, which a caller may replace. Refusals and the caught start
 * failures go to the log, if there is one.
 */
using System.Diagnostics;
using HotDice.Platform;

namespace HotDice.Desktop.Services;

/// <summary>Opens store and web pages with xdg-open; the URL is one argument, never seen by a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public static readonly IReadOnlySet<string> AllowedSchemes =
        new HashSet<string>(["http", "https", "market", "itms-apps"], StringComparer.OrdinalIgnoreCase);

    private readonly DesktopLog? _log;
    private readonly Action<ProcessStartInfo> _start;

    public XdgUrlOpener(DesktopLog? log = null, Action<ProcessStartInfo>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme);

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log?.Notice($"Hot Dice will not open '{Printable(url)}': only http, https, market and itms-apps links are opened.");
            return;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            // A missing xdg-open surfaces here as Win32Exception, so the success line below is
            // skipped.
            _start(psi);
            _log?.Log($"opening {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Notice($"Hot Dice could not open {url}: {e.Message}");
        }
    }

    private static void StartDetached(ProcessStartInfo psi)
    {
        // Disposing releases only the process object; the opener keeps running and nobody waits
        // for it.
        using var p = Process.Start(psi);
    }

    /// <summary>
    /// Keeps a refused link to one short log line: "a\nb" becomes "a?b".
    /// </summary>
    private static string Printable(string? s) =>
        s is null ? "" : new string([.. s.Take(120).Select(c => char.IsControl(c) ? '?' : c)]);
}

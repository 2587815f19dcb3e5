using System.Diagnostics;

namespace HotDice.Desktop.Tests.Support;

/// <summary>
/// An X server of the test's own with a window manager (openbox), so a window can be minimised and another
/// window can take the focus. The shared display has no manager, and no other window test sees this one.
/// </summary>
public sealed class ManagedDisplay : IDisposable
{
    private readonly Process _server;
    private Process? _manager;
    private readonly List<Process> _others = [];

    private ManagedDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Starts the server and the manager, or skips the test saying which is missing.</summary>
    public static async Task<ManagedDisplay> StartAsync()
    {
        foreach (var tool in new[] { "Xvfb", "openbox", "xprop" })
            if (!Tools.OnPath(tool)) Assert.Skip($"{tool} is not installed; this test needs an X server with a window manager of its own (.ci/run installs them).");
        // The server picks a free display number and writes it to its standard output once it listens.
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1100x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string? number;
        try
        {
            number = await server.StandardOutput.ReadLineAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number))
        {
            Kill(server);
            Assert.Skip("Xvfb did not start a display of this test's own.");
        }
        var display = new ManagedDisplay(server, ":" + number.Trim());
        display._manager = display.Start("openbox");
        // The manager is ready once it has put its check window on the root.
        for (int i = 0; i < 100; i++)
        {
            var check = await display.RunAsync("xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
            if (check.Contains("window id", StringComparison.Ordinal)) return display;
            if (display._manager.HasExited) break;
            await Task.Delay(100, TestContext.Current.CancellationToken);
        }
        display.Dispose();
        Assert.Skip("openbox did not take charge of the test's display.");
        return display;
    }

    /// <summary>The environment a child needs to open its windows here.</summary>
    public Dictionary<string, string?> Environment(IReadOnlyDictionary<string, string?> more) =>
        new(more) { ["DISPLAY"] = Name };

    /// <summary>Runs a tool against this display to its end and gives its standard output.</summary>
    public Task<string> RunAsync(string tool, params string[] args) => Tools.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = Name }, tool, args);

    /// <summary>Starts another X client here (another window to take the focus); it ends with the display.</summary>
    public Process Start(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _others.Add(p);
        return p;
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        foreach (var p in _others) Kill(p);
        Kill(_server);
    }
}

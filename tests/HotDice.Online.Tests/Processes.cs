/*
 * Starts and ends the outside processes the tests need, a game server and a redis-server, and
 * finds the repository's root and build configuration from the test's own directory. Both process
 * classes work alike: a static start method launches the program, reads its output until a line
 * says it is ready, and then hands the object over. If that line does not come in time, the
 * process is ended and the exception goes on to the caller. The caller owns the returned object
 * and ends the process by disposing it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace HotDice.Online.Tests;

/// <summary>A real server process on a loopback port of its own choosing, ended by the test.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Concurrent, because the output and error handlers add lines from other threads while a test
    /// may be reading them.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// Set by StartIn once the server has printed its address; Port and HubUrl are worked out from
    /// it and hold only after that.
    /// </summary>
    public string Url { get; private set; } = "";
    public int Port => new Uri(Url).Port;
    public string HubUrl => Url + "/hub";

    private ServerProcess(Process p) => _process = p;

    public IEnumerable<string> Lines => _lines;

    public static Task<ServerProcess> Start(params string[] settings) => StartIn(null, "127.0.0.1", settings);

    /// <summary>A server in network namespace <paramref name="netns"/> (null: this one), listening on <paramref name="address"/>.</summary>
    public static async Task<ServerProcess> StartIn(string? netns, string address, params string[] settings)
    {
        // Nothing here builds the server, so it must already be built in the configuration the
        // tests run in.
        var dll = Path.Combine(Repo.Root, "src", "HotDice.Server", "bin", Repo.Configuration, "net10.0", "HotDice.Server.dll");
        Assert.True(File.Exists(dll), $"no server build at {dll}");
        var psi = new ProcessStartInfo(netns is null ? "dotnet" : "ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 has the system pick a free port, so several servers can run side by side; the
        // real port is read from the output.
        var command = new[] { dll, "--urls", $"http://{address}:0" }.Concat(settings);
        // In a namespace the program started is ip, and its arguments become: netns exec, the
        // name, dotnet, the dll and the settings.
        if (netns is not null) command = new[] { "netns", "exec", netns, "dotnet" }.Concat(command);
        foreach (var a in command) psi.ArgumentList.Add(a);
        // Both variables are set so that a value inherited from the test run cannot choose another
        // environment.
        psi.Environment["DOTNET_ENVIRONMENT"] = "Production";
        psi.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        var p = Process.Start(psi)!;
        var server = new ServerProcess(p);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output. It fails the wait at once instead of after 60
            // seconds; once the address has been found, the attempt has no effect.
            if (e.Data is null) { listening.TrySetException(new InvalidOperationException("the server ended: " + string.Join("\n", server._lines))); return; }
            // Past 50,000 lines the text is dropped but still read, so memory stays bounded and
            // the pipe does not fill up.
            if (server._lines.Count < 50_000) server._lines.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        };
        // The error stream is drained too, since a full pipe would block the server.
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && server._lines.Count < 50_000) server._lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            server.Url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    public bool Exited => _process.HasExited;

    /// <summary>Ends the process at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    /// <summary>
    /// Kill comes first, as a disposed Process can no longer be asked whether it has exited; a
    /// server the test has already killed passes straight through.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        Kill();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Group 1 takes the scheme, numeric address and port, which become Url.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://[0-9.]+:\d+)")]
    private static partial Regex Listening();
}

/// <summary>A redis-server of the test's own on a free loopback port, nothing written to disk.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    private readonly Process _process;
    public int Port { get; }
    public string Connection => $"127.0.0.1:{Port}";

    private RedisProcess(Process p, int port) { _process = p; Port = port; }

    public static string? Find() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    public static async Task<RedisProcess> Start()
    {
        var exe = Find() ?? throw new InvalidOperationException("no redis-server");
        // Redis is told its port on the command line, so a listener on port 0 is opened just to
        // learn a free number and is stopped before redis-server needs it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The wait ends on the ready line, or with an error as soon as the output closes.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) ready.TrySetException(new InvalidOperationException("redis-server ended"));
            else if (e.Data.Contains("Ready to accept connections")) ready.TrySetResult();
        };
        p.BeginOutputReadLine();
        var r = new RedisProcess(p, port);
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch
        {
            await r.DisposeAsync();
            throw;
        }
        return r;
    }

    public ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}

public static class Repo
{
    public static string Root { get; } = FindRoot();

    /// <summary>The build this test runs from (Debug or Release), so the server it starts is of the same build.</summary>
    public static string Configuration { get; } =
        new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent!.Name;

    /// <summary>
    /// Climbs from the test's output directory until a directory holds HotDice.slnx, and throws if
    /// it passes the top without finding one.
    /// </summary>
    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HotDice.slnx"))) return d.FullName;
        throw new InvalidOperationException("no HotDice.slnx above " + AppContext.BaseDirectory);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace HotDice.Desktop.Tests.Support;

public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>The built desktop host running as a child process, as a player would start it.</summary>
public sealed class DesktopProcess : IDisposable
{
    /// <summary>A deadline for the child process, not a wait for game time: window runs last a few seconds.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _stderr = new();
    private readonly ConcurrentQueue<string> _stdout = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Seen)> _watches = [];
    private readonly TaskCompletionSource _stderrClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _stdoutClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The host's assembly, copied beside the tests by the project reference.</summary>
    public static string AssemblyPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "HotDice.Desktop.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("HotDice.Desktop.dll is not beside the tests", path);
        }
    }

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private DesktopProcess(string? executable, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(executable ?? Dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (executable is null) psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("HOTDICE_DEBUG");
        psi.Environment.Remove("HOTDICE_PREFS");
        // Each game looks for tables on a port of its own, so one test's hosted table never shows in another's
        // online panel; a test of finding tables gives its games one port.
        if (executable is null) psi.Environment["HOTDICE_TABLES_PORT"] = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        _process = new Process { StartInfo = psi };
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data, _stderr, _stderrClosed, watch: true);
        _process.OutputDataReceived += (_, e) => OnLine(e.Data, _stdout, _stdoutClosed, watch: false);
        _process.Start();
        _process.StandardInput.Close();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public static int FreeUdpPort()
    {
        using var u = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        return ((System.Net.IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    public int Id => _process.Id;

    /// <summary>The stderr lines printed so far.</summary>
    public IReadOnlyCollection<string> StderrSoFar => _stderr;

    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null) => new(null, args, env);

    public static async Task<ProcessResult> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Start(args, env);
        return await p.WaitForExitAsync();
    }

    /// <summary>Starts a program of its own (a published build, or wine with one) instead of the assembly beside the tests.</summary>
    public static DesktopProcess Start(string executable, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null) => new(executable, args, env);

    /// <summary>Runs a program of its own (a published build) instead of the assembly beside the tests.</summary>
    public static async Task<ProcessResult> RunExecutableAsync(string executable, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = new DesktopProcess(executable, args, env);
        return await p.WaitForExitAsync();
    }

    private void OnLine(string? line, ConcurrentQueue<string> sink, TaskCompletionSource closed, bool watch)
    {
        if (line is null)
        {
            closed.TrySetResult();
            return;
        }
        sink.Enqueue(line);
        if (!watch) return;
        lock (_watches)
            foreach (var (match, seen) in _watches)
                if (match(line)) seen.TrySetResult(line);
    }

    /// <summary>The first stderr line (already printed or still to come) that matches; null if the process ends first.</summary>
    public async Task<string?> WaitForStderrLineAsync(Func<string, bool> match)
    {
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_watches)
        {
            foreach (var line in _stderr)
                if (match(line)) return line;
            _watches.Add((match, seen));
        }
        var exited = _process.WaitForExitAsync();
        var first = await Task.WhenAny(seen.Task, exited, Task.Delay(Deadline, TestContext.Current.CancellationToken));
        if (first == seen.Task) return await seen.Task;
        // Exited or timed out: a line may have come in with the last output.
        await Task.WhenAny(_stderrClosed.Task, Task.Delay(TimeSpan.FromSeconds(5)));
        return seen.Task.IsCompletedSuccessfully ? seen.Task.Result : _stderr.FirstOrDefault(match);
    }

    /// <summary>
    /// Waits until <paramref name="count"/> stderr lines match or <paramref name="within"/> runs out (a deadline
    /// for the child, not a pause); returns how many matched by then.
    /// </summary>
    public async Task<int> WaitForStderrCountAsync(Func<string, bool> match, int count, TimeSpan within)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        deadline.CancelAfter(within);
        int seen = 0;
        var reached = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_watches)
        {
            foreach (var line in _stderr)
                if (match(line)) seen++;
            if (seen >= count) return seen;
            _watches.Add((line => match(line) && Interlocked.Increment(ref seen) >= count, reached));
        }
        await Task.WhenAny(reached.Task, _process.WaitForExitAsync(deadline.Token).ContinueWith(_ => { }, TaskScheduler.Default));
        return Volatile.Read(ref seen);
    }

    public async Task<ProcessResult> WaitForExitAsync()
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        deadline.CancelAfter(Deadline);
        try
        {
            await _process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync(CancellationToken.None);
            throw new TimeoutException($"the desktop host did not exit within {Deadline.TotalSeconds} s; stderr: {string.Join(" | ", _stderr)}");
        }
        await Task.WhenAll(_stderrClosed.Task, _stdoutClosed.Task);
        return new ProcessResult(_process.ExitCode, string.Join('\n', _stdout), string.Join('\n', _stderr));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

using System.Diagnostics;

namespace HotDice.Desktop.Tests.Support;

/// <summary>The outside programs the window tests drive (xdotool, ImageMagick's import, wine).</summary>
public static class Tools
{
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs a tool to its end (30 s at most) and gives its standard output; a failure fails the test with its error.</summary>
    public static Task<string> RunAsync(string tool, params string[] args) => RunAsync(null, tool, args);

    /// <summary>The same, with variables of its own in the tool's environment (another DISPLAY).</summary>
    public static async Task<string> RunAsync(IReadOnlyDictionary<string, string?>? env, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(deadline.Token);
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {await error}");
        return await output;
    }
}

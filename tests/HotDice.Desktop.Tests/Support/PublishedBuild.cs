using System.Diagnostics;

namespace HotDice.Desktop.Tests.Support;

/// <summary>
/// The desktop program published as players get it, once per test run: the one an environment variable names,
/// else a publish of the source tree beside the tests into a temporary folder.
/// </summary>
public sealed class PublishedBuild
{
    /// <summary>The Linux program compiled ahead of time (Native AOT), as the Linux download carries it.</summary>
    public static readonly PublishedBuild Aot = new("HOTDICE_AOT_EXE", "HotDice.Desktop", () =>
        !OnPath("clang") ? "clang is not installed: the Native AOT build links with it (apt-get install clang zlib1g-dev)" : null,
        "-r", "linux-x64", "-p:PublishAot=true");

    /// <summary>The Windows program as the Windows download carries it: self-contained, one file, trimmed.</summary>
    public static readonly PublishedBuild Windows = new("HOTDICE_WINDOWS_EXE", "HotDice.Desktop.exe", () => null,
        "-r", "win-x64", "--self-contained", "-p:PublishSingleFile=true", "-p:PublishTrimmed=true");

    /// <summary>A plain Release build for this machine (<c>dotnet build -c Release</c>), as the speed checks make it.</summary>
    public static readonly PublishedBuild Release = new("HOTDICE_RELEASE_EXE", "HotDice.Desktop", () => null) { Verb = "build" };

    /// <summary>The dotnet command that makes it: publish, or build.</summary>
    private string Verb { get; init; } = "publish";

    private readonly string _variable;
    private readonly string _exeName;
    private readonly Func<string?> _missing;
    private readonly string[] _publishArgs;
    private readonly Lazy<Task<(string? Exe, string? Why)>> _published;

    private PublishedBuild(string variable, string exeName, Func<string?> missing, params string[] publishArgs)
    {
        _variable = variable;
        _exeName = exeName;
        _missing = missing;
        _publishArgs = publishArgs;
        _published = new(PublishAsync);
    }

    /// <summary>The executable, or why there is none (the caller skips with it).</summary>
    public Task<(string? Exe, string? Why)> GetAsync() => _published.Value;

    private async Task<(string?, string?)> PublishAsync()
    {
        if (Environment.GetEnvironmentVariable(_variable) is { Length: > 0 } given)
            return File.Exists(given) ? (given, null) : (null, $"{_variable} names {given}, which does not exist");
        if (!OperatingSystem.IsLinux()) return (null, "the published builds are made on Linux only");
        if (_missing() is { } why) return (null, why);
        var root = RepositoryRoot();
        if (root is null) return (null, "the source tree (HotDice.slnx) is not above the tests, so there is nothing to publish");

        // A copy of the sources, so the publish never writes into the build these tests run from.
        var work = Path.Combine(Path.GetTempPath(), "hotdice-aot-" + Guid.NewGuid().ToString("N"));
        CopySources(root, work);
        var output = Path.Combine(work, "out");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = work,
        };
        foreach (var a in (string[])[Verb, "src/HotDice.Desktop", "-c", "Release", "-o", output, "-nologo", .. _publishArgs])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var exe = Path.Combine(output, _exeName);
        if (p.ExitCode != 0 || !File.Exists(exe))
            throw new InvalidOperationException($"dotnet {Verb} {string.Join(' ', _publishArgs)} failed (exit {p.ExitCode}): {Errors(await stdout + await stderr)}");
        return (exe, null);
    }

    private static void CopySources(string root, string to)
    {
        foreach (var file in new[] { "Directory.Build.props", "global.json", ".editorconfig" })
            if (File.Exists(Path.Combine(root, file))) CopyFile(Path.Combine(root, file), Path.Combine(to, file));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            CopyFile(file, Path.Combine(to, relative));
        }
    }

    private static void CopyFile(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    private static string Errors(string log) =>
        string.Join(" | ", log.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("warning", StringComparison.OrdinalIgnoreCase)).Distinct().Take(8));

    internal static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HotDice.slnx"))) return d.FullName;
        return null;
    }

    private static bool OnPath(string tool) => Tools.OnPath(tool);
}

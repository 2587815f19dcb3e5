/*
 * Supplies the path of a Native AOT executable to tests, publishing it at most once per process.
 * GetAsync hands out one shared task, which uses the given executable or checks the tools, copies
 * the sources and runs dotnet publish on the copy. An unmet requirement comes back as a reason in
 * Why, while a publish that was tried and failed throws, so the caller can skip for the first and
 * fail for the second.
 */
using System.Diagnostics;

namespace HotDice.Desktop.Tests.Support;

/// <summary>
/// The desktop program published with Native AOT, once per test run: the one HOTDICE_AOT_EXE names, else a
/// publish of the source tree beside the tests into a temporary folder.
/// </summary>
public static class AotBuild
{
    /// <summary>
    /// Lazy starts PublishAsync once even when tests ask in parallel. The task is kept if it fails
    /// too, so later callers get the same exception and no second publish is tried.
    /// </summary>
    private static readonly Lazy<Task<(string? Exe, string? Why)>> Published = new(PublishAsync);

    /// <summary>The executable, or why there is none (the caller skips with it).</summary>
    public static Task<(string? Exe, string? Why)> GetAsync() => Published.Value;

    private static async Task<(string?, string?)> PublishAsync()
    {
        if (Environment.GetEnvironmentVariable("HOTDICE_AOT_EXE") is { Length: > 0 } given)
            return File.Exists(given) ? (given, null) : (null, $"HOTDICE_AOT_EXE names {given}, which does not exist");
        if (!OperatingSystem.IsLinux()) return (null, "the Native AOT window test publishes for linux-x64 only");
        if (!OnPath("clang")) return (null, "clang is not installed: the Native AOT build links with it (apt-get install clang zlib1g-dev)");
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
        foreach (var a in new[] { "publish", "src/HotDice.Desktop", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", output, "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait; otherwise a publish that filled one pipe's
        // buffer would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var exe = Path.Combine(output, "HotDice.Desktop");
        if (p.ExitCode != 0 || !File.Exists(exe))
            throw new InvalidOperationException($"the Native AOT publish failed (exit {p.ExitCode}): {Errors(await stdout + await stderr)}");
        return (exe, null);
    }

    private static void CopySources(string root, string to)
    {
        // These sit outside src but affect the build. One that does not exist is passed over.
        foreach (var file in new[] { "Directory.Build.props", "global.json", ".editorconfig" })
            if (File.Exists(Path.Combine(root, file))) CopyFile(Path.Combine(root, file), Path.Combine(to, file));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories))
        {
            // Taken relative to root, so a folder called bin or obj above the source tree does not
            // exclude everything. Whole names are compared: src/X/obj/a.cs is left out,
            // src/objects/a.cs is copied.
            var relative = Path.GetRelativePath(root, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            CopyFile(file, Path.Combine(to, relative));
        }
    }

    private static void CopyFile(string from, string to)
    {
        // File.Copy does not create folders and refuses to overwrite; the fresh Guid folder means
        // no target exists yet.
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    /// <summary>
    /// Keeps at most eight distinct lines that mention an error or warning, so the exception
    /// message stays readable.
    /// </summary>
    private static string Errors(string log) =>
        string.Join(" | ", log.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("warning", StringComparison.OrdinalIgnoreCase)).Distinct().Take(8));

    /// <summary>
    /// Climbs from the test binaries' folder until HotDice.slnx is found, and gives null once the
    /// file system root has been passed.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HotDice.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Splitting on a colon suits Linux, and PublishAsync has already returned on other systems
    /// before calling this.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}

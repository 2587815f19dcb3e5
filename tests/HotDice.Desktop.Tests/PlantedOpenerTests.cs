/*
 * Plants small scripts under the name of the program being looked up, then checks which one is
 * chosen. The first two tests call the lookup directly, with a search path made for each case or
 * with none. The last runs a copy of the game in a real window and clicks MORE GAMES, and there
 * each script leaves a marker file of its own, so the markers tell which script ran. Everything is
 * written under a temporary folder belonging to the test.
 */
using System.Diagnostics;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The programs the game starts are the system's, found on PATH by absolute path: never one planted in the working folder or beside the game.</summary>
public class PlantedOpenerTests
{
    /// <summary>
    /// The script writes its first argument to the marker, so the marker's existence proves a run
    /// and its content shows what was passed. The marker path stands in single quotes in the script
    /// and so must not contain one.
    /// </summary>
    private static void Plant(string file, string marker)
    {
        File.WriteAllText(file, $"#!/bin/sh\nprintf '%s' \"$1\" > '{marker}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Names in braces become absolute folders under the temporary one; ".", "bin", "./plant" and
    /// empty entries stay as they are and must be passed over. The "{plant}:{honest}" case shows
    /// that order decides between absolute folders: the first one holding the program wins.
    /// </summary>
    [Theory]
    [InlineData("{honest}", "honest")]
    [InlineData(".:{honest}", "honest")]
    [InlineData("::bin:./plant:plant:{honest}", "honest")]
    [InlineData("{notrun}:{honest}", "honest")]
    [InlineData("{folder}:{honest}", "honest")]
    [InlineData("{plant}:{honest}", "plant")]
    [InlineData(".:plant:", null)]
    [InlineData("", null)]
    public void AProgram_IsFoundOnlyInTheAbsoluteFoldersOfPath(string searchPath, string? expected)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("PATH search is for Linux and macOS");
        using var dir = new TempDir();
        // A name no system has in its fixed places, so only PATH can give it.
        var name = "hotdice-opener-" + Guid.NewGuid().ToString("N")[..8];
        foreach (var d in new[] { "honest", "plant", "notrun", "folder" }) Directory.CreateDirectory(dir.File(d));
        Plant(Path.Combine(dir.File("honest"), name), dir.File("ran"));
        Plant(Path.Combine(dir.File("plant"), name), dir.File("ran"));
        // Written without execute permission, so the search must go on to the next folder.
        File.WriteAllText(Path.Combine(dir.File("notrun"), name), "not a program");
        // A directory bearing the program's name: it exists and normally has execute bits, so only
        // a check for a regular file rules it out.
        Directory.CreateDirectory(Path.Combine(dir.File("folder"), name));

        var path = searchPath.Replace("{honest}", dir.File("honest")).Replace("{plant}", dir.File("plant"))
            .Replace("{notrun}", dir.File("notrun")).Replace("{folder}", dir.File("folder"));
        var found = ProgramPath.Find(name, path);

        Assert.Equal(expected is null ? null : Path.Combine(dir.File(expected), name), found);
    }

    [Fact]
    public void WithoutPath_TheOpenerComesFromTheSystemsFixedPlaceOrNotAtAll()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("PATH search is for Linux and macOS");
        // The lookup answers null for every variable, as if PATH were unset. The expected value is
        // worked out from this machine's fixed places, so the test holds whether or not xdg-open
        // is installed.
        var found = UrlOpenCommand.Opener(HostSystem.Linux, _ => null);
        var expected = ProgramPath.FixedPlaces.Select(d => Path.Combine(d, "xdg-open")).FirstOrDefault(File.Exists);
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// MORE GAMES in the real window, with an xdg-open planted in the working folder and beside the program (a copy
    /// of the build, so nothing is planted where other tests run), and "." and a relative folder on PATH ahead of
    /// the honest one.
    /// </summary>
    [Fact]
    public async Task MoreGames_RunsTheOpenerOnPath_NeverOnePlantedInTheWorkingOrProgramFolder()
    {
        Display.Require();
        if (!OperatingSystem.IsLinux()) Assert.Skip("the planted opener is a shell script, for Linux");
        using var dir = new TempDir();
        var game = dir.File("game");
        // The click needs the whole build beside the launcher, and the copy must come before the
        // planting, since CopyFolder doesn't overwrite files.
        CopyFolder(AppContext.BaseDirectory, game);
        var exe = Path.Combine(game, "HotDice.Desktop");
        if (!File.Exists(exe)) Assert.Skip("the host's own launcher is not beside the tests");
        var cwd = dir.File("cwd");
        var honest = dir.File("honest");
        Directory.CreateDirectory(cwd);
        Directory.CreateDirectory(Path.Combine(cwd, "bin"));
        Directory.CreateDirectory(honest);
        Plant(Path.Combine(cwd, "xdg-open"), dir.File("planted-in-working-folder"));
        Plant(Path.Combine(cwd, "bin", "xdg-open"), dir.File("planted-in-relative-path"));
        Plant(Path.Combine(game, "xdg-open"), dir.File("planted-beside-program"));
        Plant(Path.Combine(honest, "xdg-open"), dir.File("honest-ran"));
        var settings = dir.File("settings.json");
        // The .invalid ending is reserved and never resolves, so the address leads nowhere even if
        // a real opener were started.
        File.WriteAllText(settings, """{"developerPageUrl": "https://games.invalid/dev", "developerId": "Dice"}""");

        // The shell changes to the planted working folder first: "sh" fills $0, cwd is $1, and
        // shift drops it so that "$@" is the game and its arguments. With exec the game replaces
        // the shell, so the exit code is the game's own.
        var r = await DesktopProcess.RunExecutableAsync("/bin/sh",
            ["-c", "cd \"$1\" && shift && exec \"$@\"", "sh", cwd, exe, "--prefs", dir.File("p.json"), "--settings", settings,
                "--size", "540x960", "--click", "830,1755@10", "--quit-after-frames", "60"],
            new Dictionary<string, string?> { ["PATH"] = $".:bin::{honest}:{Environment.GetEnvironmentVariable("PATH")}" });
        Display.RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        // The opener is started without waiting for it: a deadline on the child, not a pause of the game.
        var deadline = Stopwatch.StartNew();
        // Waiting ends as soon as the honest marker appears, or after 30 seconds, when the checks
        // below report the failure.
        while (!File.Exists(dir.File("honest-ran")) && deadline.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(20, TestContext.Current.CancellationToken);
        // Checked before the honest marker, so a planted script that ran is named as the cause
        // rather than only the honest one's absence.
        Assert.DoesNotContain(dir.Names(), n => n.StartsWith("planted-", StringComparison.Ordinal));
        Assert.True(File.Exists(dir.File("honest-ran")), $"the opener on PATH ran; stderr: {r.Stderr}");
        // Only the start is compared, leaving room for anything the game adds after the page
        // address.
        Assert.StartsWith("https://games.invalid/dev", File.ReadAllText(dir.File("honest-ran")));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders are made first because File.Copy doesn't create a missing one.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, f));
            File.Copy(f, copy);
            // The copied launcher is started directly, so it must keep its execute bits.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(copy, File.GetUnixFileMode(f));
        }
    }
}

/*
 * Runs the published Native AOT executable as a separate process and judges it by its exit code,
 * its output and the colours in its screenshots. The game test goes through AotExecutableAsync for
 * the build and AotShotAsync for each run, and its runs share one temporary directory, so their
 * order matters: a later run reads the preferences an earlier one left. The other two tests copy
 * the executable into a directory of their own and start it there, with or without the native
 * library beside it.
 */
using System.Text.Json;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The Native AOT build in the real window: what trimming could break (handlers bound by name, the layout check) is used on the way.</summary>
public partial class WindowTests
{
    /// <summary>
    /// Assert.Skip throws, so a caller that gets past this has a path that is not null; the reason
    /// the build is absent goes into the skip message.
    /// </summary>
    private static async Task<string> AotExecutableAsync()
    {
        RequireDisplay();
        var (exe, why) = await PublishedBuild.Aot.GetAsync();
        if (exe is null) Assert.Skip($"No Native AOT build: {why}.");
        return exe;
    }

    /// <summary>
    /// Each entry in clicks is "x,y@frame" and becomes its own --click option, so a click needs a
    /// frame below the frames count to land. The preferences file name is fixed, so calls with the
    /// same dir carry saved state from one process to the next, while name keeps their screenshots
    /// apart.
    /// </summary>
    private static async Task<Png> AotShotAsync(string exe, TempDir dir, string name, int frames, string[] extra, params string[] clicks)
    {
        var args = new List<string> { "--prefs", dir.File("prefs.json"), "--screenshot", dir.File(name), "--frames", frames.ToString() };
        args.AddRange(extra);
        foreach (var c in clicks) args.AddRange(["--click", c]);
        var r = await DesktopProcess.RunExecutableAsync(exe, args);
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        return Png.Load(dir.File(name));
    }

    [Fact]
    public async Task TheNativeAotBuild_PlaysAGameAndKeepsTheRecordAcrossARestart()
    {
        var exe = await AotExecutableAsync();
        using var dir = new TempDir();

        var menu = await AotShotAsync(exe, dir, "menu.png", 20, []);
        Assert.True(CountIn(menu, 90, 230, 900, 160, p => Gold(p)) > AreaIn(menu, 90, 230, 900, 160) / 20, "the menu's gold title");
        Assert.True(CountIn(menu, 140, 690, 800, 140, p => ButtonGold(p)) > AreaIn(menu, 140, 690, 800, 140) / 2, "the single player button");

        // From the menu into a single game: two throws of six 1s, each set aside and banked, end it at 16000.
        // PLAY on the name the fresh game asks for, then the throws.
        string[] play = ["540,810@10", "540,1070@28", .. BankAllSix(40), .. BankAllSix(160)];
        // Two throws for 16000 means 8000 for each six 1s.
        var over = await AotShotAsync(exe, dir, "over.png", 320, ["--faces", "111111,111111"], play);
        Assert.True(CountIn(over, 150, 715, 780, 400, p => ChartGround(p)) > AreaIn(over, 150, 715, 780, 400) / 2, "the game-over panel draws its chart");
        using (var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json"))))
            Assert.Equal(16000, prefs.RootElement.GetProperty("HighScore").GetInt32());

        // A new process on the same file: the records panel shows the best score.
        var records = await AotShotAsync(exe, dir, "records.png", 60, ["--scene", "MainMenu"], "540,1400@10");
        // Both boxes are 260 by 112, so the two pixel counts compare directly without scaling by
        // area.
        int best = CountIn(records, 660, 610, 260, 112, p => BankedGreen(p));
        int twoPlayer = CountIn(records, 660, 765, 260, 112, p => BankedGreen(p));
        // Without this check a blank second box would count 0, and any green pixel in the first
        // would satisfy the comparison below.
        Assert.True(twoPlayer > 0, "a best two-player score of 0 is shown");
        Assert.True(best > twoPlayer * 3, $"16000 takes more ink than 0 ({best} against {twoPlayer})");
    }

    [Fact]
    public async Task TheNativeAotBuild_NamedAsTheDownloadNamesIt_SaysItsNameAndVersion()
    {
        var (built, why) = await PublishedBuild.Aot.GetAsync();
        if (built is null) Assert.Skip($"No Native AOT build: {why}.");
        using var dir = new TempDir();
        var exe = dir.File("hotdice");
        File.Copy(built, exe);
        // The executable runs from the temporary directory, so the window library is copied beside
        // it.
        File.Copy(Path.Combine(Path.GetDirectoryName(built)!, "libraylib.so"), dir.File("libraylib.so"));

        var help = await DesktopProcess.RunExecutableAsync(exe, ["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith("Usage: hotdice [options]", help.Stdout);
        Assert.Contains("--version", help.Stdout);

        var version = await DesktopProcess.RunExecutableAsync(exe, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        // The commit part is optional: "Hot Dice 1.2.3" and "Hot Dice 1.2.3 (commit 0a1b2c3)" both
        // match, but a six-digit hash does not.
        Assert.Matches(@"^Hot Dice \d+\.\d+\.\d+( \(commit [0-9a-f]{7,40}\))?\s*$", version.Stdout);
        Assert.Contains(HotDice.Platform.GameVersion.Text, version.Stdout);
    }

    [Fact]
    public async Task TheNativeAotBuild_WithoutItsWindowLibrary_NamesTheMissingFile()
    {
        var (built, why) = await PublishedBuild.Aot.GetAsync();
        if (built is null) Assert.Skip($"No Native AOT build: {why}.");
        using var dir = new TempDir();
        var exe = dir.File("hotdice");
        File.Copy(built, exe);
        // A display that answers, so nothing but the missing library stops it.
        RequireDisplay();

        var r = await DesktopProcess.RunExecutableAsync(exe, ["--prefs", dir.File("p.json"), "--frames", "3"]);
        Assert.Equal(1, r.ExitCode);
        // Fails on no match as well as on two, and returns the one matching line, so "missing"
        // must stand in the same line as the file name.
        var line = Assert.Single(r.StderrLines, l => l.Contains("libraylib.so", StringComparison.Ordinal));
        Assert.Contains("missing", line);
        AssertNoStackTrace(r);
    }
}

using System.Diagnostics;
using System.Text.Json;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// The Windows program, as the Windows download carries it, run under Wine on the test display: the Windows ways
/// of the host (the font list in the registry, the window-procedure hook, %APPDATA%) are the ones at work.
/// </summary>
public partial class WindowTests
{
    private static async Task<(string Exe, Dictionary<string, string?> Env, string Prefix)> UnderWineAsync(TempDir dir)
    {
        RequireDisplay();
        if (!OnPath("wine")) Assert.Skip("wine is not installed (apt-get install wine wine64): it runs the Windows build here.");
        var (exe, why) = await PublishedBuild.Windows.GetAsync();
        if (exe is null) Assert.Skip($"No Windows build: {why}.");
        var prefix = Path.Combine(dir.Path, "wine");
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            // No offer to install Wine's own .NET or browser while the prefix is made.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
            ["HOTDICE_DEBUG"] = "1",
            // A home of its own, so no preference file of this machine's is taken over.
            ["HOME"] = Directory.CreateDirectory(Path.Combine(dir.Path, "home")).FullName,
            ["XDG_CONFIG_HOME"] = null,
        };
        return (exe, env, prefix);
    }

    private static string WinePath(string unixPath) => "Z:" + unixPath.Replace('/', '\\');

    private static async Task StopWine(string prefix)
    {
        var psi = new ProcessStartInfo("wineserver") { UseShellExecute = false };
        psi.ArgumentList.Add("-k");
        psi.Environment["WINEPREFIX"] = prefix;
        try
        {
            using var p = Process.Start(psi);
            if (p is not null) await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or OperationCanceledException) { }
    }

    [Fact]
    public async Task TheWindowsBuild_UnderWine_DrawsTrueTypeText_CountsQuickTaps_AndKeepsPreferencesInAppData()
    {
        if (!OnPath("xdotool")) Assert.Skip("xdotool is not installed; it moves the real pointer for this test.");
        using var dir = new TempDir();
        var (exe, env, prefix) = await UnderWineAsync(dir);
        try
        {
            // The menu, drawn with a TrueType face found in the registry's font list.
            var shot = dir.File("menu.png");
            var menu = await DesktopProcess.RunExecutableAsync("wine", [exe, "--size", "540x960", "--frames", "90", "--screenshot", WinePath(shot)], env);
            Assert.True(menu.ExitCode == 0, $"exit {menu.ExitCode}: {menu.Stderr}");
            Assert.Contains(menu.StderrLines, l => l.StartsWith("system: Windows", StringComparison.Ordinal));
            Assert.Contains(menu.StderrLines, l => l.StartsWith("fonts: ", StringComparison.Ordinal) && l.Contains("through the font list in the registry", StringComparison.Ordinal));
            Assert.DoesNotContain("pixel font", menu.Stderr);
            Assert.Contains(menu.StderrLines, l => l.Contains("window-procedure hook", StringComparison.Ordinal));
            var png = Png.Load(shot);
            Assert.True(CountIn(png, 90, 230, 900, 160, p => Gold(p)) > AreaIn(png, 90, 230, 900, 160) / 20, "the menu's gold title");
            Assert.True(CountIn(png, 190, 740, 700, 140, p => ButtonGold(p)) > AreaIn(png, 190, 740, 700, 140) / 2, "the single player button");
            // Smooth TrueType edges: many shades between the caption's ink and the button's gold.
            var caption = Px(png.Width, png.Height, 190, 760, 700, 100);
            var colours = new HashSet<(byte, byte, byte)>();
            png.Count(caption.X0, caption.Y0, caption.X1, caption.Y1, p => colours.Add((p.R, p.G, p.B)));
            int shades = colours.Count;
            Assert.True(shades > 40, $"the caption is drawn with a smoothed face ({shades} shades)");

            // Five quick taps on the music switch: press and release back to back, each seen by the window hook.
            using var host = DesktopProcess.Start("wine", [exe, "--size", "540x960", "--scene", "GameScene"], env);
            if (await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)) is null)
                Assert.Fail($"the Windows build never drew a frame: {(await host.WaitForExitAsync()).Stderr}");
            var window = (await Xdotool("search", "--all", "--onlyvisible", "--name", "^Hot Dice$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            await Xdotool("mousemove", "--window", window, "427", "90");
            await Xdotool("click", "--repeat", "5", "--delay", "300", "1");
            int seen = await host.WaitForStderrCountAsync(l => l.EndsWith(" on musicbtn", StringComparison.Ordinal), 5, TimeSpan.FromSeconds(20));
            Assert.Equal(5, seen);

            // The file is in %APPDATA%, and an odd number of switches left the music off.
            var file = Assert.Single(Directory.GetFiles(Path.Combine(prefix, "drive_c", "users"), "preferences.json", SearchOption.AllDirectories));
            Assert.EndsWith(Path.Combine("AppData", "Roaming", "HotDice", "preferences.json"), file);
            using var prefs = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(0, prefs.RootElement.GetProperty("bgm").GetInt32());
        }
        finally
        {
            await StopWine(prefix);
        }
    }

    [Fact]
    public async Task TheWindowsBuild_WithoutRaylibDll_NamesTheMissingFile()
    {
        using var dir = new TempDir();
        var (built, env, prefix) = await UnderWineAsync(dir);
        // The program as the download has it, but alone in its folder.
        var exe = Path.Combine(Directory.CreateDirectory(dir.File("game")).FullName, "HotDice.exe");
        File.Copy(built, exe);
        try
        {
            var r = await DesktopProcess.RunExecutableAsync("wine", [exe, "--frames", "3", "--prefs", WinePath(dir.File("p.json"))], env);
            Assert.Equal(1, r.ExitCode);
            var line = Assert.Single(r.StderrLines, l => l.StartsWith("Hot Dice", StringComparison.Ordinal) && !l.StartsWith("Hot Dice found no audio", StringComparison.Ordinal));
            Assert.Contains("raylib.dll is missing", line);
        }
        finally
        {
            await StopWine(prefix);
        }
    }
}

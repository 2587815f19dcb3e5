using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public partial class WindowTests
{
    [Fact]
    public async Task AProgramInAnAppBundle_ReadsTheSettingsInContentsResources()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // The host's files laid out as a macOS app keeps them: code in Contents/MacOS, data in Contents/Resources.
        var macos = Directory.CreateDirectory(Path.Combine(dir.Path, "Hot Dice.app", "Contents", "MacOS")).FullName;
        var resources = Directory.CreateDirectory(Path.Combine(dir.Path, "Hot Dice.app", "Contents", "Resources")).FullName;
        // Every assembly beside the tests, so a library the host comes to reference is there too.
        var files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll").Select(Path.GetFileName)
            .Concat(["HotDice.Desktop.runtimeconfig.json", "HotDice.Desktop.deps.json"]);
        foreach (var file in files)
            File.Copy(Path.Combine(AppContext.BaseDirectory, file!), Path.Combine(macos, file!));
        var native = Directory.CreateDirectory(Path.Combine(macos, "runtimes", "linux-x64", "native")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"), Path.Combine(native, "libraylib.so"));
        // One value out of range, so the log names the file it read.
        File.WriteAllText(Path.Combine(resources, "hotdice.settings.json"), """{"adFillRate": 5}""");

        var r = await DesktopProcess.RunExecutableAsync(DesktopProcess.Dotnet, [Path.Combine(macos, "HotDice.Desktop.dll"), "--prefs", dir.File("p.json"), "--frames", "3"],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains(r.StderrLines, l => l.Contains($"build settings at {Path.Combine(resources, "hotdice.settings.json")}: adFillRate", StringComparison.Ordinal));
        Assert.DoesNotContain("found no build settings", r.Stderr);
    }
}

using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public partial class WindowTests
{
    /// <summary>
    /// A user with no HOME and no entry in the password database (a bare container user): the game plays, says
    /// once that it does not save, and makes nothing in the temporary folder, where anyone could plant the
    /// folders and links it would write through.
    /// </summary>
    [Fact]
    public async Task AUserWithoutAHome_PlaysWithoutSaving_AndWritesNothingInTheTemporaryFolder()
    {
        RequireDisplay();
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/setpriv"))
        {
            Assert.Skip("needs Linux's setpriv to run the game as another user");
            return; // Skip throws; the return tells the platform analyzer that what follows runs on Linux only.
        }
        if (Environment.UserName != "root") Assert.Skip("only root may start the game as a user the password database does not know");
        const int uid = 54321;
        if (File.ReadAllLines("/etc/passwd").Any(l => l.Split(':') is { Length: > 2 } f && f[2] == uid.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            Assert.Skip($"user {uid} has an entry here");
        using var dir = new TempDir();
        var tmp = dir.File("tmp");
        Directory.CreateDirectory(tmp);
        File.SetUnixFileMode(tmp, (UnixFileMode)Convert.ToInt32("1777", 8));

        var r = await DesktopProcess.RunExecutableAsync("/usr/bin/setpriv",
            [$"--reuid={uid}", $"--regid={uid}", "--clear-groups", DesktopProcess.Dotnet, DesktopProcess.AssemblyPath,
                "--size", "540x960", "--quit-after-frames", "5"],
            new Dictionary<string, string?>
            {
                ["HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = null, ["HOTDICE_CACHE"] = null, ["TMPDIR"] = tmp,
                ["DOTNET_CLI_HOME"] = null,
            });
        RequireWindow(r);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Single(r.StderrLines, l => l == PreferencePlace.NoHomeNotice);
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(tmp).Select(Path.GetFileName), n => n is ".config" or ".cache");
        AssertNoStackTrace(r);
    }
}

/*
 * Checks what BuildSettingsFile.Load does with a path that is a FIFO, a device, a huge file or a
 * folder, and with JSON whose fields are partly wrong. Make builds the odd object inside a
 * TempDir, and its kind strings must match the InlineData of the two theories that call it. Most
 * tests call Load in-process and capture the log in a StringWriter, so they can check both the
 * settings returned and the line logged. The last theory hands the same objects to the real host
 * as a child process.
 */
using System.Runtime.InteropServices;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

/// <summary>Build settings given as something that is not a small regular file, or with a field that is wrong.</summary>
public class SettingsSpecialFileTests
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts something of that kind at a path in <paramref name="dir"/> and returns the path.</summary>
    private static string Make(string kind, TempDir dir)
    {
        var path = dir.File("hotdice.settings.json");
        switch (kind)
        {
            case "FIFO":
                if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs are made through Linux's libc here.");
                // C# has no octal literal, so the mode is parsed in base 8: "644" gives 6*64 + 4*8
                // + 4 = 420. mkfifo returns 0 on success. Nothing here opens the write end, so a
                // plain open for reading would block.
                Assert.Equal(0, MkFifo(path, Convert.ToUInt32("644", 8)));
                break;
            case "link to /dev/zero":
                if (!File.Exists("/dev/zero")) Assert.Skip("No /dev/zero here.");
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge file":
                // Sparse: 2 GB that take no room, starting like a settings file.
                using (var f = File.Create(path))
                {
                    f.Write("{\"adAppKey\": \"1a2b3c4d5\", "u8);
                    // The L matters: 2L << 30 is 2,147,483,648, one more than int.MaxValue, while
                    // 2 << 30 as an int wraps to a negative length that SetLength refuses.
                    f.SetLength(2L << 30);
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        return path;
    }

    [Theory]
    [InlineData("FIFO", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("huge file", "larger than")]
    [InlineData("folder", "a folder")]
    public async Task WhatIsNotASmallRegularFile_IsNotRead_AndGivesDefaultsAtOnce(string kind, string said)
    {
        using var dir = new TempDir();
        var path = Make(kind, dir);
        var err = new StringWriter();

        // A deadline for a read that might block for good, not a wait for game time.
        var s = await Task.Run(() => BuildSettingsFile.Load(path, new DesktopLog(false, stderr: err)), TestContext.Current.CancellationToken)
            .WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        // Two separate instances are compared, so this relies on BuildSettings having value
        // equality.
        Assert.Equal(new BuildSettings(), s);
        // Dropping empty entries removes the piece after the final newline, so Single means
        // exactly one line was logged.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        Assert.Contains("using defaults", line);
    }

    /// <summary>
    /// The good adAppKey stands before the bad field in one case and after it in another, so a
    /// reader that stops at the first bad value fails. The third case has two bad fields, which
    /// must share one log line.
    /// </summary>
    [Theory]
    [InlineData("""{"adAppKey": "1a2b3c4d5", "adFillRate": 2}""", "adFillRate is not a number from 0 to 1 (2)")]
    [InlineData("""{"adFillRate": "half", "adAppKey": "1a2b3c4d5"}""", "adFillRate is not a number from 0 to 1 (\"half\")")]
    [InlineData("""{"adAppKey": "1a2b3c4d5", "iosStorePageUrl": 7, "rewardedVideoSeconds": 0}""", "iosStorePageUrl is not text (7), rewardedVideoSeconds is not a number from 1 to 60 (0)")]
    public void OneBadField_KeepsTheGoodOnes_AndIsNamed(string json, string named)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.json"), json);
        var err = new StringWriter();

        var s = BuildSettingsFile.Load(dir.File("s.json"), new DesktopLog(false, stderr: err));

        Assert.Equal(new BuildSettings { AdAppKey = "1a2b3c4d5" }, s);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.Contains("using defaults for", line);
    }

    [Fact]
    public void ASettingsFileWithAByteOrderMark_IsRead()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.json"), "\uFEFF{\"adAppKey\": \"1a2b3c4d5\"}");
        Assert.Equal("1a2b3c4d5", BuildSettingsFile.Load(dir.File("s.json")).AdAppKey);
    }

    [Theory]
    [InlineData("FIFO")]
    [InlineData("link to /dev/zero")]
    [InlineData("huge file")]
    public async Task TheGame_StartsOnDefaultSettings(string kind)
    {
        Display.Require();
        using var dir = new TempDir();
        var path = Make(kind, dir);
        // If the host hung on reading the path, RunAsync would kill it at its deadline and throw,
        // so a blocked start fails the test instead of stalling the run.
        var r = await DesktopProcess.RunAsync(["--settings", path, "--quit-after-frames", "3", "--prefs", dir.File("p.json")]);
        // Comes before the exit code check, so a host that cannot open a window skips the test
        // rather than failing it.
        Display.RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Single(r.StderrLines, l => l.Contains("build settings") && l.Contains("using defaults"));
    }
}

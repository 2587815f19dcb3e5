/*
 * Makes writes fail under the game's output and checks that it carries on and reports the loss
 * once on whichever stream still works. The first tests use DesktopLog directly, with a writer
 * that throws, the /dev/full device or a full file system. The later ones start the real host as a
 * process, through a shell when its own streams must be the full ones, and judge it by exit code,
 * remaining stderr and saved preferences. Tests that need a display or /dev/full skip without it.
 */
using System.Diagnostics;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>A full disk under the debug log, standard error or standard output never stops the game.</summary>
public class FullOutputStreamTests
{
    /// <summary>
    /// Counts the attempts before throwing, so a test can tell a log that keeps trying from one
    /// that gives up after the first failure.
    /// </summary>
    private sealed class RefusingWriter : TextWriter
    {
        public int Tries { get; private set; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => Refuse();
        public override void Write(string? value) => Refuse();
        public override void WriteLine(string? value) => Refuse();

        private void Refuse()
        {
            Tries++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void AStderrThatRefuses_DropsItsLines_AndTheLogFileSaysSoOnce()
    {
        using var dir = new TempDir();
        var refusing = new RefusingWriter();
        // The block disposes the log before its file is read back below.
        using (var log = new DesktopLog(echo: true, dir.File("log.txt"), refusing))
        {
            for (int i = 0; i < 5; i++) log.Log($"line {i}");
            log.Notice("runs silent");
            Assert.Equal("runs silent", log.Recent[^1]);
        }
        // Five log lines and one notice make six attempts: a refusal does not stop later lines
        // from being tried.
        Assert.Equal(6, refusing.Tries);
        var lines = File.ReadAllLines(dir.File("log.txt"));
        Assert.Single(lines, l => l.Contains("cannot write to standard error") && l.Contains("No space left on device"));
        // Taking out the one complaint must leave the lines complete and in order, since losing
        // stderr may not cost the file anything.
        Assert.Equal(["line 0", "line 1", "line 2", "line 3", "line 4", "runs silent"], lines.Where(l => !l.Contains("standard error")));
    }

    [Fact]
    public void ALogFileOnAFullDevice_DropsItsLines_AndStderrSaysSoOnce()
    {
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full here.");
        var err = new StringWriter();
        // /dev/full can be opened but refuses writes with "no space left", so the failure comes
        // when lines are written and not when the log is created. With echo off, the ordinary
        // lines do not appear on err, which leaves just the complaint and the notice.
        using (var log = new DesktopLog(echo: false, "/dev/full", err))
        {
            for (int i = 0; i < 5; i++) log.Log($"line {i}");
            log.Notice("runs silent");
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("could not write its log to /dev/full", lines[0]);
        Assert.Equal("runs silent", lines[1]);
    }

    [Fact]
    public void ALogFileOnAFullFileSystem_DropsItsLines_AndStderrSaysSoOnce()
    {
        using var disk = new FullDisk();
        var err = new StringWriter();
        using (var log = new DesktopLog(echo: false, disk.File("hotdice.log"), err))
        {
            for (int i = 0; i < 50; i++) log.Log($"line {i}");
            log.Notice("runs silent");
        }
        Assert.Single(err.ToString().Split('\n'), l => l.Contains("could not write its log to " + disk.File("hotdice.log")));
        Assert.Contains("runs silent", err.ToString());
    }

    /// <summary>The host started from a shell with its streams sent where <paramref name="redirect"/> says.</summary>
    private static async Task<int> RunRedirected(string redirect, IEnumerable<string> args, bool debug)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        // The shell takes the word after the script as $0 and the rest as "$@", so arguments pass
        // through unsplit while the redirect is read as shell syntax. Because exec replaces the
        // shell, the exit code is the host's own.
        foreach (var a in new[] { "-c", $"exec \"$@\" {redirect}", "sh", DesktopProcess.Dotnet, DesktopProcess.AssemblyPath }.Concat(args))
            psi.ArgumentList.Add(a);
        // Variables inherited from whoever runs the tests would change the host's behaviour, so
        // these are cleared or set explicitly.
        psi.Environment.Remove("HOTDICE_PREFS");
        if (debug) psi.Environment["HOTDICE_DEBUG"] = "1";
        else psi.Environment.Remove("HOTDICE_DEBUG");
        using var p = Process.Start(psi)!;
        using var deadline = new CancellationTokenSource(DesktopProcess.Deadline);
        // Past the deadline this throws, so a hung host fails the test and does not block the run.
        await p.WaitForExitAsync(deadline.Token);
        return p.ExitCode;
    }

    [Theory]
    [InlineData("--bogus", ">/dev/null 2>/dev/full", 2)]
    [InlineData("--faces 1,,2", ">/dev/null 2>/dev/full", 2)]
    [InlineData("--help", ">/dev/full 2>/dev/null", 0)]
    public async Task WithoutAWindow_AFullStream_GivesTheUsualExit(string args, string redirect, int exit)
    {
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full here.");
        using var dir = new TempDir();
        // Bad options must still exit with 2 and help with 0, although the text they print cannot
        // be written.
        Assert.Equal(exit, await RunRedirected(redirect, [.. args.Split(' '), "--prefs", dir.File("p.json")], debug: false));
    }

    [Theory]
    [InlineData("stderr")]
    [InlineData("stdout")]
    [InlineData("both")]
    public async Task TheGame_PlaysOnWithAFullStream(string which)
    {
        Display.Require();
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full here.");
        using var dir = new TempDir();
        var redirect = which switch { "stderr" => ">/dev/null 2>/dev/full", "stdout" => ">/dev/full 2>/dev/null", _ => ">/dev/full 2>/dev/full" };
        string[] args = ["--scene", "GameScene", "--quit-after-frames", "3", "--prefs", dir.File("p.json")];
        // Exit code 1 alone does not tell a missing window from a failure caused by the full
        // stream. The same arguments are run again with readable output; if that run got a window,
        // the assertion below fails on the 1.
        int code = await RunRedirected(redirect, args, debug: true);
        // Its stderr is gone: a run that can be heard tells whether a window could be had at all.
        if (code == 1) Display.RequireWindow(await DesktopProcess.RunAsync(args));
        Assert.Equal(0, code);
    }

    [Fact]
    public async Task TheGame_PlaysOnWithItsLogOnAFullDevice_AndSaysSoOnce()
    {
        Display.Require();
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full here.");
        using var dir = new TempDir();
        var r = await DesktopProcess.RunAsync(["--scene", "GameScene", "--log", "/dev/full", "--quit-after-frames", "3", "--prefs", dir.File("p.json")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        Display.RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Single(r.StderrLines, l => l.Contains("could not write its log to /dev/full"));
        Assert.DoesNotContain("stopped", r.Stderr);
    }

    [Fact]
    public async Task TheGame_PlaysOnWithItsLogOnAFullFileSystem_AndSaysSoOnce()
    {
        Display.Require();
        using var disk = new FullDisk();
        using var dir = new TempDir();
        var log = disk.File("logs/hotdice.log");
        // The click lands on frame 2 of 5, after logging has begun to fail. The check at the end
        // reads "bgm" with a default of 1, so a 0 can come only from a saved tap.
        var r = await DesktopProcess.RunAsync(["--scene", "GameScene", "--log", log, "--click", "855,180@2", "--quit-after-frames", "5", "--prefs", dir.File("p.json")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        Display.RequireWindow(r);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Single(r.StderrLines, l => l.Contains("log to " + log));
        // The game went on past the log: the music switch it was tapped at reached the preference file.
        Assert.Equal(0, new FilePreferenceStore(dir.File("p.json")).GetInt("bgm", 1));
    }
}

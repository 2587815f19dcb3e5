using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// Figures of the desktop program, run as a player would start it: what a frame allocates and the CPU it
/// takes (from the host's own debug line at exit), and how soon the process is gone after a close request,
/// with no sound device and with ALSA's null device.
/// </summary>
internal static partial class HostBench
{
    private const int ExitRuns = 10;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("host figures need a display (DISPLAY is not set; start Xvfb)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("hotdice-bench-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.json");
            Console.WriteLine("main menu, idle:        " + FrameLine(["--quit-after-frames", "360", "--prefs", prefs]));
            Console.WriteLine("game, a throw, idle:    " + FrameLine(["--scene", "GameScene", "--faces", "155234", "--click", "280,1750@10",
                "--quit-after-frames", "360", "--prefs", prefs]));
            Console.WriteLine("game, a throw mid-run:  " + FrameLine(["--scene", "GameScene", "--faces", "155234", "--click", "280,1750@90",
                "--quit-after-frames", "360", "--prefs", prefs]));

            var nullHome = Path.Combine(dir.FullName, "null-audio");
            Directory.CreateDirectory(nullHome);
            File.WriteAllText(Path.Combine(nullHome, ".asoundrc"), "pcm.!default { type null }\n");
            var noneHome = Path.Combine(dir.FullName, "no-audio");
            Directory.CreateDirectory(noneHome);
            File.WriteAllText(Path.Combine(noneHome, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
            Console.WriteLine("exit after SIGTERM, no sound device:   " + ExitLine(noneHome, prefs));
            Console.WriteLine("exit after SIGTERM, ALSA null device:  " + ExitLine(nullHome, prefs));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static ProcessStartInfo Host(IEnumerable<string> args, string? home = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HotDice.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOTDICE_DEBUG"] = "1";
        if (home is not null) psi.Environment["HOME"] = home;
        return psi;
    }

    private static string FrameLine(string[] args)
    {
        using var p = Process.Start(Host(args))!;
        _ = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return err.Split('\n').FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal))?.Trim() ?? $"no figures (exit {p.ExitCode})";
    }

    private static string ExitLine(string home, string prefs)
    {
        var times = new List<double>();
        string inside = "";
        for (int i = 0; i < ExitRuns; i++)
        {
            using var p = Process.Start(Host(["--prefs", prefs], home))!;
            _ = p.StandardOutput.ReadToEndAsync();
            var lines = new List<string>();
            var ready = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("first frame drawn", StringComparison.Ordinal)) ready.Set();
            };
            p.BeginErrorReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(30))) return "the host never drew a frame";
            // Let it settle into idle frames before the close request.
            Thread.Sleep(300);
            var clock = Stopwatch.StartNew();
            Kill(p.Id, 15);
            p.WaitForExit();
            times.Add(clock.Elapsed.TotalMilliseconds);
            lock (lines) inside = lines.LastOrDefault(l => l.StartsWith("exit:", StringComparison.Ordinal)) ?? inside;
        }
        times.Sort();
        return $"median {times[times.Count / 2]:F0} ms, worst {times[^1]:F0} ms over {ExitRuns} runs (last run's own line: {inside})";
    }
}

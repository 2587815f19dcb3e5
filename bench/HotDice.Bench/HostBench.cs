using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// Figures of the desktop program beside the bare loop (<see cref="BareLoop"/>), each taken in turn in one run
/// and printed as game, bare loop and ratio: start-up to the first drawn frame, CPU and resident memory idle on
/// the menu and on the game screen and in active play (the computer's policy playing), what a frame allocates
/// and the longest frame (from the host's own line at exit), and how soon the process is gone after a close
/// request, with no sound device, with ALSA's null device and with the machine's default device.
/// </summary>
internal static partial class HostBench
{
    private const int StartRuns = 7;
    private const int ExitRuns = 10;
    private const double WarmSeconds = 5;
    private const double MeasureSeconds = 10;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("host figures need a display (DISPLAY is not set; start Xvfb)");
            return;
        }
        if (args is [_, "long", var secs, ..])
        {
            Long(double.Parse(secs, CultureInfo.InvariantCulture));
            return;
        }
        var dir = Directory.CreateTempSubdirectory("hotdice-bench-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.json");
            Console.WriteLine($"machine: {Environment.ProcessorCount} CPUs, {CpuModel()}, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");

            var gameStart = new List<double>();
            var bareStart = new List<double>();
            for (int i = 0; i < StartRuns; i++)
            {
                bareStart.Add(FirstFrameMs(Bare(["2"])));
                gameStart.Add(FirstFrameMs(Game(["--quit-after-frames", "2", "--prefs", prefs])));
            }
            Row("start-up to first frame (median ms)", Median(gameStart), Median(bareStart), "F0");

            var bare = Sample(Bare([]));
            var menu = Sample(Game(["--prefs", prefs]));
            var table = Sample(Game(["--scene", "GameScene", "--prefs", prefs]));
            var play = Sample(Game(["--scene", "GameScene", "--autoplay", "--prefs", prefs]));
            Row("CPU, menu (share of one core)", menu.Cpu, bare.Cpu, "P2");
            Row("CPU, game screen idle", table.Cpu, bare.Cpu, "P2");
            Row("CPU, active play", play.Cpu, bare.Cpu, "P2");
            Row("resident memory, menu (MB)", menu.RssMb, bare.RssMb, "F1");
            Row("resident memory, active play (MB)", play.RssMb, bare.RssMb, "F1");
            // A landscape window is judged against a bare loop of its own size: the software renderer pays by the pixel.
            foreach (var size in (string[])["1600x900", "1920x1080"])
            {
                var wideBare = Sample(Bare([size]));
                var widePlay = Sample(Game(["--scene", "GameScene", "--autoplay", "--size", size, "--prefs", prefs]));
                Row($"CPU, active play at {size}", widePlay.Cpu, wideBare.Cpu, "P2");
            }
            Console.WriteLine($"  menu:        {menu.Frames}");
            Console.WriteLine($"  game screen: {table.Frames}");
            Console.WriteLine($"  active play: {play.Frames}");

            var nullHome = Path.Combine(dir.FullName, "null-audio");
            Directory.CreateDirectory(nullHome);
            File.WriteAllText(Path.Combine(nullHome, ".asoundrc"), "pcm.!default { type null }\n");
            var noneHome = Path.Combine(dir.FullName, "no-audio");
            Directory.CreateDirectory(noneHome);
            File.WriteAllText(Path.Combine(noneHome, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
            Console.WriteLine("exit after SIGTERM, no sound device:      " + ExitLine(noneHome, prefs));
            Console.WriteLine("exit after SIGTERM, ALSA null device:     " + ExitLine(nullHome, prefs));
            Console.WriteLine("exit after SIGTERM, default sound device: " + ExitLine(null, prefs));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Play counted as warm-up by <see cref="Long"/>: first uses (pictures, atlases, code paths) belong to it.</summary>
    private const double LongWarmSeconds = 60;

    /// <summary>
    /// Active play for a long time in the real window (the auto player starts a new game after each game over): the
    /// frames over 20 ms after the first minute, the worst of them with the host's own account of each (where the
    /// time went, what was made), and the host's figures at exit.
    /// </summary>
    private static void Long(double seconds)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"hotdice-long-{Environment.ProcessId}.json");
        using var p = Process.Start(Game(["--scene", "GameScene", "--autoplay", "--prefs", prefs]))!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Kill(p.Id, 15);
        p.WaitForExit();
        File.Delete(prefs);
        var lines = err.Result.Split('\n');
        var slow = new List<(double At, double Ms, string Line)>();
        foreach (var line in lines)
            if (SlowFrame(line) is { } s) slow.Add(s);
        var late = slow.Where(s => s.At >= LongWarmSeconds).OrderByDescending(s => s.Ms).ToList();
        int games = lines.Count(l => l.Contains(", a new game", StringComparison.Ordinal));
        Console.WriteLine($"{seconds:F0} s of active play: {slow.Count} frame(s) over {FrameStatsLimitMs} ms in all, {late.Count} after the first {LongWarmSeconds:F0} s" +
            (late.Count > 0 ? $" (worst {late[0].Ms:F1} ms)" : ""));
        Console.WriteLine("  " + FramesLine(err.Result));
        foreach (var (at, ms, line) in late.Take(10)) Console.WriteLine("  " + line.Trim());
        if (late.Count == 0)
            foreach (var (at, ms, line) in slow.OrderByDescending(s => s.Ms).Take(5)) Console.WriteLine("  (first minute) " + line.Trim());
    }

    private const double FrameStatsLimitMs = 20;

    /// <summary>"slow frame 1588 at 27.0 s on GameScene: 41.5 ms (...)" as its time, its length and the line.</summary>
    private static (double At, double Ms, string Line)? SlowFrame(string line)
    {
        const string Head = "slow frame ";
        if (!line.StartsWith(Head, StringComparison.Ordinal)) return null;
        int at = line.IndexOf(" at ", StringComparison.Ordinal), colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (at < 0 || colon < 0) return null;
        var when = line[(at + 4)..].Split(' ')[0];
        var ms = line[(colon + 2)..].Split(' ')[0];
        return double.TryParse(when, CultureInfo.InvariantCulture, out var t) && double.TryParse(ms, CultureInfo.InvariantCulture, out var m)
            ? (t, m, line) : null;
    }

    private static void Row(string what, double game, double bare, string format) =>
        Console.WriteLine($"{what,-38} game {game.ToString(format, CultureInfo.InvariantCulture),9}   bare loop {bare.ToString(format, CultureInfo.InvariantCulture),9}   ratio {game / bare:F3}x");

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static string CpuModel()
    {
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line?[(line.IndexOf(':') + 1)..].Trim() ?? "unknown CPU";
        }
        catch (IOException) { return "unknown CPU"; }
    }

    private static ProcessStartInfo Game(IEnumerable<string> args, string? home = null)
    {
        var psi = Dotnet("HotDice.Desktop.dll", args);
        psi.Environment["HOTDICE_DEBUG"] = "1";
        if (home is not null) psi.Environment["HOME"] = home;
        return psi;
    }

    private static ProcessStartInfo Bare(IEnumerable<string> args) => Dotnet("HotDice.Bench.dll", ["bare", .. args]);

    private static ProcessStartInfo Dotnet(string dll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static double FirstFrameMs(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = err.Split('\n').FirstOrDefault(l => l.StartsWith("first frame drawn ", StringComparison.Ordinal));
        return line is null ? double.NaN : double.Parse(line.Split(' ')[3], CultureInfo.InvariantCulture);
    }

    private readonly record struct Figures(double Cpu, double RssMb, string Frames);

    /// <summary>CPU (share of one core, every thread) and resident memory over a window after a warm-up, then a polite stop.</summary>
    private static Figures Sample(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(WarmSeconds));
        double cpu0 = CpuSeconds(p.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
        double cpu = (CpuSeconds(p.Id) - cpu0) / clock.Elapsed.TotalSeconds;
        double rss = RssMb(p.Id);
        Kill(p.Id, 15);
        p.WaitForExit();
        return new Figures(cpu, rss, FramesLine(err.Result));
    }

    private static string FramesLine(string err) =>
        err.Split('\n').FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal))?.Trim() ?? "(no frame figures)";

    /// <summary>Time on CPU of the process's threads, in nanoseconds from the scheduler, so short idle windows still measure.</summary>
    private static double CpuSeconds(int pid)
    {
        double ns = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try { ns += double.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture); }
            catch (IOException) { }
        }
        return ns / 1e9;
    }

    private static double RssMb(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    private static string ExitLine(string? home, string prefs)
    {
        var times = new List<double>();
        string inside = "";
        for (int i = 0; i < ExitRuns; i++)
        {
            using var p = Process.Start(Game(["--prefs", prefs], home))!;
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
            // Let it settle into idle frames (and its idle sleep) before the close request.
            Thread.Sleep(1000);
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

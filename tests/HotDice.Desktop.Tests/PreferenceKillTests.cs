using HotDice.Desktop.ToolRuns;
using System.Runtime.InteropServices;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>A writer killed outright, again and again: the file it leaves always loads, and holds only values it wrote.</summary>
public class PreferenceKillTests(ITestOutputHelper output)
{
    private const int Kills = 40;
    private const int SigKill = 9;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public async Task AWriterKilledAtRandomMoments_AlwaysLeavesAWholeFileOfWrittenValues()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("SIGKILL is sent through Linux's libc here");
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        // Seeded, so a failing run can be replayed; the moments are offsets after the writer's first round.
        var moments = new Random(20240611);
        int lastN = 0, midWrite = 0;
        var total = System.Diagnostics.Stopwatch.StartNew();
        for (int kill = 0; kill < Kills; kill++)
        {
            using var writer = DesktopProcess.Start(["--pref-writer", "p", "--prefs", path]);
            Assert.NotNull(await writer.WaitForStderrLineAsync(l => l == PrefWriter.Started));
            await Task.Delay(moments.Next(0, 60), TestContext.Current.CancellationToken);
            Assert.Equal(0, Kill(writer.Id, SigKill));
            var r = await writer.WaitForExitAsync();
            Assert.Equal(128 + SigKill, r.ExitCode);
            if (Directory.EnumerateFiles(dir.Path, "*" + FilePreferenceStore.TempSuffix).Any()) midWrite++;

            var err = new StringWriter();
            var store = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
            Assert.True(store.SetAsidePath is null && err.ToString() == "", $"kill {kill + 1}: the file did not load: {err}");
            int n = store.GetInt("pn");
            Assert.True(n >= lastN, $"kill {kill + 1}: round {n} on disk after round {lastN}");
            foreach (var (key, value) in store.Values)
            {
                // Round n writes p{n % 4} = n, then pn = n: a key holds a round's number, at most one ahead of pn.
                Assert.True(key is "pn" or "p0" or "p1" or "p2" or "p3", $"kill {kill + 1}: unknown key {key}");
                if (key == "pn") continue;
                Assert.True(value > 0 && value % 4 == key[1] - '0' && value <= n + 1, $"kill {kill + 1}: {key} = {value} with pn = {n}");
            }
            lastN = n;
        }
        Assert.True(lastN > Kills, $"the writer got through only {lastN} rounds in {Kills} runs");
        output.WriteLine($"{Kills} kills in {total.Elapsed.TotalSeconds:F1} s; {lastN} rounds written; {midWrite} kills left a temp file behind");
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>What the desktop host does to keep its resident memory down: the C allocator's spare pages given back, a child's output read without the socket library.</summary>
public class MemoryKeepingTests
{
    /// <summary>A heap whose free bytes the test sets; a trim gives back all but what cannot be (the floor).</summary>
    private sealed class FakeHeap(long floor)
    {
        private readonly long _floor = floor;
        public long Free { get; set; } = floor;
        public int Trims { get; private set; }

        public bool Trim()
        {
            Trims++;
            Free = _floor;
            return true;
        }
    }

    [Theory]
    // The virtual clock's time of each frame, the bytes free beyond what no trim can give back at that frame, the trims made.
    // The first look only takes the measure. Freed a megabyte and more since: given back at the next look.
    [InlineData(new[] { 0.0, 0.5, 1.0 }, new long[] { 0, 2 << 20, 2 << 20 }, 1)]
    // Freed as much, but looked at only once a second: the frame half a second on does not trim.
    [InlineData(new[] { 0.0, 0.5 }, new long[] { 0, 2 << 20 }, 0)]
    // Less than a megabyte free more than after the last trim: left alone, however often it is looked at.
    [InlineData(new[] { 0.0, 1.0, 2.0, 3.0 }, new long[] { 0, 500_000, 900_000, 1_000_000 }, 0)]
    // Churn: freed, trimmed, used again, freed again: each megabyte freed anew is given back.
    [InlineData(new[] { 0.0, 1.0, 2.0, 3.0 }, new long[] { 0, 3 << 20, 0, 3 << 20 }, 2)]
    public void SpareMemoryIsGivenBackOnceAMegabyteMoreLiesFree(double[] at, long[] spare, int trims)
    {
        const long floor = 4 << 20;
        var heap = new FakeHeap(floor);
        var keeper = new HeapKeeper(() => heap.Free, heap.Trim);
        for (int i = 0; i < at.Length; i++)
        {
            heap.Free = floor + spare[i];
            keeper.Tend(at[i]);
        }
        Assert.Equal(trims, heap.Trims);
        Assert.Equal(trims, keeper.Trims);
    }

    /// <summary>
    /// The runtime's own budget let 16 MB of young garbage pile up (about 20 minutes of play) before its first
    /// collection, all of it resident; the program's runtime settings cap it, as the running program reports.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheRunningGame_CollectsItsYoungGarbageEveryMegabyte(bool aot)
    {
        Display.Require();
        string? exe = null;
        if (aot)
        {
            (exe, var why) = await PublishedBuild.Aot.GetAsync();
            if (exe is null) Assert.Skip($"No Native AOT build: {why}.");
        }
        using var dir = new TempDir();
        string[] args = ["--prefs", dir.File("prefs.json"), "--quit-after-frames", "3"];
        var env = new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" };
        var r = exe is null ? await DesktopProcess.RunAsync(args, env) : await DesktopProcess.RunExecutableAsync(exe, args, env);
        Display.RequireWindow(r);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("memory: young garbage is collected once 1.0 MB of it is made (workstation collector)", r.StderrLines);
    }

    [Fact]
    public void FreeMemoryTooScatteredToGiveBackIsNotTrimmedAgainAndAgain()
    {
        // Six megabytes free that a trim cannot give back (small holes between live blocks).
        long free = 6 << 20;
        int trims = 0;
        var keeper = new HeapKeeper(() => free, () => { trims++; return false; });
        keeper.TrimNow(0);
        for (int s = 1; s <= 30; s++) keeper.Tend(s);
        Assert.Equal(1, trims);
    }

    [Fact]
    public void TheAllocatorsFreeBytesAreReadAndATrimGivesThemBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 32 MB in blocks small enough to come from the heap itself, then freed but the last (which pins the heap's top).
        var blocks = new IntPtr[2048];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = Marshal.AllocHGlobal(16 * 1024);
        long before = NativeHeap.FreeBytes();
        for (int i = 0; i < blocks.Length - 1; i++) Marshal.FreeHGlobal(blocks[i]);
        long after = NativeHeap.FreeBytes();
        try
        {
            // A wrong reading of the allocator's statistics (its layout) would not see the 32 MB freed.
            Assert.True(after - before > 16 << 20, $"free bytes went from {before} to {after}");
            Assert.True(NativeHeap.Trim(), "a trim with 32 MB free gave nothing back");
        }
        finally
        {
            Marshal.FreeHGlobal(blocks[^1]);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    // More than a pipe holds (64 KB) on both streams at once: neither read may stall the other.
    [InlineData(20_000, 20_000)]
    public async Task AChildsOutputIsReadWholeFromBothStreams(int outLines, int errLines)
    {
        if (OperatingSystem.IsWindows()) return;
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"i=0; while [ $i -lt {Math.Max(outLines, errLines)} ]; do [ $i -lt {outLines} ] && echo out$i; [ $i -lt {errLines} ] && echo err$i >&2; i=$((i+1)); done; true");
        using var p = Process.Start(psi)!;
        var output = ChildOutput.ReadToEndAsync(p.StandardOutput);
        var errors = ChildOutput.ReadToEndAsync(p.StandardError);
        var read = await Task.WhenAll(output, errors).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        await p.WaitForExitAsync(TestContext.Current.CancellationToken);
        var lines = read[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(outLines, lines.Length);
        Assert.Equal($"out{outLines - 1}", lines[^1]);
        Assert.Equal(errLines, read[1].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}

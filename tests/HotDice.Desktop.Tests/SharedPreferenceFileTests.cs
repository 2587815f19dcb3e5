/*
 * Checks that writers sharing one preference file keep each other's keys, first with several
 * FilePreferenceStore objects in one process, then with two host processes. The store tests
 * interleave SetInt calls and read the result through a newly built store, so the asserts see what
 * reached the disk and not what a writer holds in memory. FileLock is also tested directly, on a
 * lock path named after the preference file.
 */
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>Two windows of the game on one preference file: neither may erase what the other wrote.</summary>
public class SharedPreferenceFileTests
{
    [Fact]
    public void TwoStoresOnOneFile_KeepEachOthersKeys()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        new FilePreferenceStore(path).SetInt("sfx", 1);
        // Both windows start from the same file.
        var a = new FilePreferenceStore(path);
        // Built before a writes, so b starts without HighScore. If b's SetInt wrote out only what
        // it loaded here, the record would be lost.
        var b = new FilePreferenceStore(path);

        a.SetInt("HighScore", 5000);
        b.SetInt("bgm", 0);

        var after = new FilePreferenceStore(path);
        Assert.Equal(5000, after.GetInt("HighScore"));
        // The fallback of 1 differs from the stored 0, so a lost key cannot pass as a saved one.
        Assert.Equal(0, after.GetInt("bgm", 1));
        Assert.Equal(1, after.GetInt("sfx"));
        // The later writer saw the record on its way through.
        Assert.Equal(5000, b.GetInt("HighScore"));
    }

    [Theory]
    [InlineData("a b", 22)]
    [InlineData("b a", 21)]
    [InlineData("a b a", 31)]
    public void OneKeySetByBoth_HoldsTheLastWrite(string order, int expected)
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var stores = new Dictionary<string, FilePreferenceStore> { ["a"] = new(path), ["b"] = new(path) };
        // For "a b a" the writes are 11, 22 and 31, so 31 must remain; for "a b" it is 22.
        int round = 0;
        // Write number r by store a sets 10r + 1, by b 10r + 2.
        foreach (var who in order.Split(' ')) stores[who].SetInt("selecteddice", ++round * 10 + (who == "a" ? 1 : 2));
        Assert.Equal(expected, new FilePreferenceStore(path).GetInt("selecteddice"));
    }

    [Fact]
    public void AWriteThatFailed_GoesOutWithTheNextOne_OverTheOtherWindowsKeys()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var err = new StringWriter();
        var a = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
        var b = new FilePreferenceStore(path);

        // Makes a's write fail with an IOException. SetInt must log it and not throw, and a must
        // keep 700 as still unwritten.
        a.WrapTempStream = _ => throw new IOException("disk full");
        a.SetInt("HighScore", 700);
        b.SetInt("bgm", 0);
        a.WrapTempStream = null;
        // This write has to carry the pending HighScore along with sfx, yet leave the bgm that b
        // wrote in between.
        a.SetInt("sfx", 0);

        var after = new FilePreferenceStore(path);
        Assert.Equal((700, 0, 0), (after.GetInt("HighScore"), after.GetInt("bgm", 1), after.GetInt("sfx", 1)));
        Assert.Contains("disk full", err.ToString());
    }

    [Fact]
    public void TheLock_IsHeldByOneAtATime()
    {
        using var dir = new TempDir();
        var lockPath = dir.File("preferences.json.lock");
        var err = new StringWriter();
        var log = new DesktopLog(false, stderr: err);
        using (var first = FileLock.Take(lockPath, TimeSpan.Zero, log))
        {
            Assert.True(first.Held);
            // With a zero timeout a taken lock gives an object whose Held is false, not an
            // exception, so callers have to check Held.
            using var second = FileLock.Take(lockPath, TimeSpan.Zero, log);
            Assert.False(second.Held);
            Assert.Contains("waited", err.ToString());
        }
        // Leaving the block above disposed the first lock, so the same path can be taken again
        // even though it was used before.
        using var again = FileLock.Take(lockPath, TimeSpan.Zero, log);
        Assert.True(again.Held);
    }

    [Fact]
    public async Task TwoProcessesWritingAtOnce_LoseNoneOfEachOthersWrites()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        const int rounds = 150;
        using var a = DesktopProcess.Start(["--pref-writer", "a", "--pref-writes", $"{rounds}", "--prefs", path]);
        using var b = DesktopProcess.Start(["--pref-writer", "b", "--pref-writes", $"{rounds}", "--prefs", path]);
        // Both processes are started before either is awaited; awaiting a before starting b would
        // remove the overlap under test.
        var ra = await a.WaitForExitAsync();
        var rb = await b.WaitForExitAsync();
        Assert.True(ra.ExitCode == 0 && rb.ExitCode == 0, $"exits {ra.ExitCode}, {rb.ExitCode}: {ra.Stderr} {rb.Stderr}");
        Assert.DoesNotContain("could not", ra.Stderr + rb.Stderr);

        var after = new FilePreferenceStore(path);
        foreach (var p in new[] { "a", "b" })
        {
            Assert.Equal(rounds, after.GetInt(p + "n"));
            // With 150 rounds the expected values for k = 0, 1, 2, 3 are 148, 149, 150 and 147.
            // For k = 3, 147 % 4 is 3, and 150 - 3 = 147. Adding 4 before the second % keeps the
            // remainder from going negative if rounds were ever less than k.
            for (int k = 0; k < 4; k++)
            {
                // The last round n with n % 4 == k.
                int last = rounds - ((rounds - k) % 4 + 4) % 4;
                Assert.Equal(last, after.GetInt(p + k));
            }
        }
        // The lock file is expected to stay behind, but a leftover temporary file would fail here.
        Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Names());
    }
}

/*
 * Checks that several FilePreferenceStore instances sharing one preferences file never overwrite
 * each other's counts and records. Most tests open two stores on the same path before anything is
 * written, so each holds its own copy in memory, then interleave their writes and compare the
 * returned values, the memory and the file. What is on disk is read through a newly built store,
 * because an existing one answers from its memory. Two tests hold the file lock and one makes the
 * temp stream throw, to show that a change which could not be written stays owed and is applied
 * later. The last test repeats the contest with two real processes.
 */
using HotDice.Desktop.ToolRuns;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Records and counts from two windows on one preference file: a record is raised over what the file holds,
/// a count is added to it, and each window's memory follows the file after its write.
/// </summary>
public class RecordsOnOneFileTests
{
    [Fact]
    public void ACount_WaitingTooLongForTheLock_IsNotWrittenWithoutIt_ButWithTheNextWrite()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var a = new FilePreferenceStore(path);
        var b = new FilePreferenceStore(path);
        a.Increment(PrefKeys.Wins);

        // Another window holds the lock past the wait (busy disk, a slow machine): a file written now, unlocked,
        // could be replaced by that window's own write made from what it read, and lose a count.
        using (FileLock.Take(FilePreferenceStore.LockPathOf(path), TimeSpan.Zero, null))
        {
            // The lock is held on this same thread, so b cannot get it however long it waits; the
            // call has to give up and return, leaving the file at a's 1.
            b.Increment(PrefKeys.Wins);
            Assert.Equal(1, new FilePreferenceStore(path).GetInt(PrefKeys.Wins));
        }

        a.Increment(PrefKeys.Wins);
        // b writes its owed win along with this one, over what the file holds by then: 2 from a,
        // plus 1 owed, plus 1 new, makes 4.
        b.Increment(PrefKeys.Wins);
        Assert.Equal(4, new FilePreferenceStore(path).GetInt(PrefKeys.Wins));
    }

    [Fact]
    public void A_count_still_owed_at_exit_is_written_then()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var store = new FilePreferenceStore(path);
        using (FileLock.Take(FilePreferenceStore.LockPathOf(path), TimeSpan.Zero, null))
            store.Increment(PrefKeys.Losses);
        // The lock is already free here and the file still has no loss: releasing it writes
        // nothing by itself, so the count exists only in the store's memory until SaveOwed.
        Assert.Equal(0, new FilePreferenceStore(path).GetInt(PrefKeys.Losses));

        store.SaveOwed();
        Assert.Equal(1, new FilePreferenceStore(path).GetInt(PrefKeys.Losses));
    }

    [Fact]
    public void ARecord_IsRaisedOverTheFile_NotOverTheWindowsOldCopy()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var a = new FilePreferenceStore(path);
        var b = new FilePreferenceStore(path);

        Assert.True(PrefKeys.SaveRecord(a, PrefKeys.HighScore, 12750));
        // b still remembers no record at all: its 11050 is no record, and the file keeps 12750.
        Assert.Equal(0, b.GetInt(PrefKeys.HighScore));
        Assert.False(PrefKeys.SaveRecord(b, PrefKeys.HighScore, 11050));
        Assert.Equal(12750, b.GetInt(PrefKeys.HighScore));
        Assert.True(PrefKeys.SaveRecord(b, PrefKeys.HighScore, 13000));
        // 12800 would beat the 12750 that a remembers, but the file has b's 13000, so it is
        // refused. The refusal also refreshes a's memory, which the last assertion reads.
        Assert.False(PrefKeys.SaveRecord(a, PrefKeys.HighScore, 12800));

        Assert.Equal(13000, new FilePreferenceStore(path).GetInt(PrefKeys.HighScore));
        Assert.Equal(13000, a.GetInt(PrefKeys.HighScore));
    }

    [Fact]
    public void ACount_IsAddedToTheFile()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var a = new FilePreferenceStore(path);
        var b = new FilePreferenceStore(path);

        Assert.Equal(1, a.Increment(PrefKeys.Wins));
        Assert.Equal(2, b.Increment(PrefKeys.Wins));
        Assert.Equal(3, a.Increment(PrefKeys.Wins));
        Assert.Equal(1, b.Increment(PrefKeys.Losses));

        var after = new FilePreferenceStore(path);
        Assert.Equal((3, 1), (after.GetInt(PrefKeys.Wins), after.GetInt(PrefKeys.Losses)));
        // Adding zero leaves the count alone and returns the shared total, 3, although b's own
        // last win returned 2.
        Assert.Equal(3, b.Increment(PrefKeys.Wins, 0));
    }

    [Fact]
    public void ChangesThatFailedToWrite_AreMadeOverTheFileWithTheNextWrite()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var err = new StringWriter();
        var a = new FilePreferenceStore(path, new DesktopLog(false, stderr: err));
        var b = new FilePreferenceStore(path);

        // Every write by a now fails, yet Increment and SetMax still return the results as seen in
        // memory, and the error goes to the log.
        a.WrapTempStream = _ => throw new IOException("disk full");
        Assert.Equal(1, a.Increment(PrefKeys.Wins));
        Assert.True(a.SetMax(PrefKeys.HighScore, 11000));
        // Meanwhile the other window wins twice and sets a higher record.
        b.Increment(PrefKeys.Wins);
        b.Increment(PrefKeys.Wins);
        b.SetMax(PrefKeys.HighScore, 12000);
        a.WrapTempStream = null;
        // This loss is the first write to succeed, and it carries the owed changes, each merged by
        // its kind: wins are added, 2 + 1 = 3, while the record takes the larger of 11000 and
        // 12000.
        Assert.Equal(1, a.Increment(PrefKeys.Losses));

        var after = new FilePreferenceStore(path);
        Assert.Equal((3, 1, 12000), (after.GetInt(PrefKeys.Wins), after.GetInt(PrefKeys.Losses), after.GetInt(PrefKeys.HighScore)));
        Assert.Equal((3, 12000), (a.GetInt(PrefKeys.Wins), a.GetInt(PrefKeys.HighScore)));
        Assert.Contains("disk full", err.ToString());
    }

    [Fact]
    public async Task TwoProcessesFinishingGamesAtOnce_KeepTheHighestRecordsAndEveryWinAndLoss()
    {
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        const int rounds = 200;
        using var a = DesktopProcess.Start(["--record-writer", "1", "--pref-writes", $"{rounds}", "--prefs", path]);
        using var b = DesktopProcess.Start(["--record-writer", "2", "--pref-writes", $"{rounds}", "--prefs", path]);
        var ra = await a.WaitForExitAsync();
        var rb = await b.WaitForExitAsync();
        Assert.True(ra.ExitCode == 0 && rb.ExitCode == 0, $"exits {ra.ExitCode}, {rb.ExitCode}: {ra.Stderr} {rb.Stderr}");
        // Checked before the totals, so that a logged failure is reported with its own text and
        // not as a puzzling wrong count.
        Assert.DoesNotContain("could not", ra.Stderr + rb.Stderr);

        var (bestA, bestA2p) = Offered(ra);
        var (bestB, bestB2p) = Offered(rb);
        var after = new FilePreferenceStore(path);
        Assert.Equal(Math.Max(bestA, bestB), after.GetInt(PrefKeys.HighScore));
        Assert.Equal(Math.Max(bestA2p, bestB2p), after.GetInt(PrefKeys.HighScore2p));
        // Each process adds one win and one loss a round, so 400 of each; a single update lost
        // between the two would leave fewer.
        Assert.Equal(2 * rounds, after.GetInt(PrefKeys.Wins));
        Assert.Equal(2 * rounds, after.GetInt(PrefKeys.Losses));
    }

    /// <summary>The best totals a writer offered, from its last line.</summary>
    private static (int HighScore, int HighScore2p) Offered(ProcessResult r)
    {
        var line = r.StderrLines.Last();
        var words = line.Split(' ');
        // Rebuilds the whole line from the parsed numbers, so a change in the wording of Summary
        // fails here instead of letting the fixed word positions pick up a wrong figure.
        Assert.Equal(RecordWriter.Summary(int.Parse(words[2]), int.Parse(words[5].TrimEnd(',')), int.Parse(words[^1])), line);
        return (int.Parse(words[5].TrimEnd(',')), int.Parse(words[^1]));
    }
}

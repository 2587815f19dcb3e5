/*
 * Starts the program as a save writer again and again on one preferences path, sends it SIGKILL
 * after a short random delay, and checks what is left on disk. The records are written once before
 * the loop, and their bytes are the yardstick for each round. A round carries on from the files
 * the previous one left, so the sequence number read back links the rounds and may never fall.
 */
using System.Runtime.InteropServices;
using HotDice.Desktop.Services;
using HotDice.Desktop.Tests.Support;
using HotDice.Desktop.ToolRuns;
using HotDice.Shell;

namespace HotDice.Desktop.Tests;

/// <summary>A kept game's writer killed outright, again and again: the game on disk is always a whole one, old or new, and the records beside it stay as they were.</summary>
public class KeptGameKillTests(ITestOutputHelper output)
{
    private const int Kills = 40;
    private const int SigKill = 9;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public async Task AKeptGameWriterKilledAtRandomMoments_AlwaysLeavesAWholeGameAndTheRecords()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("SIGKILL is sent through Linux's libc here");
        using var dir = new TempDir();
        var path = dir.File("preferences.json");
        var records = new FilePreferenceStore(path);
        records.SetInt(PrefKeys.HighScore, 12350);
        records.SetInt(PrefKeys.Wins, 7);
        var recordBytes = File.ReadAllBytes(path);
        var kept = new FileSavedGameStore(path);
        var slot = SavedMatch.SlotOf(SavedMode.Versus);
        // Seeded, so a failing run can be replayed; the moments are offsets after the writer's first write.
        var moments = new Random(20270105);
        long last = 0;
        int midWrite = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var writer = DesktopProcess.Start(["--save-writer", "--prefs", path]);
            Assert.NotNull(await writer.WaitForStderrLineAsync(l => l == SaveWriter.Started));
            await Task.Delay(moments.Next(0, 60), TestContext.Current.CancellationToken);
            Assert.Equal(0, Kill(writer.Id, SigKill));
            var r = await writer.WaitForExitAsync();
            // A death by signal is reported as 128 plus the signal number, here 137, which proves
            // the writer did not end by itself.
            Assert.Equal(128 + SigKill, r.ExitCode);
            // Counted for the closing report only; a leftover temp file is allowed.
            if (Directory.EnumerateFiles(dir.Path, "*" + FileSavedGameStore.TempSuffix).Any()) midWrite++;

            var text = kept.Read(slot);
            Assert.NotNull(text);
            var game = SavedMatch.Read(text, out var why);
            Assert.True(game is not null, $"kill {kill + 1}: the kept game does not read: {why}");
            // The expected text is rebuilt from the sequence number alone, so a mixture of two
            // games fails even if it parses.
            Assert.Equal(KeptGames.Sample(game.Sequence), text);
            // An equal number passes, since the kill may land before a newer game is in place.
            Assert.True(game.Sequence >= last, $"kill {kill + 1}: game {game.Sequence} on disk after game {last}");
            last = game.Sequence;
            Assert.Equal(recordBytes, File.ReadAllBytes(path));
            Assert.Empty(Directory.EnumerateFiles(dir.Path, "*set-aside*"));
        }
        Assert.True(last > Kills, $"the writer kept only {last} games in {Kills} runs");
        output.WriteLine($"{Kills} kills; {last} games kept; {midWrite} kills left a temp file behind");
    }
}

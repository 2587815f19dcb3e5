using HotDice.Desktop.ToolRuns;
using System.Runtime.InteropServices;
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// A game killed by a signal leaves none of the runtime's diagnostic files (its socket and debugger pipes) in the
/// temporary folder; one started with the runtime's diagnostics variable set keeps them, as that person asked.
/// </summary>
public class DiagnosticFilesTests
{
    private const int SigKill = 9;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static TheoryData<bool, string?, int> Kills => new()
    {
        // A tool run of the host (no window): the same program, killed mid-run.
        { false, null, 0 },
        // The game in its window, killed after its first frame.
        { true, null, 0 },
        // Asked for by the runtime's own variable: the runtime's files are there, and stay.
        { false, "1", 3 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public async Task AKilledGame_LeavesNoDiagnosticFilesBehind(bool window, string? enableDiagnostics, int left)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("The runtime's diagnostic files live in the temporary folder on Linux and macOS; this test reads Linux's.");
        if (window) Display.Require();
        using var dir = new TempDir();
        var temp = Directory.CreateDirectory(dir.File("tmp")).FullName;
        var env = new Dictionary<string, string?> { ["TMPDIR"] = temp, ["DOTNET_EnableDiagnostics"] = enableDiagnostics, ["HOTDICE_DEBUG"] = window ? "1" : null };
        string[] args = window ? ["--prefs", dir.File("prefs.json"), "--scene", "GameScene"] : ["--pref-writer", "p", "--prefs", dir.File("prefs.json")];
        using var game = DesktopProcess.Start(args, env);
        var seen = await game.WaitForStderrLineAsync(l => window ? l.StartsWith("first frame drawn", StringComparison.Ordinal) || l.Contains("needs a graphical display") : l == PrefWriter.Started);
        if (window && seen is not null && seen.Contains("needs a graphical display")) Assert.Skip($"No window could be opened: {seen}");
        Assert.NotNull(seen);
        Assert.Equal(0, Kill(game.Id, SigKill));
        var r = await game.WaitForExitAsync();
        Assert.Equal(128 + SigKill, r.ExitCode);

        var kept = Directory.EnumerateFileSystemEntries(temp).Select(Path.GetFileName)
            .Where(n => n!.Contains($"-{game.Id}-", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(left, kept.Length);
        if (left == 0) return;
        ulong key = ulong.Parse(kept.Single(n => n!.StartsWith("dotnet-diagnostic-", StringComparison.Ordinal))!.Split('-')[3]);
        Assert.Equal(DiagnosticFiles.Names(game.Id, key).Order(StringComparer.Ordinal), kept);
    }

    [Theory]
    [InlineData("4242 (HotDice.Desktop) S 1 4242 4242 0 -1 4194560 100 0 0 0 1 2 0 0 20 0 12 0 98765 1000 200", 98765UL)]
    [InlineData("4242 (a) b) c) S 1 4242 4242 0 -1 4194560 100 0 0 0 1 2 0 0 20 0 12 0 555 1000 200", 555UL)]
    [InlineData("4242 (cut short) S 1 2", null)]
    [InlineData("no name at all", null)]
    public void TheStartTime_IsReadAfterTheProcessName(string stat, ulong? ticks) =>
        Assert.Equal(ticks, DiagnosticFiles.StartTicks(stat));
}

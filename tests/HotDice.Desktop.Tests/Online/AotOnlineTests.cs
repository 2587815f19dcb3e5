using HotDice.Desktop.Tests.Support;
using HotDice.Online;
using HotDice.Online.Tests;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// The Native AOT program at a live server on the loopback: a bot opens a table, the program's window joins it by
/// the code typed on its menu, and the two play until the program has made moves of its own, every one taken by the
/// server's rules. What trimming could break here (the hub client's messages, the source-generated serialisation)
/// is used on the way.
/// </summary>
public class AotOnlineTests
{
    [Fact]
    public async Task The_native_aot_program_joins_a_table_at_a_live_server_and_plays_moves_against_a_bot()
    {
        foreach (var tool in new[] { "xdotool", "import" })
            if (!Tools.OnPath(tool)) Assert.Skip($"{tool} is not installed (.ci/run installs it)");
        var (exe, why) = await PublishedBuild.Aot.GetAsync();
        if (exe is null) Assert.Skip($"No Native AOT build: {why}.");
        using var display = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        var ct = cts.Token;
        var points = OnlineWindow.MenuPoints();

        await using var server = await ServerProcess.Start("--HotDice:MessagesPerSecond=200");
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await anna.Host(ct);

        var prefs = Path.Combine(dir.Path, "ben.json");
        using var window = new OnlineWindow(display, DesktopProcess.Start(exe, OnlineWindow.Arguments(prefs, server.Url), OnlineWindow.Environment(display)), prefs);
        await window.Find();
        await window.Seat(points, "Ben", anna.Code);
        var seated = await window.Process.WaitForStderrLineAsync(l => l.Contains("online: seat 1 at table " + anna.Code, StringComparison.Ordinal));
        Assert.True(seated is not null, "the program was not seated: " + window.Story());
        await anna.WaitFor(v => v.Phase != Phase.Waiting, ct);

        // Until the program has banked a turn of its own: its rolls, its reveals for the bot's throws and its bank, each taken by the server.
        var end = await NetMatch.PlaySeat(anna, ct, v => v.Totals[1] > 0 || v.Seq >= 400);
        var log = await anna.Connection.InvokeAsync<MatchLog>("Log", ct);
        var byProgram = log.Entries.Where(e => e.By == Party.Guest).ToList();
        Assert.Contains(byProgram, e => e.Kind == MoveKind.Roll);
        Assert.Contains(byProgram, e => e.Kind == MoveKind.Reveal);
        Assert.Contains(byProgram, e => e.Kind == MoveKind.Bank);
        Assert.True(end.Totals[1] > 0, $"the program's seat banked nothing: totals {string.Join('/', end.Totals)}; {window.Story()}");
        Assert.DoesNotContain(window.Process.StderrSoFar, l => l.Contains("online: match stopped", StringComparison.Ordinal) || l.Contains("move refused", StringComparison.Ordinal));
    }
}

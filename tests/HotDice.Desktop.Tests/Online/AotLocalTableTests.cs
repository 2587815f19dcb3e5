using System.Net;
using System.Text.RegularExpressions;
using HotDice.Desktop.Tests.Support;
using HotDice.Online;
using HotDice.Online.Tests;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// The Native AOT program hosts a table with no server: its own trimmed, ahead-of-time hub (the reflection-free
/// dispatch and the source-generated messages) answers a bot that found it on the local network (the loopback
/// here) and joins it by its code, and the two seats' views agree on the match.
/// </summary>
public partial class AotLocalTableTests
{
    [GeneratedRegex(@"online: seat 0 at table ([A-Z]{6})")]
    private static partial Regex HostSeat();

    [Fact]
    public async Task The_native_aot_program_serves_its_own_table_and_a_bot_that_found_it_joins()
    {
        var (exe, why) = await PublishedBuild.Aot.GetAsync();
        if (exe is null) Assert.Skip($"No Native AOT build: {why}.");
        using var display = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var ct = cts.Token;
        var layout = new LocalNetworkWindowTests.Layout(540, 960);
        using var host = DesktopProcess.Start(exe, ["--prefs", LocalNetworkWindowTests.Prefs(dir, "host.json", "Anna"), "--size", "540x960",
            "--quit-after-frames", "20000", "--click", layout.Online + "@5", "--click", layout.Panel(540, 510) + "@20"],
            display.Environment(new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" }));
        var seated = await host.WaitForStderrLineAsync(l => HostSeat().IsMatch(l));
        Assert.True(seated is not null, "the program opened no table: " + string.Join(" | ", host.StderrSoFar.TakeLast(12)));
        var code = HostSeat().Match(seated!).Groups[1].Value;

        // Found as a player's game finds it: the probe to every broadcast address on the fixed port (a broadcast reaches
        // every game hosting on this machine, where the loopback reaches one), and the address the answer came from.
        var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var finder = new TableFinder(changed: () => heard.TrySetResult());
        HotDice.Platform.FoundTable? table = null;
        while (table is null)
        {
            await heard.Task.WaitAsync(ct);
            heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            table = finder.Tables.FirstOrDefault(t => t.Code == code);
        }
        Assert.Equal("Anna", table.Name);

        await using var ben = await NetBot.Connect(ServerAddress.HubUrl(table.Address)!.ToString(), "Ben", ct);
        await ben.LookAndJoin(code, ct);
        var view = await ben.WaitFor(v => v.Phase != Phase.Waiting, ct);
        Assert.Equal(["Anna", "Ben"], view.Names);
        Assert.Equal(1, ben.Seat);
        Assert.NotNull(await host.WaitForStderrLineAsync(l => l.Contains($"table server: table {code} joined by", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.StderrSoFar, l => l.Contains("   at ", StringComparison.Ordinal));
    }
}

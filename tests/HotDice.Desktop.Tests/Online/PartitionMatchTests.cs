using System.Diagnostics;
using System.Text.RegularExpressions;
using HotDice.Modes.Online;
using HotDice.Online.Tests;
using HotDice.Rules;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two headless games and a real server in a network namespace of the test's own, each game on a link of its own.
/// The guest's link is cut mid-turn for 30 s (its packets dropped both ways, as in a partition); the host's screen
/// counts the wait down, and the guest's game comes back by itself to the same throw and plays the match out.
/// The games step on virtual clocks; while the line is cut they are held to the wall clock, as the wait is real.
/// </summary>
public partial class PartitionMatchTests
{
    private static readonly TimeSpan Partition = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan MaxTime = TimeSpan.FromMinutes(6);
    private const int MaxSteps = 2_000_000;

    [GeneratedRegex(@"^WAITING FOR (?i:Ben)… (\d+):(\d\d)$")]
    private static partial Regex WaitingForBen();

    private sealed record Moment(int Turn, int RoundScore, int Row, string Faces, int Total0, int Total1);

    private static Moment MomentOf(OnlinePlayer p)
    {
        var b = p.Board!;
        using (p.Game.Enter())
            return new(b.SideOnTurn, OnlineGameScript.roundScore, b.currentRow,
                string.Concat(Enumerable.Range(0, 6).Select(i => b.FaceAt(i)?.ToString() ?? "-")), b.TotalOf(0), b.TotalOf(1));
    }

    [Fact]
    public async Task A_guest_cut_off_for_30_seconds_mid_turn_comes_back_to_the_same_throw_while_the_host_counts_the_wait()
    {
        var net = NetTools.MakeOrSkip(() => new TestNetwork());
        using var _ = net;
        await using var server = await ServerProcess.StartIn(net.Namespace, "0.0.0.0", "--HotDice:MessagesPerSecond=2000");
        string Url(int path) => $"http://{net.ServerAddress(path)}:{server.Port}";
        var host = new OnlinePlayer(Url(1), "Anna");
        var guest = new OnlinePlayer(Url(2), "Ben");
        var clock = Stopwatch.StartNew();
        int steps = 0;
        TimeSpan? paceFrom = null;
        double paceBase = 0;
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                if (steps++ >= MaxSteps || clock.Elapsed >= MaxTime)
                    Assert.Fail($"not reached: {what}; host: {host.Label("waitingline")} {host.Where()}; guest: {(guest.Game is null ? "" : guest.Where())}\n"
                        + string.Join("\n", host.Log.Lines.Select(l => "host " + l).Concat(guest.Log.Lines.Select(l => "guest " + l)).Where(l => l.Contains("online"))));
                // Held to the wall clock: a game's clock runs no further ahead of the real one than a frame.
                if (paceFrom is { } from && host.Game.Clock.Time - paceBase > (clock.Elapsed - from).TotalSeconds)
                {
                    Thread.Sleep(2);
                    continue;
                }
                host.Step();
                if (guest.Game is not null) guest.Step();
                host.Play();
                if (guest.Game is not null) guest.Play();
                Thread.Yield();
            }
        }

        host.Start();
        host.Click("hostbtn");
        Until(() => host.Label("tablecode").Length == 6, "the table's code");
        guest.Start();
        guest.Click("codeline");
        guest.Game.Keys.Type(host.Label("tablecode"));
        guest.Click("joinbtn");
        Until(() => host.Board is not null && guest.Board is not null, "both seated");

        // Mid-turn: the guest's throw on the table, nothing of it kept yet.
        guest.HoldWhen = () =>
        {
            if (guest.Board is not { } b) return false;
            using (guest.Game.Enter())
                return b.SideOnTurn == 1 && b.Phase == TablePhase.Choosing && OnlineGameScript.howManySelected == 0 && b.FaceAt(0) is not null;
        };
        Until(() => guest.Held, "the guest's throw on the table");
        // Let the host's table catch up with the throw before the line goes.
        Until(() => MomentOf(host) == MomentOf(guest), "the host showing the guest's throw");
        var before = MomentOf(guest);

        net.Cut(2);
        var cutAt = clock.Elapsed;
        paceFrom = cutAt;
        paceBase = host.Game.Clock.Time;
        Until(() => WaitingForBen().IsMatch(host.Label("waitingline")), "the host waiting for the guest");
        var firstSeen = host.Label("waitingline");
        Until(() => clock.Elapsed - cutAt >= Partition, "30 s of partition");
        var lastSeen = host.Label("waitingline");
        var m = WaitingForBen().Match(lastSeen);
        Assert.True(m.Success, $"the host's screen at the end of the partition: \"{lastSeen}\"");
        var left = int.Parse(m.Groups[1].Value) * 60 + int.Parse(m.Groups[2].Value);
        // The wait counts down from two minutes, from when the server noticed the silence (well inside the 30 s).
        Assert.InRange(left, 90, 119);
        Assert.NotEqual(firstSeen, lastSeen);
        Assert.Equal(before, MomentOf(guest));

        net.Mend(2);
        paceFrom = null;
        Until(() => host.Label("waitingline").Length == 0 && guest.Log.Lines.Any(l => l.Contains("online: seat taken back", StringComparison.Ordinal)),
            "the guest back at the table");
        Assert.Equal(before, MomentOf(guest));
        Assert.Equal(before, MomentOf(host));
        using (guest.Game.Enter()) Assert.Equal(TablePhase.Choosing, guest.Board!.Phase);
        // The host's line stood all along, idle as it was through the wait: never dropped, never taken back.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("seat taken back", StringComparison.Ordinal));
        Assert.Single(guest.Log.Lines, l => l.Contains("seat taken back", StringComparison.Ordinal));

        guest.HoldWhen = null;
        guest.Held = false;
        Until(() => host.Board?.WinnerSeat is not null && guest.Board?.WinnerSeat is not null, "the end of the match");
        Assert.False(host.Board!.Stopped);
        Assert.False(guest.Board!.Stopped);
        Assert.Equal(host.Board.WinnerSeat, guest.Board.WinnerSeat);
        var (h, g) = (MomentOf(host), MomentOf(guest));
        Assert.Equal((h.Total0, h.Total1), (g.Total0, g.Total1));
        Assert.True(Math.Max(h.Total0, h.Total1) >= 10_000, $"totals {h.Total0}/{h.Total1}");
    }
}

/*
 * Plays two matches between bot clients and a real server process over networks made for the test:
 * one where Ben's path is cut and mended mid-turn, one over a slow, jittery link. Each test builds
 * its network, starts the server in that network's namespace, seats Anna as host and Ben as guest,
 * and lets NetMatch.Play make the moves. At the end the server's log goes to MatchVerifier.
 */
using System.Diagnostics;
using HotDice.Online;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Online.Tests;

public class PartitionTests
{
    [Fact]
    public async Task A_player_cut_off_mid_turn_comes_back_to_the_same_throw_and_the_match_ends_verified()
    {
        var net = NetTools.MakeOrSkip(() => new TestNetwork());
        // Usings end in reverse order, so the bots and the server are gone before the network they
        // run on.
        using var _ = net;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var ct = cts.Token;
        // The server listens on every interface because Anna and Ben reach it by different
        // addresses; the 3-second client timeout lets it notice the cut well within the test's 120
        // seconds.
        await using var server = await ServerProcess.StartIn(net.Namespace, "0.0.0.0", "--HotDice:MessagesPerSecond=5000", "--HotDice:ClientTimeoutSeconds=3");
        string Hub(int path) => $"http://{net.ServerAddress(path)}:{server.Port}/hub";
        await using var anna = await NetBot.Connect(Hub(1), "Anna", ct, quick: true);
        await using var ben = await NetBot.Connect(Hub(2), "Ben", ct, quick: true);
        await anna.Host(ct);
        await ben.Join(anna.Code, ct);
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);

        // Play stops here with Ben, seat 1, holding a throw he has not yet chosen from.
        var before = await NetMatch.Play([anna, ben], ct, v => v.Turn == 1 && v.Phase == Phase.Choosing);
        // Subscribed before the cut, so the close cannot be missed.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ben.Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        net.Cut(2);
        // Both ends notice by themselves: Ben's game stops hearing the server, the server stops hearing Ben and tells Anna.
        var waiting = await anna.WaitFor(v => v.GoneSince[1] is not null, ct);
        await closed.Task.WaitAsync(ct);
        // An unchanged Seq shows that the absence itself was not counted as a move.
        Assert.Equal(before.Seq, waiting.Seq);
        net.Mend(2);

        var back = await ben.Resume(Hub(2), ct);
        Assert.Equal((before.Seq, before.ThrowIndex, before.RoundScore), (back.Seq, back.ThrowIndex, back.RoundScore));
        Assert.Equal(before.Dice, back.Dice);
        await anna.WaitFor(v => v.GoneSince[1] is null, ct);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        var verdict = MatchVerifier.Verify(await anna.Connection.InvokeAsync<MatchLog>("Log", ct));
        Assert.True(verdict.Ok, verdict.Message);
    }

    [Fact]
    public async Task A_whole_match_over_a_link_of_200_ms_give_or_take_50_ends_with_the_same_totals_at_both_ends()
    {
        if (DelayedLink.WhyNot() is { } why) Assert.Skip(why);
        var link = NetTools.MakeOrSkip(() => new DelayedLink(200, 50));
        using var _ = link;
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(12));
        var ct = cts.Token;
        await using var server = await ServerProcess.StartIn(link.Namespace, link.Far, "--HotDice:MessagesPerSecond=5000");
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        // The link is as slow as it says: a call's answer takes two crossings.
        var clock = Stopwatch.StartNew();
        await anna.Host(ct);
        // The quickest crossing is 200 - 50 = 150 ms, so a call and its answer take at least 300
        // ms.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(300), $"a call answered in {clock.ElapsedMilliseconds} ms over the slow link");
        await ben.Join(anna.Code, ct);
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        // Each client has to receive the final view itself before the totals are compared.
        var seen = await Task.WhenAll(anna.WaitFor(v => v.Phase == Phase.Over, ct), ben.WaitFor(v => v.Phase == Phase.Over, ct));
        Assert.Equal(end.Totals, seen[0].Totals);
        Assert.Equal(end.Totals, seen[1].Totals);
        Assert.True(end.Totals.Max() >= 10_000, $"totals {string.Join('/', end.Totals)}");
        var verdict = MatchVerifier.Verify(await ben.Connection.InvokeAsync<MatchLog>("Log", ct));
        Assert.True(verdict.Ok, verdict.Message);
    }
}

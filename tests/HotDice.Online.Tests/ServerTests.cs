using HotDice.Online;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Online.Tests;

/// <summary>Real server processes and bot clients on the loopback; every loop bounded in moves and by a token.</summary>
public class ServerTests
{
    private const string Fast = "--HotDice:MessagesPerSecond=5000";

    private static CancellationTokenSource Bound() => new(TimeSpan.FromSeconds(120));

    [Fact]
    public async Task Two_bots_and_one_server_play_a_whole_match_and_its_log_verifies()
    {
        using var cts = Bound();
        var ct = cts.Token;
        await using var server = await ServerProcess.Start(Fast);
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        await anna.Host(ct);
        Assert.Equal(TableCode.Normalize(anna.Code), anna.Code);
        Assert.Equal(Phase.Waiting, anna.Latest!.Phase);
        await ben.Join(anna.Code.ToLowerInvariant(), ct);
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);
        Assert.Equal(["Anna", "Ben"], anna.Latest!.Names);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        Assert.True(end.Totals[end.Winner!.Value] >= 10_000);
        var seen = await ben.WaitFor(v => v.Seq == end.Seq, ct);
        Assert.Equal(end.Totals, seen.Totals);

        var log = await anna.Connection.InvokeAsync<MatchLog>("Log", ct);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(end.Totals, verdict.Totals);
        Assert.Equal(anna.Moves + ben.Moves + log.Entries.Count(e => e.By == Party.Server), log.Entries.Length);
        // The resume secrets go to their seats and nowhere else.
        Assert.DoesNotContain(server.Lines, l => l.Contains(anna.Secret) || l.Contains(ben.Secret));
    }

    [Fact]
    public async Task A_third_connection_is_refused_the_full_table_and_a_wrong_secret_its_seat()
    {
        using var cts = Bound();
        var ct = cts.Token;
        await using var server = await ServerProcess.Start(Fast);
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        await anna.Host(ct);
        await ben.Join(anna.Code, ct);
        await using var eve = NetBot.Open(server.HubUrl);
        await eve.StartAsync(ct);
        var join = await eve.InvokeAsync<SeatReply>("Join", new JoinRequest(anna.Code, "Eve", HashChain.New().Commitment), ct);
        Assert.Equal("that table is full", join.Error);
        var resume = await eve.InvokeAsync<SeatReply>("Resume", new ResumeRequest(anna.Code, 0, ben.Secret), ct);
        Assert.Equal("no such seat", resume.Error);
        var play = await eve.InvokeAsync<PlayReply>("Play", new Move(0, MoveKind.Roll, [], HashChain.New().Reveal(0)), ct);
        Assert.Equal("take a seat first", play.Error);
        var early = await ben.Connection.InvokeAsync<PlayReply>("Claim", ct);
        Assert.Equal("the other side is here", early.Error);
        Assert.Equal(0, anna.Latest!.Seq);

        // Ben's line drops: Anna is told when, may not claim yet, and sees him back when he resumes.
        await ben.Connection.StopAsync(ct);
        var gone = await anna.WaitFor(v => v.GoneSince[1] is not null, ct);
        Assert.Equal(gone.GoneSince[1], gone.AwaySince[1]);
        var claim = await anna.Connection.InvokeAsync<PlayReply>("Claim", ct);
        Assert.StartsWith("the other side has been away", claim.Error);
        Assert.EndsWith("a claim needs 120 s", claim.Error);
        await ben.Resume(server.HubUrl, ct);
        await anna.WaitFor(v => v.GoneSince[1] is null, ct);
        Assert.Null(anna.Latest!.Winner);
    }

    [Fact]
    public async Task Two_instances_and_redis_carry_a_match_and_it_goes_on_from_the_same_throw_when_one_is_killed()
    {
        if (RedisProcess.Find() is null) Assert.Skip("redis-server is not installed (apt-get install redis-server)");
        using var cts = Bound();
        var ct = cts.Token;
        await using var redis = await RedisProcess.Start();
        var store = $"--HotDice:Redis={redis.Connection}";
        await using var one = await ServerProcess.Start(Fast, store);
        await using var two = await ServerProcess.Start(Fast, store);
        await using var anna = await NetBot.Connect(one.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(two.HubUrl, "Ben", ct);
        await anna.Host(ct);
        await ben.Join(anna.Code, ct);
        // Ben's instance hears of his own join and Anna's instance passes it on through the backplane.
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);

        // Play on both instances until Anna is mid-turn with dice to choose from, past her first turn.
        var before = await NetMatch.Play([anna, ben], ct, v => v.Seq > 12 && v.Turn == 0 && v.Phase == Phase.Choosing);
        Assert.Equal(Phase.Choosing, before.Phase);
        one.Kill();
        var back = await anna.Resume(two.HubUrl, ct);
        Assert.Equal(before.Seq, back.Seq);
        Assert.Equal(before.Dice, back.Dice);
        Assert.Equal(before.ThrowIndex, back.ThrowIndex);
        Assert.Equal(before.Totals, back.Totals);
        Assert.Equal(before.RoundScore, back.RoundScore);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        var log = await ben.Connection.InvokeAsync<MatchLog>("Log", ct);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(end.Totals, verdict.Totals);
    }
}

/*
 * Plays matches and sends requests that must be refused, against real server processes over
 * SignalR. A test starts its server, connects bots, seats them with Host and Join, and lets
 * NetMatch.Play make the moves. Views and reactions are pushed to each client separately, so the
 * tests wait for them before checking. Connections from NetBot.Open hold no seat and send raw
 * requests. Finished matches are judged by MatchVerifier from the server's log, and the Redis test
 * kills one of two servers mid-match.
 */
using HotDice.Online;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Online.Tests;

/// <summary>Real server processes and bot clients on the loopback; every loop bounded in moves and by a token.</summary>
public class ServerTests
{
    /// <summary>
    /// Bots play much faster than people, so the message limit is raised out of their way.
    /// </summary>
    private const string Fast = "--HotDice:MessagesPerSecond=5000";

    /// <summary>
    /// One deadline for a whole test, passed to its waits and calls; the caller disposes it.
    /// </summary>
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
        // The code handed out is already in normal form; joining with it in lower case below shows
        // that the server accepts other spellings.
        Assert.Equal(TableCode.Normalize(anna.Code), anna.Code);
        Assert.Equal(Phase.Waiting, anna.Latest!.Phase);
        await ben.Join(anna.Code.ToLowerInvariant(), ct);
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);
        Assert.Equal(["Anna", "Ben"], anna.Latest!.Names);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        Assert.True(end.Totals[end.Winner!.Value] >= 10_000);
        // Ben's last view arrives by its own push, perhaps after Play has returned, so he is
        // waited for by Seq.
        var seen = await ben.WaitFor(v => v.Seq == end.Seq, ct);
        Assert.Equal(end.Totals, seen.Totals);

        var log = await anna.Connection.InvokeAsync<MatchLog>("Log", ct);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(end.Totals, verdict.Totals);
        // An entry is either a move one of the bots made or one by the server, so the counts must
        // add up: with 60 and 55 moves and 115 server entries the log has 230. A lost or doubled
        // move would break the sum.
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
        // Ben's secret is a real one but belongs to seat 1, so it must not open seat 0.
        var resume = await eve.InvokeAsync<SeatReply>("Resume", new ResumeRequest(anna.Code, 0, ben.Secret), ct);
        Assert.Equal("no such seat", resume.Error);
        // Eve holds no seat, so she is turned away before the move itself matters.
        var play = await eve.InvokeAsync<PlayReply>("Play", new Move(0, MoveKind.Roll, [], HashChain.New().Reveal(0)), ct);
        Assert.Equal("take a seat first", play.Error);
        var early = await ben.Connection.InvokeAsync<PlayReply>("Claim", ct);
        Assert.Equal("the other side is here", early.Error);
        // Seq still at 0 shows that none of the refused requests moved the match.
        Assert.Equal(0, anna.Latest!.Seq);

        // Ben's line drops: Anna is told when, may not claim yet, and sees him back when he resumes.
        await ben.Connection.StopAsync(ct);
        var gone = await anna.WaitFor(v => v.GoneSince[1] is not null, ct);
        // On a first absence the two times are the same.
        Assert.Equal(gone.GoneSince[1], gone.AwaySince[1]);
        var claim = await anna.Connection.InvokeAsync<PlayReply>("Claim", ct);
        // The time away stands in the middle of the message and varies, so just its beginning and
        // end are checked.
        Assert.StartsWith("the other side has been away", claim.Error);
        Assert.EndsWith("a claim needs 120 s", claim.Error);
        await ben.Resume(server.HubUrl, ct);
        await anna.WaitFor(v => v.GoneSince[1] is null, ct);
        // The early claim must not have given Anna the match.
        Assert.Null(anna.Latest!.Winner);
    }

    [Fact]
    public async Task A_house_rules_table_with_power_ups_is_shown_before_the_join_and_its_whole_match_verifies()
    {
        using var cts = Bound();
        var ct = cts.Token;
        await using var server = await ServerProcess.Start(Fast);
        var rules = HotDice.Rules.RuleSet.Table with { Target = 5000 };
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        await anna.Host(ct, rules.Id, powerUps: true);
        Assert.Equal((rules.Id, true), (anna.Latest!.Rules, anna.Latest.PowerUps));

        // An older game (no rules in its join) and a joiner who saw other rules are both told what the table plays.
        await using var old = NetBot.Open(server.HubUrl);
        await old.StartAsync(ct);
        // This request leaves out the rules, and the refusal names them so that the player learns
        // what the table plays.
        var refused = await old.InvokeAsync<SeatReply>("Join", new JoinRequest(anna.Code, "Old", HashChain.New().Commitment), ct);
        Assert.Equal($"that table plays HOUSE rules ({rules.Id}) with power-ups", refused.Error);
        // The rules are right here but the power-ups are not; both have to match the table.
        refused = await old.InvokeAsync<SeatReply>("Join", new JoinRequest(anna.Code, "Old", HashChain.New().Commitment, rules.Id, false), ct);
        Assert.False(refused.Ok);
        var unknown = await old.InvokeAsync<SeatReply>("Host", new HostRequest("Old", HashChain.New().Commitment, "9"), ct);
        Assert.Equal("unknown rule set", unknown.Error);

        var info = await ben.LookAndJoin(anna.Code, ct);
        // Compared as a whole record, so a new field in TableInfo has to be added here too.
        Assert.Equal(new TableInfo(true, null, anna.Code, "Anna", rules.Id, true), info);
        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        var log = await ben.Connection.InvokeAsync<MatchLog>("Log", ct);
        // Without at least one power-up in the log, the check below would say nothing about them.
        Assert.Contains(log.Entries, e => e.Kind is MoveKind.Double or MoveKind.ExtraSix or MoveKind.Unfarkle);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(end.Totals, verdict.Totals);
        // A full table is looked at no more.
        Assert.Equal("that table is full", (await old.InvokeAsync<TableInfo>("Look", new LookRequest(anna.Code), ct)).Error);
    }

    [Fact]
    public async Task A_reaction_reaches_the_other_seat_only_and_unknown_ones_and_a_flood_are_refused()
    {
        using var cts = Bound();
        var ct = cts.Token;
        // Sixty a minute is one a second, the rate that the count of accepted reactions below
        // depends on.
        await using var server = await ServerProcess.Start(Fast, "--HotDice:ReactionsPerMinute=60");
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        await using var cleo = await NetBot.Connect(server.HubUrl, "Cleo", ct);
        await using var dan = await NetBot.Connect(server.HubUrl, "Dan", ct);
        await anna.Host(ct);
        Assert.Equal("the match has not begun", (await anna.Connection.InvokeAsync<PlayReply>("React", 0, ct)).Error);
        await ben.Join(anna.Code, ct);
        // A second table on the same server, to show that reactions do not cross between tables.
        await cleo.Host(ct);
        await dan.Join(cleo.Code, ct);

        var replies = new List<PlayReply>();
        // Ids 1 and 2 are known, while -1, 4 and 99 are not. With 3 and 0 accepted further down,
        // the known ids run from 0 to 3.
        foreach (var id in new[] { 1, -1, 4, 99, 2 }) replies.Add(await anna.Connection.InvokeAsync<PlayReply>("React", id, ct));
        Assert.Equal([true, false, false, false, true], replies.Select(r => r.Ok));
        Assert.Equal("unknown reaction", replies[1].Error);
        // A burst of six a minute's tenth: the rest of a flood is refused, and nobody else hears any of it.
        var flood = new List<PlayReply>();
        for (var i = 0; i < 30; i++) flood.Add(await ben.Connection.InvokeAsync<PlayReply>("React", 3, ct));
        // Six pass at once and one more comes free each second, so an upper limit of nine leaves
        // the thirty calls about three seconds to run.
        Assert.InRange(flood.Count(r => r.Ok), 6, 9);
        Assert.Equal("too many reactions", flood.Last().Error);

        await using var stranger = NetBot.Open(server.HubUrl);
        await stranger.StartAsync(ct);
        Assert.Equal("take a seat first", (await stranger.InvokeAsync<PlayReply>("React", 0, ct)).Error);

        // Reactions arrive by push after the sender has its reply, so the expected number is
        // awaited before the lists are compared.
        await ben.WaitForReactions(2, ct);
        await anna.WaitForReactions(flood.Count(r => r.Ok), ct);
        // The other table hears only its own: Dan's one reaction reaches Cleo, and nothing of the flood came before it.
        Assert.True((await dan.Connection.InvokeAsync<PlayReply>("React", 0, ct)).Ok);
        await cleo.WaitForReactions(1, ct);
        // The first number is the sender's seat and the second the reaction's id: Anna, seat 0,
        // sent 1 and 2, and her refused ones do not appear.
        Assert.Equal([new Reaction(0, 1), new Reaction(0, 2)], ben.Reactions);
        Assert.All(anna.Reactions, r => Assert.Equal(new Reaction(1, 3), r));
        Assert.Equal(flood.Count(r => r.Ok), anna.Reactions.Count);
        Assert.Equal([new Reaction(1, 0)], cleo.Reactions);
        Assert.Empty(dan.Reactions);
        // Reactions are not moves, so Seq has not changed.
        Assert.Equal(0, anna.Latest!.Seq);
    }

    [Fact]
    public async Task Two_instances_and_redis_carry_a_match_and_it_goes_on_from_the_same_throw_when_one_is_killed()
    {
        if (RedisProcess.Find() is null) Assert.Skip("redis-server is not installed (apt-get install redis-server)");
        using var cts = Bound();
        var ct = cts.Token;
        // Declared before the servers and so disposed after them; they never lose their store
        // while still running.
        await using var redis = await RedisProcess.Start();
        // Both servers get the same store, which is how Ben can join on one a table that Anna
        // hosts on the other.
        var store = $"--HotDice:Redis={redis.Connection}";
        await using var one = await ServerProcess.Start(Fast, store);
        await using var two = await ServerProcess.Start(Fast, store);
        await using var anna = await NetBot.Connect(one.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(two.HubUrl, "Ben", ct);
        // A house-rules table with power-ups: the set and the power-ups left live in Redis with the match.
        await anna.Host(ct, HotDice.Rules.RuleSet.Table.Id, powerUps: true);
        await ben.LookAndJoin(anna.Code, ct);
        // Ben's instance hears of his own join and Anna's instance passes it on through the backplane.
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);

        // Play on both instances until Anna is mid-turn with dice to choose from, past her first turn.
        var before = await NetMatch.Play([anna, ben], ct, v => v.Seq > 12 && v.Turn == 0 && v.Phase == Phase.Choosing);
        Assert.Equal(Phase.Choosing, before.Phase);
        // A kill leaves no time to save anything on the way out, so what the match needs must
        // already be in Redis.
        one.Kill();
        // Anna returns through the server she has never used, which can know her seat and secret
        // only from the shared store.
        var back = await anna.Resume(two.HubUrl, ct);
        Assert.Equal(before.Seq, back.Seq);
        Assert.Equal(before.Dice, back.Dice);
        Assert.Equal(before.ThrowIndex, back.ThrowIndex);
        Assert.Equal(before.Totals, back.Totals);
        Assert.Equal(before.RoundScore, back.RoundScore);
        Assert.Equal((before.Rules, before.PowerUps), (back.Rules, back.PowerUps));
        Assert.Equal(before.PowerUpsLeft, back.PowerUpsLeft);

        // Both players are now on the second server, which has to carry the match to its end
        // alone.
        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        var log = await ben.Connection.InvokeAsync<MatchLog>("Log", ct);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(end.Totals, verdict.Totals);
    }
}

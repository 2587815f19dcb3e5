using System.Net.WebSockets;
using System.Text;
using HotDice.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Online.Tests;

/// <summary>
/// Ten thousand random and hostile messages at one server while a real match runs on it: the fuzzer's seated
/// moves are all refused (power-ups out of turn, spent or at the wrong moment among them), its reactions reach its
/// own table only and an unknown one or a flood is refused, its floods and oversized frames cost it its own
/// connections only, and the real match (house rules with power-ups) ends as it would have, with a log that
/// verifies and holds none of the fuzzer's moves.
/// </summary>
public class FuzzTests
{
    private sealed class Tally
    {
        public int Sent, Refused, Dropped, Reacted;
        public readonly List<string> Accepted = [];
    }

    [Fact]
    public async Task Ten_thousand_hostile_messages_leave_the_match_beside_them_untouched()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(150));
        var ct = cts.Token;
        await using var server = await ServerProcess.Start("--HotDice:MessagesPerSecond=2000", "--HotDice:RefusalsBeforeClose=300");
        await using var anna = await NetBot.Connect(server.HubUrl, "Anna", ct);
        await using var ben = await NetBot.Connect(server.HubUrl, "Ben", ct);
        await anna.Host(ct, HotDice.Rules.RuleSet.Table.Id, powerUps: true);
        await ben.LookAndJoin(anna.Code, ct);

        // The fuzzer's own table, played fairly until a throw farkles: from then on it only sends what must be refused.
        NetBot mal = null!, mel = null!;
        MatchView? farkled = null;
        for (var table = 0; table < 8 && farkled is null; table++)
        {
            if (mal is not null) { await mal.DisposeAsync(); await mel.DisposeAsync(); }
            mal = await NetBot.Connect(server.HubUrl, "Mal", ct);
            mel = await NetBot.Connect(server.HubUrl, "Mel", ct);
            await mal.Host(ct, powerUps: true);
            await mel.LookAndJoin(mal.Code, ct);
            var v = await NetMatch.Play([mal, mel], ct, v => v.Last is { Dice: not null } && v.Phase == Phase.TurnStart);
            // The seat on turn must still own a power-up, or its power-ups at the wrong moment are refused as spent.
            if (v.Phase != Phase.Over && v.PowerUpsLeft is { } left && left[v.Turn] != 0) farkled = v;
        }
        Assert.NotNull(farkled);
        await using var malSeat = mal;
        await using var melSeat = mel;

        // The real match makes one move for every few hostile messages, so it runs from the fuzzer's start to its end.
        using var pace = new SemaphoreSlim(0);
        var match = NetMatch.Play([anna, ben], ct, pace: pace);
        var tally = new Tally();
        async Task Step()
        {
            var seq = anna.Latest!.Seq;
            pace.Release();
            await anna.WaitFor(v => v.Seq > seq || v.Phase == Phase.Over, ct);
        }
        await Fuzz(server, anna.Code, mal, mel, farkled, tally, 10_000, Step, ct);
        var movesDuringFuzz = anna.Moves + ben.Moves;
        pace.Release(20_000);
        var end = await match;

        TestContext.Current.TestOutputHelper?.WriteLine($"fuzz: {tally.Sent} sent, {tally.Refused} answered with a refusal, {tally.Reacted} lawful reactions passed to the fuzzer's own table, {tally.Dropped} connections closed or lost; the match beside it: {end.Seq} moves, {movesDuringFuzz} by the players during the fuzz");
        Assert.True(movesDuringFuzz >= 50, $"the match made only {movesDuringFuzz} moves while the fuzzer ran");
        Assert.Equal(10_000, tally.Sent);
        Assert.True(tally.Accepted.Count == 0, string.Join("\n", tally.Accepted.Take(10)));
        Assert.True(tally.Refused > 500, $"only {tally.Refused} refusals seen");
        // The fuzzer's reactions went to its own table only.
        Assert.Empty(anna.Reactions);
        Assert.Empty(ben.Reactions);
        Assert.False(server.Exited);
        Assert.NotNull(end.Winner);
        var log = await anna.Connection.InvokeAsync<MatchLog>("Log", ct);
        var verdict = MatchVerifier.Verify(log);
        Assert.True(verdict.Ok, verdict.Message);
        Assert.Equal(anna.Moves + ben.Moves + log.Entries.Count(e => e.By == Party.Server), log.Entries.Length);
        // The fuzzer's table stands where the farkle left it.
        if (mal.Connection.State != HubConnectionState.Connected) await mal.Resume(server.HubUrl, ct);
        var after = await mal.Connection.InvokeAsync<MatchLog>("Log", ct);
        Assert.Equal(farkled.Seq, after.Entries.Length);
        Assert.Contains(server.Lines, l => l.Contains("refused from"));
        Assert.Contains(server.Lines, l => l.Contains("too many join attempts"));
        Assert.Contains(server.Lines, l => l.Contains("closing"));
        foreach (var why in new[] { "unknown reaction", "too many reactions", "not the time for that power-up", "not your turn" })
            Assert.Contains(server.Lines, l => l.Contains("refused from") && l.Contains(why));
    }

    private static async Task Fuzz(ServerProcess server, string realCode, NetBot mal, NetBot mel, MatchView farkled, Tally tally, int total, Func<Task> step, CancellationToken ct)
    {
        var rng = new Random(20270105);
        var bots = new[] { mal, mel };
        var farkler = bots.Single(b => b.Seat != farkled.Turn);
        var next = bots.Single(b => b.Seat == farkled.Turn);
        HubConnection? stranger = null;
        var alphabet = TableCode.Alphabet;
        string RandomCode() => new([.. Enumerable.Range(0, 6).Select(_ => alphabet[rng.Next(alphabet.Length)])]);
        int[] RandomKeep() => [.. Enumerable.Range(0, rng.Next(0, 9)).Select(_ => rng.Next(-3, 10))];
        string? RandomReveal() => rng.Next(4) switch { 0 => null, 1 => HashChain.New().Reveal(0), 2 => new string('f', 64), _ => "zz" };

        async Task Reconnected(NetBot bot)
        {
            if (bot.Connection.State == HubConnectionState.Connected) return;
            tally.Dropped++;
            await bot.Resume(server.HubUrl, ct);
        }

        async Task React(NetBot bot, int id)
        {
            await Reconnected(bot);
            tally.Sent++;
            var reply = await bot.Connection.InvokeAsync<PlayReply>("React", id, ct);
            if (!reply.Ok) tally.Refused++;
            else if (id is < 0 or >= HotDice.Platform.RemoteReactions.Count) tally.Accepted.Add($"{bot.Name} reaction {id}");
            else tally.Reacted++;
        }

        async Task Seated(NetBot bot, Move move)
        {
            // The server closes a connection that keeps sending what it refuses; the seat comes back with its secret.
            await Reconnected(bot);
            tally.Sent++;
            var reply = await bot.Connection.InvokeAsync<PlayReply>("Play", move, ct);
            if (reply.Ok) tally.Accepted.Add($"{bot.Name} {move}");
            else tally.Refused++;
        }

        for (var round = 0; tally.Sent < total; round++)
        {
            ct.ThrowIfCancellationRequested();
            if (round % 4 == 0) await step();
            if (stranger is null || stranger.State != HubConnectionState.Connected)
            {
                if (stranger is not null) { tally.Dropped++; await stranger.DisposeAsync(); }
                stranger = NetBot.Open(server.HubUrl);
                await stranger.StartAsync(ct);
            }
            var left = total - tally.Sent;
            try
            {
                var pick = rng.Next(48);
                switch (pick < 32 ? pick % 8 : pick - 24)
                {
                    case 16:
                    case 17: // a power-up by either seat at the farkled moment: out of turn, before a throw, with nothing farkled
                        var power = new[] { MoveKind.Unfarkle, MoveKind.ExtraSix, MoveKind.Double, MoveKind.Pass }[rng.Next(4)];
                        var by = bots[rng.Next(2)];
                        await Seated(by, new Move(farkled.Seq + rng.Next(-1, 2), power, rng.Next(2) == 0 ? null : RandomKeep(),
                            rng.Next(2) == 0 ? by.Chain.Reveal(farkled.ThrowIndex) : RandomReveal()));
                        break;
                    case 18: // the farkled seat's un-farkle, spent on an earlier farkle (this one passed the turn at once)
                        await Seated(farkler, new Move(farkled.Seq, MoveKind.Unfarkle, null, farkler.Chain.Reveal(farkled.ThrowIndex)));
                        break;
                    case 19: // a reaction that is not on the list
                        await React(bots[rng.Next(2)], rng.Next(2) == 0 ? rng.Next(-50, 0) : rng.Next(HotDice.Platform.RemoteReactions.Count, 1000));
                        break;
                    case 20: // a flood of reactions, without waiting for answers
                        var flooder = bots[rng.Next(2)];
                        await Reconnected(flooder);
                        var many = Math.Min(left, 40);
                        for (var i = 0; i < many; i++)
                        {
                            tally.Sent++;
                            await flooder.Connection.SendAsync("React", rng.Next(HotDice.Platform.RemoteReactions.Count), ct);
                        }
                        break;
                    case 21: // a lawful reaction: to the fuzzer's own table, or refused as too many
                        await React(bots[rng.Next(2)], rng.Next(HotDice.Platform.RemoteReactions.Count));
                        break;
                    case 22: // a reaction and a power-up with no seat
                        tally.Sent++;
                        var r = await stranger.InvokeAsync<PlayReply>("React", rng.Next(-2, 6), ct);
                        if (r.Ok) tally.Accepted.Add("stranger reacted"); else tally.Refused++;
                        break;
                    case 23:
                        tally.Sent++;
                        var sp = await stranger.InvokeAsync<PlayReply>("Play", new Move(rng.Next(0, 50), MoveKind.Double, RandomKeep()), ct);
                        if (sp.Ok) tally.Accepted.Add("stranger doubled"); else tally.Refused++;
                        break;
                    case 0: // the farkled seat banks its farkle, or rolls on from it
                        await Seated(farkler, new Move(farkled.Seq, MoveKind.Bank, [.. Enumerable.Range(0, farkled.Last!.Dice!.Length)]));
                        break;
                    case 1:
                        await Seated(farkler, new Move(farkled.Seq, MoveKind.Roll, [0], farkler.Chain.Reveal(farkled.ThrowIndex)));
                        break;
                    case 2: // the seat to play banks before throwing, keeps dice that are not there, or breaks its chain
                        await Seated(next, new Move(farkled.Seq, MoveKind.Bank, RandomKeep()));
                        break;
                    case 3:
                        await Seated(next, new Move(farkled.Seq, MoveKind.Roll, [], RandomReveal()));
                        break;
                    case 4: // late, repeated, future and unknown moves, and claims
                        var kind = (MoveKind)rng.Next(0, 9);
                        var seq = farkled.Seq + rng.Next(-3, 4);
                        if (seq == farkled.Seq && kind == MoveKind.Roll) seq++;
                        await Seated(bots[rng.Next(2)], new Move(seq, kind, rng.Next(2) == 0 ? null : RandomKeep(), kind == MoveKind.Roll && seq == farkled.Seq ? "00" : RandomReveal()));
                        break;
                    case 5:
                        tally.Sent++;
                        var claim = await bots[rng.Next(2)].Connection.InvokeAsync<PlayReply>("Claim", ct);
                        if (claim.Ok) tally.Accepted.Add("claim"); else tally.Refused++;
                        break;
                    case 6: // a stranger at the real table: join it, guess a seat's secret, move without a seat
                        tally.Sent++;
                        var j = rng.Next(3) switch
                        {
                            0 => await stranger.InvokeAsync<SeatReply>("Join", new JoinRequest(realCode, "\u202Eeve", HashChain.New().Commitment), ct),
                            1 => await stranger.InvokeAsync<SeatReply>("Resume", new ResumeRequest(realCode, rng.Next(-1, 3), HashChain.New().Reveal(0)), ct),
                            _ => await stranger.InvokeAsync<SeatReply>("Join", new JoinRequest(RandomCode(), "eve", "x"), ct),
                        };
                        if (j.Ok) tally.Accepted.Add("stranger seated"); else tally.Refused++;
                        break;
                    case 7:
                        tally.Sent++;
                        var p = await stranger.InvokeAsync<PlayReply>("Play", new Move(rng.Next(0, 50), MoveKind.Bank, RandomKeep(), RandomReveal()), ct);
                        if (p.Ok) tally.Accepted.Add("stranger moved"); else tally.Refused++;
                        break;
                    case 8: // a flood, without waiting for answers, until the server closes the connection
                        var burst = Math.Min(left, 100);
                        for (var i = 0; i < burst; i++)
                        {
                            tally.Sent++;
                            await stranger.SendAsync("Play", new Move(i, MoveKind.Roll, [1, 1, 1], "00"), ct);
                        }
                        break;
                    case 9:
                    case 10: // an oversized frame
                        tally.Sent++;
                        await stranger.SendAsync("Play", new Move(0, MoveKind.Roll, [], new string('a', 20_000)), ct);
                        break;
                    default: // raw frames the protocol does not know
                        var sent = await Raw(server, rng, Math.Min(left, 30), ct);
                        tally.Sent += sent;
                        break;
                }
            }
            catch (Exception e) when (e is HubException or InvalidOperationException or WebSocketException or IOException or TaskCanceledException && !ct.IsCancellationRequested)
            {
                // A connection the server closed: what a hostile client earns.
                tally.Dropped++;
            }
        }
        if (stranger is not null) await stranger.DisposeAsync();
    }

    /// <summary>Sends garbage on a bare WebSocket after the protocol's handshake; returns how many frames went out.</summary>
    private static async Task<int> Raw(ServerProcess server, Random rng, int count, CancellationToken ct)
    {
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri(server.HubUrl.Replace("http://", "ws://")), ct);
        await ws.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, ct);
        var drain = Task.Run(async () =>
        {
            var buf = new byte[4096];
            try
            {
                while (ws.State == WebSocketState.Open && !(await ws.ReceiveAsync(buf, ct)).CloseStatus.HasValue) { }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }, ct);
        string[] frames =
        [
            "{\"type\":1,\"target\":\"Nope\",\"arguments\":[]}",
            "{\"type\":1,\"invocationId\":\"1\",\"target\":\"Play\",\"arguments\":[\"x\"]}",
            "{\"type\":1,\"invocationId\":\"2\",\"target\":\"Play\",\"arguments\":[{\"seq\":-1,\"kind\":\"Bank\",\"keep\":[99,-5]}]}",
            "{\"type\":1,\"invocationId\":\"3\",\"target\":\"Play\",\"arguments\":[{\"seq\":0,\"kind\":\"Teleport\"}]}",
            "{\"type\":1,\"invocationId\":\"4\",\"target\":\"Join\",\"arguments\":[{\"code\":null,\"name\":null,\"commitment\":null}]}",
            "{\"type\":1,\"invocationId\":\"5\",\"target\":\"Host\",\"arguments\":[1,2,3]}",
            "{\"type\":99}",
            "not json at all",
            "{\"type\":1,\"target\":\"Play\",\"arguments\":[{\"seq\":0,\"kind\":\"Roll\",\"keep\":[" + string.Join(",", Enumerable.Repeat(1, 300)) + "]}]}",
            "{\"type\":6}",
        ];
        var sent = 0;
        try
        {
            for (; sent < count && ws.State == WebSocketState.Open; sent++)
            {
                var f = rng.Next(frames.Length + 1) == frames.Length
                    ? Convert.ToBase64String(Enumerable.Range(0, rng.Next(1, 200)).Select(_ => (byte)rng.Next(256)).ToArray())
                    : frames[rng.Next(frames.Length)];
                await ws.SendAsync(Encoding.UTF8.GetBytes(f + "\u001e"), WebSocketMessageType.Text, true, ct);
            }
        }
        catch (WebSocketException) { }
        sent = Math.Max(sent, 1);
        if (ws.State == WebSocketState.Open)
        {
            try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", ct); }
            catch (WebSocketException) { }
        }
        await drain.WaitAsync(TimeSpan.FromSeconds(10), ct).ContinueWith(_ => { }, TaskScheduler.Default);
        return sent;
    }
}

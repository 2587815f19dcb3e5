using System.Collections.Concurrent;
using System.Security.Cryptography;
using HotDice.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace HotDice.Server;

/// <summary>
/// The hub the games connect to. It is authoritative: every move is judged by <see cref="OnlineMatch"/> (the game's
/// own rules) before anything is stored or passed on, and anything refused is logged and never applied. A
/// connection holds at most one seat; what it may send is bounded in size (the hub's options) and in rate.
/// </summary>
public sealed class GameHub(IMatchStore store, TimeProvider clock, IOptions<ServerSettings> settings, Limits limits, ILogger<GameHub> log) : Hub
{
    private const string CodeKey = "code", SeatKey = "seat", BucketKey = "bucket", ReactionsKey = "reactions", RefusedKey = "refused", ReasonsKey = "reasons";

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<SeatReply> Host(HostRequest request)
    {
        if (Gate() is { } busy) return Seat(busy);
        if (Seated is not null) return Seat(Refuse("this connection already has a seat"));
        if (request is null || !HashChain.IsLink(request.Commitment)) return Seat(Refuse("a commitment is 64 lower-case hex digits"));
        if (OnlineRules.Parse(request.Rules) is not { } rules) return Seat(Refuse("unknown rule set"));
        var secret = NewSecret();
        for (var tries = 0; tries < 20; tries++)
        {
            var record = new MatchRecord
            {
                Code = TableCode.New(), ServerSeed = HashChain.Hex(RandomNumberGenerator.GetBytes(32)), CreatedAt = Now,
                Names = [PlayerName.Clean(request.Name), ""], Commitments = [request.Commitment, null],
                SecretHashes = [MatchRecord.HashSecret(secret), null], Rules = rules.Id, PowerUps = request.PowerUps,
            };
            if (!await store.TryCreate(record)) continue;
            await Bind(record.Code, 0);
            log.LogInformation("table {Code} opened by {Connection}: rules {Rules}{Powers}", record.Code, Context.ConnectionId, rules.Id,
                request.PowerUps ? " with power-ups" : "");
            return new SeatReply(true, null, record.Code, 0, secret, record.View(Now));
        }
        return Seat(Refuse("no free table code"));
    }

    public async Task<SeatReply> Join(JoinRequest request)
    {
        if (Gate() is { } busy) return Seat(busy);
        if (!limits.Join(Address, Now)) return Seat(Refuse("too many join attempts; wait a minute"));
        if (Seated is not null) return Seat(Refuse("this connection already has a seat"));
        if (request is null || TableCode.Normalize(request.Code) is not { } code) return Seat(Refuse("a table code is six letters"));
        if (!HashChain.IsLink(request.Commitment)) return Seat(Refuse("a commitment is 64 lower-case hex digits"));
        if (OnlineRules.Parse(request.Rules) is not { } accepted) return Seat(Refuse("unknown rule set"));
        var secret = NewSecret();
        var (error, view) = await store.Update(code, r =>
        {
            if (r is null) return (false, ("no table has that code", (MatchView?)null));
            if (r.Started) return (false, ("that table is full", null));
            // Seated only at the rules the joiner was shown; an older game asks for the game's own without power-ups.
            if (r.RuleSet != accepted || r.PowerUps != request.PowerUps)
                return (false, ($"that table plays {r.RuleSet.Name} rules ({r.RuleSet.Id}){(r.PowerUps ? " with power-ups" : " without power-ups")}", null));
            r.Names[1] = PlayerName.Clean(request.Name);
            r.Commitments[1] = request.Commitment;
            r.SecretHashes[1] = MatchRecord.HashSecret(secret);
            return (true, ((string?)null, r.View(Now)));
        });
        if (error is not null) return Seat(Refuse(error));
        await Bind(code, 1);
        log.LogInformation("table {Code} joined by {Connection}", code, Context.ConnectionId);
        await Clients.Group(code).SendAsync("View", view);
        return new SeatReply(true, null, code, 1, secret, view);
    }

    /// <summary>What a joiner is shown before taking the seat; limited with the joins, as it tells whether a code is open.</summary>
    public async Task<TableInfo> Look(LookRequest request)
    {
        if (Gate() is { } busy) return Info(busy);
        if (!limits.Join(Address, Now)) return Info(Refuse("too many join attempts; wait a minute"));
        if (request is null || TableCode.Normalize(request.Code) is not { } code) return Info(Refuse("a table code is six letters"));
        var r = await store.Get(code);
        if (r is null) return Info(Refuse("no table has that code"));
        if (r.Started) return Info(Refuse("that table is full"));
        return new TableInfo(true, null, code, r.Names[0], r.RuleSet.Id, r.PowerUps);
    }

    /// <summary>
    /// One of the fixed reactions, passed to the other seat. Limited per connection on top of the message gate
    /// (a reaction is for a moment of the match, not a stream), and refused when its id is not on the list.
    /// </summary>
    public async Task<PlayReply> React(int reaction)
    {
        if (Gate() is { } busy) return new PlayReply(false, busy, null);
        if (Seated is not (string code, int seat)) return Play(Refuse("take a seat first"));
        if (reaction < 0 || reaction >= HotDice.Platform.RemoteReactions.Count) return Play(Refuse("unknown reaction", code));
        if (!Context.Items.TryGetValue(ReactionsKey, out var b) || b is not TokenBucket bucket)
        {
            var rate = settings.Value.ReactionsPerMinute;
            Context.Items[ReactionsKey] = bucket = new TokenBucket(rate / 60.0, Math.Max(1, rate / 10), Now);
        }
        if (!bucket.Take(Now)) return Play(Refuse("too many reactions", code));
        var r = await store.Get(code);
        if (r is not { Started: true }) return Play(Refuse("the match has not begun", code));
        await Clients.OthersInGroup(code).SendAsync("Reaction", new Reaction(seat, reaction));
        return new PlayReply(true, null, null);
    }

    /// <summary>Takes a seat back after a dropped line or a dead instance, with the secret the seat was given.</summary>
    public async Task<SeatReply> Resume(ResumeRequest request)
    {
        if (Gate() is { } busy) return Seat(busy);
        if (!limits.Resume(Address, Now)) return Seat(Refuse("too many resume attempts; wait a minute"));
        if (request is null || TableCode.Normalize(request.Code) is not { } code || request.Seat is not (0 or 1))
            return Seat(Refuse("no such seat"));
        var view = await store.Update(code, r =>
        {
            if (r is null || !r.SecretFits(request.Seat, request.Secret)) return (false, (MatchView?)null);
            r.GoneSince[request.Seat] = null;
            return (true, r.View(Now));
        });
        // The same words whether the table or the secret was wrong, so a guess learns nothing.
        if (view is null) return Seat(Refuse("no such seat"));
        await Bind(code, request.Seat);
        log.LogInformation("table {Code} seat {Seat} resumed by {Connection}", code, request.Seat, Context.ConnectionId);
        await Clients.Group(code).SendAsync("View", view);
        return new SeatReply(true, null, code, request.Seat, request.Secret, view);
    }

    public async Task<PlayReply> Play(Move move)
    {
        if (Gate() is { } busy) return new PlayReply(false, busy, null);
        if (Seated is not (string code, int seat)) return Play(Refuse("take a seat first"));
        if (move is null) return Play(Refuse("no move"));
        if (move.Keep is { Length: > 6 }) return Play(Refuse("more dice than the throw has"));
        var now = Now;
        var (error, view) = await store.Update(code, r =>
        {
            if (r is null || !r.Started) return (false, ("the match has not begun", (MatchView?)null));
            var m = r.Match();
            if (m.Apply((Party)seat, move, now) is { } refused) return (false, (refused, null));
            // The server reveals last, once both players are bound to the throw, so nobody can foresee it.
            if (m.RevealFrom == Party.Server)
                m.Apply(Party.Server, new Move(m.Seq, MoveKind.Reveal, null, r.Chain().Reveal(m.ThrowIndex)), now);
            r.Took(m);
            r.GoneSince[seat] = null;
            return (true, (null, r.View(Now)));
        });
        if (error is not null) return Play(Refuse(error, code));
        await Clients.Group(code).SendAsync("View", view);
        return new PlayReply(true, null, view);
    }

    /// <summary>The win, for a player whose opponent has been away two minutes (gone or owing a move).</summary>
    public async Task<PlayReply> Claim()
    {
        if (Gate() is { } busy) return new PlayReply(false, busy, null);
        if (Seated is not (string code, int seat)) return Play(Refuse("take a seat first"));
        var now = Now;
        var (error, view) = await store.Update(code, r =>
        {
            if (r is null || !r.Started) return (false, ("the match has not begun", (MatchView?)null));
            var m = r.Match();
            if (Presence.ClaimRefusal(m, seat, r.GoneSince, now) is { } refused) return (false, (refused, null));
            m.Apply(Party.Server, new Move(m.Seq, MoveKind.Claim, [1 - seat]), now);
            r.Took(m);
            return (true, (null, r.View(Now)));
        });
        if (error is not null) return Play(Refuse(error, code));
        await Clients.Group(code).SendAsync("View", view);
        return new PlayReply(true, null, view);
    }

    /// <summary>The whole match log, for a seated player to keep and verify.</summary>
    public async Task<MatchLog?> Log()
    {
        if (Gate() is not null || Seated is not (string code, _)) return null;
        var r = await store.Get(code);
        return r is { Started: true } ? r.Match().ToLog() : null;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Seated is (string code, int seat))
        {
            var now = Now;
            var view = await store.Update(code, r =>
            {
                if (r is null) return (false, (MatchView?)null);
                r.GoneSince[seat] ??= now;
                return (true, r.View(Now));
            });
            if (view is not null) await Clients.Group(code).SendAsync("View", view);
        }
        await base.OnDisconnectedAsync(exception);
    }

    private (string Code, int Seat)? Seated =>
        Context.Items.TryGetValue(CodeKey, out var c) && c is string code ? (code, (int)Context.Items[SeatKey]!) : null;

    private string Address => Context.GetHttpContext()?.Connection.RemoteIpAddress?.ToString() ?? "?";

    private async Task Bind(string code, int seat)
    {
        Context.Items[CodeKey] = code;
        Context.Items[SeatKey] = seat;
        await Groups.AddToGroupAsync(Context.ConnectionId, code);
    }

    /// <summary>The rate limit of this connection: null when the message may be handled.</summary>
    private string? Gate()
    {
        if (!Context.Items.TryGetValue(BucketKey, out var b) || b is not TokenBucket bucket)
        {
            var rate = settings.Value.MessagesPerSecond;
            Context.Items[BucketKey] = bucket = new TokenBucket(rate, rate * 2, Now);
        }
        return bucket.Take(Now) ? null : Refuse("too many messages");
    }

    private string Refuse(string why, string? code = null)
    {
        var count = Context.Items.TryGetValue(RefusedKey, out var n) && n is int i ? i + 1 : 1;
        Context.Items[RefusedKey] = count;
        // Never the move's reveal or a secret: the reason and who sent it are enough to follow a fault.
        // Each reason once per connection, then every hundredth refusal, so a flood cannot flood the log too.
        if (!Context.Items.TryGetValue(ReasonsKey, out var r) || r is not HashSet<string> reasons)
            Context.Items[ReasonsKey] = reasons = [];
        if ((reasons.Count < 50 && reasons.Add(why)) || count % 100 == 0)
            log.LogInformation("refused from {Connection} at {Code}: {Why} ({Count} refused)", Context.ConnectionId, code ?? "-", why, count);
        if (count >= settings.Value.RefusalsBeforeClose)
        {
            log.LogWarning("closing {Connection}: {Count} refused messages", Context.ConnectionId, count);
            Context.Abort();
        }
        return why;
    }

    private static SeatReply Seat(string error) => new(false, error, null, -1, null, null);
    private static PlayReply Play(string error) => new(false, error, null);
    private static TableInfo Info(string error) => new(false, error, null, null, null, false);
    private static string NewSecret() => HashChain.Hex(RandomNumberGenerator.GetBytes(24));
}

/// <summary>Join and resume attempts by address, shared by every connection of this instance, so codes and secrets cannot be guessed fast.</summary>
public sealed class Limits(IOptions<ServerSettings> settings)
{
    private readonly ConcurrentDictionary<string, TokenBucket> _joins = new(), _resumes = new();

    public bool Join(string address, long now) => Take(_joins, address, settings.Value.JoinsPerMinute, now);

    // A phone on a poor line comes back often; it has its secret, so it gets more tries than a joiner.
    public bool Resume(string address, long now) => Take(_resumes, address, settings.Value.JoinsPerMinute * 4, now);

    private static bool Take(ConcurrentDictionary<string, TokenBucket> buckets, string address, double perMinute, long now)
    {
        if (buckets.Count > 100_000) buckets.Clear();
        var bucket = buckets.GetOrAdd(address, _ => new TokenBucket(perMinute / 60.0, perMinute, now));
        lock (bucket) return bucket.Take(now);
    }
}

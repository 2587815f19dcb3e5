using HotDice.Online;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace HotDice.Online.Tests;

/// <summary>A bot player over a real hub connection: its own chain, its seat and secret, and the views the server pushes.</summary>
public sealed class NetBot : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly List<(Func<MatchView, bool> Test, TaskCompletionSource<MatchView> Done)> _waiters = [];

    public HubConnection Connection { get; private set; } = null!;
    public HashChain Chain { get; } = HashChain.New();
    public string Name { get; }
    public string Code { get; private set; } = "";
    public int Seat { get; private set; } = -1;
    public string Secret { get; private set; } = "";
    public MatchView? Latest { get; private set; }
    public int Moves { get; private set; }
    /// <summary>The reactions the server passed to this seat.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<Reaction> Reactions { get; } = new();
    private readonly SemaphoreSlim _reacted = new(0);

    /// <summary>Waits until <paramref name="count"/> more reactions have arrived.</summary>
    public async Task WaitForReactions(int count, CancellationToken ct)
    {
        for (var i = 0; i < count; i++) await _reacted.WaitAsync(ct);
    }

    private NetBot(string name) => Name = name;

    /// <summary>A hub connection; <paramref name="quick"/> gives up on a silent server after 3 s instead of 30.</summary>
    public static HubConnection Open(string hubUrl, bool quick = false)
    {
        var c = new HubConnectionBuilder()
            .WithUrl(hubUrl)
            .AddJsonProtocol(o => OnlineJsonSetup.Configure(o.PayloadSerializerOptions))
            .Build();
        if (quick)
        {
            c.ServerTimeout = TimeSpan.FromSeconds(3);
            c.KeepAliveInterval = TimeSpan.FromSeconds(1);
        }
        return c;
    }

    public bool Quick { get; init; }

    public static async Task<NetBot> Connect(string hubUrl, string name, CancellationToken ct, bool quick = false)
    {
        var bot = new NetBot(name) { Quick = quick };
        await bot.Attach(hubUrl, ct);
        return bot;
    }

    private async Task Attach(string hubUrl, CancellationToken ct)
    {
        Connection = Open(hubUrl, Quick);
        Connection.On<MatchView>("View", Seen);
        Connection.On<Reaction>("Reaction", r =>
        {
            Reactions.Enqueue(r);
            _reacted.Release();
        });
        await Connection.StartAsync(ct);
    }

    public async Task Host(CancellationToken ct, string? rules = null, bool powerUps = false) =>
        Seated(await Connection.InvokeAsync<SeatReply>("Host", new HostRequest(Name, Chain.Commitment, rules, powerUps), ct));

    public async Task Join(string code, CancellationToken ct, string? rules = null, bool powerUps = false) =>
        Seated(await Connection.InvokeAsync<SeatReply>("Join", new JoinRequest(code, Name, Chain.Commitment, rules, powerUps), ct));

    /// <summary>Looks at the table first and joins by what it plays, as the game does.</summary>
    public async Task<TableInfo> LookAndJoin(string code, CancellationToken ct)
    {
        var info = await Connection.InvokeAsync<TableInfo>("Look", new LookRequest(code), ct);
        Assert.True(info.Ok, info.Error);
        await Join(code, ct, info.Rules, info.PowerUps);
        return info;
    }

    /// <summary>Drops this connection for a new one (to another instance, maybe) and takes the seat back.</summary>
    public async Task<MatchView> Resume(string hubUrl, CancellationToken ct)
    {
        await Connection.DisposeAsync();
        await Attach(hubUrl, ct);
        var reply = await Connection.InvokeAsync<SeatReply>("Resume", new ResumeRequest(Code, Seat, Secret), ct);
        Assert.True(reply.Ok, reply.Error);
        Seen(reply.View!);
        return reply.View!;
    }

    private void Seated(SeatReply reply)
    {
        Assert.True(reply.Ok, reply.Error);
        Code = reply.Code!;
        Seat = reply.Seat;
        Secret = reply.Secret!;
        Seen(reply.View!);
    }

    private void Seen(MatchView v)
    {
        List<TaskCompletionSource<MatchView>> done = [];
        lock (_gate)
        {
            if (Latest is not null && v.Seq < Latest.Seq) return;
            Latest = v;
            _waiters.RemoveAll(w => { if (!w.Test(v)) return false; done.Add(w.Done); return true; });
        }
        foreach (var d in done) d.TrySetResult(v);
    }

    public Task<MatchView> WaitFor(Func<MatchView, bool> test, CancellationToken ct)
    {
        lock (_gate)
        {
            if (Latest is not null && test(Latest)) return Task.FromResult(Latest);
            var tcs = new TaskCompletionSource<MatchView>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((test, tcs));
            return tcs.Task.WaitAsync(ct);
        }
    }

    public async Task<PlayReply> Play(Move move, CancellationToken ct)
    {
        var reply = await Connection.InvokeAsync<PlayReply>("Play", move, ct);
        if (reply.Ok)
        {
            Moves++;
            Seen(reply.View!);
        }
        return reply;
    }

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}

/// <summary>Two bots playing one match through whatever servers they are connected to.</summary>
public static class NetMatch
{
    /// <summary>
    /// Plays until <paramref name="stop"/> holds or the match ends: the seat that owes a move waits until its own
    /// connection has seen the latest state, then moves. Bounded by <paramref name="maxMoves"/> and the token.
    /// </summary>
    public static async Task<MatchView> Play(NetBot[] bots, CancellationToken ct, Func<MatchView, bool>? stop = null, int maxMoves = 20_000,
        SemaphoreSlim? pace = null)
    {
        var v = bots.Select(b => b.Latest!).Where(x => x.Phase != Phase.Waiting).MaxBy(x => x.Seq)
            ?? throw new InvalidOperationException("the match has not begun");
        for (var i = 0; i < maxMoves; i++)
        {
            if (v.Phase == Phase.Over || (stop?.Invoke(v) ?? false)) return v;
            if (pace is not null) await pace.WaitAsync(ct);
            var seat = v.Phase == Phase.Throwing ? (int)v.RevealFrom! : v.Turn;
            var bot = bots.Single(b => b.Seat == seat);
            var seq = v.Seq;
            var mine = await bot.WaitFor(x => x.Seq >= seq && x.Phase != Phase.Waiting, ct);
            var move = Bot.Next(mine, seat, bot.Chain);
            Assert.NotNull(move);
            var reply = await bot.Play(move, ct);
            Assert.True(reply.Ok, $"{bot.Name}'s {move.Kind} at {move.Seq} refused: {reply.Error}");
            v = reply.View!;
        }
        Assert.Fail($"no end after {maxMoves} moves");
        return v;
    }

    /// <summary>
    /// Plays <paramref name="bot"/>'s seat alone, the other seat being a game elsewhere, until <paramref name="stop"/>
    /// holds or the match ends. Bounded by <paramref name="maxMoves"/> and the token.
    /// </summary>
    public static async Task<MatchView> PlaySeat(NetBot bot, CancellationToken ct, Func<MatchView, bool> stop, int maxMoves = 2_000)
    {
        for (var i = 0; i < maxMoves; i++)
        {
            var v = await bot.WaitFor(x => stop(x) || x.Phase == Phase.Over || Bot.Next(x, bot.Seat, bot.Chain) is not null, ct);
            if (stop(v) || v.Phase == Phase.Over) return v;
            var move = Bot.Next(v, bot.Seat, bot.Chain)!;
            var reply = await bot.Play(move, ct);
            Assert.True(reply.Ok, $"{bot.Name}'s {move.Kind} at {move.Seq} refused: {reply.Error}");
        }
        Assert.Fail($"no end after {maxMoves} moves");
        return bot.Latest!;
    }
}

using System.Collections.Concurrent;
using HotDice.Online;
using HotDice.Platform;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace HotDice.Desktop.Online;

/// <summary>
/// The game's online tables through a server's SignalR hub: one connection a table, the seat's hash chain made
/// here, every view turned into the table's events by replaying the match log through the online library's own
/// judge (so a throw or move that fails its checks stops the match at this end too). The resume secret goes into
/// the preferences and never into the log; a dropped line reconnects and takes the seat back.
/// </summary>
public sealed class HubTables(IPreferenceStore prefs, IDebugLog log, string? givenServer) : IOnlineTables
{
    public const string SecretKey = "onlinesecret";
    public const string CodeKey = "onlinecode";
    public const string SeatKey = "onlineseat";

    private readonly ConcurrentQueue<OnlineNews> _news = new();
    private HubSide? _side;

    public string? GivenServer => givenServer;

    public void Host(string name, string server) => Host(name, server, HotDice.Rules.RuleSet.Default.Id, powerUps: false);

    public void Host(string name, string server, string rules, bool powerUps) => Start(name, server, code: null, rules, powerUps);

    public void Join(string code, string name, string server) => Join(code, name, server, HotDice.Rules.RuleSet.Default.Id, powerUps: false);

    public void Join(string code, string name, string server, string rules, bool powerUps)
    {
        // The connection that looked at the table takes the seat: no second connection for one join.
        if (_side is { } side && side.Looked == code && side.Opened(rules, powerUps))
        {
            _ = side.Seat(name, code);
            return;
        }
        Start(name, server, code, rules, powerUps);
    }

    public void Look(string code, string server)
    {
        Cancel();
        if (ServerAddress.HubUrl(server) is not { } url)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: "not a server address: " + server));
            return;
        }
        var side = new HubSide(url, prefs, log, _news, HotDice.Rules.RuleSet.Default.Id, powerUps: false);
        _side = side;
        _ = side.Look(code);
    }

    public void Cancel()
    {
        _side?.Close();
        _side = null;
    }

    public bool TryTake(out OnlineNews news) => _news.TryDequeue(out news);

    private void Start(string name, string server, string? code, string rules, bool powerUps)
    {
        Cancel();
        if (ServerAddress.HubUrl(server) is not { } url)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: "not a server address: " + server));
            return;
        }
        var side = new HubSide(url, prefs, log, _news, rules, powerUps);
        _side = side;
        _ = side.Seat(name, code);
    }
}

/// <summary>One seat at one table on the hub, as the online board's remote side.</summary>
internal sealed class HubSide : IRemoteSide
{
    // Every call is bounded in time: a server that never answers is a dropped line, not a hung game.
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(15);

    private readonly HubConnection _hub;
    private readonly IPreferenceStore _prefs;
    private readonly IDebugLog _log;
    private readonly ConcurrentQueue<OnlineNews> _news;
    private readonly ConcurrentQueue<RemoteEvent> _events = new();
    private readonly HashChain _chain = HashChain.New();
    private readonly SemaphoreSlim _viewGate = new(1, 1);
    private OnlineMatch? _judge;
    private MatchView? _view;
    private string _code = "";
    private int _seat;
    private bool _seated, _closed, _otherAway;
    private string[] _names = ["", ""];
    private string _rules;
    private bool _powerUps;

    public HubSide(Uri url, IPreferenceStore prefs, IDebugLog log, ConcurrentQueue<OnlineNews> news, string rules, bool powerUps)
    {
        _prefs = prefs;
        _log = log;
        _news = news;
        (_rules, _powerUps) = (rules, powerUps);
        _hub = new HubConnectionBuilder()
            .WithUrl(url)
            .AddJsonProtocol(o => OnlineJsonSetup.Configure(o.PayloadSerializerOptions))
            .WithAutomaticReconnect([TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5),
                TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10),
                TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10)])
            .Build();
        _hub.On<MatchView>("View", v => _ = OnView(v));
        _hub.On<Reaction>("Reaction", OnReaction);
        _hub.Reconnected += _ => Resume();
    }

    public int LocalSeat => _seat;
    public IReadOnlyList<string> Names => _names;
    public string Rules => _rules;
    public bool PowerUps => _powerUps;

    /// <summary>The code this connection looked at, once the server told what its table plays.</summary>
    public string? Looked { get; private set; }

    /// <summary>True when the table looked at plays <paramref name="rules"/> with <paramref name="powerUps"/> (what the joiner accepts).</summary>
    public bool Opened(string rules, bool powerUps) => _rules == rules && _powerUps == powerUps;

    public async Task Look(string code)
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            await _hub.StartAsync(cts.Token);
            var info = await _hub.InvokeAsync<TableInfo>("Look", new LookRequest(code), cts.Token);
            if (!info.Ok || info.Code is null || OnlineRules.Parse(info.Rules) is null)
            {
                _news.Enqueue(new(OnlineNewsKind.Failed, Text: info.Error ?? "a table of unknown rules"));
                Close();
                return;
            }
            (_rules, _powerUps, Looked) = (info.Rules!, info.PowerUps, info.Code);
            _news.Enqueue(new(OnlineNewsKind.Looked, Code: info.Code, Host: HotDice.Online.PlayerName.Clean(info.Host), Rules: info.Rules, PowerUps: info.PowerUps));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: e.GetType().Name + ": " + e.Message));
            Close();
        }
    }

    public async Task Seat(string name, string? code)
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            if (_hub.State == HubConnectionState.Disconnected) await _hub.StartAsync(cts.Token);
            var reply = code is null
                ? await _hub.InvokeAsync<SeatReply>("Host", new HostRequest(name, _chain.Commitment, _rules, _powerUps), cts.Token)
                : await _hub.InvokeAsync<SeatReply>("Join", new JoinRequest(code, name, _chain.Commitment, _rules, _powerUps), cts.Token);
            if (!reply.Ok || reply.Code is null || reply.Secret is null)
            {
                _news.Enqueue(new(OnlineNewsKind.Failed, Text: reply.Error ?? "refused"));
                Close();
                return;
            }
            _code = reply.Code;
            _seat = reply.Seat;
            // The secret is the seat's: kept to come back after a dropped line, never written to the log.
            PreferenceText.Write(_prefs, HubTables.SecretKey, reply.Secret);
            PreferenceText.Write(_prefs, HubTables.CodeKey, _code);
            _prefs.SetInt(HubTables.SeatKey, _seat);
            _log.Log($"online: seat {_seat} at table {_code}");
            if (code is null) _news.Enqueue(new(OnlineNewsKind.Opened, Code: _code, Address: null));
            if (reply.View is { } v) await OnView(v);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: e.GetType().Name + ": " + e.Message));
            Close();
        }
    }

    private async Task Resume()
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            var secret = PreferenceText.Read(_prefs, HubTables.SecretKey);
            var reply = await _hub.InvokeAsync<SeatReply>("Resume", new ResumeRequest(_code, _seat, secret), cts.Token);
            _log.Log(reply.Ok ? "online: seat taken back" : "online: resume refused: " + reply.Error);
            if (reply.View is { } v) await OnView(v);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Log("online: resume failed: " + e.Message);
        }
    }

    /// <summary>A view of the match: the log entries not yet seen are replayed through the judge and become events.</summary>
    private async Task OnView(MatchView view)
    {
        await _viewGate.WaitAsync();
        try
        {
            // Views may come in out of order from the calls' answers: the newest stands.
            if (_view is null || view.Seq >= _view.Seq) _view = view;
            if (view.Phase == Phase.Waiting) return;
            if (_judge is null)
            {
                // The table's rules are the ones this seat hosted or accepted; a server that plays others is not believed.
                if ((view.Rules ?? HotDice.Rules.RuleSet.Default.Id) != _rules || view.PowerUps != _powerUps)
                {
                    _log.Log($"online: the server plays rules {view.Rules} (power-ups {view.PowerUps}), not {_rules} (power-ups {_powerUps})");
                    _news.Enqueue(new(OnlineNewsKind.Failed, Text: "the table's rules are not the ones accepted"));
                    Close();
                    return;
                }
                _names = [.. view.Names];
                _judge = new OnlineMatch(view.Code, view.Names, view.Commitments, OnlineRules.Parse(_rules), _powerUps);
            }
            if (!_seated)
            {
                _seated = true;
                _news.Enqueue(new(OnlineNewsKind.Seated, Match: this));
            }
            // The newest entry comes with the view; the log is asked only for entries missed (a dropped line).
            if (view.Seq == _judge.Seq + 1 && view.Last is { } last && last.Seq == _judge.Seq) Replay(last);
            else if (view.Seq > _judge.Seq)
            {
                using var cts = new CancellationTokenSource(CallTimeout);
                var log = await _hub.InvokeAsync<MatchLog?>("Log", cts.Token);
                if (log is not null)
                    foreach (var entry in log.Entries.Skip(_judge.Seq).Take(view.Seq - _judge.Seq)) Replay(entry);
            }
            Presence(view);
            await RevealIfOwed(view);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Log("online: view: " + e.Message);
        }
        finally
        {
            _viewGate.Release();
        }
    }

    private void Replay(LogEntry entry)
    {
        int turn = _judge!.Turn;
        if (_judge.Apply(entry.By, new Move(entry.Seq, entry.Kind, entry.Keep, entry.Reveal), entry.At) is { } error)
        {
            _log.Log("online: the server's log fails its check: " + error);
            // A throw for no seat: the table stops the match with its clear line.
            _events.Enqueue(new(RemoteEventKind.Thrown, -1));
            return;
        }
        switch (entry.Kind)
        {
            case MoveKind.Roll when entry.Keep is { Length: > 0 } keep: _events.Enqueue(new(RemoteEventKind.RolledOn, turn, Keep: keep)); break;
            // The dice as this end's judge drew them from the three reveals, not as the server wrote them.
            case MoveKind.Reveal when _judge.Log[^1].Dice is { } dice: _events.Enqueue(new(RemoteEventKind.Thrown, turn, Dice: dice)); break;
            case MoveKind.Bank: _events.Enqueue(new(RemoteEventKind.Banked, turn, Keep: entry.Keep ?? [])); break;
            case MoveKind.Claim: _events.Enqueue(new(RemoteEventKind.Claimed, _judge.Winner ?? 0)); break;
            case MoveKind.Unfarkle: _events.Enqueue(new(RemoteEventKind.Unfarkled, turn)); break;
            case MoveKind.Pass: _events.Enqueue(new(RemoteEventKind.Passed, turn)); break;
            case MoveKind.ExtraSix: _events.Enqueue(new(RemoteEventKind.ExtraSix, turn, Keep: entry.Keep ?? [])); break;
            case MoveKind.Double: _events.Enqueue(new(RemoteEventKind.Doubled, turn, Keep: entry.Keep ?? [])); break;
        }
    }

    private void Presence(MatchView view)
    {
        int other = 1 - _seat;
        if (view.GoneSince.Length > other && view.GoneSince[other] is { } gone)
        {
            if (!_otherAway) _events.Enqueue(new(RemoteEventKind.Away, other, Seconds: Math.Max(0, (view.At - gone) / 1000.0)));
            _otherAway = true;
        }
        else if (_otherAway)
        {
            _otherAway = false;
            _events.Enqueue(new(RemoteEventKind.Back, other));
        }
    }

    /// <summary>The other seat's throw waits for this seat's contribution: it is sent at once, with no tap.</summary>
    private async Task RevealIfOwed(MatchView view)
    {
        if (view.Phase != Phase.Throwing || view.RevealFrom != (Party)_seat) return;
        await Send(new Move(view.Seq, MoveKind.Reveal, null, _chain.Reveal(view.ThrowIndex)));
    }

    public void Roll(int[] keep)
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.Roll, keep, _chain.Reveal(v.ThrowIndex)), refusedEvent: true);
    }

    public void Bank(int[] keep)
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.Bank, keep, null), refusedEvent: true);
    }

    public void Unfarkle()
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.Unfarkle, null, _chain.Reveal(v.ThrowIndex)), refusedEvent: true);
    }

    public void Pass()
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.Pass), refusedEvent: true);
    }

    public void ExtraSix(int[] keep)
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.ExtraSix, keep, _chain.Reveal(v.ThrowIndex)), refusedEvent: true);
    }

    public void Double(int[] keep)
    {
        if (_view is not { } v) return;
        _ = Send(new Move(v.Seq, MoveKind.Double, keep), refusedEvent: true);
    }

    public void React(int reaction) => _ = SendReaction(reaction);

    private async Task SendReaction(int reaction)
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            var reply = await _hub.InvokeAsync<PlayReply>("React", reaction, cts.Token);
            if (!reply.Ok) _log.Log("online: reaction refused: " + reply.Error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Log("online: reaction: " + e.Message);
        }
    }

    /// <summary>The other seat's reaction: only an id from the fixed list, and only the other seat's, is shown.</summary>
    private void OnReaction(Reaction r)
    {
        if (r is null || r.Seat != 1 - _seat || r.Id < 0 || r.Id >= RemoteReactions.Count) return;
        _events.Enqueue(new(RemoteEventKind.Reacted, r.Seat, Reaction: r.Id));
    }

    public void Claim() => _ = Call("Claim");

    public bool TryTake(out RemoteEvent happened) => _events.TryDequeue(out happened);

    private async Task Send(Move move, bool refusedEvent = false)
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            var reply = await _hub.InvokeAsync<PlayReply>("Play", move, cts.Token);
            if (!reply.Ok && refusedEvent) _events.Enqueue(new(RemoteEventKind.Refused, _seat, Text: reply.Error));
            if (reply.View is { } v) _ = OnView(v);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (refusedEvent) _events.Enqueue(new(RemoteEventKind.Refused, _seat, Text: e.Message));
        }
    }

    private async Task Call(string method)
    {
        try
        {
            using var cts = new CancellationTokenSource(CallTimeout);
            var reply = await _hub.InvokeAsync<PlayReply>(method, cts.Token);
            if (reply.View is { } v) await OnView(v);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Log("online: " + method + ": " + e.Message);
        }
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _ = _hub.DisposeAsync().AsTask();
    }
}

using System.Collections.Concurrent;
using HotDice.Online;
using HotDice.Platform;
using HotDice.Server;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace HotDice.Desktop.Online;

/// <summary>
/// The game's online tables through a server's SignalR hub: one connection a table, the seat's hash chain made
/// here, every view turned into the table's events by replaying the match log through the online library's own
/// judge (so a throw or move that fails its checks stops the match at this end too). The resume secret goes into
/// the preferences and never into the log; a dropped line reconnects and takes the seat back.
/// With no server, a table is hosted on a server of this game's own (the same hub, matches in memory) for the
/// local network, which answers the network's probes while the table waits; it stops when the table ends
/// (another table, a cancel, a while after the match is over) or the game closes.
/// </summary>
public sealed class HubTables(IPreferenceStore prefs, IDebugLog log, string? givenServer, int beaconPort = TableBeaconWire.Port,
    int serverPort = LocalServer.DefaultPort, ServerSettings? serverSettings = null, TimeSpan? keepAfterOver = null) : IOnlineTables, IDisposable
{
    public const string SecretKey = "onlinesecret";
    public const string CodeKey = "onlinecode";
    public const string SeatKey = "onlineseat";

    /// <summary>How long the own server stays up after its match is over: the guest may still fetch the log.</summary>
    public static readonly TimeSpan KeepAfterOverDefault = TimeSpan.FromSeconds(60);

    /// <summary>How long a typed code is looked for on the local network before the join gives up.</summary>
    public static readonly TimeSpan LookForCode = TimeSpan.FromSeconds(4);

    private readonly ConcurrentQueue<OnlineNews> _news = new();
    private readonly object _gate = new();
    private HubSide? _side;
    private LocalServer? _server;
    private TableBeacon? _beacon;
    private TableFinder? _finder;
    private int _seenVersion = -1, _table;

    public string? GivenServer => givenServer;

    private static string DefaultRules => HotDice.Rules.RuleSet.Default.Id;

    public void Host(string name, string server) => Host(name, server, DefaultRules, powerUps: false);

    public void Host(string name, string server, string rules, bool powerUps)
    {
        if (server.Trim().Length == 0) StartLocal(name, rules, powerUps);
        else Start(name, server, code: null, rules, powerUps);
    }

    public void Join(string code, string name, string server) => Join(code, name, server, DefaultRules, powerUps: false);

    public void Join(string code, string name, string server, string rules, bool powerUps)
    {
        code = TableCode.Normalize(code) ?? code;
        // The connection that looked at the table takes the seat: no second connection for one join.
        HubSide? looked;
        lock (_gate) looked = _side is { } s && s.Looked == code && s.Plays(rules, powerUps) ? s : null;
        if (looked is not null)
        {
            _ = looked.Seat(name, code);
            return;
        }
        if (server.Trim().Length > 0)
        {
            Start(name, server, code, rules, powerUps);
            return;
        }
        Cancel();
        int table = _table;
        _ = Found(code, table, address => Start(name, address, code, rules, powerUps));
    }

    public void LookAt(string code, string server)
    {
        code = TableCode.Normalize(code) ?? code;
        if (server.Trim().Length > 0)
        {
            StartLook(code, server);
            return;
        }
        Cancel();
        int table = _table;
        _ = Found(code, table, address => StartLook(code, address));
    }

    private void StartLook(string code, string server)
    {
        Cancel();
        if (ServerAddress.HubUrl(server) is not { } url)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: "not a server address: " + server));
            return;
        }
        var side = new HubSide(url, prefs, log, _news, DefaultRules, powerUps: false);
        lock (_gate) _side = side;
        _ = side.Look(code);
    }

    public void Cancel()
    {
        lock (_gate)
        {
            _table++;
            _side?.Close();
            _side = null;
            StopLocal();
        }
    }

    public void Look(bool on)
    {
        lock (_gate)
        {
            if (on == (_finder is not null)) return;
            if (!on)
            {
                _finder?.Dispose();
                _finder = null;
                return;
            }
            try
            {
                _finder = new TableFinder(beaconPort, changed: Watch);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                log.Log("online: no looking on the local network: " + e.Message);
                return;
            }
            _seenVersion = -1;
        }
        Watch();
    }

    /// <summary>Passes the finder's list on as news when it changed.</summary>
    private void Watch()
    {
        lock (_gate)
        {
            if (_finder is not { } finder || finder.Version == _seenVersion) return;
            _seenVersion = finder.Version;
            var tables = finder.Tables;
            // The codes only: a code is what the table shows anyone on the network.
            log.Log("online: found on the local network: " + (tables.Count == 0 ? "none" : string.Join(", ", tables.Select(t => t.Code))));
            // Under the lock, so two network threads' lists reach the menu in the order they were taken.
            _news.Enqueue(new(OnlineNewsKind.Found, Tables: tables));
        }
    }

    public bool TryTake(out OnlineNews news) => _news.TryDequeue(out news);

    public void Dispose()
    {
        Look(false);
        Cancel();
    }

    private void Start(string name, string server, string? code, string rules, bool powerUps)
    {
        Cancel();
        if (ServerAddress.HubUrl(server) is not { } url)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: "not a server address: " + server));
            return;
        }
        var side = new HubSide(url, prefs, log, _news, rules, powerUps);
        lock (_gate) _side = side;
        _ = side.Seat(name, code);
    }

    /// <summary>A typed code with no server: the table with that code among those the local network answers with.</summary>
    private async Task Found(string code, int table, Action<string> then)
    {
        using var finder = Found(code) is null ? new TableFinder(beaconPort) : null;
        var until = Environment.TickCount64 + (long)LookForCode.TotalMilliseconds;
        FoundTable? found;
        while ((found = Found(code) ?? finder?.Tables.FirstOrDefault(t => t.Code == code)) is null && Environment.TickCount64 < until)
            await Task.Delay(100);
        if (table != _table) return;
        if (found is null) _news.Enqueue(new(OnlineNewsKind.Failed, Text: $"no table {code} answers on the local network"));
        else then(found.Address);
    }

    private FoundTable? Found(string code)
    {
        lock (_gate) return _finder?.Tables.FirstOrDefault(t => t.Code == code);
    }

    private void StartLocal(string name, string rules, bool powerUps)
    {
        Cancel();
        int table = _table;
        _ = Task.Run(async () =>
        {
            LocalServer server;
            try
            {
                server = await LocalServer.Start(line => log.Log(line), serverPort, settings: serverSettings);
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
            {
                _news.Enqueue(new(OnlineNewsKind.Failed, Text: "the table server did not start: " + e.Message));
                return;
            }
            var address = LocalNetwork.Address();
            HubSide side;
            lock (_gate)
            {
                if (table != _table)
                {
                    _ = server.DisposeAsync().AsTask();
                    return;
                }
                _server = server;
                var shown = new System.Net.IPEndPoint(address, server.Port).ToString();
                log.Log("online: the table is served on this network at " + shown);
                side = new HubSide(new Uri($"http://127.0.0.1:{server.Port}{ServerAddress.HubPath}"), prefs, log, _news, rules, powerUps)
                {
                    ShownAddress = shown,
                    Opened = code => OpenBeacon(table, code, name, server.Port),
                    Seated = () => CloseBeacon(table),
                    Over = () => StopLater(table),
                };
                _side = side;
            }
            await side.Seat(name, null);
        });
    }

    private void OpenBeacon(int table, string code, string name, int port)
    {
        lock (_gate)
        {
            if (table != _table) return;
            try
            {
                _beacon = new TableBeacon(code, name, port, beaconPort);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                // The table still works by its code and address; only finding it by itself does not.
                log.Log("online: the table does not answer on the local network: " + e.Message);
            }
        }
    }

    // A full table is not offered to anyone else.
    private void CloseBeacon(int table)
    {
        lock (_gate)
        {
            if (table != _table) return;
            _beacon?.Dispose();
            _beacon = null;
        }
    }

    private void StopLater(int table) => _ = Task.Delay(keepAfterOver ?? KeepAfterOverDefault).ContinueWith(_ =>
    {
        lock (_gate)
            if (table == _table) StopLocal();
    }, TaskScheduler.Default);

    private void StopLocal()
    {
        _beacon?.Dispose();
        _beacon = null;
        if (_server is { } server)
        {
            _server = null;
            log.Log("online: table server stopped");
            // Bounded in itself; the game does not wait on it.
            _ = server.DisposeAsync().AsTask();
        }
    }
}

/// <summary>One seat at one table on the hub, as the online board's remote side.</summary>
internal sealed class HubSide : IRemoteSide
{
    // Every call is bounded in time: a server that never answers is a dropped line, not a hung game.
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(15);
    internal static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(5);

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
        // A player thinking over a throw sends nothing: the pings must come well inside the server's silence
        // limit (15 s by default), or an idle seat is taken for a dropped line.
        _hub.KeepAliveInterval = KeepAlive;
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

    /// <summary>True when this seat's table plays <paramref name="rules"/> with <paramref name="powerUps"/> or not.</summary>
    public bool Plays(string rules, bool powerUps) => _rules == rules && _powerUps == powerUps;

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
            _news.Enqueue(new(OnlineNewsKind.Looked, Code: info.Code, Host: HotDice.Online.PlayerName.Clean(info.Host), Rules: info.Rules,
                PowerUps: info.PowerUps));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _news.Enqueue(new(OnlineNewsKind.Failed, Text: e.GetType().Name + ": " + e.Message));
            Close();
        }
    }

    /// <summary>Where a friend reaches the table's server on the local network, when this game serves it.</summary>
    public string? ShownAddress { get; init; }
    public Action<string>? Opened { get; init; }
    public Action? Seated { get; init; }
    public Action? Over { get; init; }
    private bool _over;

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
            if (code is null)
            {
                Opened?.Invoke(_code);
                _news.Enqueue(new(OnlineNewsKind.Opened, Code: _code, Address: ShownAddress));
            }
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
                Seated?.Invoke();
                _news.Enqueue(new(OnlineNewsKind.Seated, Match: this));
            }
            if (view.Phase == Phase.Over && !_over)
            {
                _over = true;
                Over?.Invoke();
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

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using HotDice.Online;
using HotDice.Rules;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

// Concurrent matches by bot clients on the loopback against real server processes: a move's round trip (p50, p99),
// the server's CPU and memory per match. Never run as a test.
// Run: dotnet run -c Release --project bench/HotDice.OnlineBench -- [MATCHES] [SECONDS] [THINK_MS] [redis] [resume]
//      THINK_MS: each bot's pause before a move (0: as fast as the server answers; people take a second or more)
//      redis: two instances and a redis-server of its own, each match's seats on different instances
//      resume: once in each match, a seat's line drops before its move; it comes back on a new connection (to
//      the other instance with redis), takes its seat back and makes the move: that time back to play is timed
//      HOTDICE_SERVER_DLL: another server build to run (to compare two builds on the same machine in turn)
var matches = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20;
var think = args.Length > 2 && int.TryParse(args[2], out var t0) ? t0 : 0;
var withRedis = args.Contains("redis");
var withResume = args.Contains("resume");
var warmup = Math.Min(5, seconds / 4.0);

var root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "HotDice.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/'))!;
var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent!.Name;
var dll = Environment.GetEnvironmentVariable("HOTDICE_SERVER_DLL") is { Length: > 0 } given ? given
    : Path.Combine(root, "src/HotDice.Server/bin", config, "net10.0/HotDice.Server.dll");

Process? redis = null;
var redisPort = 0;
var settings = new List<string> { "--HotDice:MessagesPerSecond=1000", "--HotDice:JoinsPerMinute=1000000", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" };
if (withRedis)
{
    var port = redisPort = FreePort();
    redis = Process.Start(new ProcessStartInfo("redis-server", $"--port {port} --bind 127.0.0.1 --save \"\" --appendonly no") { RedirectStandardOutput = true })!;
    redis.BeginOutputReadLine();
    await WaitPort(port);
    settings.Add($"--HotDice:Redis=127.0.0.1:{port}");
}
var servers = new List<(Process P, string Hub)>();
for (var i = 0; i < (withRedis ? 2 : 1); i++) servers.Add(await StartServer(dll, settings));

var latencies = new ConcurrentBag<double>();
var resumes = new ConcurrentBag<double>();
var finished = 0;
var moves = 0;
var errors = new ConcurrentBag<string>();
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 60));
var deadline = Stopwatch.StartNew();
var cpu0 = servers.Sum(x => CpuSeconds(x.P));

async Task<HubConnection> Open(string hub)
{
    var c = new HubConnectionBuilder().WithUrl(hub).AddJsonProtocol(o => OnlineJsonSetup.Configure(o.PayloadSerializerOptions)).Build();
    await c.StartAsync(stop.Token);
    return c;
}

async Task RunMatch(int i)
{
    var chains = new[] { HashChain.New(), HashChain.New() };
    var at = new[] { i % servers.Count, (i + 1) % servers.Count };
    var conns = new[] { await Open(servers[at[0]].Hub), await Open(servers[at[1]].Hub) };
    try
    {
        var host = await conns[0].InvokeAsync<SeatReply>("Host", new HostRequest("A", chains[0].Commitment), stop.Token);
        var join = await conns[1].InvokeAsync<SeatReply>("Join", new JoinRequest(host.Code!, "B", chains[1].Commitment), stop.Token);
        if (!join.Ok) { errors.Add(join.Error!); return; }
        var secrets = new[] { host.Secret!, join.Secret! };
        var v = join.View!;
        var dropAt = withResume ? 8 + i % 13 : -1;
        // Bounded in moves and by the run's time; a match that ends starts again on the same connections' seats no more.
        for (var n = 0; n < 5000 && deadline.Elapsed.TotalSeconds < seconds && v.Phase != Phase.Over; n++)
        {
            var seat = v.Phase == Phase.Throwing ? (int)v.RevealFrom! : v.Turn;
            var move = Next(v, seat, chains[seat]);
            if (think > 0) await Task.Delay(think / 2 + Random.Shared.Next(think), stop.Token);
            long? back = null;
            if (n == dropAt)
            {
                // The line drops; once it is back: a new connection, the seat taken back with its secret, the move.
                await conns[seat].DisposeAsync();
                back = Stopwatch.GetTimestamp();
                at[seat] = (at[seat] + 1) % servers.Count;
                conns[seat] = await Open(servers[at[seat]].Hub);
                var resumed = await conns[seat].InvokeAsync<SeatReply>("Resume", new ResumeRequest(host.Code!, seat, secrets[seat]), stop.Token);
                if (!resumed.Ok) { errors.Add("resume: " + resumed.Error); return; }
                if (resumed.View!.Seq != v.Seq) { errors.Add($"resumed at {resumed.View.Seq}, left at {v.Seq}"); return; }
            }
            var t = Stopwatch.GetTimestamp();
            var reply = await conns[seat].InvokeAsync<PlayReply>("Play", move, stop.Token);
            // Moves while the connections are still opening are left out: they measure the start, not play.
            if (deadline.Elapsed.TotalSeconds >= warmup) latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (back is { } b && reply.Ok) resumes.Add(Stopwatch.GetElapsedTime(b).TotalMilliseconds);
            Interlocked.Increment(ref moves);
            if (!reply.Ok) { errors.Add(reply.Error!); return; }
            v = reply.View!;
        }
        if (v.Phase == Phase.Over) Interlocked.Increment(ref finished);
    }
    finally
    {
        foreach (var c in conns) await c.DisposeAsync();
    }
}

// Matches keep starting until the time is up, so about MATCHES run at once throughout.
var running = Enumerable.Range(0, matches).Select(async i =>
{
    for (var k = i; deadline.Elapsed.TotalSeconds < seconds; k += matches)
        await RunMatch(k);
}).ToArray();
var rssPeak = 0L;
while (!Task.WhenAll(running).IsCompleted)
{
    await Task.WhenAny(Task.WhenAll(running), Task.Delay(500));
    rssPeak = Math.Max(rssPeak, servers.Sum(x => Rss(x.P)));
}
await Task.WhenAll(running);
var elapsed = deadline.Elapsed.TotalSeconds;
var cpu = servers.Sum(x => CpuSeconds(x.P)) - cpu0;
var sorted = latencies.Order().ToArray();
double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
Console.WriteLine($"{(withRedis ? "two instances + redis" : "one instance, in memory")}: {matches} concurrent matches for {elapsed:F0} s, bots pausing {think} ms a move on average");
Console.WriteLine($"  moves {moves} ({moves / elapsed:F0}/s), matches finished {finished}, refused {errors.Count}{(errors.IsEmpty ? "" : " first: " + errors.First())}");
Console.WriteLine($"  round trip of a move after the first {warmup:F0} s: p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {P(1):F2} ms");
if (withResume)
{
    var back = resumes.Order().ToArray();
    double B(double q) => back.Length == 0 ? double.NaN : back[Math.Min(back.Length - 1, (int)(q * back.Length))];
    Console.WriteLine($"  back to play after a dropped line (new connection, seat taken back, the move taken), {back.Length} times: median {B(0.5):F1} ms, p99 {B(0.99):F1} ms, max {B(1):F1} ms");
}
Console.WriteLine($"  server CPU {cpu / elapsed * 100:F0}% of a core ({cpu / elapsed / matches * 1000:F2} ms/s a match), peak RSS {rssPeak / 1048576.0:F0} MiB ({rssPeak / 1024.0 / matches:F0} KiB a match)");

if (redis is not null)
{
    // Commands a move, from Redis's own counts (the run's start and its joins included): what each move costs it.
    var info = Process.Start(new ProcessStartInfo("redis-cli", $"-p {redisPort} info commandstats") { RedirectStandardOutput = true })!;
    var stats = (await info.StandardOutput.ReadToEndAsync()).Split('\n')
        .Select(l => Regex.Match(l, @"^cmdstat_(\w+):calls=(\d+)")).Where(x => x.Success)
        .Select(x => (Name: x.Groups[1].Value, Calls: long.Parse(x.Groups[2].Value))).OrderByDescending(x => x.Calls).ToList();
    Console.WriteLine($"  redis: {stats.Sum(x => x.Calls) / (double)Math.Max(1, moves):F2} commands a move ({string.Join(", ", stats.Take(8).Select(x => $"{x.Name} {x.Calls / (double)Math.Max(1, moves):F2}"))})");
}
foreach (var (p, _) in servers) { p.Kill(true); p.WaitForExit(); }
if (redis is not null) { redis.Kill(true); redis.WaitForExit(); }

static Move Next(MatchView v, int seat, HashChain chain)
{
    if (v.Phase == Phase.Throwing) return new Move(v.Seq, MoveKind.Reveal, null, chain.Reveal(v.ThrowIndex));
    if (v.Phase == Phase.TurnStart) return new Move(v.Seq, MoveKind.Roll, [], chain.Reveal(v.ThrowIndex));
    var all = v.Dice.Order().ToArray();
    var score = Scoring.Score(all);
    int[] keep = score.Accepted ? [.. Enumerable.Range(0, v.Dice.Length)] : [.. Enumerable.Range(0, v.Dice.Length).Where(i => !score.NonScoringValues.Contains(v.Dice[i]))];
    var points = Scoring.Score(keep.Select(i => v.Dice[i]).Order().ToArray()).Points;
    var left = v.DiceToRoll - keep.Length;
    return v.RoundScore + points >= 300 && left is > 0 and < 3
        ? new Move(v.Seq, MoveKind.Bank, keep)
        : new Move(v.Seq, MoveKind.Roll, keep, chain.Reveal(v.ThrowIndex));
}

static async Task<(Process, string)> StartServer(string dll, List<string> settings)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0" }.Concat(settings)) psi.ArgumentList.Add(a);
    var p = Process.Start(psi)!;
    var url = new TaskCompletionSource<string>();
    p.OutputDataReceived += (_, e) =>
    {
        if (e.Data is not null && Regex.Match(e.Data, @"Now listening on: (http://127\.0\.0\.1:\d+)") is { Success: true } mm) url.TrySetResult(mm.Groups[1].Value);
    };
    p.BeginOutputReadLine();
    return (p, await url.Task.WaitAsync(TimeSpan.FromSeconds(60)) + "/hub");
}

static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    var port = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return port;
}

static async Task WaitPort(int port)
{
    for (var i = 0; i < 100; i++)
    {
        try { using var c = new TcpClient(); await c.ConnectAsync(IPAddress.Loopback, port); return; }
        catch (SocketException) { await Task.Delay(100); }
    }
}

static double CpuSeconds(Process p)
{
    p.Refresh();
    return p.TotalProcessorTime.TotalSeconds;
}

static long Rss(Process p)
{
    p.Refresh();
    return p.WorkingSet64;
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace HotDice.Online.Tests;

/// <summary>The commands the network tests build their own namespaces, links, cuts and delays with.</summary>
public static class NetTools
{
    private static int _made;

    /// <summary>Why no namespace can be made here, or null.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces are Linux's";
        if (Find("ip") is null) return "no ip command (apt-get install iproute2)";
        if (Environment.UserName != "root") return "making network namespaces needs root";
        return null;
    }

    public static string? Find(string tool) =>
        new[] { "/usr/sbin/", "/sbin/", "/usr/bin/", "/bin/" }.Select(d => d + tool).FirstOrDefault(File.Exists);

    /// <summary>A tag no other network of this process or another test process uses (namespace and link names).</summary>
    public static (string Tag, int Block) NewTag()
    {
        var n = Interlocked.Increment(ref _made);
        var pid = Environment.ProcessId % 100_000;
        // Five networks a process, each with a block of the third octet of its own.
        return ($"hd{pid}{(char)('a' + n % 26)}", (Environment.ProcessId % 50 * 5 + n % 5));
    }

    public static void Ip(params string[] args) => Run("ip", args);

    public static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(Find(exe) ?? exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)}: no end in 10 s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)}: {err.Result.Trim()}");
    }

    /// <summary>
    /// Drops every packet in and out of <paramref name="device"/> in namespace <paramref name="netns"/>, silently,
    /// as a partition does (no link goes down, nothing answers); without nft the link is taken down instead.
    /// </summary>
    public static void Cut(string netns, string device, string table)
    {
        if (Find("nft") is null)
        {
            Ip("-n", netns, "link", "set", device, "down");
            return;
        }
        Ip("netns", "exec", netns, "nft", "add", "table", "inet", table);
        Ip("netns", "exec", netns, "nft", "add", "chain", "inet", table, "in", "{ type filter hook input priority -10 ; policy accept ; }");
        Ip("netns", "exec", netns, "nft", "add", "chain", "inet", table, "out", "{ type filter hook output priority -10 ; policy accept ; }");
        Ip("netns", "exec", netns, "nft", "add", "rule", "inet", table, "in", "iifname", device, "drop");
        Ip("netns", "exec", netns, "nft", "add", "rule", "inet", table, "out", "oifname", device, "drop");
    }

    public static void Mend(string netns, string device, string table)
    {
        if (Find("nft") is null) Ip("-n", netns, "link", "set", device, "up");
        else Ip("netns", "exec", netns, "nft", "delete", "table", "inet", table);
    }

    /// <summary>Makes the network or skips the test, saying why.</summary>
    public static T MakeOrSkip<T>(Func<T> make)
    {
        if (WhyNot() is { } why) Assert.Skip(why);
        try
        {
            return make();
        }
        catch (InvalidOperationException e)
        {
            Assert.Skip($"no network namespace could be made here: {e.Message}");
            throw;
        }
    }
}

/// <summary>
/// Two links into a network namespace of the test's own, the server inside: one player's link can be cut (its
/// packets dropped at the server's end) and mended, while the other's carries on.
/// </summary>
public sealed class TestNetwork : IDisposable
{
    private readonly string _tag;
    private readonly int _net;
    public string Namespace => _tag + "ns";

    private string Inside(int path) => $"{_tag}i{path}";

    /// <summary>The server's address on link <paramref name="path"/> (1 or 2), a private one inside the test's namespace only.</summary>
    public string ServerAddress(int path) => $"10.251.{_net + path - 1}.2";

    public static string? WhyNot() => NetTools.WhyNot();

    public TestNetwork()
    {
        var (tag, block) = NetTools.NewTag();
        _tag = tag;
        _net = block % 125 * 2;
        NetTools.Ip("netns", "add", Namespace);
        try
        {
            NetTools.Ip("-n", Namespace, "link", "set", "lo", "up");
            for (var path = 1; path <= 2; path++)
            {
                var outside = $"{_tag}o{path}";
                NetTools.Ip("link", "add", outside, "type", "veth", "peer", "name", Inside(path), "netns", Namespace);
                NetTools.Ip("addr", "add", $"10.251.{_net + path - 1}.1/30", "dev", outside);
                NetTools.Ip("link", "set", outside, "up");
                NetTools.Ip("-n", Namespace, "addr", "add", $"{ServerAddress(path)}/30", "dev", Inside(path));
                NetTools.Ip("-n", Namespace, "link", "set", Inside(path), "up");
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Cuts link <paramref name="path"/>: its packets vanish both ways, as in a partition.</summary>
    public void Cut(int path) => NetTools.Cut(Namespace, Inside(path), $"cut{path}");
    public void Mend(int path) => NetTools.Mend(Namespace, Inside(path), $"cut{path}");

    public void Dispose()
    {
        // Deleting the namespace takes the inside ends, and with them the outside ones.
        try { NetTools.Ip("netns", "del", Namespace); }
        catch (InvalidOperationException) { }
    }
}

/// <summary>
/// Test hosts: namespaces of the test's own, each linked to this one by a veth pair of its own. A program started
/// in a host (<c>ip netns exec</c>) reaches this namespace at <see cref="Gateway"/>; a host's link can be cut.
/// </summary>
public sealed class TestHosts : IDisposable
{
    private readonly string _tag;
    private readonly int _net;
    private readonly int _count;

    public TestHosts(int count)
    {
        var (tag, block) = NetTools.NewTag();
        _tag = tag;
        _count = count;
        _net = block % 250 / 2 * 2;
        try
        {
            for (var h = 0; h < count; h++)
            {
                NetTools.Ip("netns", "add", Namespace(h));
                NetTools.Ip("-n", Namespace(h), "link", "set", "lo", "up");
                NetTools.Ip("link", "add", Outside(h), "type", "veth", "peer", "name", Inside(h), "netns", Namespace(h));
                NetTools.Ip("addr", "add", $"{Gateway(h)}/24", "dev", Outside(h));
                NetTools.Ip("link", "set", Outside(h), "up");
                NetTools.Ip("-n", Namespace(h), "addr", "add", $"{Address(h)}/24", "dev", Inside(h));
                NetTools.Ip("-n", Namespace(h), "link", "set", Inside(h), "up");
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Namespace(int host) => $"{_tag}h{host}";
    private string Outside(int host) => $"{_tag}o{host}";
    private string Inside(int host) => $"{_tag}i{host}";

    /// <summary>This namespace's address on host <paramref name="host"/>'s link.</summary>
    public string Gateway(int host) => $"10.252.{_net + host}.1";
    public string Address(int host) => $"10.252.{_net + host}.2";

    /// <summary>Cuts host <paramref name="host"/> off: its packets vanish both ways, as in a partition.</summary>
    public void Cut(int host) => NetTools.Cut(Namespace(host), Inside(host), "cut");
    public void Mend(int host) => NetTools.Mend(Namespace(host), Inside(host), "cut");

    public void Dispose()
    {
        for (var h = 0; h < _count; h++)
            try { NetTools.Ip("netns", "del", Namespace(h)); }
            catch (InvalidOperationException) { }
    }
}

/// <summary>
/// A link with a delay on it: this namespace and one of the test's own, each plugged into a virtual switch of
/// its own (a tap device), the two switches joined through a wire filter that holds every packet for
/// <c>delay ± jitter</c> milliseconds each way.
/// </summary>
public sealed class DelayedLink : IDisposable
{
    private readonly string _tag;
    private readonly string _dir;
    private readonly int _net;
    private readonly List<Process> _processes = [];
    public string Namespace => _tag + "dl";

    public static string? WhyNot()
    {
        if (NetTools.WhyNot() is { } why) return why;
        if (NetTools.Find("vde_switch") is null || NetTools.Find("wirefilter") is null) return "no vde_switch or wirefilter (apt-get install vde2)";
        if (!File.Exists("/dev/net/tun")) return "no /dev/net/tun for the switches' tap devices";
        return null;
    }

    /// <summary>This end's address on the link.</summary>
    public string Near => $"10.253.{_net}.1";
    /// <summary>The far end's, inside <see cref="Namespace"/>.</summary>
    public string Far => $"10.253.{_net}.2";

    public DelayedLink(int delayMs, int jitterMs)
    {
        var (tag, block) = NetTools.NewTag();
        _tag = tag;
        _net = block % 250;
        _dir = Directory.CreateTempSubdirectory("hotdice-link-").FullName;
        try
        {
            NetTools.Ip("netns", "add", Namespace);
            NetTools.Ip("-n", Namespace, "link", "set", "lo", "up");
            Start(null, "vde_switch", "-tap", _tag + "n", "-s", Path.Combine(_dir, "near"));
            Start(Namespace, "vde_switch", "-tap", _tag + "f", "-s", Path.Combine(_dir, "far"));
            WaitFor(() => Directory.Exists(Path.Combine(_dir, "near")) && Directory.Exists(Path.Combine(_dir, "far")), "the switches");
            Start(null, "wirefilter", "-v", $"{Path.Combine(_dir, "near")}:{Path.Combine(_dir, "far")}", "-d", $"{delayMs}+{jitterMs}");
            WaitFor(() => Tap(null, _tag + "n") && Tap(Namespace, _tag + "f"), "the tap devices");
            NetTools.Ip("addr", "add", $"{Near}/30", "dev", _tag + "n");
            NetTools.Ip("link", "set", _tag + "n", "up");
            NetTools.Ip("-n", Namespace, "addr", "add", $"{Far}/30", "dev", _tag + "f");
            NetTools.Ip("-n", Namespace, "link", "set", _tag + "f", "up");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private static bool Tap(string? netns, string name)
    {
        try
        {
            if (netns is null) NetTools.Ip("link", "show", name);
            else NetTools.Ip("-n", netns, "link", "show", name);
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    private static void WaitFor(Func<bool> ready, string what)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 200 && !ready(); i++)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) break;
            Thread.Sleep(50);
        }
        if (!ready()) throw new InvalidOperationException("not up: " + what);
    }

    private void Start(string? netns, string tool, params string[] args)
    {
        var exe = NetTools.Find(tool) ?? throw new InvalidOperationException("no " + tool);
        var psi = new ProcessStartInfo(netns is null ? exe : NetTools.Find("ip")!) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        if (netns is not null) foreach (var a in new[] { "netns", "exec", netns, exe }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _processes.Add(p);
    }

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5_000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // The near tap goes with its switch; the far one with the namespace.
        try { NetTools.Ip("link", "del", _tag + "n"); }
        catch (InvalidOperationException) { }
        try { NetTools.Ip("netns", "del", Namespace); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// One address in front of several server instances, as a load balancer is: each new connection goes to the
/// first instance that takes it, so when one dies the games' reconnections land on another.
/// </summary>
public sealed class Forwarder : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<IReadOnlyList<int>> _ports;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = [];
    private readonly Task _loop;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private readonly bool _roundRobin;
    private int _next;

    /// <summary>
    /// Listens on <paramref name="address"/>; <paramref name="ports"/> are the loopback ports of the instances, in
    /// order, or taken in turn, a connection each, when <paramref name="roundRobin"/> (a balancer that keeps no
    /// client on an instance).
    /// </summary>
    public Forwarder(IPAddress address, Func<IReadOnlyList<int>> ports, bool roundRobin = false)
    {
        _ports = ports;
        _roundRobin = roundRobin;
        _listener = new TcpListener(address, 0);
        _listener.Start();
        _loop = Accept();
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Carry(inbound);
        }
    }

    private async Task Carry(TcpClient inbound)
    {
        TcpClient? outbound = null;
        var ports = _ports();
        var first = _roundRobin ? (int)((uint)Interlocked.Increment(ref _next) % (uint)Math.Max(1, ports.Count)) : 0;
        foreach (var port in ports.Skip(first).Concat(ports.Take(first)))
        {
            var c = new TcpClient();
            try
            {
                using var t = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                t.CancelAfter(TimeSpan.FromSeconds(5));
                await c.ConnectAsync(IPAddress.Loopback, port, t.Token);
                outbound = c;
                break;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException) { c.Dispose(); }
        }
        if (outbound is null) { inbound.Dispose(); return; }
        lock (_open) { _open.Add(inbound); _open.Add(outbound); }
        using (inbound)
        using (outbound)
        {
            var a = inbound.GetStream().CopyToAsync(outbound.GetStream(), _stop.Token);
            var b = outbound.GetStream().CopyToAsync(inbound.GetStream(), _stop.Token);
            try { await Task.WhenAny(a, b); }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
        lock (_open) { _open.Remove(inbound); _open.Remove(outbound); }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
        try { await _loop; }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}

using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using HotDice.Platform;

namespace HotDice.Online;

/// <summary>
/// How games on one local network find each other's tables: a joining game broadcasts a fixed probe on
/// <see cref="Port"/>, and a game hosting a table answers with its code, its host's name and the port its
/// server listens on. The probe is fixed, longer than any answer (an answer never outweighs what asked for it),
/// and nothing from it is read beyond checking that it is the probe.
/// </summary>
public static class TableBeaconWire
{
    public const int Port = 5171;
    public const int ProbeLength = 128;
    private const string ProbeHead = "HOTDICE LOOK 1\n", ReplyHead = "HOTDICE HERE 1\n";

    public static byte[] Probe()
    {
        var probe = new byte[ProbeLength];
        Encoding.ASCII.GetBytes(ProbeHead, probe);
        return probe;
    }

    public static bool IsProbe(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length != ProbeLength || !datagram[..ProbeHead.Length].SequenceEqual(Encoding.ASCII.GetBytes(ProbeHead))) return false;
        foreach (var b in datagram[ProbeHead.Length..])
            if (b != 0) return false;
        return true;
    }

    public static byte[] Reply(string code, string name, int port)
    {
        var reply = Encoding.UTF8.GetBytes($"{ReplyHead}{code}\n{port}\n{PlayerName.Clean(name)}");
        return reply.Length <= ProbeLength ? reply : throw new ArgumentException("the reply outgrew the probe");
    }

    /// <summary>The table an answer from <paramref name="from"/> tells of, or null for anything that is not a sound answer.</summary>
    public static FoundTable? ReadReply(ReadOnlySpan<byte> datagram, IPAddress from)
    {
        if (datagram.Length > ProbeLength || !LocalNetwork.IsNear(from)) return null;
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(datagram);
        }
        catch (ArgumentException)
        {
            return null;
        }
        if (!text.StartsWith(ReplyHead, StringComparison.Ordinal)) return null;
        var parts = text[ReplyHead.Length..].Split('\n');
        if (parts.Length != 3 || TableCode.Normalize(parts[0]) is not { } code || code != parts[0]) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            return null;
        var name = PlayerName.Clean(parts[2]);
        if (name.Length == 0) return null;
        if (from.IsIPv4MappedToIPv6) from = from.MapToIPv4();
        // The address the answer came from, not one the answer claims: it is the one that reached this machine.
        // In the clear: the game's own table servers speak plain HTTP, on the local network only.
        return new FoundTable(code, name, "http://" + new IPEndPoint(from, port));
    }
}

/// <summary>The addresses of this machine on its local networks.</summary>
public static class LocalNetwork
{
    /// <summary>
    /// The address a friend on the local network reaches this machine at: an IPv4 one of an interface that is up,
    /// a private one first, then one with a gateway; the loopback when there is none.
    /// </summary>
    public static IPAddress Address()
    {
        IPAddress? best = null;
        int bestRank = -1;
        foreach (var (ip, _, hasGateway) in Ipv4())
        {
            if (ip.GetAddressBytes() is [169, 254, ..]) continue;
            int rank = (ServerAddress.IsLocal(ip) ? 2 : 0) + (hasGateway ? 1 : 0);
            if (rank > bestRank)
            {
                best = ip;
                bestRank = rank;
            }
        }
        return best ?? IPAddress.Loopback;
    }

    private static (long At, (IPAddress Ip, IPAddress? Mask, bool HasGateway)[] Nets) _nets = (long.MinValue, []);

    /// <summary>
    /// A peer on a local network: the loopback, a private or link-local address, or an address on the same subnet
    /// as one of this machine's interfaces (a network that numbers itself from another range). The interfaces are
    /// read again at most every few seconds.
    /// </summary>
    public static bool IsNear(IPAddress peer)
    {
        if (peer.IsIPv4MappedToIPv6) peer = peer.MapToIPv4();
        if (ServerAddress.IsLocal(peer)) return true;
        if (peer.AddressFamily != AddressFamily.InterNetwork) return false;
        var nets = _nets;
        if (Environment.TickCount64 - nets.At > 5000) _nets = nets = (Environment.TickCount64, [.. Ipv4()]);
        var p = peer.GetAddressBytes();
        foreach (var (ip, mask, _) in nets.Nets)
        {
            if (mask is null) continue;
            var a = ip.GetAddressBytes();
            var m = mask.GetAddressBytes();
            bool same = true;
            for (var i = 0; i < 4 && same; i++) same = (a[i] & m[i]) == (p[i] & m[i]);
            if (same) return true;
        }
        return false;
    }

    /// <summary>Where a probe goes: every local network's broadcast address, the limited broadcast, and this machine itself.</summary>
    public static IReadOnlyList<IPAddress> ProbeTargets()
    {
        var targets = new List<IPAddress> { IPAddress.Broadcast, IPAddress.Loopback };
        foreach (var (ip, mask, _) in Ipv4())
        {
            if (mask is null) continue;
            var a = ip.GetAddressBytes();
            var m = mask.GetAddressBytes();
            for (var i = 0; i < 4; i++) a[i] |= (byte)~m[i];
            var broadcast = new IPAddress(a);
            if (!targets.Contains(broadcast)) targets.Add(broadcast);
        }
        return targets;
    }

    private static IEnumerable<(IPAddress Ip, IPAddress? Mask, bool HasGateway)> Ipv4()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            yield break;
        }
        foreach (var ni in all)
        {
            if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            IPInterfaceProperties props;
            try
            {
                props = ni.GetIPProperties();
            }
            catch (NetworkInformationException)
            {
                continue;
            }
            bool gateway = props.GatewayAddresses.Any(g => g.Address.AddressFamily == AddressFamily.InterNetwork && !g.Address.Equals(IPAddress.Any));
            foreach (var u in props.UnicastAddresses)
                if (u.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(u.Address))
                    yield return (u.Address, u.IPv4Mask is { } m && !m.Equals(IPAddress.Any) ? m : null, gateway);
        }
    }
}

/// <summary>
/// A hosted table's answer to probes on the local network. Bounded: it answers only the probe, only local-network
/// addresses, a few times a second from one address and a few dozen in all.
/// </summary>
public sealed class TableBeacon : IDisposable
{
    private const double PerSourcePerSecond = 2, AllPerSecond = 20;
    private readonly UdpClient _udp;
    private readonly byte[] _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<IPAddress, TokenBucket> _sources = [];
    private readonly TokenBucket _all;
    private readonly Func<long> _now;

    public int Port { get; }

    /// <summary>Answers on <paramref name="port"/> (0: any free one, for tests) for the table <paramref name="code"/> of <paramref name="name"/> served on <paramref name="serverPort"/>.</summary>
    public TableBeacon(string code, string name, int serverPort, int port = TableBeaconWire.Port, Func<long>? nowMs = null)
    {
        _reply = TableBeaconWire.Reply(code, name, serverPort);
        _now = nowMs ?? (() => Environment.TickCount64);
        _all = new TokenBucket(AllPerSecond, AllPerSecond, _now());
        _udp = new UdpClient(AddressFamily.InterNetwork);
        // A second game hosting on this machine shares the port: a broadcast probe reaches both.
        _udp.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _udp.Client.Bind(new IPEndPoint(IPAddress.Any, port));
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _ = Task.Run(Answer);
    }

    /// <summary>Whether a probe from <paramref name="from"/> gets an answer now (the rate limits).</summary>
    internal bool MayAnswer(IPAddress from)
    {
        long now = _now();
        if (!LocalNetwork.IsNear(from)) return false;
        if (!_sources.TryGetValue(from, out var bucket))
        {
            if (_sources.Count >= 256) _sources.Clear();
            _sources[from] = bucket = new TokenBucket(PerSourcePerSecond, PerSourcePerSecond * 2, now);
        }
        return bucket.Take(now) && _all.Take(now);
    }

    private async Task Answer()
    {
        var buffer = new byte[TableBeaconWire.ProbeLength + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var got = await _udp.Client.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token);
                if (got.RemoteEndPoint is not IPEndPoint from || !TableBeaconWire.IsProbe(buffer.AsSpan(0, got.ReceivedBytes)) || !MayAnswer(from.Address)) continue;
                await _udp.Client.SendToAsync(_reply, SocketFlags.None, from, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // One peer's unreachable port (an ICMP answer) says nothing about the next probe.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
    }
}

/// <summary>
/// Looks for tables on the local network while it lives: a probe to every broadcast address every
/// <see cref="ProbeEvery"/>, the answers kept as a short list; a table not heard from for a while drops off.
/// </summary>
public sealed class TableFinder : IDisposable
{
    public const int MostTables = 6;
    public static readonly TimeSpan ProbeEvery = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan ForgetAfter = TimeSpan.FromSeconds(5);

    private readonly UdpClient _udp;
    private readonly CancellationTokenSource _stop = new();
    private readonly int _port;
    private readonly IReadOnlyList<IPAddress> _targets;
    private readonly object _gate = new();
    private readonly List<(FoundTable Table, long Seen)> _found = [];
    private int _version;
    private readonly Action? _changed;

    /// <param name="port">The port beacons answer on (the fixed one; another only in tests).</param>
    /// <param name="targets">Where probes go (the local networks' broadcast addresses unless given).</param>
    /// <param name="changed">Called (on a network thread) each time the list changes.</param>
    public TableFinder(int port = TableBeaconWire.Port, IReadOnlyList<IPAddress>? targets = null, Action? changed = null)
    {
        _changed = changed;
        _port = port;
        _targets = targets ?? LocalNetwork.ProbeTargets();
        _udp = new UdpClient(new IPEndPoint(IPAddress.Any, 0)) { EnableBroadcast = true };
        _ = Task.Run(Probe);
        _ = Task.Run(Listen);
    }

    /// <summary>Changes each time the list does.</summary>
    public int Version => Volatile.Read(ref _version);

    public IReadOnlyList<FoundTable> Tables
    {
        get
        {
            lock (_gate)
            {
                Forget(Environment.TickCount64);
                return [.. _found.Select(f => f.Table)];
            }
        }
    }

    private async Task Probe()
    {
        var probe = TableBeaconWire.Probe();
        while (!_stop.IsCancellationRequested)
        {
            foreach (var target in _targets)
            {
                try
                {
                    await _udp.SendAsync(probe, new IPEndPoint(target, _port), _stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                catch (SocketException)
                {
                    // A network without a route for this target: the others still go.
                }
            }
            bool forgot;
            lock (_gate)
                if (forgot = Forget(Environment.TickCount64)) _version++;
            if (forgot) _changed?.Invoke();
            try
            {
                await Task.Delay(ProbeEvery, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task Listen()
    {
        var buffer = new byte[TableBeaconWire.ProbeLength + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var got = await _udp.Client.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token);
                if (got.RemoteEndPoint is IPEndPoint from && TableBeaconWire.ReadReply(buffer.AsSpan(0, got.ReceivedBytes), from.Address) is { } table)
                    Heard(table);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
            }
        }
    }

    private void Heard(FoundTable table)
    {
        lock (_gate)
        {
            long now = Environment.TickCount64;
            // One table answers on every way a probe reached it (the loopback, a broadcast): the first way heard stands.
            int at = _found.FindIndex(f => f.Table.Code == table.Code);
            if (at >= 0)
            {
                _found[at] = (_found[at].Table, now);
                return;
            }
            if (_found.Count >= MostTables) return;
            _found.Add((table, now));
            _version++;
        }
        _changed?.Invoke();
    }

    private bool Forget(long now) => _found.RemoveAll(f => now - f.Seen > (long)ForgetAfter.TotalMilliseconds) > 0;

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
    }
}

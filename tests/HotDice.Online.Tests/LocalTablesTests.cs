using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HotDice.Online.Tests;

/// <summary>The local network's probe and answer: only the fixed probe is answered, only sound answers are believed, and both are bounded.</summary>
public class LocalTablesTests
{
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(null, true)]
    [InlineData("HOTDICE LOOK 1\nx", false)]                // something after the head
    [InlineData("HOTDICE LOOK 2\n", false)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\nAnna", false)] // an answer sent back as a probe
    [InlineData("GET / HTTP/1.1\r\n", false)]
    public void Only_the_fixed_probe_is_a_probe(string? head, bool probe)
    {
        var datagram = head is null ? TableBeaconWire.Probe() : new byte[TableBeaconWire.ProbeLength];
        if (head is not null) Text(head).CopyTo(datagram, 0);
        Assert.Equal(probe, TableBeaconWire.IsProbe(datagram));
    }

    [Fact]
    public void A_probe_with_anything_after_its_head_or_of_another_length_is_not_one()
    {
        var tail = TableBeaconWire.Probe();
        tail[^1] = (byte)'x';
        Assert.False(TableBeaconWire.IsProbe(tail));
        Assert.False(TableBeaconWire.IsProbe([.. TableBeaconWire.Probe(), 0]));
        Assert.False(TableBeaconWire.IsProbe(TableBeaconWire.Probe().AsSpan(0, TableBeaconWire.ProbeLength - 1)));
    }

    [Theory]
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\nAnna", "10.0.0.7", "QWERTY", "Anna", "http://10.0.0.7:5170")]
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\n\u202EAnna\u0007", "192.168.1.20", "QWERTY", "Anna", "http://192.168.1.20:5170")]
    [InlineData("HOTDICE HERE 1\nQWERTY\n65535\nBen", "127.0.0.1", "QWERTY", "Ben", "http://127.0.0.1:65535")]
    [InlineData("HOTDICE HERE 1\nqwerty\n5170\nAnna", "10.0.0.7", null, null, null)]      // a code is as the table shows it
    [InlineData("HOTDICE HERE 1\nQWERTI\n5170\nAnna", "10.0.0.7", null, null, null)]      // I is not in the alphabet
    [InlineData("HOTDICE HERE 1\nQWERTY\n0\nAnna", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n65536\nAnna", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n+80\nAnna", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n 80\nAnna", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\n", "10.0.0.7", null, null, null)]           // no name left once cleaned
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\nAnna\n/etc/passwd", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 2\nQWERTY\n5170\nAnna", "10.0.0.7", null, null, null)]
    [InlineData("HOTDICE HERE 1\nQWERTY\n5170\nAnna", "8.8.8.8", null, null, null)]       // not from a local network
    public void An_answer_is_believed_only_when_every_part_is_sound(string text, string from, string? code, string? name, string? address)
    {
        var table = TableBeaconWire.ReadReply(Text(text), IPAddress.Parse(from));
        Assert.Equal(code, table?.Code);
        Assert.Equal(name, table?.Name);
        Assert.Equal(address, table?.Address);
    }

    [Fact]
    public void An_answer_longer_than_the_probe_or_not_UTF8_is_not_read()
    {
        var local = IPAddress.Parse("10.0.0.7");
        Assert.Null(TableBeaconWire.ReadReply(Text("HOTDICE HERE 1\nQWERTY\n5170\n" + new string('a', 200)), local));
        Assert.Null(TableBeaconWire.ReadReply([.. Text("HOTDICE HERE 1\nQWERTY\n5170\n"), 0xC3, 0x28], local));
    }

    [Theory]
    [InlineData("Anna")]
    [InlineData("漢字漢字漢字漢字漢字漢字漢字漢字")]
    [InlineData("🎲🎲🎲🎲🎲🎲🎲🎲")]
    public void An_answer_never_outweighs_the_probe_that_asked_for_it(string name)
    {
        var reply = TableBeaconWire.Reply("QWERTY", name, 65535);
        Assert.True(reply.Length <= TableBeaconWire.ProbeLength, $"{reply.Length} bytes");
        Assert.Equal("QWERTY", TableBeaconWire.ReadReply(reply, IPAddress.Loopback)?.Code);
    }

    [Fact]
    public void The_beacon_answers_one_address_a_few_times_a_second_everyone_a_few_dozen_and_never_the_open_internet()
    {
        long now = 1_000_000;
        using var beacon = new TableBeacon("QWERTY", "Anna", 5170, port: 0, nowMs: () => now);
        var one = IPAddress.Parse("10.0.0.7");
        // A burst of four from one address, then two a second.
        Assert.Equal(4, Enumerable.Range(0, 10).Count(_ => beacon.MayAnswer(one)));
        now += 1000;
        Assert.Equal(2, Enumerable.Range(0, 10).Count(_ => beacon.MayAnswer(one)));
        // Many addresses at once share twenty answers a second (two of them already spent on the one above).
        now += 1000;
        int all = Enumerable.Range(0, 200).Count(i => beacon.MayAnswer(IPAddress.Parse($"10.1.{i / 250}.{i % 250 + 1}")));
        Assert.InRange(all, 15, 20);
        now += 60_000;
        Assert.False(beacon.MayAnswer(IPAddress.Parse("8.8.8.8")));
    }

    [Fact]
    public async Task The_beacon_answers_the_probe_over_a_real_socket_and_nothing_else_it_is_sent()
    {
        using var beacon = new TableBeacon("QWERTY", "Anna", 5170, port: 0);
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var at = new IPEndPoint(IPAddress.Loopback, beacon.Port);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Noise first: what is not the probe is read and dropped, so the first answer is the probe's.
        foreach (var junk in new[] { Text("HOTDICE LOOK 1\n"), new byte[2000], Text("HOTDICE HERE 1\nQWERTY\n5170\nEve") })
            await peer.SendAsync(junk, at, cts.Token);
        await peer.SendAsync(TableBeaconWire.Probe(), at, cts.Token);
        var answer = await peer.ReceiveAsync(cts.Token);
        Assert.Equal(TableBeaconWire.Reply("QWERTY", "Anna", 5170), answer.Buffer);
        // The one beacon loop reads in order: had any noise been answered, its answer would have come first.
        Assert.Equal(0, peer.Available);
    }

    [Fact]
    public async Task The_finder_lists_a_table_its_probe_reaches_once_however_many_ways_it_answers()
    {
        using var beacon = new TableBeacon("QWERTY", "Anna", 5170, port: 0);
        var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var finder = new TableFinder(beacon.Port, [IPAddress.Loopback, IPAddress.Loopback], changed: () => heard.TrySetResult());
        await heard.Task.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        var table = Assert.Single(finder.Tables);
        Assert.Equal(new HotDice.Platform.FoundTable("QWERTY", "Anna", "http://127.0.0.1:5170"), table);
    }
}

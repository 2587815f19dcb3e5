using System.Diagnostics;
using HotDice.Online;
using Microsoft.AspNetCore.SignalR.Client;

namespace HotDice.Online.Tests;

/// <summary>
/// Two links into a network namespace of the test's own, the server inside: one player's link is cut mid-turn
/// until both ends have noticed, then mended, and the match goes on from the same throw.
/// </summary>
public sealed class TestNetwork : IDisposable
{
    private readonly string _tag = $"hd{Environment.ProcessId % 100_000}";
    private readonly int _net = Environment.ProcessId % 100 * 2;
    public string Namespace => _tag + "ns";

    private string Outside(int path) => $"{_tag}o{path}";

    /// <summary>The server's address on link <paramref name="path"/> (1 or 2), a private one inside the test's namespace only.</summary>
    public string ServerAddress(int path) => $"10.251.{_net + path - 1}.2";

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces are Linux's";
        if (!File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip")) return "no ip command (apt-get install iproute2)";
        if (Environment.UserName != "root") return "making network namespaces needs root";
        return null;
    }

    public TestNetwork()
    {
        Ip("netns", "add", Namespace);
        Ip("-n", Namespace, "link", "set", "lo", "up");
        for (var path = 1; path <= 2; path++)
        {
            var inside = $"{_tag}i{path}";
            Ip("link", "add", Outside(path), "type", "veth", "peer", "name", inside, "netns", Namespace);
            Ip("addr", "add", $"10.251.{_net + path - 1}.1/30", "dev", Outside(path));
            Ip("link", "set", Outside(path), "up");
            Ip("-n", Namespace, "addr", "add", $"{ServerAddress(path)}/30", "dev", inside);
            Ip("-n", Namespace, "link", "set", inside, "up");
        }
    }

    public void Cut(int path) => Ip("link", "set", Outside(path), "down");
    public void Mend(int path) => Ip("link", "set", Outside(path), "up");

    public void Dispose()
    {
        // Deleting the namespace takes the inside ends, and with them the outside ones.
        try { Ip("netns", "del", Namespace); }
        catch (InvalidOperationException) { }
    }

    private static void Ip(params string[] args)
    {
        var psi = new ProcessStartInfo("ip") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000) || p.ExitCode != 0) throw new InvalidOperationException($"ip {string.Join(' ', args)}: {err.Trim()}");
    }
}

public class PartitionTests
{
    [Fact]
    public async Task A_player_cut_off_mid_turn_comes_back_to_the_same_throw_and_the_match_ends_verified()
    {
        if (TestNetwork.WhyNot() is { } why) Assert.Skip(why);
        TestNetwork net;
        try
        {
            net = new TestNetwork();
        }
        catch (InvalidOperationException e)
        {
            Assert.Skip($"no network namespace could be made here: {e.Message}");
            return;
        }
        using var _ = net;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var ct = cts.Token;
        await using var server = await ServerProcess.StartIn(net.Namespace, "0.0.0.0", "--HotDice:MessagesPerSecond=5000", "--HotDice:ClientTimeoutSeconds=3");
        string Hub(int path) => $"http://{net.ServerAddress(path)}:{server.Port}/hub";
        await using var anna = await NetBot.Connect(Hub(1), "Anna", ct, quick: true);
        await using var ben = await NetBot.Connect(Hub(2), "Ben", ct, quick: true);
        await anna.Host(ct);
        await ben.Join(anna.Code, ct);
        await anna.WaitFor(v => v.Phase == Phase.TurnStart, ct);

        var before = await NetMatch.Play([anna, ben], ct, v => v.Turn == 1 && v.Phase == Phase.Choosing);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ben.Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        net.Cut(2);
        // Both ends notice by themselves: Ben's game stops hearing the server, the server stops hearing Ben and tells Anna.
        var waiting = await anna.WaitFor(v => v.GoneSince[1] is not null, ct);
        await closed.Task.WaitAsync(ct);
        Assert.Equal(before.Seq, waiting.Seq);
        net.Mend(2);

        var back = await ben.Resume(Hub(2), ct);
        Assert.Equal((before.Seq, before.ThrowIndex, before.RoundScore), (back.Seq, back.ThrowIndex, back.RoundScore));
        Assert.Equal(before.Dice, back.Dice);
        await anna.WaitFor(v => v.GoneSince[1] is null, ct);

        var end = await NetMatch.Play([anna, ben], ct);
        Assert.NotNull(end.Winner);
        var verdict = MatchVerifier.Verify(await anna.Connection.InvokeAsync<MatchLog>("Log", ct));
        Assert.True(verdict.Ok, verdict.Message);
    }
}

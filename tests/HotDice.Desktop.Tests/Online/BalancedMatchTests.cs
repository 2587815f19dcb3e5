using System.Diagnostics;
using System.Net;
using HotDice.Online.Tests;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two headless games reach two server instances and a Redis through one loopback address that hands each new
/// connection to the next instance in turn, as a balancer that keeps no client on an instance does: every
/// connection of the games' hub client, and every reconnection, must stand on one request to one instance.
/// </summary>
public class BalancedMatchTests
{
    private const int MaxSteps = 600_000;
    private static readonly TimeSpan MaxTime = TimeSpan.FromMinutes(3);

    [Fact]
    public async Task Two_games_behind_a_balancer_that_keeps_no_client_on_an_instance_play_a_whole_match()
    {
        if (RedisProcess.Find() is null) Assert.Skip("no redis-server (apt-get install redis-server)");
        await using var redis = await RedisProcess.Start();
        string[] settings = [$"--HotDice:Redis={redis.Connection}", "--HotDice:MessagesPerSecond=2000"];
        await using var one = await ServerProcess.Start(settings);
        await using var two = await ServerProcess.Start(settings);
        await using var door = new Forwarder(IPAddress.Loopback, () => [one.Port, two.Port], roundRobin: true);
        var url = $"http://127.0.0.1:{door.Port}";
        var host = new OnlinePlayer(url, "Anna");
        var guest = new OnlinePlayer(url, "Ben");
        var clock = Stopwatch.StartNew();
        int steps = 0;
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                if (steps++ >= MaxSteps || clock.Elapsed >= MaxTime)
                    Assert.Fail($"not reached: {what}; host: {host.Label("onlinestatus")} {host.Where()}; guest: {(guest.Game is null ? "" : guest.Label("onlinestatus") + " " + guest.Where())}");
                host.Step();
                if (guest.Game is not null) guest.Step();
                host.Play();
                if (guest.Game is not null) guest.Play();
                Thread.Yield();
            }
        }
        host.Start();
        host.Click("hostbtn");
        Until(() => host.Label("tablecode").Length == 6, "the table's code");
        guest.Start();
        guest.Click("codeline");
        guest.Game.Keys.Type(host.Label("tablecode"));
        guest.Click("joinbtn");
        Until(() => host.Board is not null && guest.Board is not null, "both seated");
        Until(() => host.Board?.WinnerSeat is not null && guest.Board?.WinnerSeat is not null, "the end of the match");
        Assert.False(host.Board!.Stopped);
        Assert.Equal(host.Board.WinnerSeat, guest.Board!.WinnerSeat);
        using (host.Game.Enter()) using (guest.Game.Enter())
            Assert.Equal((host.Board.TotalOf(0), host.Board.TotalOf(1)), (guest.Board.TotalOf(0), guest.Board.TotalOf(1)));
    }
}

using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using HotDice.Desktop.Tests.Support;
using HotDice.Online.Tests;
using HotDice.Platform;
using HotDice.Shell;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two game windows, each in a network namespace of its own, play a whole match through two server instances
/// that keep it in a Redis of the test's own, each window reaching its instance through one address (a forwarder,
/// as a load balancer). The menu is driven by real clicks and typing on the windows; the match by the host's auto
/// player, through the board's own buttons. On the way the guest's line is cut long enough for the server to drop
/// it, and the instance the host plays on is killed; both windows end on the same totals and keep one win and one
/// loss between them.
/// </summary>
public partial class TwoWindowsMatchTests
{
    private const int Width = OnlineWindow.Width, Height = OnlineWindow.Height;
    private static readonly TimeSpan MatchDeadline = TimeSpan.FromMinutes(12);

    [GeneratedRegex(@"online: seat (\d) at table ([A-Z]{6})")]
    private static partial Regex SeatLine();

    [GeneratedRegex(@"online: match over, seat (\d) won, totals (\d+)/(\d+)")]
    private static partial Regex OverLine();

    [Fact]
    public async Task Two_windows_on_two_namespaces_play_a_match_through_a_dropped_line_and_a_killed_instance_to_the_same_totals()
    {
        if (RedisProcess.Find() is null) Assert.Skip("no redis-server (apt-get install redis-server)");
        foreach (var tool in new[] { "xdotool", "import" })
            if (!Tools.OnPath(tool)) Assert.Skip($"{tool} is not installed (.ci/run installs it)");
        var hosts = NetTools.MakeOrSkip(() => new TestHosts(2));
        using var _ = hosts;
        using var hostDisplay = await ManagedDisplay.StartAsync();
        using var guestDisplay = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        var points = OnlineWindow.MenuPoints();

        await using var redis = await RedisProcess.Start();
        string[] settings = [$"--HotDice:Redis={redis.Connection}", "--HotDice:MessagesPerSecond=200"];
        var instances = new List<ServerProcess> { await ServerProcess.Start(settings), await ServerProcess.Start(settings) };
        await using var first = instances[0];
        await using var second = instances[1];
        // The host comes in on the first instance, the guest on the second; each goes to the other when its own is gone.
        await using var hostDoor = new Forwarder(IPAddress.Parse(hosts.Gateway(0)), () => [first.Port, second.Port]);
        await using var guestDoor = new Forwarder(IPAddress.Parse(hosts.Gateway(1)), () => [second.Port, first.Port]);

        OnlineWindow Open(ManagedDisplay display, int h, string name, Forwarder door)
        {
            var prefs = Path.Combine(dir.Path, name + ".json");
            var p = DesktopProcess.Start("ip", ["netns", "exec", hosts.Namespace(h), DesktopProcess.Dotnet, DesktopProcess.AssemblyPath,
                .. OnlineWindow.Arguments(prefs, $"http://{hosts.Gateway(h)}:{door.Port}")], OnlineWindow.Environment(display));
            return new OnlineWindow(display, p, prefs);
        }
        using var host = Open(hostDisplay, 0, "anna", hostDoor);
        await host.Find();
        await host.Seat(points, "Anna", null);
        var seated = await host.Process.WaitForStderrLineAsync(l => SeatLine().IsMatch(l));
        Assert.True(seated is not null, "the host got no table: " + host.Story());
        var code = SeatLine().Match(seated).Groups[2].Value;

        using var guest = Open(guestDisplay, 1, "ben", guestDoor);
        await guest.Find();
        await guest.Seat(points, "Ben", code);
        Assert.True(await guest.Process.WaitForStderrLineAsync(l => l.Contains("online: seat 1 at table " + code, StringComparison.Ordinal)) is not null,
            "the guest was not seated: " + guest.Story());

        // Both faults come while the match is still on: a match over first would prove nothing.
        void NotOverYet()
        {
            foreach (var w in new[] { host, guest })
                Assert.False(w.Process.StderrSoFar.Any(l => OverLine().IsMatch(l)), "the match ended before the faults: " + w.Story());
        }

        // The match under way, then the guest's line dropped: cut long enough for the server to give up on it.
        await Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        NotOverYet();
        hosts.Cut(1);
        await Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        hosts.Mend(1);
        Assert.Equal(1, await guest.Process.WaitForStderrCountAsync(l => l.Contains("online: seat taken back", StringComparison.Ordinal), 1, TimeSpan.FromSeconds(90)));

        // Then the instance the host plays on dies; the host's reconnection lands on the other.
        await Task.Delay(TimeSpan.FromSeconds(3), TestContext.Current.CancellationToken);
        NotOverYet();
        first.Kill();
        Assert.Equal(1, await host.Process.WaitForStderrCountAsync(l => l.Contains("online: seat taken back", StringComparison.Ordinal), 1, TimeSpan.FromSeconds(90)));

        var ends = new List<Match>();
        foreach (var w in new[] { host, guest })
        {
            var ended = await w.Process.WaitForStderrCountAsync(l => OverLine().IsMatch(l), 1, MatchDeadline);
            Assert.True(ended == 1, $"no end of the match in {MatchDeadline.TotalMinutes} minutes");
            ends.Add(OverLine().Match((await w.Process.WaitForStderrLineAsync(l => OverLine().IsMatch(l)))!));
        }
        Assert.Equal(ends[0].Value, ends[1].Value);
        var winner = int.Parse(ends[0].Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Max(int.Parse(ends[0].Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(ends[0].Groups[3].Value, CultureInfo.InvariantCulture)) >= 10_000);

        // Both screens: the game-over panel's two totals, by seat, drawn alike once the panel and any confetti have settled.
        await Task.Delay(TimeSpan.FromSeconds(6), TestContext.Current.CancellationToken);
        var shots = new[] { await host.Shot(Path.Combine(dir.Path, "anna.png")), await guest.Shot(Path.Combine(dir.Path, "ben.png")) };
        int x0 = 140 * Width / Canvas.Width, x1 = 940 * Width / Canvas.Width, y0 = 615 * Height / Canvas.Height, y1 = 740 * Height / Canvas.Height;
        int differ = 0, ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (a, b) = (shots[0][x, y], shots[1][x, y]);
                if (a != b) differ++;
                if (a.R < 100 && a.G < 100 && a.B < 100) ink++;
            }
        Assert.True(ink > 200, $"the totals are drawn on the host's panel ({ink} dark pixels)");
        Assert.True(differ == 0, $"the two screens' totals differ in {differ} pixels");

        // Both records: one win and one loss, on the right sides.
        Assert.Equal(winner == 0 ? 1 : 0, host.Kept(PrefKeys.OnlineWins));
        Assert.Equal(winner == 1 ? 1 : 0, guest.Kept(PrefKeys.OnlineWins));
        Assert.Equal(1, host.Kept(PrefKeys.OnlineWins) + host.Kept(PrefKeys.OnlineLosses));
        Assert.Equal(1, guest.Kept(PrefKeys.OnlineWins) + guest.Kept(PrefKeys.OnlineLosses));
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// Two network namespaces of the test's own joined by a veth pair, one local network with nothing else on it:
/// a game hosts a table in one, a game in the other finds it by itself (the probe crosses the pair as a
/// broadcast), a real tap on the found row and on ACCEPT AND JOIN seats both, and each side's log says so. Each
/// window is on a display of the test's own (its socket is a file, which namespaces do not part). Removed at the end.
/// </summary>
public sealed partial class NamespacePair : IDisposable
{
    private readonly string _tag = $"hdp{Environment.ProcessId % 10_000}";
    private readonly int _net = Environment.ProcessId % 200 + 20;

    public string Host => _tag + "h";
    public string Joiner => _tag + "j";
    public string HostAddress => $"10.249.{_net}.1";

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces are Linux's";
        if (!File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip") && !File.Exists("/usr/bin/ip")) return "no ip command (apt-get install iproute2)";
        if (Environment.UserName != "root") return "making network namespaces needs root";
        return null;
    }

    public NamespacePair()
    {
        try
        {
            Ip("netns", "add", Host);
            Ip("netns", "add", Joiner);
            foreach (var ns in new[] { Host, Joiner }) Ip("-n", ns, "link", "set", "lo", "up");
            Ip("link", "add", _tag + "a", "netns", Host, "type", "veth", "peer", "name", _tag + "b", "netns", Joiner);
            Ip("-n", Host, "addr", "add", $"{HostAddress}/24", "brd", "+", "dev", _tag + "a");
            Ip("-n", Joiner, "addr", "add", $"10.249.{_net}.2/24", "brd", "+", "dev", _tag + "b");
            Ip("-n", Host, "link", "set", _tag + "a", "up");
            Ip("-n", Joiner, "link", "set", _tag + "b", "up");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The command line that runs <paramref name="args"/> inside namespace <paramref name="ns"/>.</summary>
    public static string[] Inside(string ns, params string[] args) => ["netns", "exec", ns, .. args];

    public void Dispose()
    {
        // Deleting a namespace takes its end of the pair, and with it the other end.
        foreach (var ns in new[] { Host, Joiner })
        {
            try { Ip("netns", "del", ns); }
            catch (InvalidOperationException) { }
        }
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

public partial class LocalNetworkWindowTests
{
    [GeneratedRegex(@"online: seat 1 at table ([A-Z]{6})")]
    private static partial Regex JoinerSeat();

    private static Task<string[]> Taps(DesktopProcess p) => Task.FromResult(p.StderrSoFar.Where(l => l.StartsWith("tap", StringComparison.Ordinal) || l.StartsWith("online", StringComparison.Ordinal)).TakeLast(8).ToArray());

    [Fact]
    public async Task A_table_hosted_in_one_namespace_is_found_and_joined_by_a_tap_from_the_other()
    {
        if (NamespacePair.WhyNot() is { } why) Assert.Skip(why);
        if (!Tools.OnPath("xdotool")) Assert.Skip("xdotool is not installed; it taps the found table in the joiner's window.");
        NamespacePair net;
        try
        {
            net = new NamespacePair();
        }
        catch (InvalidOperationException e)
        {
            Assert.Skip($"no network namespaces could be made here: {e.Message}");
            return;
        }
        using var _ = net;
        // A display each, of the test's own: no other test's window lies over the row the pointer taps.
        using var hostDisplay = await ManagedDisplay.StartAsync();
        using var joinDisplay = await ManagedDisplay.StartAsync();
        using var dir = new TempDir();
        var layout = new Layout(540, 960);
        // Bounded: each game quits by itself after a few minutes of frames, whatever happens here.
        string[] Game(string ns, string prefs, params string[] more) => NamespacePair.Inside(ns,
            [DesktopProcess.Dotnet, DesktopProcess.AssemblyPath, "--prefs", prefs, "--size", "540x960", "--quit-after-frames", "20000", .. more]);
        using var host = DesktopProcess.Start("ip", Game(net.Host, Prefs(dir, "host.json", "Anna"),
            "--click", layout.Online + "@5", "--click", layout.Panel(540, 510) + "@20"), hostDisplay.Environment(Debug));
        var seated = await host.WaitForStderrLineAsync(l => HostSeat().IsMatch(l));
        if (seated is null)
        {
            var early = await host.WaitForExitAsync();
            Display.RequireWindow(early);
            Assert.Fail("the host opened no table: " + early.Stderr);
        }
        var code = HostSeat().Match(seated).Groups[1].Value;
        // The page shows where on this network: the pair's address, the namespace's only one.
        Assert.NotNull(await host.WaitForStderrLineAsync(l => l.Contains($"online: the table is served on this network at {net.HostAddress}:", StringComparison.Ordinal)));

        using var joiner = DesktopProcess.Start("ip", Game(net.Joiner, Prefs(dir, "join.json", "Ben"), "--click", layout.Online + "@5"), joinDisplay.Environment(Debug));
        var found = await joiner.WaitForStderrLineAsync(l => l.StartsWith("online: found on the local network: ", StringComparison.Ordinal) && l.Contains(code, StringComparison.Ordinal));
        Assert.True(found is not null, "the joiner never found the host's table " + code);

        // The pid is the game's: ip runs it in its own place once in the namespace.
        var window = (await joinDisplay.RunAsync("xdotool", "search", "--sync", "--all", "--onlyvisible", "--pid", joiner.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Hot Dice$"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        async Task Tap(System.Numerics.Vector2 canvas)
        {
            // The 540x960 window shows the 1080x1920 canvas at half size.
            await joinDisplay.RunAsync("xdotool", "mousemove", "--window", window, ((int)(canvas.X / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)(canvas.Y / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            await joinDisplay.RunAsync("xdotool", "click", "1");
        }
        // The row shows a frame after the log says what was found; a tap before it lands on nothing, and is made again.
        // The tap looks at the table first: its host and rules come back over the pair, then ACCEPT AND JOIN.
        int onRow = 0;
        for (int tries = 0; tries < 20 && onRow == 0; tries++)
        {
            await Tap(new(540, 842));
            onRow = await joiner.WaitForStderrCountAsync(l => l.EndsWith(" on found0", StringComparison.Ordinal), 1, TimeSpan.FromSeconds(1));
        }
        Assert.True(onRow > 0, "no tap reached the found table's row: " + string.Join(" | ", await Taps(joiner)));
        string? seat = null;
        for (int tries = 0; tries < 20 && seat is null; tries++)
        {
            await Tap(new(540, 1330));
            var n = await joiner.WaitForStderrCountAsync(l => JoinerSeat().IsMatch(l), 1, TimeSpan.FromSeconds(1));
            if (n > 0) seat = await joiner.WaitForStderrLineAsync(l => JoinerSeat().IsMatch(l));
        }
        Assert.True(seat is not null, $"the joiner was never seated at {code}");
        Assert.Equal(code, JoinerSeat().Match(seat!).Groups[1].Value);
        Assert.NotNull(await host.WaitForStderrLineAsync(l => l.Contains($"table {code} joined by", StringComparison.Ordinal)));
    }
}

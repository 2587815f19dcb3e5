using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;
using HotDice.Scenes;
using static HotDice.Desktop.Tests.ScreenTests;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// The PLAY ONLINE pages in real windows with no server program: one game hosts a table (the page shows its code
/// and its address on the local network), another finds it by itself (the page lists it). On the loopback in two
/// languages, portrait and landscape, checked by their pixels; and across two network namespaces joined by a veth
/// pair, host in one and joiner in the other, where a tap on the found table seats both.
/// </summary>
public partial class LocalNetworkWindowTests
{
    private static readonly Dictionary<string, string?> Debug = new() { ["HOTDICE_DEBUG"] = "1" };

    /// <summary>A preference file with the player's name kept, as the panel keeps it.</summary>
    internal static string Prefs(TempDir dir, string file, string name)
    {
        var store = new MemoryPreferenceStore();
        const string key = HotDice.Shell.OnlineMenuScript.NameKey;
        PreferenceText.Write(store, key, name);
        var keys = Enumerable.Range(0, (name.Length + 1) / 2).Select(i => $"{key}.{i}").Prepend(key);
        var lines = keys.Select(k => $"  \"{k}\": {store.GetInt(k, 0).ToString(CultureInfo.InvariantCulture)}");
        var path = dir.File(file);
        File.WriteAllText(path, "{\n" + string.Join(",\n", lines) + "\n}\n");
        return path;
    }

    /// <summary>Where an authored point of the menu or the online panel is tapped in a window of this size.</summary>
    internal sealed record Layout(int W, int H)
    {
        public Vector2 Canvas => HotDice.Platform.Canvas.For(W, H);
        private bool Wide => W > H;

        // PLAY ONLINE is the right half of the menu's third row.
        private static readonly Vector2 OnlineButton = new(MainMenuLayout.ButtonLeft + MainMenuLayout.ButtonWidth - MainMenuLayout.HalfWidth / 2, 1080);

        public string Online => At(Wide ? MenuShape.Landscape(MenuShape.Region.Buttons, Canvas).Apply(OnlineButton) : OnlineButton);

        public string Panel(float x, float y) => At(PanelPoint(new Vector2(x, y)));

        public Vector2 PanelPoint(Vector2 p) => Wide ? MenuShape.Panel(OnlineMenuLayout.Box, Canvas).Apply(p) : p;

        public Probe Probe(string what, float x, float y, float w, float h, Func<Rgb, bool> colour, double atLeast, double atMost = 1)
        {
            var r = Wide ? MenuShape.Panel(OnlineMenuLayout.Box, Canvas).Apply(new CanvasRect(x, y, w, h)) : new CanvasRect(x, y, w, h);
            return new Probe(what, r.X, r.Y, r.Width, r.Height, colour, atLeast, atMost);
        }

        public Letterbox Letterbox => Letterbox.For(W, H, Canvas);

        private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F0},{p.Y:F0}");
    }

    // Small type is mostly its edges, blended into the cream: anything off the cream is ink of it.
    private static bool Written(Rgb p) => !Cream(p);
    private static bool Reddish(Rgb p) => p.R > 150 && p.G < 140 && p.B < 130;

    [GeneratedRegex(@"online: seat 0 at table ([A-Z]{6})")]
    private static partial Regex HostSeat();

    public static TheoryData<string, int, int> Pages => new()
    {
        { "en", 540, 960 },
        { "de", 540, 960 },
        { "en", 1280, 720 },
        { "de", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task The_host_page_shows_the_code_and_the_local_address_and_the_join_page_lists_the_table_found(string lang, int w, int h)
    {
        Display.Require();
        using var dir = new TempDir();
        var layout = new Layout(w, h);
        string size = $"{w}x{h}";
        string hostShot = dir.File("host.png"), joinShot = dir.File("join.png");
        var oneNetwork = new Dictionary<string, string?>(Debug) { ["HOTDICE_TABLES_PORT"] = DesktopProcess.FreeUdpPort().ToString() };
        // The host's page is taken after the join page's run has ended; its table answers all the while.
        using var host = DesktopProcess.Start(["--prefs", Prefs(dir, "host.json", "Anna"), "--lang", lang, "--size", size,
            "--click", layout.Online + "@5", "--click", layout.Panel(540, 510) + "@20", "--frames", "1200", "--screenshot", hostShot], oneNetwork);
        var seated = await host.WaitForStderrLineAsync(l => HostSeat().IsMatch(l));
        if (seated is null)
        {
            var early = await host.WaitForExitAsync();
            Display.RequireWindow(early);
            Assert.Fail("the host opened no table: " + early.Stderr);
        }
        var code = HostSeat().Match(seated).Groups[1].Value;
        var join = await DesktopProcess.RunAsync(["--prefs", Prefs(dir, "join.json", "Ben"), "--lang", lang, "--size", size,
            "--click", layout.Online + "@5", "--frames", "240", "--screenshot", joinShot], oneNetwork);
        Assert.True(join.ExitCode == 0, $"join page: exit {join.ExitCode}: {join.Stderr}");
        Assert.Contains(join.StderrLines, l => l.StartsWith("online: found on the local network: ", StringComparison.Ordinal) && l.Contains(code, StringComparison.Ordinal));
        var hostRun = await host.WaitForExitAsync();
        Assert.True(hostRun.ExitCode == 0, $"host page: exit {hostRun.ExitCode}: {hostRun.Stderr}");
        Assert.Contains(hostRun.StderrLines, l => l.Contains("online: table server stopped", StringComparison.Ordinal));

        // Each run shows another code and address, so the pictures are not kept in the repository: a failing run
        // leaves them in the temporary folder, named by the page.
        string name = $"hotdice-online-{lang}-{(w > h ? "landscape" : "portrait")}";
        var faults = Faults(Png.Load(hostShot), layout.Letterbox,
        [
            layout.Probe("host: the table's code in green", 120, 575, 840, 85, BankedGreen, 0.04),
            layout.Probe("host: the address line drawn", 120, 660, 840, 42, Written, 0.005),
            layout.Probe("host: the rules the table plays drawn", 120, 700, 840, 42, Written, 0.005),
            layout.Probe("host: no list of found tables while hosting", 160, 800, 760, 85, Blue, 0, 0.01),
            layout.Probe("host: waiting for the friend, in red", 120, 1570, 840, 60, Reddish, 0.005),
        ]).Select(f => "host page: " + f).ToList();
        faults.AddRange(Faults(Png.Load(joinShot), layout.Letterbox,
        [
            layout.Probe("join: the found table's row", 160, 800, 760, 85, Blue, 0.4),
            layout.Probe("join: the row's caption", 200, 815, 680, 55, Cream, 0.03),
            layout.Probe("join: the list's caption drawn", 160, 745, 760, 50, Written, 0.005),
            layout.Probe("join: no code of its own", 120, 575, 840, 85, BankedGreen, 0, 0.001),
        ]).Select(f => "join page: " + f));
        if (faults.Count > 0)
        {
            string kept = Path.Combine(Path.GetTempPath(), name);
            File.Copy(hostShot, kept + "-host.png", overwrite: true);
            File.Copy(joinShot, kept + "-join-found.png", overwrite: true);
            Assert.Fail($"{name} ({kept}-host.png, {kept}-join-found.png):\n" + string.Join("\n", faults));
        }
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;

namespace HotDice.Desktop.Tests.Online;

/// <summary>
/// A game window alone on a display of the test's own (so taps and keys go to it and no other), driven as a player would: taps through the X server's pointer on
/// the menu's controls and typing on the keyboard; the match itself by the host's auto player.
/// </summary>
internal sealed class OnlineWindow(ManagedDisplay display, DesktopProcess process, string prefs) : IDisposable
{
    public const int Width = 540, Height = 960;

    public DesktopProcess Process => process;
    public string Id { get; private set; } = "";

    /// <summary>The arguments of a window of the test's size, preferences and server, with the auto player.</summary>
    public static string[] Arguments(string prefs, string server) =>
        ["--size", $"{Width}x{Height}", "--prefs", prefs, "--server", server, "--autoplay"];

    /// <summary>The environment: the display, and the debug log on stderr (the test reads the seat and the end from it).</summary>
    public static Dictionary<string, string?> Environment(ManagedDisplay display) =>
        display.Environment(new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });

    /// <summary>Where the menu's controls stand on the canvas, read off a headless game of the same layout.</summary>
    public static Dictionary<string, Vector2> MenuPoints()
    {
        var game = HotDiceApp.Create(new GameServices());
        game.Step(1f / 60);
        var points = new Dictionary<string, Vector2>();
        void Read()
        {
            foreach (var d in game.BuildDrawList())
                if (d.Object.Name is "onlinebtn" or "nameline" or "hostbtn" or "codeline" or "joinbtn" && !points.ContainsKey(d.Object.Name))
                    points[d.Object.Name] = new(d.Bounds.X + d.Bounds.Width / 2, d.Bounds.Y + d.Bounds.Height / 2);
        }
        Read();
        Assert.True(game.Click(game.SceneRoot.FindDescendant("onlinebtn")!));
        game.Step(1f / 60);
        Read();
        foreach (var name in new[] { "onlinebtn", "nameline", "hostbtn", "codeline", "joinbtn" })
            Assert.True(points.ContainsKey(name), $"no {name} drawn on the menu");
        return points;
    }

    public async Task Find()
    {
        for (int i = 0; i < 300 && Id.Length == 0; i++)
        {
            var found = await Tools.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, "sh", "-c",
                $"xdotool search --onlyvisible --pid {process.Id} --name '^Hot Dice$' || true");
            Id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (Id.Length == 0) await Task.Delay(100, TestContext.Current.CancellationToken);
        }
        Assert.True(Id.Length > 0, "no game window showed: " + string.Join(" | ", process.StderrSoFar.TakeLast(10)));
    }

    /// <summary>A tap on the canvas point, through the X server's pointer, then time for a frame to take it.</summary>
    public async Task Tap(Vector2 canvas)
    {
        var x = (int)(canvas.X * Width / Canvas.Width);
        var y = (int)(canvas.Y * Height / Canvas.Height);
        await display.RunAsync("xdotool", "windowactivate", "--sync", Id);
        await display.RunAsync("xdotool", "mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        await Task.Delay(400, TestContext.Current.CancellationToken);
    }

    public async Task Type(string text)
    {
        await display.RunAsync("xdotool", "windowactivate", "--sync", Id);
        await display.RunAsync("xdotool", "windowfocus", "--sync", Id);
        await display.RunAsync("xdotool", "type", "--delay", "80", text);
        await Task.Delay(300, TestContext.Current.CancellationToken);
    }

    /// <summary>PLAY ONLINE, the name typed, then HOST A TABLE, or the friend's code typed, JOIN, and once the table's rules show, ACCEPT AND JOIN.</summary>
    public async Task Seat(Dictionary<string, Vector2> points, string name, string? code)
    {
        await Tap(points["onlinebtn"]);
        await Tap(points["nameline"]);
        await Type(name);
        if (code is null)
        {
            await Tap(points["hostbtn"]);
            return;
        }
        await Tap(points["codeline"]);
        await Type(code);
        await Tap(points["joinbtn"]);
        Assert.True(await process.WaitForStderrLineAsync(l => l.Contains($"online: table {code} plays", StringComparison.Ordinal)) is not null,
            "the table's rules were not shown: " + Story());
        await Tap(points["joinbtn"]);
    }

    /// <summary>The online lines and taps of the debug log so far, for a failure's message.</summary>
    public string Story() => string.Join(" | ", process.StderrSoFar.Where(l => l.Contains("online") || l.Contains("tap ") || l.Contains("key ")).TakeLast(20));

    public async Task<Png> Shot(string path)
    {
        await display.RunAsync("import", "-window", Id, path);
        return Png.Load(path);
    }

    /// <summary>A whole number kept in the window's preference file (0 when not there).</summary>
    public int Kept(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty(key, out var v) && v.TryGetInt32(out var n) ? n : 0;
    }

    public void Dispose() => process.Dispose();
}

using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// A versus match against the Expert, left by the window's close in the middle, carried on from CONTINUE in a new start:
/// it ends as the same match played through on the same dice, totals, winner and records alike.
/// </summary>
public partial class WindowTests
{
    private static class X11
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] public static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte[] ev);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
    }

    /// <summary>What a window manager sends for the title bar's close button: WM_DELETE_WINDOW, which the window may act on as it likes.</summary>
    private static void PressClose(string window)
    {
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "the test's own connection to the display");
        try
        {
            // An XClientMessageEvent in the 192 bytes of an XEvent, as laid out on a 64-bit system.
            var ev = new byte[192];
            BitConverter.GetBytes(33).CopyTo(ev, 0);                                           // ClientMessage
            BitConverter.GetBytes(1).CopyTo(ev, 16);                                           // send_event
            BitConverter.GetBytes(display.ToInt64()).CopyTo(ev, 24);
            BitConverter.GetBytes(long.Parse(window)).CopyTo(ev, 32);
            BitConverter.GetBytes(X11.XInternAtom(display, "WM_PROTOCOLS", false).ToInt64()).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);                                          // format
            BitConverter.GetBytes(X11.XInternAtom(display, "WM_DELETE_WINDOW", false).ToInt64()).CopyTo(ev, 56);
            Assert.NotEqual(0, X11.XSendEvent(display, (IntPtr)long.Parse(window), false, IntPtr.Zero, ev));
            X11.XFlush(display);
        }
        finally { X11.XCloseDisplay(display); }
    }

    /// <summary>The figures a finished match leaves in the preference file: records and the Expert's statistics but its hot-dice run (a visit's own).</summary>
    private static string Records(string prefs)
    {
        var text = File.ReadAllText(prefs);
        var keys = new[] { "wins", "losses", "HighScore", "stats.expert.games", "stats.expert.wins", "stats.expert.turns", "stats.expert.points",
            "stats.expert.farkles", "stats.expert.bestturn", "stats.expert.streak" };
        string Value(string key) => Regex.Match(text, "\"" + Regex.Escape(key) + "\": (-?\\d+)") is { Success: true } m ? m.Groups[1].Value : "-";
        return string.Join(", ", keys.Select(k => k + " " + Value(k)));
    }

    private static async Task<ProcessResult> CloseAsync(DesktopProcess host, string window)
    {
        PressClose(window);
        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"the window's close ends the game cleanly: exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        return r;
    }

    [Fact]
    public async Task AVersusMatchLeftByClosingTheWindow_ContinuesFromTheMenuToTheSameEnd()
    {
        RequireDisplay();
        if (!OnPath("xdotool")) Assert.Skip("xdotool is not installed; it finds the window to close.");
        // The Expert at its quickest pace; the person's side played by the auto player, on the same seeded dice.
        const string prefs = "{\"aiopponent\": 1, \"aipace\": 2}";
        string[] match = ["--scene", "AiGameScene", "--seed", "5", "--autoplay"];

        using var whole = new TempDir();
        File.WriteAllText(whole.File("prefs.json"), prefs);
        var (a, aWindow) = await StartForTapsAsync(whole, match);
        string? end;
        using (a)
        {
            end = await a.WaitForStderrLineAsync(l => l.StartsWith("match over: ", StringComparison.Ordinal));
            Assert.True(end is not null, "the match played through ends");
            await CloseAsync(a, aWindow);
        }
        var records = Records(whole.File("prefs.json"));

        using var left = new TempDir();
        File.WriteAllText(left.File("prefs.json"), prefs);
        var (b, bWindow) = await StartForTapsAsync(left, match);
        using (b)
        {
            // Left in the middle: some turns in, the kept game is the start of the turn under way.
            int rounds = await b.WaitForStderrCountAsync(l => l.StartsWith("round = ", StringComparison.Ordinal), 8, DesktopProcess.Deadline);
            Assert.True(rounds >= 8, $"the match reaches its eighth turn ({rounds})");
            var r = await CloseAsync(b, bWindow);
            Assert.DoesNotContain(r.StderrLines, l => l.StartsWith("match over: ", StringComparison.Ordinal));
        }
        var kept = left.File("prefs.json") + ".versus.game";
        Assert.True(File.Exists(kept), "the match left in the middle is kept");

        // A new start on other dice: CONTINUE (canvas 540, 515) carries on with the kept game's own.
        var (c, cWindow) = await StartForTapsAsync(left, "--seed", "99", "--autoplay", "--click", "540,515@20");
        using (c)
        {
            Assert.NotNull(await c.WaitForStderrLineAsync(l => l == "continue pressed"));
            Assert.NotNull(await c.WaitForStderrLineAsync(l => l.StartsWith("carrying on the kept game", StringComparison.Ordinal)));
            var again = await c.WaitForStderrLineAsync(l => l.StartsWith("match over: ", StringComparison.Ordinal));
            await CloseAsync(c, cWindow);
            Assert.Equal(end, again);
        }
        Assert.Equal(records, Records(left.File("prefs.json")));
    }
}

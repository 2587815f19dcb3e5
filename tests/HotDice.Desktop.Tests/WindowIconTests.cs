/*
 * Reads the icon back from the X server and compares it with what AppIcon.Paint draws. The host
 * runs as a child process, xdotool finds its window once a frame is drawn, and xprop prints the
 * _NET_WM_ICON property as numbers. The test then walks those numbers image by image, checking the
 * pixels and finally the list of sizes.
 */
using System.Diagnostics;
using HotDice.Desktop.Tests.Support;
using HotDice.Shell.Art;

namespace HotDice.Desktop.Tests;

/// <summary>The window carries the painted icon, as the window manager reads it.</summary>
public partial class WindowTests
{
    [Fact]
    public async Task TheWindow_OffersThePaintedIconInItsSizes()
    {
        RequireDisplay();
        if (!OnPath("xdotool") || !OnPath("xprop")) Assert.Skip("xdotool and xprop (x11-utils) are needed to read the window's icon.");
        using var dir = new TempDir();
        // The 600 frames keep the window open while the two tools query it.
        using var host = DesktopProcess.Start(["--prefs", dir.File("prefs.json"), "--frames", "600", "--screenshot", dir.File("s.png")],
            new Dictionary<string, string?> { ["HOTDICE_DEBUG"] = "1" });
        if (await host.WaitForStderrLineAsync(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)) is null)
        {
            var early = await host.WaitForExitAsync();
            RequireWindow(early);
            Assert.Fail($"the host never drew a frame: {early.Stderr}");
        }
        var window = (await Xdotool("search", "--all", "--pid", host.Id.ToString(), "--name", "^Hot Dice$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        var psi = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        // The format 32c prints the property as unsigned 32-bit decimals separated by commas,
        // which is what the parsing below relies on.
        foreach (var a in new[] { "-id", window, "-notype", "32c", "_NET_WM_ICON" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting for the exit: a full pipe would stall xprop and neither
        // side would finish.
        var text = await p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        await p.WaitForExitAsync(TestContext.Current.CancellationToken);
        var values = text[(text.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        // Width, height, then that many ARGB pixels, for each size in turn.
        var sizes = new List<int>();
        // The step is at the end of the body, since it depends on the size just read: a 16x16
        // image takes 2 + 256 values, so the next header is at 258.
        for (int at = 0; at + 2 <= values.Length;)
        {
            int w = (int)values[at], h = (int)values[at + 1];
            sizes.Add(w);
            Assert.Equal(w, h);
            var painted = AppIcon.Paint(w);
            int same = 0;
            for (int i = 0; i < w * h; i++)
            {
                // Paint gives bytes in the order R, G, B, A while the property packs ARGB: 11, 22,
                // 33, ff in hex becomes ff112233.
                uint expected = (uint)painted[i * 4 + 3] << 24 | (uint)painted[i * 4] << 16 | (uint)painted[i * 4 + 1] << 8 | painted[i * 4 + 2];
                // Fully clear pixels may keep any colour.
                if (values[at + 2 + i] == expected || (expected >> 24 == 0 && values[at + 2 + i] >> 24 == 0)) same++;
            }
            Assert.Equal(w * h, same);
            at += 2 + w * h;
        }
        Assert.Equal([16, 24, 32, 48, 64, 128], sizes);
    }
}

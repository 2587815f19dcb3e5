using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The versus human's name typed on the start in the real window, and drawn where "YOU" stood.</summary>
public partial class WindowTests
{
    /// <summary>The leftmost and rightmost columns of a rectangle holding a matching pixel, or null when none does.</summary>
    private static (int Left, int Right)? Span(Png png, (int X0, int Y0, int X1, int Y1) r, Func<(byte, byte, byte, byte), bool> match)
    {
        int left = int.MaxValue, right = -1;
        for (int x = r.X0; x < r.X1; x++)
            if (png.Count(x, r.Y0, x + 1, r.Y1, p => match(p)) > 0) (left, right) = (Math.Min(left, x), x);
        return right < 0 ? null : (left, right);
    }

    [Theory]
    [InlineData("Annabel", true)]
    [InlineData("", false)]
    public async Task TheVersusNameTypedOnTheStart_IsDrawnInTheHeaderAndTheHistory(string typed, bool named)
    {
        using var dir = new TempDir();
        var (host, window) = await StartForTapsAsync(dir);
        using var _ = host;
        // VS COMPUTER on the menu: canvas (250, 920), at half size in the 540x960 window.
        await Xdotool("mousemove", "--window", window, "125", "460", "click", "1");
        Assert.NotNull(await host.WaitForStderrLineAsync(l => l == "versus computer pressed"));
        await Xdotool("sleep", "1");
        // Keys and the typed letters go to the window under the pointer.
        if (typed.Length > 0) await Xdotool("type", "--delay", "60", typed);
        await Xdotool("key", "Return", "sleep", "1");
        var shot = dir.File("named.png");
        await Tools.RunAsync("import", "-window", window, shot);
        Assert.Equal(0, Kill(host.Id, 15));
        var r = await host.WaitForExitAsync();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertNoStackTrace(r);
        var png = Png.Load(shot);

        // The header's caption over the person's total (canvas 176, 112, 300 x 52) and the history's (760, 990, 130 x 52):
        // "ANNABEL" spans more than twice what "YOU" does.
        var header = Span(png, Px(png.Width, png.Height, 180, 114, 292, 48), Gold);
        var history = Span(png, Px(png.Width, png.Height, 745, 992, 148, 48), Gold);
        Assert.True(header is not null && history is not null, "both captions are drawn");
        int headerWidth = header!.Value.Right - header.Value.Left, historyWidth = history!.Value.Right - history.Value.Left;
        // In the 540x960 window "YOU" in the header is about 40 px wide, in the history about 32.
        Assert.True(named ? headerWidth > 80 : headerWidth < 60, $"the header's caption is {headerWidth} px wide");
        Assert.True(named ? historyWidth > 50 : historyWidth < 45, $"the history's caption is {historyWidth} px wide");
        var kept = dir.File("prefs.json") + ".player.game";
        Assert.Equal(named ? "Annabel\n" : null, File.Exists(kept) ? File.ReadAllText(kept) : null);
    }
}

using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The two-player table in the real window: P1's lit plate, and a collect panel offering P1's power-ups.</summary>
public partial class WindowTests
{
    // Canvas rectangles of the two-player layout.
    private static readonly (float X, float Y, float W, float H) P1Plate = (170, 106, 300, 156), P2Plate = (490, 106, 300, 156);
    private static readonly (float X, float Y, float W, float H) ExtraSix = (240, 990, 290, 130), Double = (550, 990, 290, 130);
    private static readonly (float X, float Y, float W, float H) BetweenPowers = (532, 1000, 16, 110);
    private static readonly (float X, float Y, float W, float H) NextRoundButton = (240, 830, 600, 130);

    private static bool Amber((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0xe8) < 14 && Math.Abs(p.G - 0xa1) < 14 && Math.Abs(p.B - 0x2c) < 14;
    private static bool Blue((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x2b) < 14 && Math.Abs(p.G - 0x7b) < 14 && Math.Abs(p.B - 0xd0) < 14;

    [Fact]
    public async Task TwoPlayers_TheCollectPanelOffersThePlayersPowerUpsOverTheTable()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // P1 throws three 1s, sets them aside (1000) and collects.
        string[] clicks = ["280,1750@10", "245,457@60", "540,457@65", "835,457@70", "800,1750@80"];
        var table = await TwoPlayerShotAsync(dir, "table.png", 75, clicks);
        var panel = await TwoPlayerShotAsync(dir, "panel.png", 130, clicks);

        // Before the collect: P1's plate is lit in gold, P2's is not.
        int p1Gold = Count(table, Px(table.Width, table.Height, P1Plate.X, P1Plate.Y, P1Plate.W, P1Plate.H), Gold);
        int p2Gold = Count(table, Px(table.Width, table.Height, P2Plate.X, P2Plate.Y, P2Plate.W, P2Plate.H), Gold);
        Assert.True(p1Gold > 200 && p2Gold == 0, $"P1's plate is lit (gold pixels P1 {p1Gold}, P2 {p2Gold})");

        // The panel: next round, then the two collect power-ups side by side (not the one wide un-farkle button).
        int W = panel.Width, H = panel.Height;
        var next = Px(W, H, NextRoundButton.X, NextRoundButton.Y, NextRoundButton.W, NextRoundButton.H);
        Assert.True(Count(panel, next, Blue) > Area(next) / 2, "the next-round button is drawn");
        foreach (var (name, r) in new[] { ("extra six", ExtraSix), ("double", Double) })
        {
            var px = Px(W, H, r.X, r.Y, r.W, r.H);
            int amber = Count(panel, px, Amber);
            Assert.True(amber > Area(px) / 2, $"the {name} button is drawn ({amber} of {Area(px)} amber)");
            Assert.True(amber < Area(px) * 19 / 20, $"the {name} button carries its caption");
        }
        var gap = Px(W, H, BetweenPowers.X, BetweenPowers.Y, BetweenPowers.W, BetweenPowers.H);
        Assert.True(Count(panel, gap, Cream) > Area(gap) * 3 / 4, "the two power-ups are two buttons with the panel between them");
        // Under the panel the whole screen is dimmed: P1's total, cream on the table, is no longer bright.
        var total = Px(W, H, 170, 162, 300, 84);
        Assert.True(Count(table, total, Cream) > 0, "P1's total is drawn in cream");
        Assert.Equal(0, Count(panel, total, Cream));
    }

    private static Task<Png> TwoPlayerShotAsync(TempDir dir, string name, int frames, string[] clicks)
        => WindowShotAsync(dir, name, "TwoPlayerGameScene", frames, clicks, faces: "111234");
}

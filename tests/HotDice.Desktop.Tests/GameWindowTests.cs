using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The single-player table in the real window: a throw by clicks, a die set aside, the score label.</summary>
public partial class WindowTests
{
    // Canvas rectangles of the game scene's layout.
    private static readonly (float X, float Y) Roll = (280, 1750);
    private static (float X, float Y, float W, float H) DieRect(int i) => (145 + (i % 3) * 295, 357 + (i / 3) * 266, 200, 200);
    private static readonly (float X, float Y, float W, float H) FirstCell = (40, 1000, 72, 72);
    private static readonly (float X, float Y, float W, float H) RoundScoreLabel = (330, 918, 300, 70);

    private static Task<Png> PlayAsync(TempDir dir, string name, params string[] clicks)
        => WindowShotAsync(dir, name, "GameScene", 100, clicks, faces: "155234", prefs: dir.File("prefs.json"));

    private static int CreamIn(Png png, (float X, float Y, float W, float H) r) =>
        Count(png, Px(png.Width, png.Height, r.X, r.Y, r.W, r.H), Cream);

    private static int AreaOf(Png png, (float X, float Y, float W, float H) r) => Area(Px(png.Width, png.Height, r.X, r.Y, r.W, r.H));

    [Fact]
    public async Task ClickingRollThrowsTheDiceAndATappedDieFillsTheRowAndTheScore()
    {
        RequireDisplay();
        using var dir = new TempDir();
        var die = DieRect(0);
        var thrown = await PlayAsync(dir, "thrown.png", $"{Roll.X},{Roll.Y}@10");
        var kept = await PlayAsync(dir, "kept.png", $"{Roll.X},{Roll.Y}@10", $"{die.X + 100},{die.Y + 100}@70");

        // Six ivory dice lie on the felt after the throw.
        for (int i = 0; i < 6; i++)
            Assert.True(CreamIn(thrown, DieRect(i)) > AreaOf(thrown, DieRect(i)) / 2, $"die {i + 1} is drawn on the table");
        Assert.True(CreamIn(thrown, FirstCell) < AreaOf(thrown, FirstCell) / 10, "nothing is set aside yet");

        // The tapped die (a 1) leaves the table and shows in the first cell of the first row.
        Assert.True(CreamIn(kept, die) < AreaOf(kept, die) / 10, "the tapped die left the table");
        Assert.True(CreamIn(kept, DieRect(1)) > AreaOf(kept, DieRect(1)) / 2, "the other dice stay");
        Assert.True(CreamIn(kept, FirstCell) > AreaOf(kept, FirstCell) / 2, "the die fills the first cell");

        // The round's score went from "0" to "100": more text in its label.
        int before = CreamIn(thrown, RoundScoreLabel), after = CreamIn(kept, RoundScoreLabel);
        Assert.True(before > 0, "the round score label shows 0");
        Assert.True(after > before * 2, $"the round score label changed (cream pixels {before} -> {after})");
    }
}

/*
 * Starts the game at the main menu, plays scripted clicks and judges the resulting screenshot by
 * counting pixels of a given colour inside rectangles. MenuShotAsync prepares the preferences file
 * and takes the shot; CountIn and AreaIn turn canvas rectangles into picture pixels, and the
 * colour predicates decide what counts. Most checks ask for a share of the area, so they don't
 * depend on exact glyphs or edges.
 */
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The main menu in the real window: its buttons, the records panel with stored records, a mode opened by a click.</summary>
public partial class WindowTests
{
    /// <summary>
    /// Canvas y of the top of each button, 160 apart; the tests sample 140 from there, which leaves
    /// 20 between rows.
    /// </summary>
    private static readonly float[] MenuButtonTops = [690, 850, 1010, 1170, 1330, 1490];

    /// <summary>
    /// Each channel may differ by the tolerance itself, and alpha is ignored: Wood, with 10 around
    /// red 0x3d (61), takes red from 51 to 71.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance = 14) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    private static bool Wood((byte R, byte G, byte B, byte A) p) => Near(p, 0x3d, 0x26, 0x1a, 10);
    private static bool ButtonBlue((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.R < 80 && p.G > 70 && p.G < 150;
    private static bool BankedGreen((byte R, byte G, byte B, byte A) p) => Near(p, 0x1f, 0x8a, 0x3c, 24);

    /// <summary>
    /// With null prefsJson no preferences file is written, so the game starts without stored
    /// values. Clicks read "x,y@frame", and their frames must come before the total for the shot to
    /// show their effect.
    /// </summary>
    private static async Task<Png> MenuShotAsync(TempDir dir, string name, int frames, string? prefsJson, params string[] clicks)
    {
        var prefs = dir.File(name + ".prefs.json");
        if (prefsJson is not null) File.WriteAllText(prefs, prefsJson);
        return await WindowShotAsync(dir, name, "MainMenu", frames, clicks, prefs: prefs);
    }

    private static int CountIn(Png png, float x, float y, float w, float h, Func<(byte, byte, byte, byte), bool> match) =>
        Count(png, Px(png.Width, png.Height, x, y, w, h), match);

    /// <summary>
    /// Measured in picture pixels like CountIn, so a ratio of the two holds at any window size.
    /// </summary>
    private static int AreaIn(Png png, float x, float y, float w, float h) => Area(Px(png.Width, png.Height, x, y, w, h));

    [Fact]
    public async Task TheMainMenu_ShowsItsSixButtonsTheSoundSwitchesAndMoreGames()
    {
        RequireDisplay();
        using var dir = new TempDir();
        var png = await MenuShotAsync(dir, "menu.png", 30, null);

        for (int i = 0; i < MenuButtonTops.Length; i++)
        {
            float top = MenuButtonTops[i];
            Func<(byte, byte, byte, byte), bool> face = i < 3 ? p => ButtonGold(p) : p => Wood(p);
            // The versus button shares its row with the two switches of the computer.
            float width = i == 1 ? 380 : 800;
            Assert.True(CountIn(png, 140, top, width, 140, face) > AreaIn(png, 140, top, width, 140) / 2, $"button {i + 1} is a {(i < 3 ? "gold" : "wooden")} panel");
            // A fiftieth is enough for thin lettering: of 800 by 140, that is 2,240 at canvas
            // scale.
            Assert.True(CountIn(png, 140, top, width, 140, p => i < 3 ? Ink(p) : Cream(p)) > AreaIn(png, 140, top, width, 140) / 50, $"button {i + 1} has its caption");
        }
        foreach (var x in new[] { 60f, 210f })
        {
            // The threshold is only a third because the icon covers part of the tile.
            Assert.True(CountIn(png, x, 1690, 120, 120, p => Wood(p)) > AreaIn(png, x, 1690, 120, 120) / 3, "a sound switch is a wooden tile");
            Assert.True(CountIn(png, x, 1690, 120, 120, p => Cream(p)) > AreaIn(png, x, 1690, 120, 120) / 20, "with its icon");
        }
        // The more-games button pulses between full and half size about its centre: its middle is always blue.
        Assert.True(CountIn(png, 730, 1710, 200, 90, p => ButtonBlue(p) || Cream(p)) > AreaIn(png, 730, 1710, 200, 90) * 2 / 3, "the more-games button");
        // Plain blue would satisfy the check before this one, so the caption's cream is asked for
        // separately.
        Assert.True(CountIn(png, 730, 1710, 200, 90, p => Cream(p)) > 0, "with its caption");
    }

    [Fact]
    public async Task TheRecordsPanel_ShowsTheStoredRecordsOverTheDimmedMenu()
    {
        RequireDisplay();
        using var dir = new TempDir();
        var png = await MenuShotAsync(dir, "records.png", 60, """{"HighScore": 10400, "wins": 3}""", "540,1400@10");

        Assert.True(CountIn(png, 100, 420, 880, 1060, p => Cream(p)) > AreaIn(png, 100, 420, 880, 1060) / 2, "the records box is drawn");
        // The digits aren't read, only their green ink is compared: five digits against the single
        // 0 of a score the preferences leave out.
        int best = CountIn(png, 660, 610, 260, 112, p => BankedGreen(p));
        int twoPlayer = CountIn(png, 660, 765, 260, 112, p => BankedGreen(p));
        // Needed before the comparison: with no ink in this row, any ink at all in the other would
        // pass it.
        Assert.True(twoPlayer > 0, "a best two-player score of 0 is shown");
        Assert.True(best > twoPlayer * 3, $"10400 takes more ink than 0 ({best} against {twoPlayer})");

        var corner = png[Px(png.Width, png.Height, 40, 1860, 1, 1).X0, Px(png.Width, png.Height, 40, 1860, 1, 1).Y0];
        // Integer division gives 59 / 2 + 6 = 35, so green may be 34 at most, about half of 0x3b.
        Assert.True(corner.G < 0x3b / 2 + 6, $"the menu around the panel is dimmed (green {corner.G})");
    }

    [Fact]
    public async Task ClickingSinglePlayer_OpensTheGameScreen()
    {
        RequireDisplay();
        using var dir = new TempDir();
        // A fresh game asks for the name first: PLAY takes the one offered.
        var png = await MenuShotAsync(dir, "game.png", 60, null, "540,810@10", "540,1070@30");

        Assert.True(CountIn(png, 40, 1650, 480, 200, p => Red(p)) > AreaIn(png, 40, 1650, 480, 200) / 2, "the roll button is in place");
        Assert.True(CountIn(png, 560, 1650, 480, 200, p => ButtonBlue(p)) > AreaIn(png, 560, 1650, 480, 200) / 2, "the collect button is in place");
        Assert.True(CountIn(png, 40, 125, 110, 110, p => Wood(p)) > AreaIn(png, 40, 125, 110, 110) / 3, "the pause button sits left of the header");
        // Shows that the menu was replaced and not merely drawn over: gold must stay under one
        // percent of the title's area.
        Assert.True(CountIn(png, 90, 280, 900, 90, p => Gold(p)) < AreaIn(png, 90, 280, 900, 90) / 100, "the menu's title is gone");
    }
}

/*
 * Opens the how-to pages from the menu and from each board, by tap and by key, and checks what is
 * in reach before, during and after. Tap clicks only when the hit test finds the named control on
 * top, so a false result means it is covered, and Keys.Press likewise reports whether a key was
 * taken. The PauseMenuScript found by Viewer holds the how-to panel on the menu and the boards
 * alike. Opening and closing are each followed by 0.3 seconds of frames before the panels are
 * judged. The legend tests run no game and work on the texts and layout constants alone.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using K = HotDice.Platform.Key;

namespace HotDice.Tests.Menu;

/// <summary>
/// The rules one tap away: HOW TO PLAY on the main menu opens the paged how-to at page 1, and the "?" (or F1)
/// on every board opens the scoring page straight over the game. Both close back to where they were opened
/// and, like any control, are out of reach while a panel covers them.
/// </summary>
public class HowToReachTests
{
    /// <summary>
    /// Scene positions count upwards from the bottom and hit tests downwards from the top, so y is
    /// flipped: an object at y 0 is tapped at Canvas.Height.
    /// </summary>
    private static Vector2 Centre(ViewObject o) => new(o.Position.X, Canvas.Height - o.Position.Y);

    /// <summary>A tap where the player sees the control: true when it reached that very control.</summary>
    private static bool Tap(Game game, string name)
    {
        var target = game.Require(name);
        // A covered control is not clicked at all, so a refused tap leaves the game as it was.
        if (game.HitTest(Centre(target)) != target) return false;
        return game.ClickAt(Centre(target));
    }

    private static PauseMenuScript Viewer(Game game) => game.Require("pausemenu").Require<PauseMenuScript>();

    [Fact]
    public void The_menus_how_to_button_opens_page_one_and_closing_returns_to_the_menu()
    {
        var g = new MenuGame();
        var viewer = Viewer(g.Game);
        Assert.Equal("HOW TO PLAY", g.Game.Require("howtoplaybtn").RequireChild("caption").Require<TextLabel>().Text);

        Assert.True(Tap(g.Game, "howtoplaybtn"));
        g.Game.Advance(0.3f);
        Assert.True(viewer.howToPanel.ActiveSelf);
        // The panel must be fully opaque by now, not still fading in.
        Assert.Equal(1f, g.Alpha(viewer.howToPanel));
        Assert.Equal(0, viewer.currentHow);
        Assert.Equal("PAGE 1 OF 6", g.Label("pagenumber"));
        Assert.False(Tap(g.Game, "singleplayer"), "the menu's buttons lie under the how-to panel");
        Assert.False(g.Game.Keys.Press(K.M), "and so do their keys");

        Assert.True(Tap(g.Game, "howtonext"));
        Assert.Equal(1, viewer.currentHow);
        Assert.True(g.Game.Keys.Press(K.Escape));
        g.Game.Advance(0.3f);
        Assert.False(viewer.howToPanel.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);

        Assert.True(Tap(g.Game, "howtoplaybtn"), "the menu is in reach again");
        // The panel was closed on the second page, so this shows that the menu button starts again
        // from the first instead of where the reader left off.
        Assert.Equal(0, viewer.currentHow);
        // Four actions took effect: the how-to button, the next arrow, Escape and the how-to
        // button again. The refused tap and the refused M key must add nothing.
        Assert.Equal(2 + 2, g.Clicks);
    }

    [Fact]
    public void The_how_to_button_is_covered_by_the_records_panel()
    {
        var g = new MenuGame();
        g.Press("recordsbtn");
        g.Game.Advance(0.3f);
        Assert.False(Tap(g.Game, "howtoplaybtn"));
        Assert.False(Viewer(g.Game).howToPanel.ActiveSelf);
    }

    public static TheoryData<string> Boards => [SceneNames.Game, SceneNames.AiGame, SceneNames.TwoPlayerGame];

    /// <summary>
    /// Starts from the menu's game and loads the board into it, then runs one frame before anything
    /// is tapped.
    /// </summary>
    private static Game Board(string scene)
    {
        var g = new MenuGame();
        g.Game.LoadSceneNow(scene);
        g.Game.Step(Harness.Frame);
        return g.Game;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_question_mark_opens_the_scoring_page_over_the_game_and_closes_back_to_it(string scene)
    {
        var game = Board(scene);
        var viewer = Viewer(game);
        Assert.True(Tap(game, "scoringbtn"));
        game.Advance(0.3f);
        Assert.True(viewer.howToPanel.ActiveSelf);
        Assert.Equal(PauseMenuScript.ScoringPage, viewer.currentHow);
        Assert.Equal("SCORING", game.Require("howToPanel").RequireChild("title").Require<TextLabel>().Text);
        Assert.False(viewer.pauseMenuPanel.ActiveSelf, "the card opens without the pause panel");
        Assert.False(Tap(game, "rollbtn"), "the table lies under the card");

        Assert.True(Tap(game, "howtoclose"));
        game.Advance(0.3f);
        Assert.False(viewer.howToPanel.ActiveSelf);
        Assert.False(viewer.pauseMenuPanel.ActiveSelf);
        // This tap really presses the roll button, so the F1 rounds below run on a table already
        // in play.
        Assert.True(Tap(game, "rollbtn"), "closing returns to play");

        // F1 is the same control: it opens the card, and F1 again closes it, as Esc does.
        foreach (var close in new[] { K.F1, K.Escape, K.F1 })
        {
            // Each round opens the card with F1 and closes it with the key under test, which also
            // shows that the card can be opened again after either way of closing.
            Assert.True(game.Keys.Press(K.F1));
            game.Advance(0.3f);
            Assert.True(viewer.howToPanel.ActiveSelf);
            Assert.Equal(PauseMenuScript.ScoringPage, viewer.currentHow);
            Assert.True(game.Keys.Press(close), $"{close} closes the card");
            game.Advance(0.3f);
            Assert.False(viewer.howToPanel.ActiveSelf, $"{close} closes the card");
            // Only the hit test is asked here, so checking that the table is in reach does not
            // press the button again.
            Assert.Equal(game.Require("rollbtn"), game.HitTest(Centre(game.Require("rollbtn"))));
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void F1_leaves_a_how_to_page_opened_from_the_pause_panel_open(string scene)
    {
        var game = Board(scene);
        var viewer = Viewer(game);
        game.Click("pausebtn");
        game.Advance(0.3f);
        game.Click("howtobtn");
        game.Advance(0.3f);
        Assert.False(game.Keys.Press(K.F1), "the card's key closes only the card it opened");
        // Waiting as long as a close would take keeps the next check from passing on a panel that
        // is just fading out.
        game.Advance(0.3f);
        Assert.True(viewer.howToPanel.ActiveSelf);
        Assert.True(game.Keys.Press(K.Escape));
        game.Advance(0.3f);
        Assert.False(viewer.howToPanel.ActiveSelf);
        Assert.True(viewer.pauseMenuPanel.ActiveSelf, "back on the pause panel");
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_question_mark_is_covered_while_a_panel_is_up(string scene)
    {
        var game = Board(scene);
        game.Click("pausebtn");
        game.Advance(0.3f);
        Assert.False(Tap(game, "scoringbtn"));
        Assert.False(game.Keys.Press(K.F1));
        Assert.False(Viewer(game).howToPanel.ActiveSelf);
    }
}

/// <summary>
/// The key and pad legends at the foot of every how-to page keep their size: each line fits its label at 28
/// units (bold letters average under 0.6 of the font size), in every language, and the lines fit their height.
/// </summary>
public class HowToLegendTests
{
    /// <summary>
    /// One case for each language and legend. The legend travels by its name and is turned back
    /// into a TextKey in the test.
    /// </summary>
    public static TheoryData<string, string> Legends()
    {
        var data = new TheoryData<string, string>();
        foreach (var l in HotDice.Shell.Words.Languages.All)
        {
            data.Add(l.Code, nameof(HotDice.Shell.Words.TextKey.KeyLegend));
            data.Add(l.Code, nameof(HotDice.Shell.Words.TextKey.PadLegend));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Legends))]
    public void Every_line_of_a_legend_fits_at_its_own_size(string code, string key)
    {
        var language = HotDice.Shell.Words.Languages.Find(code)!;
        var text = language.Table[Enum.Parse<HotDice.Shell.Words.TextKey>(key)];
        // The two legends have labels of different heights, so the limit follows the key.
        float height = key == "KeyLegend" ? PauseMenuLayout.KeysHeight : PauseMenuLayout.PadHeight;
        var lines = text.Split('\n');
        // At 28 units a letter is reckoned as 16.8 wide, so a line may hold 57 characters: 57 take
        // 957.6 units and 58 take 974.4.
        Assert.All(lines, l => Assert.True(l.Length * 0.6f * 28 <= 960, $"{code}: '{l}' is too long for 960 units at 28"));
        // The first line takes 28 units and each further one 1.15 times that, so three lines need
        // 28 × 3.3 = 92.4.
        Assert.True(28 * (1 + 1.15f * (lines.Length - 1)) <= height, $"{code}: {lines.Length} lines do not fit {height} units");
    }

    [Fact]
    public void The_legends_lie_between_the_footer_and_the_buttons_without_overlapping()
    {
        // Offsets grow downwards. The footer's area may reach up to 20 units into the keys' area,
        // while the pairs below may touch but not overlap.
        Assert.True(PauseMenuLayout.FooterTop + PauseMenuLayout.FooterHeight <= PauseMenuLayout.KeysTop + 20, "the footer's last line ends above the keys");
        Assert.True(PauseMenuLayout.KeysTop + PauseMenuLayout.KeysHeight <= PauseMenuLayout.PadTop);
        Assert.True(PauseMenuLayout.PadTop + PauseMenuLayout.PadHeight <= PauseMenuLayout.HowToButtonTop);
        // The first 30 is the room the box keeps below the buttons, the second the margin it must
        // leave to the canvas edge.
        Assert.True(PauseMenuLayout.HowToButtonTop + PauseMenuLayout.HowToButtonHeight + 30 <= Canvas.Height - 30, "the box ends inside the canvas");
    }
}

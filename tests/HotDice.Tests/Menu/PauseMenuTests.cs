/*
 * Checks the pause menu: its panel fades, the taps it blocks, the way home, and the how-to pages.
 * Most tests pause a real single player board through SingleGame. The page order is also tried on
 * a bare scene, made by FourPageScene and Build, that holds little more than the script, two
 * panels and an image. The last theory loads no scene and measures the page texts against the
 * layout's sizes.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;
using HotDice.Shell.Art;
using HotDice.Tests.Single;

namespace HotDice.Tests.Menu;

public class PauseMenuTests
{
    private const float F = Harness.Frame;

    private static PauseMenuScript Pause(SingleGame g) => g.Game.Require("pausemenu").Require<PauseMenuScript>();

    private static float Alpha(ViewObject panel) => panel.Require<AlphaGroup>().Alpha;

    [Fact]
    public void The_pause_panel_is_hidden_when_the_game_starts()
    {
        var g = new SingleGame();
        Assert.False(Pause(g).pauseMenuPanel.ActiveSelf);
        Assert.False(Pause(g).howToPanel.ActiveSelf);
        Assert.True(g.Game.Require("pausebtn").ActiveInHierarchy);
    }

    [Fact]
    public void Resume_fades_the_pause_panel_to_zero_in_a_quarter_second_and_hides_it_and_the_next_pause_starts_from_zero()
    {
        var g = new SingleGame();
        var panel = Pause(g).pauseMenuPanel;
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        Assert.Equal(1f, Alpha(panel));

        g.Press("resumebtn");
        // Twelve frames at 4/60 each leave the alpha above zero, so the panel must still be
        // active; the next three finish the quarter second.
        g.Game.Advance(0.2f);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(Alpha(panel), 0.01f, 0.99f);
        g.Game.Advance(0.05f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, Alpha(panel));

        g.Press("pausebtn");
        Assert.True(panel.ActiveSelf);
        // Read with no Step after the press, so the first fade step has to run on the press itself
        // and start from zero.
        Assert.Equal(4 * F, Alpha(panel), 4);
        g.Game.Advance(0.25f);
        Assert.Equal(1f, Alpha(panel));
    }

    [Fact]
    public void Home_loads_the_main_menu_at_once_and_the_managers_carry_on()
    {
        var g = new SingleGame();
        SoundManagerScript sound;
        // Kept from before the scene change, to show that the same sound manager object is still
        // the instance on the menu.
        using (g.Game.Enter()) sound = SoundManagerScript.Instance!;
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        g.Press("homebtn");
        g.Game.Step(F);
        Assert.Equal(SceneNames.MainMenu, g.Game.ActiveSceneName);
        using (g.Game.Enter()) Assert.Same(sound, SoundManagerScript.Instance);
        Assert.Contains(g.Audio.OneShots, s => s.Clip.Name == "click");
    }

    [Fact]
    public void Pausing_leaves_time_running_so_a_roll_finishes_and_is_tested_behind_the_panel()
    {
        var g = new SingleGame();
        // The throw holds no 1, no 5 and no three alike, so it scores nothing and ends in a farkle
        // without further input.
        g.Script(2, 3, 4, 6, 6, 2);
        g.Press("rollbtn");
        g.Press("pausebtn");
        Assert.Equal(1f, g.Game.Clock.TimeScale);
        g.Game.AdvanceUntil(() => g.Board.roundpanel.ActiveSelf, what: "the farkle behind the pause panel");
        Assert.Equal(6, g.State.allDiceNums.Count);
        Assert.True(Pause(g).pauseMenuPanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_shown_pause_panel_takes_every_tap_on_the_game_beneath_it()
    {
        var g = new SingleGame();
        var roll = new Vector2(280, 1750);
        // Both points are shown to hit their buttons first; otherwise the null results under the
        // panel would prove nothing.
        Assert.Equal("rollbtn", g.Game.HitTest(roll)?.Name);
        Assert.Equal("pausebtn", g.Game.HitTest(new Vector2(95, 180))?.Name);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        Assert.Null(g.Game.HitTest(roll));
        Assert.Null(g.Game.HitTest(new Vector2(95, 180)));
        Assert.Equal("resumebtn", g.Game.HitTest(new Vector2(540, 755))?.Name);
    }

    [Fact]
    public void The_how_to_panel_lies_over_the_pause_panel_and_closes_with_a_fade_keeping_its_page()
    {
        var g = new SingleGame();
        var pause = Pause(g);
        g.Press("pausebtn");
        g.Game.Advance(0.3f);
        g.Press("howtobtn");
        g.Game.Advance(0.3f);
        Assert.Equal(1f, Alpha(pause.howToPanel));
        Assert.Equal("howtonext", g.Game.HitTest(new Vector2(870, PauseMenuLayout.HowToButtonTop + 40))?.Name);
        g.Press("howtonext");
        g.Press("howtoclose");
        g.Game.Advance(0.25f);
        Assert.False(pause.howToPanel.ActiveSelf);
        Assert.Equal(1, pause.currentHow);
        Assert.True(pause.pauseMenuPanel.ActiveSelf, "closing the pages goes back to the pause panel");
        // Closing leaves currentHow at 1, and it is opening through this button that sets it back
        // to 0.
        g.Press("howtobtn");
        Assert.Equal(0, pause.currentHow);
    }

    /// <summary>
    /// One button opens at page 0, the other at page 3. Next walks all six pages and wraps from 5
    /// to 0, while previous from page 0 goes to page 3: "pppp" from page 3 runs 2, 1, 0, 3.
    /// </summary>
    [Theory]
    [InlineData("howtobtn", "", 0)]
    [InlineData("howtobtn", "n", 1)]
    [InlineData("howtobtn", "nnnnn", 5)]
    [InlineData("howtobtn", "nnnnnn", 0)]
    [InlineData("howtobtn", "p", 3)]
    [InlineData("howtobtn", "pp", 2)]
    [InlineData("howto2btn", "", 3)]
    [InlineData("howto2btn", "n", 4)]
    [InlineData("howto2btn", "nnn", 0)]
    [InlineData("howto2btn", "pppp", 3)]
    [InlineData("howto2btn", "nnp", 4)]
    public void The_pages_turn_as_the_page_table_says_with_six_pages(string opener, string presses, int page)
    {
        var g = new SingleGame();
        var pause = Pause(g);
        g.Press("pausebtn");
        g.Press(opener);
        foreach (var p in presses) g.Press(p == 'n' ? "howtonext" : "howtoprevious");
        g.Game.Step(F);
        var pages = GameAssets.Instance.HowToPages;
        Assert.Equal(6, pages.Count);
        Assert.Equal(page, pause.currentHow);
        // Picture, title, page number and first row are checked together, so a page turn that
        // updates just some of them fails. The number shown counts from one, currentHow from zero.
        Assert.Same(pages[page].Picture, pause.howToImage.Sprite);
        Assert.Equal(pages[page].Title, pause.howToPanel.RequireChild("title").Require<TextLabel>().Text);
        Assert.Equal($"PAGE {page + 1} OF 6", pause.howToPanel.RequireChild("pagenumber").Require<TextLabel>().Text);
        Assert.Equal(pages[page].Rows[0].Text, pause.howToPanel.RequireChild("row1").Require<TextLabel>().Text);
    }

    /// <summary>
    /// Here page 3 is the last page, so previous undoes next everywhere: "pppp" runs 3, 2, 1, 0.
    /// Next wraps by the number of sprites, after 3 here and after 5 with six pages.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("n", 1)]
    [InlineData("nnn", 3)]
    [InlineData("nnnn", 0)]
    [InlineData("p", 3)]
    [InlineData("pp", 2)]
    [InlineData("pppp", 0)]
    public void With_four_pages_next_and_previous_cycle_both_ways(string presses, int page)
    {
        var (game, pause) = FourPageScene();
        using (game.Enter())
        {
            pause.HowToPlay();
            foreach (var p in presses)
                if (p == 'n') pause.HowToPlayNext(); else pause.HowToPlayPrevious();
        }
        Assert.Equal(page, pause.currentHow);
        Assert.Equal("page" + page, pause.howToImage.Sprite!.Name);
    }

    /// <summary>
    /// Page 3 is the highest index that an opener or previous from page 0 jumps to, and three pages
    /// end at index 2. The load itself must fail, not a later page turn.
    /// </summary>
    [Fact]
    public void A_layout_with_fewer_than_four_pages_fails_when_the_scene_loads()
    {
        var game = new Game();
        game.RegisterScene(new Harness.LambdaScene("short", (_, root) => Build(root, 3)));
        var e = Assert.Throws<InvalidOperationException>(() => game.LoadSceneNow("short"));
        Assert.Contains("at least 4", e.Message);
    }

    private static (Game, PauseMenuScript) FourPageScene()
    {
        var game = new Game();
        PauseMenuScript? pause = null;
        // The layout callback runs during LoadSceneNow and fills in pause, which is why the result
        // can be returned as not null.
        game.RegisterScene(new Harness.LambdaScene("four", (_, root) => pause = Build(root, 4)));
        game.LoadSceneNow("four");
        game.Step(F);
        return (game, pause!);
    }

    private static PauseMenuScript Build(ViewObject root, int pages)
    {
        var pause = root.AddChild("pausemenu").Add(new PauseMenuScript
        {
            howToSprites = Enumerable.Range(0, pages).Select(i => new Sprite("page" + i, 1, 1, () => new byte[4])).ToArray(),
        });
        pause.pauseMenuPanel = Panels.Modal(root, "pauseMenuPanel");
        pause.howToPanel = Panels.Modal(root, "howToPanel");
        pause.howToImage = pause.howToPanel.Add(new Image());
        return pause;
    }

    /// <summary>
    /// Gives one case for each text line of a page, with row -1 standing for the footer: a page of
    /// three rows yields -1, 0, 1 and 2.
    /// </summary>
    public static TheoryData<string, int> PageTexts()
    {
        var data = new TheoryData<string, int>();
        var pages = HowToArt.CreatePages();
        foreach (var p in pages)
            for (int r = -1; r < p.Rows.Count; r++) data.Add(p.Title, r);
        return data;
    }

    /// <summary>
    /// The renderer shrinks a line wider than its label rather than wrap it, so a long line would come out
    /// under the smallest readable size. Sans letters average well under 0.55 of the font size, bold ones 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(PageTexts))]
    public void Every_line_of_the_pages_fits_its_label_at_its_own_size(string page, int row)
    {
        // Pages are found by title, so two pages with the same title would make Single throw.
        var p = HowToArt.CreatePages().Single(x => x.Title == page);
        var (text, width, font, height, letter) = row < 0
            ? (p.Footer, PauseMenuLayout.FooterWidth, PauseMenuLayout.FooterFont, PauseMenuLayout.FooterHeight, 0.6f)
            : (p.Rows[row].Text, PauseMenuLayout.TextWidth, PauseMenuLayout.RowFont, p.RowPitch, 0.55f);
        var lines = text.Split('\n');
        // A line of 40 letters at size 30 is counted as 40 × 0.55 × 30 = 660 units. The estimate
        // goes by length alone, so a line can fail here and still fit when drawn.
        Assert.All(lines, l => Assert.True(l.Length * letter * font <= width, $"'{l}' is too long for {width} units at {font}"));
        Assert.True(lines.Length * 1.15f * font <= height, $"{lines.Length} lines do not fit {height} units");
        Assert.True(font >= 28);
    }
}

/*
 * Sets up a board with a chosen number of extra pause buttons, opens its panels by clicks and
 * compares the rectangles that end up on screen. Board does the set-up for all the tests. Two of
 * them then click through the panels, wait 0.3 seconds for them to open and measure the draw list,
 * while the button-size test reads the layout without opening anything. Bounds are compared with
 * half a unit of tolerance where pieces may share an edge.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Menu;

/// <summary>
/// However many buttons the pause panel gathers, they lie inside its box and none over another; and a how-to page
/// opened from it lies wholly over it: nothing of the pause panel shows around the page, on every board, in either
/// shape of window.
/// </summary>
public class HowToCoversPauseTests
{
    /// <summary>
    /// Three boards, two window shapes and four button counts make 24 cases.
    /// </summary>
    public static TheoryData<string, bool, int> Boards()
    {
        var data = new TheoryData<string, bool, int>();
        foreach (var scene in new[] { SceneNames.Game, SceneNames.AiGame, SceneNames.TwoPlayerGame })
            foreach (bool landscape in new[] { false, true })
                foreach (int extra in new[] { 0, 1, 3, 6 })
                    data.Add(scene, landscape, extra);
        return data;
    }

    /// <summary>
    /// The seeded random source makes every run alike, and the first scene is skipped so that the
    /// board is loaded directly.
    /// </summary>
    private static (Game Game, PauseMenuScript Pause) Board(string scene, bool landscape, int extraButtons)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(3)) }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        var pause = game.Require("pausemenu").Require<PauseMenuScript>();
        for (int i = 0; i < extraButtons; i++)
            PauseMenuLayout.AddButton(game.SceneRoot, "extra" + i, "EXTRA " + i, Palette.WoodDark, pause, nameof(PauseMenuScript.ResumeButton));
        // The canvas changes after the scene and its extra buttons are built, so the landscape
        // cases also test that an existing panel is laid out anew.
        if (landscape) game.SetCanvasSize(Canvas.For(1600, 900));
        game.Step(Harness.Frame);
        return (game, pause);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_pause_panels_buttons_lie_in_its_box_none_over_another(string scene, bool landscape, int extraButtons)
    {
        var (game, pause) = Board(scene, landscape, extraButtons);
        game.Click("pausebtn");
        game.Advance(0.3f);
        var shown = game.BuildDrawList();
        var box = shown.Single(i => i.Object == pause.pauseMenuPanel.RequireChild("box")).Bounds;
        // Only direct children with a Button are taken, so captions and the box itself are not
        // compared as buttons.
        var buttons = shown.Where(i => i.Object.Parent == pause.pauseMenuPanel && i.Object.Get<Button>() is not null).ToList();
        // Without this count the loop below would pass on a panel that drew no buttons.
        Assert.True(buttons.Count >= 4 + extraButtons, $"{buttons.Count} buttons shown");
        foreach (var b in buttons)
        {
            var r = b.Bounds;
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.Right <= box.Right && r.Bottom <= box.Bottom, $"'{b.Object.Name}' at {r} is outside the box {box}");
            // The centre of a button must hit that very button, which fails if anything that takes
            // clicks lies on top of it.
            Assert.Equal(b.Object, game.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
            foreach (var o in buttons)
            {
                if (o.Object == b.Object) continue;
                var q = o.Bounds;
                // Edges may meet or cross by up to half a unit: a right edge at 100.4 beside a
                // left edge at 100 is no overlap.
                bool overlap = r.X < q.Right - 0.5f && q.X < r.Right - 0.5f && r.Y < q.Bottom - 0.5f && q.Y < r.Bottom - 0.5f;
                Assert.False(overlap, $"{scene} +{extraButtons}: '{b.Object.Name}' at {r} lies over '{o.Object.Name}' at {q}");
            }
        }
    }

    /// <summary>
    /// The extras stop where the panel holds eight buttons. The range check in the test guards
    /// this, so a board that gains a button of its own may need its highest row removed.
    /// </summary>
    public static TheoryData<string, int> UpToEight => new()
    {
        { SceneNames.Game, 0 }, { SceneNames.Game, 1 }, { SceneNames.Game, 2 },
        { SceneNames.AiGame, 0 },
        { SceneNames.TwoPlayerGame, 0 }, { SceneNames.TwoPlayerGame, 1 },
    };

    [Theory]
    [MemberData(nameof(UpToEight))]
    public void Up_to_eight_pause_buttons_keep_the_full_width_and_caption_size(string scene, int extraButtons)
    {
        var (game, pause) = Board(scene, landscape: false, extraButtons);
        var buttons = pause.pauseMenuPanel.Children.Where(c => c.Get<Button>() is not null).ToList();
        Assert.InRange(buttons.Count, 6, 8);
        Assert.All(buttons, b =>
        {
            Assert.True(b.Size.X >= 600, $"{scene}: '{b.Name}' is {b.Size.X} wide among {buttons.Count}");
            Assert.True(b.RequireChild("caption").Require<TextLabel>().FontSize >= 48, $"{scene}: '{b.Name}' has a smaller caption among {buttons.Count}");
        });
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_how_to_page_covers_every_piece_of_the_pause_panel(string scene, bool landscape, int extraButtons)
    {
        var (game, pause) = Board(scene, landscape, extraButtons);

        game.Click("pausebtn");
        game.Advance(0.3f);
        game.Click("howtobtn");
        game.Advance(0.3f);
        Assert.True(pause.howToPanel.ActiveSelf);

        var shown = game.BuildDrawList();
        // On a landscape canvas the page is set out in its own wide box, which stands in for the portrait one.
        var page = shown.Single(i => i.Object == pause.howToPanel.RequireChild(landscape ? "widebox" : "box")).Bounds;
        // Only one of the two boxes may be drawn, or the page measured above would not be the
        // whole picture.
        Assert.DoesNotContain(shown, i => i.Object == pause.howToPanel.RequireChild(landscape ? "box" : "widebox"));
        // The panel object itself is left out; what counts is the pieces inside it.
        var pausePieces = pause.pauseMenuPanel.SelfAndDescendants().Where(o => o != pause.pauseMenuPanel).ToHashSet();
        // Transparent or empty pieces cannot be seen, so they may lie anywhere. A pause panel that
        // is not drawn at all meets the claim too.
        foreach (var item in shown.Where(i => pausePieces.Contains(i.Object) && i.Alpha > 0 && i.Bounds.Width > 0 && i.Bounds.Height > 0))
        {
            var b = item.Bounds;
            Assert.True(b.X >= page.X - 0.5f && b.Y >= page.Y - 0.5f && b.Right <= page.Right + 0.5f && b.Bottom <= page.Bottom + 0.5f,
                $"{scene}{(landscape ? " landscape" : "")} +{extraButtons}: the pause panel's '{item.Object.Name}' at {b} shows outside the how-to page at {page}");
        }
    }
}

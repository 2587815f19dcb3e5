/*
 * Checks which canvas a window size picks and how authored portrait coordinates become drawn
 * bounds on it. The draw-list tests build a one-scene game through Scene and read bounds back
 * through At, so they see what would be drawn while the objects stay as authored. Pieces that no
 * placement moves are drawn at their authored coordinates until SetCanvasSize gives the game a
 * wide canvas.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Tests.Platform;

/// <summary>The canvas in use for a window's shape, and how the draw list shows authored pieces on it.</summary>
public class CanvasShapeTests
{
    /// <summary>
    /// In the landscape cases the height is at least 1290 and the width at least 2240: 1600x900
    /// gives 1290 * 16 / 9 = 2293, while 4:3 would be only 1720 wide, so it takes 2240 and 2240 * 3
    /// / 4 = 1680. A square window or one of zero height gets the portrait canvas.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1000, 1000, 1080, 1920)]
    [InlineData(1600, 900, 2293, 1290)]
    [InlineData(1920, 1080, 2293, 1290)]
    [InlineData(2560, 1080, 3058, 1290)]
    [InlineData(1600, 1200, 2240, 1680)]
    [InlineData(1001, 1000, 2240, 2238)]
    [InlineData(800, 0, 1080, 1920)]
    public void A_window_wider_than_tall_gets_a_landscape_canvas_of_its_proportions(int w, int h, float cw, float ch)
    {
        Assert.Equal(new Vector2(cw, ch), Canvas.For(w, h));
    }

    private static Game Scene(Action<ViewObject> build)
    {
        var game = new Game(scenes: [new Harness.LambdaScene("s", (_, root) => build(root))]);
        game.LoadSceneNow("s");
        return game;
    }

    /// <summary>
    /// Single throws unless exactly one drawn piece has the name, so names must be unique within a
    /// test's scene.
    /// </summary>
    private static CanvasRect At(Game game, string name) => game.BuildDrawList().Single(i => i.Object.Name == name).Bounds;

    [Fact]
    public void On_a_wide_canvas_what_no_placement_places_is_the_portrait_canvas_fitted_and_centred_with_its_fills_spanning_the_canvas()
    {
        var game = Scene(root =>
        {
            Ui.Panel(root, "background", 0, 0, Canvas.Width, Canvas.Height, Palette.Background);
            Ui.Panel(root, "banner", 0, 0, Canvas.Width, 100, Palette.Banner);
            Ui.Label(root, "title", 0, 200, Canvas.Width, 100, "HOT DICE", 80, Palette.Gold);
            Ui.Panel(root, "box", 140, 560, 800, 720, Palette.Cream, 44);
        });
        var portrait = At(game, "box");
        Assert.Equal(new CanvasRect(140, 560, 800, 720), portrait);

        game.SetCanvasSize(new Vector2(2240, 1290));
        // s is 0.671875, so the fitted portrait is 725.625 wide and starts at 757.1875; the box's
        // left edge lands at 757.1875 + 140 * 0.671875 = 851.25.
        float s = 1290f / 1920f, left = (2240 - 1080 * s) / 2;
        Assert.Equal(new CanvasRect(0, 0, 2240, 1290), At(game, "background"));
        Assert.Equal(new CanvasRect(0, 0, 2240, 100 * s), At(game, "banner"));
        // A label keeps its box (its text would move if stretched); the panel is fitted, its text and corners scaled.
        var title = At(game, "title");
        Assert.Equal(left, title.X, 3);
        var box = game.BuildDrawList().Single(i => i.Object.Name == "box");
        Assert.Equal(new CanvasRect(left + 140 * s, 560 * s, 800 * s, 720 * s), box.Bounds);
        Assert.Equal(s, box.Scale, 5);
        Assert.Equal(new CanvasRect(140, 560, 800, 720), box.Authored(box.Bounds));
    }

    [Fact]
    public void A_placement_shows_its_subtree_moved_and_taps_follow_while_positions_stay_authored()
    {
        var probe = new Probe();
        var game = Scene(root =>
        {
            root.Add(probe);
            var group = Ui.Node(root, "group", 0, 1650, 540, 270);
            var button = Ui.Panel(group, "button", 40, 1650, 480, 200, Palette.Red).Owner;
            button.Add(new Button()).Bind(probe, nameof(Probe.A));
            group.Add(new Placement { Transform = new ViewTransform(new Vector2(540, -840), 1f) });
        });
        var before = game.Require("button").Position;
        // The button now covers x 580 to 1060 and y 810 to 1010, so the first tap hits it; the
        // second falls inside its authored place and must miss.
        Assert.Equal(new CanvasRect(580, 810, 480, 200), At(game, "button"));
        Assert.True(game.ClickAt(new Vector2(820, 910)));
        Assert.False(game.ClickAt(new Vector2(280, 1750)));
        Assert.Equal(["p:A"], probe.Journal.Where(j => j.EndsWith(":A")));
        Assert.Equal(before, game.Require("button").Position);
    }
}

/*
 * Runs the real main menu without a window and measures where its objects are drawn. Each test
 * creates a game with seeded randomness, steps a frame, sets a landscape canvas and steps again
 * before reading the draw list. Sizes are judged against ViewTransform.Fit, the scale at which the
 * portrait canvas would fit whole, and taps are tried through HitTest or ClickAt at the centre of
 * the drawn bounds. One test covers the menu's two columns and the return to portrait, the other
 * the records panel opened from it.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Shape;

/// <summary>
/// The main menu on landscape canvases: the title's column and the buttons' column side by side, on the canvas,
/// larger than the portrait column fitted whole would be, every button taken where it is shown; portrait as authored.
/// </summary>
public class LandscapeMenuTests
{
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_landscape_menu_sets_its_columns_side_by_side_larger_than_the_fitted_portrait_one(int w, int h)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(1)) });
        game.Step(Harness.Frame);
        Assert.Equal(SceneNames.MainMenu, game.SceneRoot.Name);
        // Bounds are keyed by object, so the same piece can be looked up again after the canvas
        // changes.
        var portrait = game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);
        // Only buttons that already take a tap at their own centre in portrait are followed, so
        // one that is covered or disabled there is not demanded in landscape.
        var buttons = portrait.Keys.Where(o => o.Get<Button>() is { Interactable: true } && o.ActiveInHierarchy
            && game.HitTest(Centre(portrait[o])) == o).ToList();
        // The checks below loop over this list and would pass without testing anything if it were
        // empty.
        Assert.True(buttons.Count >= 10, $"{buttons.Count} buttons on the menu");

        var canvas = Canvas.For(w, h);
        game.SetCanvasSize(canvas);
        game.Step(Harness.Frame);
        var shown = game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);
        float fitted = ViewTransform.Fit(canvas).Scale;
        foreach (var o in buttons)
        {
            var b = shown[o];
            Assert.True(b.X >= -0.5f && b.Y >= -0.5f && b.Right <= canvas.X + 0.5f && b.Bottom <= canvas.Y + 0.5f, $"'{o.Name}' at {b} is off the canvas");
            // At least 15% wider than fitted is asked for: a button 200 wide in portrait, with a
            // fitted scale of 0.5, must be 115 or more.
            Assert.True(b.Width >= portrait[o].Width * fitted * 1.15f, $"'{o.Name}' is {b.Width} wide, hardly more than the fitted portrait menu's {portrait[o].Width * fitted}");
            Assert.True(game.HitTest(Centre(b)) == o, $"'{o.Name}' cannot be tapped at {b}");
        }
        // The title's column ends left of the buttons' one, and the banner's band stays over both.
        var title = shown[game.Require("title")];
        float buttonsLeft = buttons.Min(o => shown[o].X);
        Assert.True(title.Right < buttonsLeft, $"the title ({title}) reaches the buttons' column at {buttonsLeft}");
        var band = shown[game.Require("banner")];
        Assert.Equal(new CanvasRect(0, 0, canvas.X, 100 * fitted), band);
        Assert.True(buttons.All(o => shown[o].Y >= band.Bottom), "a button lies under the banner's band");

        game.SetCanvasSize(Canvas.Portrait);
        game.Step(Harness.Frame);
        // Centres: the menu's pulse swells a button about its middle meanwhile.
        foreach (var (o, b) in game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds))
            Assert.True(Vector2.Distance(Centre(portrait[o]), Centre(b)) < 0.01f, $"'{o.Name}' came back at {b}, not {portrait[o]}");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    [InlineData(1280, 1024)]
    public void The_records_panel_is_shown_as_large_as_its_box_fits_under_the_band_and_dims_the_whole_canvas(int w, int h)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(1)) });
        game.Step(Harness.Frame);
        var canvas = Canvas.For(w, h);
        game.SetCanvasSize(canvas);
        game.Step(Harness.Frame);
        var records = game.SceneRoot.FindDescendant("recordsbtn")!;
        // The panel is opened by a tap where the button is drawn, so the tap path is tested too,
        // and half a second passes before anything is measured.
        Assert.True(game.ClickAt(Centre(game.BuildDrawList().Single(i => i.Object == records).Bounds)));
        game.Advance(0.5f);
        var panel = game.SceneRoot.FindDescendant("recordsPanel")!;
        Assert.True(panel.ActiveSelf);
        // One draw list, taken with the panel open, serves every lookup below, so the positions
        // belong to the same moment.
        var items = game.BuildDrawList();
        CanvasRect Shown(ViewObject o) => items.Single(i => i.Object == o).Bounds;
        var box = Shown(panel.RequireChild("box"));
        float fitted = ViewTransform.Fit(canvas).Scale, band = 100 * fitted;
        Assert.True(box.Width > panel.RequireChild("box").Size.X * fitted * 1.1f, $"the box ({box}) is hardly larger than fitted");
        Assert.True(box.Y >= band && box.Bottom <= canvas.Y && box.X >= 0 && box.Right <= canvas.X, $"the box ({box}) is not between the band and the canvas's foot");
        Assert.InRange(box.X + box.Width / 2, canvas.X / 2 - 1, canvas.X / 2 + 1);
        // The panel object itself spans the canvas while its box is smaller, which is what dims
        // the whole menu.
        Assert.Equal(new CanvasRect(0, 0, canvas.X, canvas.Y), Shown(panel));
        var close = panel.RequireChild("closerecords");
        Assert.True(game.HitTest(Centre(Shown(close))) == close);
        // The records button is still drawn beneath the panel, but a tap at its centre must now
        // reach nothing.
        Assert.Null(game.HitTest(Centre(Shown(records))));
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}

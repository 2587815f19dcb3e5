using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Shape;

/// <summary>
/// The panels nearly as tall as the portrait canvas (the how-to pages, from the menu and from a board's pause
/// menu, the dice skins and the language list) on landscape canvases: set out in their own wide box, larger than the portrait panel
/// fitted whole, every piece inside the box and on the canvas, every control taken where it is shown; back on the
/// portrait canvas every piece is where it was.
/// </summary>
public class LandscapeTallPanelTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var panel in new[] { "menu how-to", "board how-to", "skins", "languages" })
            foreach (var (w, h) in new[] { (960, 540), (1600, 900), (2560, 1080), (1024, 768), (1280, 1024) })
                data.Add(panel, w, h);
        return data;
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static void Tap(Game game, string name)
    {
        var target = game.Require(name);
        var shown = game.BuildDrawList().Single(i => i.Object == target).Bounds;
        Assert.True(game.ClickAt(Centre(shown)), $"'{name}' at {shown} took no tap");
        game.Advance(0.5f);
    }

    private static (Game Game, ViewObject Panel) Open(string which)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(1)) }, loadFirstScene: which != "board how-to");
        if (which == "board how-to") game.LoadSceneNow(SceneNames.Game);
        game.Step(Harness.Frame);
        if (which == "board how-to") { Tap(game, "pausebtn"); Tap(game, "howtobtn"); }
        else Tap(game, which switch { "skins" => "storebtn", "languages" => "languagebtn", _ => "howtoplaybtn" });
        var panel = game.SceneRoot.FindDescendant(which switch { "skins" => "storePanel", "languages" => "languagePanel", _ => "howToPanel" })!;
        Assert.True(panel.ActiveInHierarchy, $"the {which} panel did not open");
        return (game, panel);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tall_panel_is_set_out_wide_on_a_landscape_canvas_with_every_control_in_reach(string which, int w, int h)
    {
        var (game, panel) = Open(which);
        var portrait = game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);
        var canvas = Canvas.For(w, h);
        game.SetCanvasSize(canvas);
        game.Step(Harness.Frame);
        var shown = game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);

        Assert.False(shown.ContainsKey(panel.RequireChild("box")), "the portrait box is drawn on a landscape canvas");
        var box = shown[panel.RequireChild("widebox")];
        float fitted = ViewTransform.Fit(canvas).Scale;
        Assert.True(box.X >= 0 && box.Y >= 100 * fitted - 0.5f && box.Right <= canvas.X + 0.5f && box.Bottom <= canvas.Y + 0.5f,
            $"the box {box} is not between the band and the canvas's edges of {canvas}");
        Assert.InRange(box.X + box.Width / 2, canvas.X / 2 - 1, canvas.X / 2 + 1);
        Assert.Equal(new CanvasRect(0, 0, canvas.X, canvas.Y), shown[panel]);

        bool Inside(CanvasRect r) => r.X >= box.X - 0.5f && r.Y >= box.Y - 0.5f && r.Right <= box.Right + 0.5f && r.Bottom <= box.Bottom + 0.5f;
        var pieces = panel.SelfAndDescendants().Where(o => o != panel && o.Name != "widebox" && shown.ContainsKey(o)).ToList();
        Assert.True(pieces.Count > 10, $"{pieces.Count} pieces drawn");
        foreach (var o in pieces)
        {
            Assert.True(Inside(shown[o]), $"'{o.Name}' at {shown[o]} reaches out of the box {box}");
            if (o.Get<Button>() is { Interactable: true })
                Assert.True(game.HitTest(Centre(shown[o])) == o, $"'{o.Name}' cannot be tapped at {shown[o]}");
            // Larger than the portrait panel fitted whole, which leaves a short window's text under the readable size.
            if (o.Get<TextLabel>() is not null)
                Assert.True(shown[o].Width >= portrait[o].Width * fitted * 1.1f, $"'{o.Name}' is {shown[o].Width} wide, hardly more than fitted");
        }
        // The arrangement is two columns: nothing stands where it stood in the portrait column.
        Assert.True(box.Width > box.Height, $"the box {box} is not wide");

        if (which is not ("skins" or "languages"))
        {
            var number = panel.RequireChild("pagenumber").Require<TextLabel>();
            string first = number.Text;
            Tap(game, "howtonext");
            Assert.NotEqual(first, number.Text);
        }

        game.SetCanvasSize(Canvas.Portrait);
        game.Step(Harness.Frame);
        var back = game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);
        Assert.False(back.ContainsKey(panel.RequireChild("widebox")), "the landscape box is drawn on the portrait canvas");
        foreach (var o in pieces.Where(o => o.Name is not ("keys" or "padkeys") && !o.Name.StartsWith("row", StringComparison.Ordinal)))
            Assert.True(back.TryGetValue(o, out var b) && Vector2.Distance(Centre(b), Centre(portrait[o])) < 0.01f && Math.Abs(b.Width - portrait[o].Width) < 0.01f,
                $"'{o.Name}' came back at {b}, not {portrait[o]}");
    }
}

using System.Numerics;
using HotDice.Platform;
using HotDice.Scenes;
using HotDice.Shell;

namespace HotDice.Tests.Shape;

/// <summary>
/// The board's panels on landscape canvases of every proportion: what must stay in sight beside a panel (the
/// pause button, which is drawn over the panels and takes taps through them, the "?", the turn's and the round's
/// captions, the history) lies clear of it, whole and on the canvas; the banner's band lies under the ad.
/// </summary>
public class LandscapePanelTests
{
    private static Game Board(string scene, Vector2 canvas)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(5)) }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        game.SetCanvasSize(canvas);
        game.Step(Harness.Frame);
        return game;
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    private static IEnumerable<ViewObject> Lineage(ViewObject o)
    {
        for (var p = o; p is not null; p = p.Parent) yield return p;
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // Windows from 4:3 to 21:9: the canvas is each one's own.
    public static readonly (int W, int H)[] Windows = [(1600, 900), (1280, 720), (960, 540), (2560, 1080), (1280, 1024), (1024, 768), (1920, 1200)];

    /// <summary>A panel as the game shows it: the object made visible, with the parts a state adds (an offer, a power-up, the review page).</summary>
    public sealed record PanelState(string Board, string Panel, string[] Parts, bool CoversTable = false)
    {
        public override string ToString() => $"{Board} {Panel}{(Parts.Length > 0 ? " + " + string.Join(" + ", Parts) : "")}";
    }

    private static readonly string[] AllBoards = [SceneNames.Game, SceneNames.AiGame, SceneNames.TwoPlayerGame];

    public static IEnumerable<PanelState> States()
    {
        foreach (var board in AllBoards)
        {
            yield return new(board, "roundpanel", []);
            yield return new(board, "gameOverPanel", []);
            yield return new(board, "gameOverPanel", ["reviewpage"]);
            yield return new(board, "reviewPanel", []);
        }
        // The rewarded un-farkle offer makes the round panel taller; the two players' power-ups too.
        yield return new(SceneNames.Game, "roundpanel", ["unFarkleBtn"]);
        yield return new(SceneNames.AiGame, "roundpanel", ["unFarkleBtn"]);
        yield return new(SceneNames.TwoPlayerGame, "roundpanel", ["unFarklebtn"]);
        yield return new(SceneNames.TwoPlayerGame, "roundpanel", ["plusSixbtn", "x2btn"]);
        // The cover over the computer's turn dims the table, the "?" and the round's caption with it, in both shapes;
        // the turn's banner is drawn over it, to be read through the computer's turn.
        yield return new(SceneNames.AiGame, "protectivePanel", [], CoversTable: true);
    }

    public static TheoryData<PanelState, int, int> Cases()
    {
        var data = new TheoryData<PanelState, int, int>();
        foreach (var state in States())
            foreach (var (w, h) in Windows)
                data.Add(state, w, h);
        return data;
    }

    private static void Show(Game game, PanelState state)
    {
        var panel = game.SceneRoot.FindDescendant(state.Panel)!;
        panel.SetActive(true);
        if (panel.Get<AlphaGroup>() is { } fade) fade.Alpha = 1;
        foreach (var part in state.Parts) panel.FindDescendant(part)!.SetActive(true);
        game.Step(Harness.Frame);
    }

    /// <summary>What a panel draws over the table: its pieces, not the dimmer (nor the confetti) across the canvas.</summary>
    private static List<(string Name, CanvasRect Bounds)> PanelPieces(Game game, ViewObject panel, List<DrawItem> items) =>
        [.. items.Where(i => i.Object != panel && Lineage(i.Object).Contains(panel) && i.Bounds.Width > 0
            && i.Bounds.Width < game.CanvasSize.X - 1).Select(i => (i.Object.Name, i.Bounds))];

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_stays_in_sight_beside_a_panel_lies_clear_of_it_and_the_pause_takes_its_tap(PanelState state, int w, int h)
    {
        var canvas = Canvas.For(w, h);
        var game = Board(state.Board, canvas);
        Assert.True(game.Landscape);
        Show(game, state);
        var items = game.BuildDrawList();
        var panel = game.SceneRoot.FindDescendant(state.Panel)!;
        var pieces = PanelPieces(game, panel, items);
        Assert.NotEmpty(pieces);

        string[] kept = ["pausebtn", "scoringbtn", "roundcaption", "currentRoundScore", "turnlabel", "turnbanner", "scroller"];
        int seen = 0;
        foreach (var name in kept)
        {
            if (state.CoversTable && name is "scoringbtn" or "roundcaption" or "currentRoundScore") continue;
            if (state.CoversTable && name == "turnbanner")
            {
                int banner = items.FindIndex(i => i.Object.Name == name);
                Assert.True(items.FindIndex(i => Lineage(i.Object).Contains(panel)) < banner, "the turn's banner is drawn under the cover");
                continue;
            }
            if (game.SceneRoot.FindDescendant(name, activeOnly: true) is not { } obj) continue;
            seen++;
            var shown = items.Single(i => i.Object == obj).Bounds;
            Assert.True(shown.X >= -0.5f && shown.Y >= -0.5f && shown.Right <= canvas.X + 0.5f && shown.Bottom <= canvas.Y + 0.5f,
                $"{state} at {w}x{h}: '{name}' at {shown} is off the canvas");
            foreach (var (piece, b) in pieces)
                Assert.False(Overlap(shown, b), $"{state} at {w}x{h}: the panel's '{piece}' ({b}) lies over '{name}' ({shown})");
        }
        Assert.True(seen >= (state.CoversTable ? 2 : 5), $"{state}: only {seen} of the pieces kept in sight were found");

        var pause = game.Require("pausebtn");
        var at = Centre(items.Single(i => i.Object == pause).Bounds);
        Assert.True(game.HitTest(at) == pause, $"{state} at {w}x{h}: a tap on the pause button ({at}) reaches {game.HitTest(at)?.Name ?? "nothing"}");
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 1024)]
    [InlineData(1024, 768)]
    public void Panels_over_the_pause_button_keep_the_canvas_fitting_and_those_under_it_the_tables(int w, int h)
    {
        var canvas = Canvas.For(w, h);
        var game = Board(SceneNames.AiGame, canvas);
        float Scale(string panel, string boxName = "box")
        {
            Show(game, new PanelState(SceneNames.AiGame, panel, []));
            var box = game.SceneRoot.FindDescendant(panel)!.RequireChild(boxName);
            float scale = game.BuildDrawList().Single(i => i.Object == box).Bounds.Width / box.Size.X;
            game.SceneRoot.FindDescendant(panel)!.SetActive(false);
            return scale;
        }
        // The pause panel and the how-to pages cover the whole table, the pause button with them, as in portrait;
        // the how-to pages in a wide box of their own, larger.
        Assert.Equal(ViewTransform.Fit(canvas).Scale, Scale("pauseMenuPanel"), 3);
        Assert.Equal(PanelShape.Scale(PauseMenuLayout.WideHowToSize, canvas), Scale("howToPanel", "widebox"), 3);
        Assert.Equal(TableShape.PanelFit(canvas).Scale, Scale("roundpanel"), 3);
        Assert.Equal(TableShape.PanelFit(canvas).Scale, Scale("gameOverPanel"), 3);
    }

    [Theory]
    [MemberData(nameof(BoardsAndWindows))]
    public void The_banners_band_lies_under_the_ad_across_the_top_and_covers_nothing(string board, int w, int h)
    {
        var canvas = w > h ? Canvas.For(w, h) : Canvas.Portrait;
        var game = Board(board, canvas);
        var items = game.BuildDrawList();
        var band = items.Single(i => i.Object.Name == "banner").Bounds;
        // Where the ad is drawn: a strip of the portrait canvas's top fitted to the canvas, across its width.
        float height = 100 * ViewTransform.Fit(canvas).Scale;
        Assert.Equal(new CanvasRect(0, 0, canvas.X, height), band);
        foreach (var item in items)
        {
            if (item.Object.Name is "banner" or "background" || item.Bounds.Width <= 0 || item.Bounds.Width >= canvas.X - 1) continue;
            if (!item.Object.ActiveInHierarchy || Lineage(item.Object).Any(o => o.Get<AlphaGroup>() is { Alpha: 0 })) continue;
            Assert.False(Overlap(item.Bounds, band), $"{board} at {w}x{h}: '{item.Object.Name}' ({item.Bounds}) lies under the banner's band");
        }
    }

    public static TheoryData<string, int, int> BoardsAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var board in AllBoards)
        {
            foreach (var (w, h) in Windows) data.Add(board, w, h);
            data.Add(board, 540, 960);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PortraitStates))]
    public void In_portrait_the_pause_button_stays_clear_of_every_panel_and_takes_its_tap(PanelState state)
    {
        var game = Board(state.Board, Canvas.Portrait);
        Show(game, state);
        var items = game.BuildDrawList();
        var pause = game.Require("pausebtn");
        var shown = items.Single(i => i.Object == pause).Bounds;
        foreach (var (piece, b) in PanelPieces(game, game.SceneRoot.FindDescendant(state.Panel)!, items))
            Assert.False(Overlap(shown, b), $"{state}: the panel's '{piece}' ({b}) lies over the pause button ({shown})");
        Assert.True(game.HitTest(Centre(shown)) == pause);
    }

    public static TheoryData<PanelState> PortraitStates() => [.. States()];
}

/*
 * Checks the three boards on a wide canvas by reading the draw list and tapping where pieces are
 * shown. The first test records the portrait bounds, switches to landscape, checks the layout and
 * switches back to compare. The second lays the cover over the computer's board in either shape,
 * and the third plays a whole round through taps while the canvas changes shape. A step follows
 * each change of canvas, before positions are read. The helpers turn draw items into rectangles
 * and compare them.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Tests.Single;

namespace HotDice.Tests.Shape;

/// <summary>
/// The boards on a landscape canvas: the same pieces side by side, inside the canvas, none over another, every
/// control reached where it is shown; and back on the portrait canvas exactly as authored.
/// </summary>
public class LandscapeTableTests
{
    private static readonly Vector2 Wide = Canvas.For(1600, 900);

    /// <summary>
    /// The board is loaded by name instead of the first scene and stepped once, with a fixed seed.
    /// No canvas is set here, so callers start from the portrait shape and switch for themselves.
    /// </summary>
    private static Game Board(string scene)
    {
        var game = HotDiceApp.Create(new GameServices { Random = new ScriptedRandom(new SeededRandom(3)) }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(Harness.Frame);
        return game;
    }

    private static Dictionary<ViewObject, CanvasRect> Bounds(Game game) => game.BuildDrawList().ToDictionary(i => i.Object, i => i.Bounds);

    /// <summary>
    /// The draw list is built anew on each call, so the answer follows the current canvas. Single
    /// makes the test fail if the object is not drawn exactly once.
    /// </summary>
    private static CanvasRect Shown(Game game, string name) => game.BuildDrawList().Single(i => i.Object == game.Require(name)).Bounds;

    /// <summary>
    /// The smallest rectangle around the given ones: (0, 0, 10, 10) and (20, 5, 10, 10) give (0, 0,
    /// 30, 15). At least one is needed, since Min throws on an empty list.
    /// </summary>
    private static CanvasRect Union(IEnumerable<CanvasRect> rects)
    {
        var all = rects.ToList();
        float x = all.Min(r => r.X), y = all.Min(r => r.Y);
        return new CanvasRect(x, y, all.Max(r => r.Right) - x, all.Max(r => r.Bottom) - y);
    }

    /// <summary>
    /// Pieces that touch, or share up to half a unit, do not count as overlapping. With a right
    /// edge at 100, a neighbour starting at 99.6 is clear and one at 99.4 is not.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    public static TheoryData<string> Scenes => [SceneNames.Game, SceneNames.AiGame, SceneNames.TwoPlayerGame];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_landscape_canvas_lays_the_board_out_side_by_side_and_portrait_comes_back_as_authored(string scene)
    {
        var game = Board(scene);
        var portrait = Bounds(game);
        // Controls that take a tap in portrait are noted before the switch; the same objects must
        // take one in landscape.
        var reachable = portrait.Keys.Where(o => o.Get<Button>() is { Interactable: true } && game.HitTest(Centre(portrait[o])) == o).ToList();
        Assert.NotEmpty(reachable);

        game.SetCanvasSize(Wide);
        game.Step(Harness.Frame);
        Assert.True(game.Landscape);
        var canvas = new CanvasRect(0, 0, Wide.X, Wide.Y);
        var shown = Bounds(game);
        foreach (var (obj, b) in shown)
        {
            // Items without an area show nothing, so their position does not matter.
            if (b.Width <= 0 || b.Height <= 0) continue;
            Assert.True(b.X >= -0.5f && b.Y >= -0.5f && b.Right <= canvas.Right + 0.5f && b.Bottom <= canvas.Bottom + 0.5f,
                $"{scene}: '{obj.Name}' at {b} is off the {Wide.X}x{Wide.Y} canvas");
        }

        // The pieces of the table, each whole and none over another.
        var pieces = new Dictionary<string, CanvasRect>
        {
            ["felt"] = Shown(game, "felt"),
            ["rows"] = Union(Enumerable.Range(1, 6).SelectMany(r => Enumerable.Range(1, 6).Select(c => Shown(game, $"row{r}cell{c}")))),
            ["roll"] = Shown(game, "rollbtn"),
            ["collect"] = Shown(game, "collectbtn"),
            ["history"] = Shown(game, "scroller"),
            ["scoring"] = Shown(game, "scoringreference"),
            ["header"] = Union(new[] { "pausebtn", "totalScore", "musicbtn", "sfxbtn" }.Select(n => Shown(game, n))),
        };
        // The ordinal comparison lets each pair through once and keeps a piece from being compared
        // with itself: seven pieces give 21 checks.
        foreach (var (a, ra) in pieces)
            foreach (var (b, rb) in pieces)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(ra, rb), $"{scene}: the {a} ({ra}) lies over the {b} ({rb})");
        // The width is used: the felt, the rows and the buttons on one side, the header, history and scoring on the other.
        float middle = Wide.X / 2;
        foreach (var left in new[] { "felt", "rows", "roll", "collect" }) Assert.True(pieces[left].Right <= middle, $"{scene}: the {left} is not on the left");
        foreach (var right in new[] { "history", "scoring", "header" }) Assert.True(pieces[right].X >= middle, $"{scene}: the {right} is not on the right");
        Assert.True(pieces["felt"].Width >= 0.4f * Wide.X, $"{scene}: the felt is {pieces["felt"].Width} of {Wide.X} wide");

        // Every control a tap reached before is reached where it is shown now.
        foreach (var o in reachable) Assert.True(game.HitTest(Centre(shown[o])) == o, $"{scene}: '{o.Name}' cannot be tapped at {shown[o]}");

        game.SetCanvasSize(Canvas.Portrait);
        game.Step(Harness.Frame);
        var back = Bounds(game);
        // Equal counts, together with a lookup of each portrait object, prove that the same set of
        // objects is drawn. The bounds must then match exactly, with no tolerance, so no landscape
        // offset may linger.
        Assert.Equal(portrait.Count, back.Count);
        foreach (var (obj, b) in portrait) Assert.True(back[obj] == b, $"{scene}: '{obj.Name}' came back at {back[obj]}, not {b}");
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static bool Inside(CanvasRect inner, IEnumerable<CanvasRect> cover) =>
        // Sampled on a grid: every point of the piece lies under some part of the cover.
        Enumerable.Range(0, 11).All(i => Enumerable.Range(0, 11).All(j =>
        {
            // Dividing by 10 takes the 11 steps from one edge to the other, 121 points in all.
            // Points are tested one by one because a piece may lie under several parts of the
            // cover, with no single part holding it whole.
            var p = new Vector2(inner.X + inner.Width * i / 10f, inner.Y + inner.Height * j / 10f);
            return cover.Any(c => c.Contains(p));
        }));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cover_over_the_computers_turn_dims_the_table_once_and_leaves_the_history_bright_in_both_shapes(bool landscape)
    {
        var game = Board(SceneNames.AiGame);
        if (landscape) game.SetCanvasSize(Wide);
        game.Step(Harness.Frame);
        var cover = game.SceneRoot.FindDescendant("protectivePanel")!;
        cover.SetActive(true);
        var items = game.BuildDrawList();
        // The cover is drawn by its direct children, so their bounds are collected and not those
        // of the cover itself.
        var pieces = items.Where(i => i.Object.Parent == cover && i.Bounds.Width > 0).Select(i => i.Bounds).ToList();
        var onCanvas = new CanvasRect(0, 0, game.CanvasSize.X, game.CanvasSize.Y);
        // Parts are clipped to the canvas first, and those wholly outside are dropped, so only
        // what is visible counts as cover or as overlap.
        var shown = pieces.Select(p => p.Intersect(onCanvas)).Where(p => p.Width > 0 && p.Height > 0).ToList();
        // Where two parts overlapped, the table would be dimmed twice, so each pair is checked
        // once.
        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
                Assert.False(Overlap(shown[a], shown[b]), $"two parts of the cover lie over each other: {shown[a]} and {shown[b]}");
        foreach (var name in new[] { "felt", "rollbtn", "collectbtn", "row1cell1", "row6cell6", "roundcaption" })
        {
            var r = Shown(game, name);
            Assert.True(Inside(r, shown), $"'{name}' at {r} is not under the cover");
            // Being dimmed is not enough: a tap at the centre must reach nothing, so the board
            // cannot be played during the computer's turn.
            Assert.Null(game.HitTest(Centre(r)));
        }
        foreach (var name in new[] { "scroller", "totalScore", "totalScoreAi", "musicbtn" })
            Assert.False(shown.Any(c => Overlap(c, Shown(game, name))), $"the cover dims '{name}'");
    }

    [Fact]
    public void A_round_is_played_by_taps_on_the_landscape_table_and_switches_shape_mid_round()
    {
        var g = new SingleGame();
        g.Game.SetCanvasSize(Wide);
        g.Game.Step(Harness.Frame);
        // The position is looked up at each tap, so the same helper works after the canvas has
        // changed shape. The short advance gives the game time to act on the tap.
        void Tap(string name)
        {
            var at = Centre(Shown(g.Game, name));
            Assert.True(g.Game.ClickAt(at), $"a tap at '{name}' ({at}) was not taken");
            g.Game.Advance(0.05f);
        }
        // The six scripted values are the faces of the coming throw, so dice 1 to 4 show 1, 1, 1
        // and 5.
        g.Script(1, 1, 1, 5, 2, 3);
        Tap("rollbtn");
        g.WaitForThrow(6);
        Tap("die1");
        Tap("die2");
        // The window turns portrait mid-round: the same dice, where portrait shows them.
        g.Game.SetCanvasSize(Canvas.Portrait);
        g.Game.Step(Harness.Frame);
        Tap("die3");
        g.Game.SetCanvasSize(Wide);
        g.Game.Step(Harness.Frame);
        Tap("die4");
        // Two dice were taken in landscape, one in portrait and one in landscape again, so this
        // fails if a change of shape loses or repeats a selection.
        Assert.Equal([1, 1, 1, 5], g.State.selectedDiceNums);
        Tap("collectbtn");
        g.Game.Advance(0.5f);
        // Three 1s are worth 1000 and the 5 adds 50.
        Assert.Equal(1050, g.Board.score);
        Assert.True(g.Board.roundpanel.ActiveSelf);
        // The panel is centred on the wide canvas and takes every tap beneath it.
        Assert.InRange(Centre(Shown(g.Game, "nextroundbtn")).X, Wide.X / 2 - 1, Wide.X / 2 + 1);
        // The roll button is still drawn under the panel, but the click must be refused.
        Assert.False(g.Game.ClickAt(Centre(Shown(g.Game, "rollbtn"))));
        Tap("nextroundbtn");
        g.Game.Advance(0.5f);
        Assert.False(g.Board.roundpanel.ActiveSelf);
        // The round must be recorded once, with the same 1050, whatever the shape was when each
        // die was picked.
        Assert.Equal(["ROUND 1=1050"], g.History());
        Assert.Contains(g.Log.Lines, l => l.Contains("canvas: landscape"));
    }
}

/*
 * Checks the arithmetic behind the drawing from plain numbers: fitting the canvas into a window,
 * confetti motion, toast placement, atlas choice and text shrinking. Toast layout takes its text
 * measure as a function, so the tests pass one that counts 20 units a character and need no font.
 * Two tests reach further: one asks fontconfig for a real file and skips when there is none, the
 * other builds a game and walks the labels of each listed scene. Each test stands alone.
 */
using System.Numerics;
using HotDice.Desktop.Rendering;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width/1080 and height/1920, and the spare room is halved on the
    /// other axis. For 800x900 that is min(0.741, 0.46875) = 0.46875, so the canvas is 506.25 wide
    /// and starts at (800 - 506.25) / 2 = 146.875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(800, 900, 0.46875f, 146.875f, 0f)]
    [InlineData(1000, 700, 0.3645833f, 303.125f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(2160, 1920, 1f, 540f, 0f)]
    public void TheCanvas_IsCentredAtTheLargestScaleThatFits(int w, int h, float scale, float offX, float offY)
    {
        var lb = Letterbox.For(w, h);
        Assert.Equal(scale, lb.Scale, 5);
        Assert.Equal(offX, lb.OffsetX, 3);
        Assert.Equal(offY, lb.OffsetY, 3);
        var (x, y, pw, ph) = lb.CanvasPixels;
        Assert.True(x >= 0 && y >= 0 && x + pw <= w && y + ph <= h);
        // The longer fit may end one pixel short of the window, which leaves room for rounding but
        // not for a visible gap on both axes.
        Assert.True(pw >= w - 1 || ph >= h - 1, "one side of the canvas fills the window");
    }

    /// <summary>
    /// Points in the bars map to coordinates beyond the canvas and are not clamped to its edge, so
    /// a tap there can't land on a control. In 800x900, x = 100 gives (100 - 146.875) / 0.46875 =
    /// -100, which OnCanvas must refuse, while the exact left edge at 146.875 gives 0 and still
    /// counts as on the canvas.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 405, 540, 810, true)]
    [InlineData(800, 900, 400, 379.6875f, 540, 810, true)]
    [InlineData(800, 900, 146.875f, 0, 0, 0, true)]
    [InlineData(800, 900, 100, 450, -100, 960, false)]
    [InlineData(800, 900, 700, 450, 1180, 960, false)]
    [InlineData(540, 1200, 270, 60, 540, -120, false)]
    public void AWindowPoint_MapsBackToTheCanvas(int w, int h, float px, float py, float cx, float cy, bool onCanvas)
    {
        var lb = Letterbox.For(w, h);
        var c = lb.ToCanvas(new Vector2(px, py));
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
        Assert.Equal(onCanvas, lb.OnCanvas(c));
        // The way back must undo ToCanvas for points in the bars too, so neither direction may
        // clamp.
        var back = lb.ToWindow(c);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void AnEmptyWindow_HasNoCanvasAndTakesNoClicks(int w, int h)
    {
        // A side of zero makes the scale zero, so ToCanvas has nothing to divide by; whatever it
        // returns for the corner, OnCanvas must say no.
        var lb = Letterbox.For(w, h);
        Assert.Equal(0, lb.Scale);
        Assert.False(lb.OnCanvas(lb.ToCanvas(new Vector2(0, 0))));
    }
}

public class ConfettiTests
{
    private static readonly CanvasRect Screen = new(0, 0, Canvas.Width, Canvas.Height);

    /// <summary>
    /// Fills a new array on each call, so two results can be compared without one overwriting the
    /// other.
    /// </summary>
    private static ConfettiPiece[] At(float t, CanvasRect? bounds = null, float duration = 3f)
    {
        var pieces = new ConfettiPiece[Confetti.Count];
        Confetti.Compute(bounds ?? Screen, t, duration, pieces);
        return pieces;
    }

    /// <summary>
    /// The two arrays are compared piece by piece, so randomness that differs between calls would
    /// fail here; a frame must depend on its time and bounds alone.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2.9f)]
    public void TheSameMoment_DrawsTheSamePieces(float t) => Assert.Equal(At(t), At(t));

    [Fact]
    public void AtTheStart_EveryPieceIsAboveTheTopEdgeAndAcrossTheWidth()
    {
        // The bounds start away from the origin so that a computation ignoring X or Y fails.
        // Pieces must lie at Y -200 to 300 and X 20 to 980, with at least one left of 260 and one
        // right of 740.
        var bounds = new CanvasRect(100, 300, 800, 1200);
        var pieces = At(0, bounds);
        Assert.All(pieces, p => Assert.InRange(p.Y, bounds.Y - 500, bounds.Y));
        Assert.All(pieces, p => Assert.InRange(p.X, bounds.X - 80, bounds.Right + 80));
        Assert.True(pieces.Min(p => p.X) < bounds.X + bounds.Width * 0.2f && pieces.Max(p => p.X) > bounds.Right - bounds.Width * 0.2f);
        Assert.True(pieces.Select(p => p.Color).Distinct().Count() >= 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 2.9f)]
    public void Pieces_KeepFalling(float earlier, float later)
    {
        // An index must name the same piece at both times, otherwise comparing a[i] with b[i]
        // would mean nothing.
        var a = At(earlier);
        var b = At(later);
        for (int i = 0; i < a.Length; i++) Assert.True(b[i].Y > a[i].Y, $"piece {i} rose from {a[i].Y} to {b[i].Y}");
    }

    [Fact]
    public void Falling_SpeedsUpThenSettles()
    {
        float Mean(float t) => At(t).Average(p => p.Y);
        // Each figure is the mean distance fallen in a tenth of a second, so it stands for speed.
        // The gain from mid to late must be smaller than the gain from early to mid, although
        // twice as much time lies between them (1.8 s against 0.9 s).
        float early = Mean(0.2f) - Mean(0.1f), mid = Mean(1.1f) - Mean(1f), late = Mean(2.9f) - Mean(2.8f);
        Assert.True(mid > early, "gravity speeds the fall");
        Assert.True(late - mid < mid - early, "drag settles the speed");
    }

    /// <summary>
    /// The figures agree with a straight fade over the last 0.6 s of a 3 s burst: at 2.7 s, 0.3 /
    /// 0.6 leaves 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.0f, 1f)]
    [InlineData(2.7f, 0.5f)]
    [InlineData(3f, 0f)]
    public void Pieces_FadeOutAtTheEnd(float t, float alpha) =>
        Assert.All(At(t, duration: 3f), p => Assert.Equal(alpha, p.Alpha, 3));
}

public class ToastLayoutTests
{
    /// <summary>
    /// Opacity holds at 0.85 until 1.7 s and then falls evenly to 0 at 2 s: at 1.85 s half the fade
    /// is left, 0.85 / 2 = 0.425. Ages before 0 or past 2 give 0, so a toast outside its life is
    /// invisible.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0.85f)]
    [InlineData(1f, 0.85f)]
    [InlineData(1.7f, 0.85f)]
    [InlineData(1.85f, 0.425f)]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]
    public void AToast_FadesOverItsLastThirdOfASecond(float age, float alpha) =>
        Assert.Equal(alpha, ToastLayout.AlphaAt(age), 3);

    [Fact]
    public void Toasts_StackUpwardFromTheBottomCentre_NewestLowest()
    {
        // The input runs oldest first and the boxes come back newest first, so boxes[0] is the
        // lowest one.
        var boxes = ToastLayout.Layout([("old", 1.5f), ("newer", 0.2f)], m => m.Length * 20f);

        Assert.Equal(["newer", "old"], boxes.Select(b => b.Message));
        Assert.All(boxes, b => Assert.Equal(Canvas.Width / 2f, b.Box.X + b.Box.Width / 2, 3));
        Assert.True(boxes[0].Box.Y > boxes[1].Box.Bottom, "the older toast sits above the newer one");
        Assert.True(boxes[0].Box.Bottom <= Canvas.Height && boxes[0].Box.Bottom > Canvas.Height * 0.8f);
        Assert.Equal(ToastLayout.FontSize + 2 * ToastLayout.PadY, boxes[0].Box.Height);
    }

    /// <summary>A toast over the farkle risk hid the figure the player reads before rolling ("UnFarkled!!" did).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Toasts_StayAboveTheFarkleRiskAndTheButtons(int count)
    {
        // Three toasts are stacked with ages 0, 0.2 and 0.4 s; every box is checked, so the order
        // of the stack doesn't matter here.
        var toasts = Enumerable.Range(0, count).Select(i => ("UnFarkled!!", 0.2f * i)).ToList();
        foreach (var b in ToastLayout.Layout(toasts, m => m.Length * 20f))
            Assert.True(b.Box.Bottom <= HotDice.Scenes.TableLayout.OddsTop, $"a toast reaches {b.Box.Bottom}, the risk line starts at {HotDice.Scenes.TableLayout.OddsTop}");
    }

    [Fact]
    public void ALongToast_StaysOnTheCanvas()
    {
        // 500 characters at 20 units measure 10000, over nine times the canvas width, so the
        // layout has to limit the box and not just centre it.
        var box = Assert.Single(ToastLayout.Layout([(new string('x', 500), 0f)], m => m.Length * 20f)).Box;
        Assert.True(box.X >= 0 && box.Right <= Canvas.Width);
    }
}

public class FontSetTests
{
    /// <summary>
    /// A size equal to an atlas uses that atlas (16 gives 16), and anything above moves to the next
    /// one up (16.5 gives 24), so glyphs are shrunk and not enlarged. Past the largest atlas the
    /// answer stays 192, and there text is enlarged.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 24)]
    [InlineData(26f, 32)]
    [InlineData(65f, 96)]
    [InlineData(130f, 192)]
    [InlineData(500f, 192)]
    public void Text_IsDrawnFromTheSmallestAtlasAtLeastItsSize(float px, int atlas) =>
        Assert.Equal(atlas, FontSet.AtlasSizeFor(px));

    [Fact]
    public void Fontconfig_FindsAReadableFaceWhenFontsAreInstalled()
    {
        var file = FontSet.FindFontFile("DejaVu Sans:bold");
        if (file is null) Assert.Skip("fontconfig found no TrueType face here (fc-match or fonts missing); the host falls back to raylib's font.");
        Assert.True(File.Exists(file));
        Assert.Matches(@"\.(ttf|otf)$", file!.ToLowerInvariant());
    }
}

/// <summary>
/// Text is shrunk to fit its box but never under 12 px: a small window shrinks the panels before the text, and at
/// the default 540x960 every label the game authors (24 canvas units or more) keeps at least 12 px.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// The size is cut by whichever is tighter, width or height, then raised to the floor. By
    /// width, 20 * 300 / 400 = 15. By height the rows imply 1.075 times the size per line: two
    /// lines at 20 need 43, so a box of 38.7 gives 20 * 38.7 / 43 = 18.
    /// </summary>
    [Theory]
    // Fits: drawn at its own size.
    [InlineData(20f, 100f, 1, 200f, 40f, 12f, 20f)]
    // Too wide: shrunk to the box's width.
    [InlineData(20f, 400f, 1, 300f, 40f, 12f, 15f)]
    // Far too wide: stops at the readable size and reaches past the box.
    [InlineData(20f, 800f, 1, 300f, 40f, 12f, 12f)]
    // Four lines in a box too low for them: shrunk by height, not under the floor.
    [InlineData(20f, 100f, 4, 300f, 40f, 12f, 12f)]
    [InlineData(20f, 100f, 2, 300f, 38.7f, 12f, 18f)]
    // A small window: the text would come out at 9 px; it is drawn at 12.
    [InlineData(9f, 50f, 1, 100f, 20f, 12f, 12f)]
    // No floor: free to shrink (captions on pictures that pulse).
    [InlineData(20f, 800f, 1, 300f, 40f, 0f, 7.5f)]
    public void Text_ShrinksToFitButNotUnderItsFloor(float px, float widest, int lines, float w, float h, float floor, float drawn) =>
        Assert.Equal(drawn, TextFit.Fitted(px, widest, lines, w, h, floor), 2);

    /// <summary>
    /// The floor is half the authored size, capped at 12: 20 units give 10, 24 give 12, and 130
    /// still give 12.
    /// </summary>
    [Fact]
    public void TheFloor_IsTwelvePixels_ForEveryAuthoredSizeFrom24Units()
    {
        Assert.Equal(12f, TextFit.FloorFor(24f));
        Assert.Equal(12f, TextFit.FloorFor(130f));
        Assert.Equal(10f, TextFit.FloorFor(20f));
    }

    public static TheoryData<string> Scenes => [HotDice.Shell.SceneNames.MainMenu, HotDice.Shell.SceneNames.Game, HotDice.Shell.SceneNames.AiGame, HotDice.Shell.SceneNames.TwoPlayerGame];

    /// <summary>Every label of a screen, shown or waiting in a panel or a template, is authored large enough for the floor to be 12 px.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryLabelOfAScreen_IsAuthoredAtLeast24Units(string scene)
    {
        // The first scene is not loaded, so the tree holds just the scene under test; one step
        // then lets the scene run a frame before its labels are read.
        var game = HotDice.HotDiceApp.Create(new HotDice.Platform.GameServices { Random = new HotDice.Platform.ScriptedRandom() }, loadFirstScene: false);
        game.LoadSceneNow(scene);
        game.Step(1f / 60);
        // Labels are judged through FloorFor, so the limit of 24 units follows from the code that
        // draws: a label of 20 has a floor of 10, under MinReadablePx, and is listed by name and
        // size.
        var small = game.SceneRoot.SelfAndDescendants()
            .Where(o => o.Get<HotDice.Platform.TextLabel>() is { } l && TextFit.FloorFor(l.FontSize) < TextFit.MinReadablePx)
            .Select(o => $"{o.Name} ({o.Get<HotDice.Platform.TextLabel>()!.FontSize})").ToArray();
        Assert.True(small.Length == 0, "labels under 24 units: " + string.Join(", ", small));
    }
}

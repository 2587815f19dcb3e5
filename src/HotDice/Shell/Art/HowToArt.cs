/*
 * Builds the how-to pages as data and paints each page's pictures into one tall sprite.
 * CreatePages pairs every text key with a row painter, a delegate that draws around a given centre
 * line; Page wraps those rows in a HowToPage whose sprite calls the painters when its pixels are
 * wanted. RowCentre on the page decides where each row goes, so whatever sets text beside the
 * picture must use the same function to line up. The painters share only constants and colours and
 * draw through a few helpers, chiefly PaintDie and PaintArrow. Titles, sentences and footers are
 * stored as keys and looked up on each read.
 */
using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell.Art;

/// <summary>One line of a how-to page: a small picture on the left, a sentence beside it.</summary>
public sealed record HowToRow(TextKey Key, Action<PixelCanvas, float> Paint)
{
    /// <summary>The sentence in English.</summary>
    public string Text => Texts.InEnglish(Key);
}

/// <summary>A how-to page: its title, up to six rows, a closing note (its sentences one under the other) and the picture of its rows.</summary>
public sealed record HowToPage(TextKey TitleKey, IReadOnlyList<HowToRow> Rows, IReadOnlyList<TextKey> FooterKeys, Sprite Picture)
{
    /// <summary>The title in English.</summary>
    public string Title => Texts.InEnglish(TitleKey);
    /// <summary>The closing note in English.</summary>
    public string Footer => string.Join("\n", FooterKeys.Select(Texts.InEnglish));

    /// <summary>Rows share the picture's height evenly, up to a pitch that keeps them together.</summary>
    public float RowPitch => MathF.Min(HowToArt.MaxPitch, (float)HowToArt.PictureHeight / Math.Max(1, Rows.Count));

    /// <summary>The vertical centre of row <paramref name="i"/>, from the picture's top; the block sits in the middle.</summary>
    public float RowCentre(int i) => (HowToArt.PictureHeight - Rows.Count * RowPitch) / 2f + (i + 0.5f) * RowPitch;
}

/// <summary>
/// The how-to pages, drawn in code. The picture holds the row pictures one under the other at a fixed pitch;
/// the screen lays the row texts beside them, so every word is real text at a readable size.
/// </summary>
public static class HowToArt
{
    public const int PictureWidth = 400;
    /// <summary>
    /// At six rows the pitch is 960 / 6 = 160, which leaves a painter 80 above and below its
    /// centre. The tallest, RowStack, reaches 72 up and 68 down, so neighbouring rows stay apart; a
    /// taller painter could run into the next row on a full page.
    /// </summary>
    public const int MaxRows = 6;
    public const int PictureHeight = 960;
    /// <summary>
    /// Takes effect from four rows down: 960 / 4 = 240 is cut to 230, so the block is 920 high,
    /// starts 20 below the top and has its first centre at 135. Five rows get 192 each and are not
    /// capped.
    /// </summary>
    public const float MaxPitch = 230;
    /// <summary>
    /// Sized with Gap so that six dice fit the column: 6 * 58 + 5 * 6 = 378 of 400, leaving 11 on
    /// each side. The gold frame in Chosen reaches 7.5 beyond a die, so a larger die or gap soon
    /// pushes the outer frames off the picture.
    /// </summary>
    private const float Die = 58f;
    private const float Gap = 6f;

    private static readonly Rgba Cream = Rgba.FromBytes(0xf5, 0xef, 0xe0);
    private static readonly Rgba Ink = Rgba.FromBytes(0x22, 0x22, 0x22);
    private static readonly Rgba Gold = Rgba.FromBytes(0xf2, 0xc2, 0x3a);
    private static readonly Rgba Red = Rgba.FromBytes(0xcf, 0x3e, 0x2a);
    private static readonly Rgba Blue = Rgba.FromBytes(0x2b, 0x7b, 0xd0);
    private static readonly Rgba Amber = Rgba.FromBytes(0xe8, 0xa1, 0x2c);
    /// <summary>
    /// Mixed into Cream and Ink for dimmed dice and not painted on its own; the picture's
    /// background stays transparent.
    /// </summary>
    private static readonly Rgba Felt = Rgba.FromBytes(0x1a, 0x5c, 0x3a);
    private static readonly Rgba Slot = Rgba.FromBytes(0x0f, 0x40, 0x28);

    /// <summary>The six pages in order: scoring, setting aside, banking, farkles and hot dice, versus computer, two players.</summary>
    public static IReadOnlyList<HowToPage> CreatePages() =>
    [
        Page("howto_scoring", TextKey.HowToScoringTitle,
            [TextKey.HowToRuns, TextKey.HowToDeadFaces, TextKey.HowToDiceFavoured],
            new(TextKey.HowToScoring1, Dice(1, 5)),
            new(TextKey.HowToScoring2, Dice(3, 3, 3)),
            new(TextKey.HowToScoring3, Dice(1, 1, 1)),
            new(TextKey.HowToScoring4, Dice(4, 4, 4, 4)),
            new(TextKey.HowToScoring5, Dice(2, 2, 4, 4, 6, 6)),
            new(TextKey.HowToScoring6, Dice(1, 2, 3, 4, 5, 6))),
        Page("howto_setaside", TextKey.HowToSetAsideTitle,
            [TextKey.HowToSetAsideFooter],
            new(TextKey.HowToSetAside1, Chosen([1, 4, 5, 2, 6, 3], [true, false, true, false, false, false])),
            new(TextKey.HowToSetAside2, RowCells(1, 5)),
            new(TextKey.HowToSetAside3, Marked(2)),
            new(TextKey.HowToSetAside4, RollButton),
            new(TextKey.HowToSetAside5, RowStack)),
        Page("howto_banking", TextKey.HowToBankingTitle,
            [TextKey.HowToBankingFooter],
            new(TextKey.HowToBanking1, Chosen([5, 5, 5, 2, 3, 6], [true, true, true, false, false, false])),
            new(TextKey.HowToBanking2, CollectButton),
            new(TextKey.HowToBanking3, Dice(1, 5)),
            new(TextKey.HowToBanking4, Trophy),
            new(TextKey.HowToBanking5, Chosen([1, 2, 2, 4, 5, 6], [true, false, false, false, false, false]))),
        Page("howto_farkle", TextKey.FarkleAndHotDice,
            [TextKey.HowToFarkleFooter],
            new(TextKey.HowToFarkle1, Farkle),
            new(TextKey.HowToFarkle2, VideoButton),
            new(TextKey.HowToFarkle3, Chosen([1, 1, 1, 5, 5, 5], [true, true, true, true, true, true])),
            new(TextKey.HowToFarkle4, Dice(2, 2, 2, 4, 4, 4))),
        Page("howto_versus", TextKey.VsComputer,
            [TextKey.HowToVersusFooter],
            new(TextKey.HowToVersus1, Versus),
            new(TextKey.HowToVersus2, Covered),
            new(TextKey.HowToVersus3, Chosen([1, 5, 2, 2, 3, 6], [true, true, false, false, false, false])),
            new(TextKey.HowToVersus4, Chosen([1, 5, 2, 5, 3, 6], [true, false, false, false, false, false])),
            new(TextKey.HowToVersus5, Trophy)),
        Page("howto_twoplayer", TextKey.TwoPlayers,
            [TextKey.HowToTwoPlayerFooter],
            new(TextKey.HowToTwoPlayer1, TwoPlayers),
            new(TextKey.HowToTwoPlayer2, UnFarkleBadge),
            new(TextKey.HowToTwoPlayer3, ExtraSixBadge),
            new(TextKey.HowToTwoPlayer4, DoubleBadge),
            new(TextKey.HowToTwoPlayer5, WinBar)),
    ];

    /// <summary>
    /// Ties a page and its sprite to each other: the page holds the sprite, and the sprite's
    /// painter reads the row positions from the page.
    /// </summary>
    private static HowToPage Page(string name, TextKey title, TextKey[] footer, params HowToRow[] rows)
    {
        // Checked while the page is built, so a page with too many rows fails in CreatePages and
        // not later during painting. Seven rows would get a pitch of about 137, less than the 140
        // that RowStack needs.
        if (rows.Length > MaxRows) throw new ArgumentException($"A how-to page holds at most {MaxRows} rows.", nameof(rows));
        // Declared before the sprite because the painter below captures the variable, not its
        // value at that moment. The painter must not run until page is assigned, or page! would be
        // null when RowCentre is called.
        HowToPage? page = null;
        var picture = new Sprite(name, PictureWidth, PictureHeight, () =>
        {
            // Most edge pixels belong to cream shapes, so the transparent surroundings carry the
            // same colour.
            var c = new PixelCanvas(PictureWidth, PictureHeight) { Matte = Cream with { A = 0 } };
            for (int i = 0; i < rows.Length; i++) rows[i].Paint(c, page!.RowCentre(i));
            return c.ToRgba8();
        });
        page = new HowToPage(title, rows, footer, picture);
        return page;
    }

    // Row painters: each draws around the vertical centre line it is given.

    private static Action<PixelCanvas, float> Dice(params int[] faces) => (c, cy) =>
    {
        // A short strip is centred in the column, so it does not leave a gap before its words.
        float dx = (PictureWidth - Strip(faces.Length)) / 2f;
        for (int i = 0; i < faces.Length; i++) PaintDie(c, dx + X(i), cy - Die / 2, Die, faces[i]);
    };

    /// <summary>
    /// A strip of n dice has n - 1 gaps: two dice are 2 * 58 + 6 = 122 wide, so Dice starts them at
    /// (400 - 122) / 2 = 139.
    /// </summary>
    private static float Strip(int dice) => dice * Die + (dice - 1) * Gap;

    /// <summary>
    /// Shows a throw with the kept dice framed in gold and the others dimmed. The two arrays run in
    /// parallel, so chosen needs an entry for each face.
    /// </summary>
    private static Action<PixelCanvas, float> Chosen(int[] faces, bool[] chosen) => (c, cy) =>
    {
        for (int i = 0; i < faces.Length; i++)
        {
            // Centred as a strip of six whatever the number of faces, so the first die is at x =
            // 11 and the slots match those of RowCells.
            float x = (PictureWidth - Strip(6)) / 2f + X(i), y = cy - Die / 2;
            // The frame goes down before its die. Its outer edge is 7.5 out while the gap is only
            // 6, so frames slightly overlap the neighbouring dice.
            if (chosen[i]) c.StrokeRoundedRect(x - 5, y - 5, Die + 10, Die + 10, 16, 5, Gold);
            PaintDie(c, x, y, Die, faces[i], dim: !chosen[i]);
        }
    };

    /// <summary>
    /// Fills the six slots of a row from the left; slots past the given faces show as empty cells,
    /// drawn 4 smaller on each side than a die. Faces after the sixth would be ignored.
    /// </summary>
    private static Action<PixelCanvas, float> RowCells(params int[] faces) => (c, cy) =>
    {
        for (int i = 0; i < 6; i++)
        {
            float x = (PictureWidth - Strip(6)) / 2f + X(i), y = cy - Die / 2;
            if (i < faces.Length) PaintDie(c, x, y, Die, faces[i]);
            else c.FillRoundedRect(x + 4, y + 4, Die - 8, Die - 8, 10, Slot);
        }
    };

    private static Action<PixelCanvas, float> Marked(int face) => (c, cy) =>
    {
        RowCells(1, face)(c, cy);
        // The mark sits on the upper right corner of the second die, which holds the given face: x
        // = 11 + 64 + 58 - 14 = 119.
        float x = (PictureWidth - Strip(6)) / 2f + X(1) + Die - 14, y = cy - Die / 2 + 14;
        c.FillCircle(x, y, 17, Amber);
        // A question mark: the arc runs clockwise from the left over the top to the lower right,
        // and the added point brings the stroke back to the middle as the stem. The dot is a
        // separate circle below.
        var hook = PixelCanvas.Arc(x, y - 4, 6f, 195, 395, 16).Append(new Vector2(x, y + 4)).ToArray();
        c.StrokePolyline(hook, 4.5f, Ink);
        c.FillCircle(x, y + 10, 2.8f, Ink);
    };

    /// <summary>The coach's bar: one side's chance in gold from the left, the other's in blue, an even split marked.</summary>
    private static void WinBar(PixelCanvas c, float cy)
    {
        const float left = 40, width = PictureWidth - 80, height = 34;
        // The whole bar is laid in light blue and the gold share painted over its left part, so
        // the two always add up to the full width. Gold ends at 40 + 0.54 * 320 = 212.8, a little
        // past the even mark centred on 200.
        c.FillRoundedRect(left, cy - height / 2, width, height, height / 2, Rgba.FromBytes(0x6c, 0xcf, 0xf6));
        c.FillRoundedRect(left, cy - height / 2, width * 0.54f, height, height / 2, Gold);
        c.FillRoundedRect(left + width / 2 - 3, cy - height / 2 - 12, 6, height + 24, 3, Cream);
    }

    private static void RollButton(PixelCanvas c, float cy)
    {
        c.FillRoundedRect(0, cy - 45, 230, 90, 26, Red);
        // A die in flight: speed lines behind it.
        for (int i = 0; i < 3; i++) c.StrokeLine(250, cy - 22 + i * 22, 290, cy - 22 + i * 22, 6, Cream.WithAlpha(0.8f));
        PaintDie(c, 300, cy - Die / 2, Die, 6);
        PaintArrow(c, 115, cy, 28, Cream);
    }

    private static void CollectButton(PixelCanvas c, float cy)
    {
        c.FillRoundedRect(0, cy - 45, 230, 90, 26, Blue);
        // A tick: the points are safe.
        c.StrokePolyline([new(85, cy), new(108, cy + 22), new(148, cy - 22)], 12, Cream);
        PaintDie(c, 260, cy - Die / 2, Die, 1);
        PaintDie(c, 330, cy - Die / 2, Die, 5);
    }

    private static void VideoButton(PixelCanvas c, float cy)
    {
        c.FillRoundedRect(0, cy - 45, 230, 90, 26, Amber);
        // A play sign: the video.
        c.FillPolygon([new(95, cy - 26), new(95, cy + 26), new(140, cy)], Ink);
        PaintCircularArrow(c, 300, cy, 36, Cream);
    }

    private static void RowStack(PixelCanvas c, float cy)
    {
        const float cell = 20, pitch = 24;
        for (int r = 0; r < 6; r++)
            for (int k = 0; k < 6; k++)
            {
                float x = k * pitch, y = cy - 3 * pitch + r * pitch;
                // The top row has two filled cells, the second has three, and the four below are
                // empty, which shows rows being used up from the top.
                bool filled = r < 2 && k < (r == 0 ? 2 : 3);
                c.FillRoundedRect(x, y, cell, cell, 5, filled ? Cream : Slot);
            }
        PaintArrow(c, 190, cy, 24, Gold);
    }

    /// <summary>
    /// CreatePages binds to this overload because a row painter takes exactly a canvas and a
    /// centre; the one with a start slot draws three dice and no cross.
    /// </summary>
    private static void Farkle(PixelCanvas c, float cy)
    {
        // Dice only returns a painter, so the second pair of brackets runs it. The throw must stay
        // worthless for the cross to make sense: no 1, no 5 and no three alike.
        Dice(2, 3, 4, 6, 6, 2)(c, cy);
        // The six dice fill the column, so the cross spans them from its edges.
        c.StrokeLine(6, cy - Die / 2 - 4, PictureWidth - 6, cy + Die / 2 + 4, 10, Red);
        c.StrokeLine(6, cy + Die / 2 + 4, PictureWidth - 6, cy - Die / 2 - 4, 10, Red);
    }

    private static void Trophy(PixelCanvas c, float cy)
    {
        const float cx = 60;
        c.FillPolygon([new(cx - 42, cy - 50), new(cx + 42, cy - 50), new(cx + 30, cy + 6), new(cx - 30, cy + 6)], Gold);
        c.FillCircle(cx, cy + 4, 30, Gold);
        c.FillRoundedRect(cx - 8, cy + 26, 16, 22, 3, Gold);
        c.FillRoundedRect(cx - 32, cy + 46, 64, 14, 5, Gold);
        // Angles run clockwise from the right with y pointing down, so 90 to 270 passes through
        // the left side and -90 to 90 through the right, giving outward handles.
        c.StrokePolyline(PixelCanvas.Arc(cx - 42, cy - 24, 20, 90, 270, 12), 7, Gold);
        c.StrokePolyline(PixelCanvas.Arc(cx + 42, cy - 24, 20, -90, 90, 12), 7, Gold);
        for (int i = 0; i < 3; i++) PaintDie(c, 140 + i * (Die + Gap), cy - Die / 2, Die, 5);
    }

    private static void Person(PixelCanvas c, float cx, float cy, Rgba color)
    {
        c.FillCircle(cx, cy - 26, 20, color);
        c.FillRoundedRect(cx - 32, cy, 64, 50, 24, color);
    }

    private static void Computer(PixelCanvas c, float cx, float cy)
    {
        c.FillRoundedRect(cx - 46, cy - 46, 92, 66, 10, Cream);
        c.FillRoundedRect(cx - 38, cy - 38, 76, 50, 6, Blue);
        c.FillRoundedRect(cx - 8, cy + 20, 16, 16, 2, Cream);
        c.FillRoundedRect(cx - 30, cy + 36, 60, 10, 4, Cream);
    }

    private static void Versus(PixelCanvas c, float cy)
    {
        Person(c, 50, cy, Gold);
        PaintArrow(c, 160, cy, 26, Cream);
        Computer(c, 270, cy);
    }

    private static void Covered(PixelCanvas c, float cy)
    {
        Dice(2, 5, 1)(c, cy);
        c.FillRoundedRect(-4, cy - 44, 3 * Die + 2 * Gap + 8, 88, 12, new Rgba(0, 0, 0, 0.55f));
        Computer(c, 300, cy);
    }

    private static void TwoPlayers(PixelCanvas c, float cy)
    {
        Person(c, 50, cy, Gold);
        Person(c, 300, cy, Blue);
        PaintArrow(c, 175, cy - 14, 22, Cream);
        PaintArrow(c, 175, cy + 22, -22, Cream);
    }

    private static void Badge(PixelCanvas c, float cy, Rgba color) => c.FillCircle(50, cy, 48, color);

    private static void UnFarkleBadge(PixelCanvas c, float cy)
    {
        Badge(c, cy, Amber);
        PaintCircularArrow(c, 50, cy, 30, Ink);
        Farkle(c, cy, from: 2);
    }

    /// <summary>
    /// Draws 2, 3, 4 in three slots starting at the given one; the index i - from restarts at 0, so
    /// the start slot moves the dice without changing their faces.
    /// </summary>
    private static void Farkle(PixelCanvas c, float cy, int from)
    {
        for (int i = from; i < from + 3; i++) PaintDie(c, X(i), cy - Die / 2, Die, new[] { 2, 3, 4, 6, 6 }[i - from]);
    }

    private static void ExtraSixBadge(PixelCanvas c, float cy)
    {
        Badge(c, cy, Blue);
        // Six small sixes in two rows of three: k % 3 picks the column and k / 3, an integer
        // division, the row. They span 16 to 84 across, centred on the badge at x = 50.
        for (int k = 0; k < 6; k++) PaintDie(c, 50 - 34 + (k % 3) * 24, cy - 22 + (k / 3) * 24, 20, 6);
        for (int i = 0; i < 3; i++) PaintDie(c, X(2) + i * (Die + Gap), cy - Die / 2, Die, 6);
    }

    private static void DoubleBadge(PixelCanvas c, float cy)
    {
        Badge(c, cy, Red);
        // "×2" drawn as strokes.
        c.StrokeLine(22, cy - 14, 46, cy + 14, 7, Cream);
        c.StrokeLine(22, cy + 14, 46, cy - 14, 7, Cream);
        // The curve of the 2 ends at its lower right; the two added points carry the stroke down
        // to the left foot and along the base, all as one line.
        var two = PixelCanvas.Arc(66, cy - 8, 11, 200, 380, 12).Concat([new Vector2(56, cy + 18), new Vector2(80, cy + 18)]).ToArray();
        c.StrokePolyline(two, 6, Cream);
        // One die's worth of points becomes two.
        PaintDie(c, 120, cy - Die / 2, Die, 5);
        PaintArrow(c, 220, cy, 24, Gold);
        PaintDie(c, 270, cy - Die / 2, Die, 5);
        PaintDie(c, 270 + Die + Gap, cy - Die / 2, Die, 5);
    }

    /// <summary>
    /// Left edge of slot i, at 64 per slot and without the centring margin. Callers that want the
    /// centred column add it; the badge rows use the bare value, so slot 2 starts at 128, clear of
    /// the badge's right edge at 98.
    /// </summary>
    private static float X(int i) => i * (Die + Gap);

    /// <summary>A plain cream die; a dimmed one is one the player leaves on the table.</summary>
    private static void PaintDie(PixelCanvas c, float x, float y, float size, int value, bool dim = false)
    {
        // Corner, shadow and pips all scale with size, so the same code draws the 58 dice and the
        // 20 ones on a badge. At 58 a pip has radius 5.2, or 6.8 for a lone one, and sits 15 from
        // the centre line.
        float r = size * 0.2f;
        c.FillRoundedRect(x + size * 0.04f, y + size * 0.07f, size, size, r, new Rgba(0, 0, 0, 0.4f), feather: size * 0.08f);
        c.FillRoundedRect(x, y, size, size, r, dim ? Rgba.Mix(Cream, Felt, 0.45f) : Cream);
        float pip = size * 0.09f, step = size * 0.26f;
        foreach (var (px, py) in Pips(value))
            c.FillCircle(x + size / 2 + px * step, y + size / 2 + py * step, value == 1 ? pip * 1.3f : pip, dim ? Rgba.Mix(Ink, Felt, 0.45f) : Ink);
    }

    /// <summary>
    /// Pip positions in steps from the die's centre, with y pointing down, so (1, -1) is upper
    /// right. Any value outside 1 to 5 falls through to the six pips; nothing rejects a bad face.
    /// </summary>
    private static (int, int)[] Pips(int value) => value switch
    {
        1 => [(0, 0)],
        2 => [(1, -1), (-1, 1)],
        3 => [(1, -1), (0, 0), (-1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (-1, 0), (-1, 1), (1, -1), (1, 0), (1, 1)],
    };

    /// <summary>A short arrow pointing right (a negative length points left).</summary>
    private static void PaintArrow(PixelCanvas c, float cx, float cy, float half, Rgba color)
    {
        // The shaft stops at 0.6 of half, inside the head that starts at 0.3, so its round end is
        // hidden and no gap shows. With half = 28 the shaft ends 16.8 past the centre and the head
        // spans 8.4 to 28.
        c.StrokeLine(cx - half, cy, cx + half * 0.6f, cy, 7, color);
        c.FillPolygon([new(cx + half, cy), new(cx + half * 0.3f, cy - MathF.Abs(half) * 0.6f), new(cx + half * 0.3f, cy + MathF.Abs(half) * 0.6f)], color);
    }

    private static void PaintCircularArrow(PixelCanvas c, float cx, float cy, float radius, Rgba color)
    {
        // Leaves an 80 degree opening on the right, from 320 round to 40, and the head goes on the
        // end at 40, the lower right.
        c.StrokePolyline(PixelCanvas.Arc(cx, cy, radius, 40, 320, 24), 7, color);
        float a = 40 * MathF.PI / 180f;
        var tip = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        // The triangle lies around the arc's end point with fixed offsets, so the head keeps its
        // size whatever the radius.
        c.FillPolygon([tip + new Vector2(-12, -4), tip + new Vector2(10, -12), tip + new Vector2(6, 12)], color);
    }


}

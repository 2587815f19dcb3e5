/*
 * Paints the game's icons, badges, panels and table in code as RGBA byte arrays. The public
 * methods only describe a sprite by name, size and paint callback; the drawing sits in that
 * callback, which builds its own buffer, so paints share nothing but constants. Speaker, note and
 * pause icons go through Icon, which runs one glyph routine twice with different pens, first for
 * the shadow and then for the shape. The other small pictures layer shapes directly on a
 * PixelCanvas, back to front. PaintFelt skips the canvas and computes the table pixel by pixel
 * from a distance function and seeded noise.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell.Art;

/// <summary>Icons, badges and the table, painted in code. Each call makes a new sprite; callers cache.</summary>
public static class UiArt
{
    public const int CellSize = 72;
    public const int IconSize = 96;

    private static readonly Rgba Cream = Rgba.FromBytes(0xf5, 0xef, 0xe0);
    private static readonly Rgba IconShadow = new(0, 0, 0, 0.35f);
    private const float ShadowDx = 1.5f, ShadowDy = 2.5f, ShadowFeather = 4f;
    private static readonly Rgba Amber = Rgba.FromBytes(0xf2, 0xa5, 0x1a);
    private static readonly Rgba FeltGreen = Rgba.FromBytes(0x1a, 0x5c, 0x3a);

    /// <summary>An amber "?" badge laid over a die that scores nothing.</summary>
    public static Sprite QuestionMark() => new("qm", CellSize, CellSize, PaintQuestionMark);

    /// <summary>A sunken slot where no die stands.</summary>
    public static Sprite EmptyCell() => new("empty", CellSize, CellSize, PaintEmptyCell);

    public static Sprite MusicOn() => Icon("music_on", c => Note(c, slashed: false));
    public static Sprite MusicOff() => Icon("music_off", c => Note(c, slashed: true));
    public static Sprite SfxOn() => Icon("sfx_on", c => Speaker(c, muted: false));
    public static Sprite SfxOff() => Icon("sfx_off", c => Speaker(c, muted: true));
    public static Sprite Pause() => Icon("pause", PauseBars);

    public static Sprite StarEmpty() => new("star_empty", IconSize, IconSize, () => PaintStar(filled: false));
    public static Sprite StarFilled() => new("star_filled", IconSize, IconSize, () => PaintStar(filled: true));

    /// <summary>A dark pop-up panel; the renderer writes <paramref name="caption"/> over it.</summary>
    public static Sprite RefusalPicture(string name, TextKey caption) => RefusalPicture(name, Texts.InEnglish(caption));

    /// <summary>A dark pop-up panel; the renderer writes <paramref name="caption"/> over it.</summary>
    public static Sprite RefusalPicture(string name, string caption) =>
        new(name, 720, 150, PaintRefusal) { Caption = caption, CaptionColor = Cream };

    /// <summary>The green baize table inside a wooden rim; the same size always paints the same pixels.</summary>
    public static Sprite Felt(int width, int height) => new("felt", width, height, () => PaintFelt(width, height));

    /// <summary>
    /// The glyph callback runs twice on the same canvas, and the order matters: the cream pass has
    /// to land on top of the blurred dark one. A glyph must therefore take its colour, offset and
    /// feather from the pen, not from constants.
    /// </summary>
    private static Sprite Icon(string name, Action<IconPen> glyph) => new(name, IconSize, IconSize, () =>
    {
        var c = new PixelCanvas(IconSize, IconSize) { Matte = Cream with { A = 0 } };
        // A soft shadow keeps the light glyph readable on light patches as well as on the felt.
        glyph(new IconPen(c, IconShadow, ShadowDx, ShadowDy, ShadowFeather));
        glyph(new IconPen(c, Cream, 0, 0, 1f));
        return c.ToRgba8();
    });

    /// <summary>Draws a glyph once for its shadow and once for itself.</summary>
    private readonly record struct IconPen(PixelCanvas Canvas, Rgba Color, float Dx, float Dy, float Feather)
    {
        /// <summary>
        /// Positions go through here so the shadow pass shifts as a whole; widths and radii do not,
        /// as the shadow keeps the glyph's size.
        /// </summary>
        public Vector2 P(float x, float y) => new(x + Dx, y + Dy);
        /// <summary>
        /// Tells the passes apart by softness alone: the shadow pen has feather 4, the glyph pen
        /// exactly 1. Raising the glyph's feather above 1 would make Slash skip both passes and the
        /// slash would vanish.
        /// </summary>
        public bool IsShadow => Feather > 1f;
    }

    /// <summary>
    /// Stem edges line up with the heads: 31 + 12.5 = 43.5 and 65 + 12.5 = 77.5. The stem tops, at
    /// 26 and 18, end inside the beam, which covers 22 to 36 at its left end and 12 to 26 at its
    /// right, so no corner shows above it.
    /// </summary>
    private static void Note(IconPen pen, bool slashed)
    {
        var c = pen.Canvas;
        // Two beamed notes: heads low, stems up their right sides, one thick slanted beam.
        c.FillEllipse(pen.P(31, 70).X, pen.P(31, 70).Y, 12.5f, 9f, -22, pen.Color, pen.Feather);
        c.FillEllipse(pen.P(65, 62).X, pen.P(65, 62).Y, 12.5f, 9f, -22, pen.Color, pen.Feather);
        c.FillPolygon([pen.P(36.5f, 67), pen.P(36.5f, 26), pen.P(43.5f, 26), pen.P(43.5f, 67)], pen.Color, pen.Feather);
        c.FillPolygon([pen.P(70.5f, 59), pen.P(70.5f, 18), pen.P(77.5f, 18), pen.P(77.5f, 59)], pen.Color, pen.Feather);
        c.FillPolygon([pen.P(36.5f, 22), pen.P(77.5f, 12), pen.P(77.5f, 26), pen.P(36.5f, 36)], pen.Color, pen.Feather);
        // Has to come last, since it erases a band through whatever is already drawn.
        if (slashed) Slash(pen);
    }

    private static void Speaker(IconPen pen, bool muted)
    {
        var c = pen.Canvas;
        c.FillPolygon([pen.P(12, 37), pen.P(27, 37), pen.P(46, 20), pen.P(46, 76), pen.P(27, 59), pen.P(12, 59)], pen.Color, pen.Feather);
        if (muted)
        {
            var a = pen.P(58, 33);
            var b = pen.P(86, 63);
            // The two strokes share the same corners with the y values swapped, which makes a
            // cross centred on y 48, the speaker's own axis.
            c.StrokeLine(a.X, a.Y, b.X, b.Y, 8f, pen.Color, pen.Feather);
            c.StrokeLine(a.X, b.Y, b.X, a.Y, 8f, pen.Color, pen.Feather);
            return;
        }
        var centre = pen.P(46, 48);
        c.StrokePolyline(PixelCanvas.Arc(centre.X, centre.Y, 15, -48, 48, 12), 7f, pen.Color, feather: pen.Feather);
        c.StrokePolyline(PixelCanvas.Arc(centre.X, centre.Y, 31, -52, 52, 20), 7f, pen.Color, feather: pen.Feather);
    }

    /// <summary>
    /// The bars cover x 26 to 41 and 55 to 70, leaving 26 on both sides of the 96-wide icon; y runs
    /// from 20 to 76, also centred.
    /// </summary>
    private static void PauseBars(IconPen pen)
    {
        var a = pen.P(26, 20);
        var b = pen.P(55, 20);
        pen.Canvas.FillRoundedRect(a.X, a.Y, 15, 56, 4, pen.Color, pen.Feather);
        pen.Canvas.FillRoundedRect(b.X, b.Y, 15, 56, 4, pen.Color, pen.Feather);
    }

    private static void Slash(IconPen pen)
    {
        // Drawn once, after the glyph: a gap is cut first so the slash stays distinct where it crosses.
        if (pen.IsShadow) return;
        // These points skip pen.P because only the unshifted glyph pass gets this far; the slash
        // adds its own shadow offset below.
        const float x0 = 16, y0 = 13, x1 = 82, y1 = 79;
        var c = pen.Canvas;
        // The cut is 13 wide and the slash 7.5, so about 2.75 stays clear on either side, apart
        // from the slash's own soft shadow.
        c.EraseLine(x0, y0, x1, y1, 13f);
        c.StrokeLine(x0 + ShadowDx, y0 + ShadowDy, x1 + ShadowDx, y1 + ShadowDy, 7.5f, IconShadow, ShadowFeather);
        c.StrokeLine(x0, y0, x1, y1, 7.5f, pen.Color);
    }

    private static byte[] PaintQuestionMark()
    {
        var c = new PixelCanvas(CellSize, CellSize) { Matte = Amber with { A = 0 } };
        const float cx = 36, cy = 35, r = 29;
        c.FillCircle(cx + 0.5f, cy + 2.5f, r, new Rgba(0, 0, 0, 0.45f), feather: 5);
        c.FillCircle(cx, cy, r, Rgba.FromBytes(0x8a, 0x4e, 0x00));
        // A radius 2.5 smaller than the brown disc beneath leaves that disc showing as a rim. The
        // gradient's centre is moved up and left to suggest a light from there.
        c.FillCircle(cx, cy, r - 2.5f, Brush.Radial(cx - 9, cy - 11, r * 1.6f, Rgba.FromBytes(0xff, 0xd5, 0x5a), Rgba.FromBytes(0xea, 0x8a, 0x06)));
        c.FillEllipse(cx - 6, cy - 15, 14, 6, -18, Rgba.White.WithAlpha(0.35f), feather: 4);

        var ink = Rgba.FromBytes(0x3a, 0x1e, 0x00);
        // The hook: most of a circle, then a short bend down into the stem.
        var hook = new List<Vector2>(PixelCanvas.Arc(cx, cy - 9, 9.5f, 195, 395, 24))
        {
            new(cx + 1.5f, cy + 4),
            new(cx, cy + 7.5f),
            new(cx, cy + 10),
        };
        // With y pointing down, angles grow clockwise: the arc starts just above the left side
        // (195), passes over the top (270) and ends at the lower right (395, the same as 35). The
        // stem stops at cy + 10, clear of the dot, whose top is at cy + 13.9.
        c.StrokePolyline(hook.ToArray(), 7.5f, ink);
        c.FillCircle(cx, cy + 18.5f, 4.6f, ink);
        return c.ToRgba8();
    }

    private static byte[] PaintEmptyCell()
    {
        var c = new PixelCanvas(CellSize, CellSize) { Matte = FeltGreen with { A = 0 } };
        var deep = Rgba.FromBytes(0x06, 0x24, 0x14);
        c.FillRoundedRect(4, 4, 64, 64, 12, deep.WithAlpha(0.6f));
        // Thinning the middle leaves the edges darker: a soft inner shadow without a blur.
        c.EraseRoundedRect(10, 11, 52, 52, 8, strength: 0.45f, feather: 9);
        // The outline is inset by 0.75, half its width, so its outer edge meets the slot's edge at
        // 4; the radius shrinks by the same amount, from 12 to 11.25. The gradient is transparent
        // down to y 30, so only the lower part catches light.
        c.StrokeRoundedRect(4.75f, 4.75f, 62.5f, 62.5f, 11.25f, 1.5f, Brush.Vertical(30, 68, Rgba.White.WithAlpha(0), Rgba.White.WithAlpha(0.16f)));
        return c.ToRgba8();
    }

    private static byte[] PaintStar(bool filled)
    {
        var c = new PixelCanvas(IconSize, IconSize) { Matte = (filled ? Amber : Cream) with { A = 0 } };
        // The centre sits at 51 rather than 48 because a five-pointed star reaches further up than
        // down: the top is at 51 - 42 = 9 and the lower tips at about 85.
        var star = StarPoints(48, 51, 42, 18);
        var shadow = new Vector2[star.Length];
        // The offset is written out here, so a change to ShadowDx or ShadowDy does not move the
        // star's shadow.
        for (int i = 0; i < star.Length; i++) shadow[i] = star[i] + new Vector2(1.5f, 2.5f);
        c.FillPolygon(shadow, IconShadow, feather: 4);
        if (filled)
        {
            c.FillPolygon(star, Brush.Vertical(12, 86, Rgba.FromBytes(0xff, 0xe0, 0x6a), Rgba.FromBytes(0xe8, 0x96, 0x10)));
            c.StrokePolyline(star, 3.5f, Rgba.FromBytes(0x9a, 0x5a, 0x00), closed: true);
            c.FillPolygon(StarPoints(44, 44, 14, 6), Rgba.White.WithAlpha(0.3f), feather: 3);
        }
        else
        {
            c.FillPolygon(star, new Rgba(0, 0, 0, 0.25f));
            c.StrokePolyline(star, 6f, Rgba.FromBytes(0xa8, 0xa8, 0xa4), closed: true);
        }
        return c.ToRgba8();
    }

    private static byte[] PaintRefusal()
    {
        // The size must match the 720 by 150 that RefusalPicture declares for the sprite.
        var c = new PixelCanvas(720, 150) { Matte = new Rgba(0.06f, 0.05f, 0.05f, 0) };
        c.FillRoundedRect(5, 5, 710, 140, 26, Brush.Vertical(5, 145, new Rgba(0.1f, 0.09f, 0.08f, 0.9f), new Rgba(0.03f, 0.03f, 0.03f, 0.9f)));
        c.StrokeRoundedRect(5, 5, 710, 140, 26, 5f, Amber);
        c.StrokeRoundedRect(12, 12, 696, 126, 20, 1.2f, Amber.WithAlpha(0.35f));
        return c.ToRgba8();
    }

    /// <summary>
    /// One signed distance to the cloth's edge, dFelt, decides everything: negative is cloth, 0 to
    /// rim is wood, and beyond rim is transparent. Half a pixel of blending on either side of both
    /// borders smooths them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] PaintFelt(int w, int h)
    {
        // The fixed seed makes the table repeatable, but the draws are consumed in order: grain
        // first, then blotches. Swapping them or adding a draw between changes the pattern.
        var rng = new Random(0x5eed);
        var grain = new byte[w * h];
        rng.NextBytes(grain);
        const int cell = 24;
        const float invCell = 1f / cell;
        // Two extra columns and rows keep the + 1 neighbour lookups in range. For w = 50 the last
        // pixel falls in column 2 and reads column 3, so 50 / 24 + 2 = 4 columns are needed.
        int gw = w / cell + 2, gh = h / cell + 2;
        var blotch = new float[gw * gh];
        for (int i = 0; i < blotch.Length; i++) blotch[i] = rng.NextSingle() - 0.5f;

        // Three percent of the shorter side, in whole pixels: 1000 by 600 gives 18. Small tables
        // stop at 4 and large ones at 28.
        float rim = Math.Clamp(MathF.Round(MathF.Min(w, h) * 0.03f), 4f, 28f);
        float feltRadius = rim * 1.2f;
        var half = new Vector2(w, h) * 0.5f;
        var feltHalf = half - new Vector2(rim);
        float invReach2 = 1f / half.LengthSquared();
        float invRim = 1f / rim, invLip = 1f / (rim * 1.2f);

        var felt = new Vector3(FeltGreen.R, FeltGreen.G, FeltGreen.B);
        var woodDark = new Vector3(0.26f, 0.13f, 0.055f);
        var woodLight = new Vector3(0.50f, 0.30f, 0.14f);
        var px = new byte[w * h * 4];

        for (int y = 0; y < h; y++)
        {
            float fy = y * invCell;
            int by = (int)fy;
            float ty = fy - by;
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, o = i * 4;
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                // The table's outline is the cloth's outline grown by the rim, so one distance serves both.
                float dFelt = PixelCanvas.RoundedBoxDistance(p, feltHalf, feltRadius);
                float alpha = PixelCanvas.Clamp01(0.5f + rim - dFelt);
                if (alpha <= 0f)
                {
                    // Alpha stays 0 from the new array. The brown keeps black out of the edge if
                    // the picture is later filtered while scaled.
                    px[o] = 84; px[o + 1] = 48; px[o + 2] = 22;
                    continue;
                }

                float fx = x * invCell;
                int bx = (int)fx;
                float tx = fx - bx;
                int g = by * gw + bx;
                // Blends the four surrounding lattice values, so b varies smoothly within -0.5 to
                // 0.5, while n below is independent for every pixel and spans -1 to 1.
                float top = blotch[g] + (blotch[g + 1] - blotch[g]) * tx;
                float bottom = blotch[g + gw] + (blotch[g + gw + 1] - blotch[g + gw]) * tx;
                float b = top + (bottom - top) * ty;
                float n = grain[i] * (2f / 255f) - 1f;

                float feltCover = PixelCanvas.Clamp01(0.5f - dFelt);
                var color = Vector3.Zero;
                if (feltCover > 0f)
                {
                    // Brightness falls from 1.12 at the centre to about 0.72 towards the corners,
                    // where the squared distance ratio nears 1.
                    float vignette = 1.12f - 0.4f * p.LengthSquared() * invReach2;
                    // The rim casts a short shadow onto the cloth.
                    float lip = PixelCanvas.Clamp01(-dFelt * invLip);
                    // The last factor is the rim's shadow: 0.62 at the cloth's edge, about 0.9
                    // halfway in (lip 0.5 gives 0.75), and 1 from 1.2 rims inward.
                    color = felt * (vignette * (1f + 0.09f * b + 0.045f * n) * (0.62f + 0.38f * lip * (2f - lip)));
                }
                if (feltCover < 1f)
                {
                    // Grain runs round the frame; the rounded profile catches light along its middle.
                    float across = PixelCanvas.Clamp01(dFelt * invRim);
                    // The sine follows dFelt, so stripes run parallel to the frame, one about
                    // every 3.7 pixels; b and the slow diagonal sine bend them so they look less
                    // regular.
                    float stripe = 0.5f + 0.5f * MathF.Sin(dFelt * 1.7f + b * 9f + MathF.Sin((p.X + p.Y) * 0.013f) * 3f);
                    float profile = MathF.Sin(across * MathF.PI);
                    var wood = Vector3.Lerp(woodDark, woodLight, stripe * 0.7f + 0.15f) * (0.72f + 0.42f * profile + 0.05f * n);
                    // On the border both branches have run and the cloth colour is mixed in by its
                    // coverage; on pure wood feltCover is 0 and the black start value drops out.
                    color = Vector3.Lerp(wood, color, feltCover);
                }

                px[o] = PixelCanvas.ToByte(color.X);
                px[o + 1] = PixelCanvas.ToByte(color.Y);
                px[o + 2] = PixelCanvas.ToByte(color.Z);
                px[o + 3] = PixelCanvas.ToByte(alpha);
            }
        }
        return px;
    }


    /// <summary>
    /// Starts at the top point (-90 degrees) and steps 36 degrees clockwise, alternating outer and
    /// inner radius, so the ten points form an outline in drawing order.
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + 36f * i) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }

}

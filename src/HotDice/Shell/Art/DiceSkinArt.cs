using HotDice.Platform;

namespace HotDice.Shell.Art;

/// <summary>The dice faces, painted in code. Each skin paints its blank die once and adds pips per face.</summary>
public static class DiceSkinArt
{
    public const int FaceSize = 200;

    // The die sits a little above centre so its shadow, cast down and right, stays inside the picture.
    private const float DieX = 10f;
    private const float DieY = 8f;
    private const float DieSize = 180f;
    private const float DieRadius = 34f;
    private const float Bevel = 9f;
    private const float PipRadius = DieSize * 0.085f;
    private const float PipStep = DieSize * 0.25f;

    private static readonly Look[] Looks =
    [
        new("Classic",
            EdgeTop: Hex(0xfbf8ef), EdgeBottom: Hex(0xcfc6ae),
            FaceTop: Hex(0xfffdf6), FaceBottom: Hex(0xece5d2),
            Outline: Hex(0x5a4c32, 0.55f),
            Pips: [Hex(0x141414)], PipLight: Hex(0x4a4a4e), PipLift: 0.55f)
        {
            Shine = 0.7f,
        },
        new("Ruby",
            EdgeTop: Hex(0xc4182c), EdgeBottom: Hex(0x5c0410),
            FaceTop: Hex(0xd7283a), FaceBottom: Hex(0x9e0c1e),
            Outline: Hex(0x2a0006, 0.75f),
            Pips: [Hex(0xf4eeee)], PipLight: Hex(0xffffff), PipLift: 0.8f)
        {
            Shine = 0.45f,
            Glow = Hex(0xff6a6a, 0.45f),
            Gloss = 0.3f,
        },
        new("Midnight",
            EdgeTop: Hex(0x2b3252), EdgeBottom: Hex(0x080a16),
            FaceTop: Hex(0x1b2038), FaceBottom: Hex(0x0d1022),
            Outline: Hex(0x000000, 0.7f),
            Pips: [Hex(0xc8911e)], PipLight: Hex(0xffe08a), PipLift: 0.7f)
        {
            Shine = 0.25f,
            Rim = Hex(0xd9a84a, 0.75f),
        },
        new("Jade",
            EdgeTop: Hex(0x8fe3cd), EdgeBottom: Hex(0x2a8a76),
            FaceTop: Hex(0x66cdb3), FaceBottom: Hex(0x329a83),
            Outline: Hex(0xeefbf2, 0.95f),
            Pips: [Hex(0xf3ecd8)], PipLight: Hex(0xfffdf4), PipLift: 0.7f)
        {
            Shine = 0.55f,
            PipShadow = Hex(0x0c4a3e, 0.6f),
        },
        new("Candy",
            EdgeTop: Hex(0xffc4d5), EdgeBottom: Hex(0xd9718f),
            FaceTop: Hex(0xffcadb), FaceBottom: Hex(0xf5a9c0),
            Outline: Hex(0x9c3d5e, 0.55f),
            Pips: [Hex(0xe0284e), Hex(0x2f6fe0), Hex(0x1f9e62), Hex(0x8a44c8), Hex(0xf07a12), Hex(0x1590a8)],
            PipLight: Hex(0xffffff), PipLift: 0.35f)
        {
            Shine = 0.7f,
            Gloss = 0.25f,
        },
        // For players who tell colours apart poorly: black on bright yellow, the pair every kind of colour
        // vision separates best; no hue carries meaning.
        new("High Contrast",
            EdgeTop: Hex(0xffe14a), EdgeBottom: Hex(0xd9a800),
            FaceTop: Hex(0xffe033), FaceBottom: Hex(0xf5cf00),
            Outline: Hex(0x000000, 1f),
            Pips: [Hex(0x000000)], PipLight: Hex(0x000000), PipLift: 0f)
        {
            Shine = 0f,
        },
    ];

    /// <summary>Pip centres on a 3×3 grid, -1..1 each way, for values 1 to 6.</summary>
    private static readonly (int X, int Y)[][] Layouts =
    [
        [(0, 0)],
        [(1, -1), (-1, 1)],
        [(1, -1), (0, 0), (-1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (-1, 0), (-1, 1), (1, -1), (1, 0), (1, 1)],
    ];

    /// <summary>Classic, Ruby, Midnight, Jade, Candy, High Contrast; each with six faces named for the rules.</summary>
    public static IReadOnlyList<DiceSkin> CreateSkins()
    {
        var skins = new DiceSkin[Looks.Length];
        for (int s = 0; s < Looks.Length; s++) skins[s] = Create(s, Looks[s]);
        return skins;
    }

    /// <summary>"dice1".."dice6" for the first skin, "dice{s+1} {value}" for the others.</summary>
    public static string FaceName(int skin, int value) => skin == 0 ? $"dice{value}" : $"dice{skin + 1} {value}";

    private static DiceSkin Create(int skin, Look look)
    {
        var blank = new Blank(look);
        var faces = new Sprite[6];
        for (int v = 1; v <= 6; v++)
        {
            int value = v;
            faces[v - 1] = new Sprite(FaceName(skin, value), FaceSize, FaceSize, () => PaintFace(blank.Get(), look, value));
        }
        return new DiceSkin(look.Title, faces);
    }

    /// <summary>
    /// A skin's die without pips, shared by its six faces while they are painted. Held weakly: once the faces are
    /// painted it is 640 KB of no further use, and a face painted again later (its pixels were let go) paints it anew.
    /// </summary>
    private sealed class Blank(Look look)
    {
        private readonly Lock _gate = new();
        private readonly WeakReference<PixelCanvas?> _canvas = new(null);

        public PixelCanvas Get()
        {
            lock (_gate)
            {
                if (_canvas.TryGetTarget(out var canvas) && canvas is not null) return canvas;
                canvas = PaintBlank(look);
                _canvas.SetTarget(canvas);
                return canvas;
            }
        }
    }

    private static PixelCanvas PaintBlank(Look look)
    {
        var c = new PixelCanvas(FaceSize, FaceSize) { Matte = look.Outline with { A = 0 } };
        const float cx = DieX + DieSize / 2, cy = DieY + DieSize / 2;

        c.FillRoundedRect(DieX + 3, DieY + 7, DieSize, DieSize, DieRadius, new Rgba(0, 0, 0, 0.45f), feather: 12);
        c.FillRoundedRect(DieX - 1.5f, DieY - 1.5f, DieSize + 3, DieSize + 3, DieRadius + 1.5f, look.Outline);
        c.FillRoundedRect(DieX, DieY, DieSize, DieSize, DieRadius, Brush.Vertical(DieY, DieY + DieSize, look.EdgeTop, look.EdgeBottom));

        // A soft step from the rounded edge onto the flat face reads as a bevel.
        const float plate = DieSize - 2 * Bevel;
        c.FillRoundedRect(DieX + Bevel, DieY + Bevel, plate, plate, DieRadius - Bevel * 0.8f,
            Brush.Vertical(DieY + Bevel, DieY + Bevel + plate, look.FaceTop, look.FaceBottom), feather: 5);

        if (look.Glow is { } glow)
            c.FillCircle(cx + 14, cy + 20, DieSize * 0.5f, Brush.Radial(cx + 14, cy + 20, DieSize * 0.5f, glow, glow with { A = 0 }), feather: 8);
        if (look.Rim is { } rim)
            c.StrokeRoundedRect(DieX + Bevel + 2, DieY + Bevel + 2, plate - 4, plate - 4, DieRadius - Bevel, 1.6f, rim);
        if (look.Gloss > 0)
            c.FillEllipse(DieX + DieSize * 0.36f, DieY + DieSize * 0.2f, DieSize * 0.3f, DieSize * 0.1f, -12,
                Brush.Vertical(DieY + 4, DieY + DieSize * 0.32f, Rgba.White.WithAlpha(look.Gloss), Rgba.White.WithAlpha(0)), feather: 6);

        c.StrokeRoundedRect(DieX + 2.5f, DieY + 2.5f, DieSize - 5, DieSize - 5, DieRadius - 2.5f, 2.5f,
            Brush.Vertical(DieY, DieY + DieSize * 0.55f, Rgba.White.WithAlpha(look.Shine), Rgba.White.WithAlpha(0)));
        return c;
    }

    private static byte[] PaintFace(PixelCanvas blank, Look look, int value)
    {
        var c = blank.Clone();
        var layout = Layouts[value - 1];
        // A lone pip looks lost at the standard size.
        float r = value == 1 ? PipRadius * 1.3f : PipRadius;
        var shadow = look.PipShadow ?? Rgba.Mix(look.FaceBottom, Rgba.Black, 0.55f).WithAlpha(0.45f);
        for (int i = 0; i < layout.Length; i++)
        {
            float x = DieX + DieSize / 2 + layout[i].X * PipStep;
            float y = DieY + DieSize / 2 + layout[i].Y * PipStep;
            var pip = look.Pips[(i + value - 1) % look.Pips.Length];
            // Sunk pips: a dark lip at the upper left, light caught on the lower-right inner wall.
            c.FillCircle(x - 0.8f, y - 1.2f, r + 1.8f, shadow);
            c.FillCircle(x, y, r, Brush.Radial(x + r * 0.35f, y + r * 0.45f, r * 1.4f, Rgba.Mix(pip, look.PipLight, look.PipLift), pip));
        }
        return c.ToRgba8();
    }


    private static Rgba Hex(uint rgb, float alpha = 1f) =>
        Rgba.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)(alpha * 255f + 0.5f));

    private sealed record Look(
        string Title,
        Rgba EdgeTop, Rgba EdgeBottom,
        Rgba FaceTop, Rgba FaceBottom,
        Rgba Outline,
        Rgba[] Pips, Rgba PipLight, float PipLift)
    {
        public float Shine { get; init; }
        public float Gloss { get; init; }
        public Rgba? Glow { get; init; }
        public Rgba? Rim { get; init; }
        public Rgba? PipShadow { get; init; }
    }
}

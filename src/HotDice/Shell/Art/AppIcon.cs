using HotDice.Platform;

namespace HotDice.Shell.Art;

/// <summary>
/// The program's icon, painted in code at any size: two cream dice on a gold-rimmed felt tile. Below 32 pixels
/// one larger die is painted alone, since two would blur into each other.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the downloads carry and the window offers (largest first for the window).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly Rgba FeltLight = Rgba.FromBytes(0x1f, 0x7a, 0x4d);
    private static readonly Rgba FeltDark = Rgba.FromBytes(0x0b, 0x33, 0x20);
    private static readonly Rgba Gold = Rgba.FromBytes(0xf2, 0xc2, 0x3a);
    private static readonly Rgba GoldDark = Rgba.FromBytes(0xb8, 0x82, 0x1a);
    private static readonly Rgba FaceTop = Rgba.FromBytes(0xff, 0xfd, 0xf6);
    private static readonly Rgba FaceBottom = Rgba.FromBytes(0xe6, 0xdc, 0xc4);
    private static readonly Rgba Edge = Rgba.FromBytes(0x5a, 0x4c, 0x32);
    private static readonly Rgba HotPip = Rgba.FromBytes(0xd8, 0x3a, 0x22);
    private static readonly Rgba Pip = Rgba.FromBytes(0x16, 0x16, 0x16);

    /// <summary>Straight-alpha RGBA8 of a square icon, row-major from the top-left.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "An icon is at least 8 pixels wide.");
        float s = size;
        var c = new PixelCanvas(size, size) { Matte = FeltDark with { A = 0 } };
        // Small icons use the whole square; large ones leave the margin desktop icon sets keep around a tile.
        float margin = size < 32 ? 0 : s * 0.06f, tile = s - 2 * margin, radius = tile * 0.22f;
        float feather = MathF.Max(1f, s / 256f);
        if (size >= 64)
            c.FillRoundedRect(margin, margin + s * 0.012f, tile, tile, radius, new Rgba(0, 0, 0, 0.35f), feather: s * 0.02f);
        c.FillRoundedRect(margin, margin, tile, tile, radius,
            Brush.Radial(s * 0.42f, s * 0.36f, tile * 0.75f, FeltLight, FeltDark), feather);
        c.StrokeRoundedRect(margin + tile * 0.025f, margin + tile * 0.025f, tile * 0.95f, tile * 0.95f, radius * 0.9f,
            MathF.Max(1f, tile * 0.03f), Brush.Vertical(margin, margin + tile, Gold, GoldDark), feather);

        if (size < 32)
        {
            Die(c, s * 0.17f, s * 0.15f, s * 0.66f, 5, HotPip, feather);
            return c.ToRgba8();
        }
        Die(c, s * 0.44f, s * 0.42f, s * 0.38f, 3, Pip, feather);
        Die(c, s * 0.17f, s * 0.17f, s * 0.44f, 5, HotPip, feather);
        return c.ToRgba8();
    }

    private static void Die(PixelCanvas c, float x, float y, float size, int value, Rgba pip, float feather)
    {
        float r = size * 0.2f;
        c.FillRoundedRect(x + size * 0.03f, y + size * 0.07f, size, size, r, new Rgba(0, 0, 0, 0.45f), feather: MathF.Max(1f, size * 0.06f));
        c.FillRoundedRect(x - size * 0.01f, y - size * 0.01f, size * 1.02f, size * 1.02f, r, Edge, feather);
        c.FillRoundedRect(x, y, size, size, r, Brush.Vertical(y, y + size, FaceTop, FaceBottom), feather);
        float pipRadius = size * (value == 1 ? 0.12f : 0.095f), step = size * 0.26f, cx = x + size / 2, cy = y + size / 2;
        foreach (var (px, py) in Pips(value))
            c.FillCircle(cx + px * step, cy + py * step, pipRadius, pip, feather);
    }

    private static (int X, int Y)[] Pips(int value) => value switch
    {
        1 => [(0, 0)],
        3 => [(1, -1), (0, 0), (-1, 1)],
        _ => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
    };
}

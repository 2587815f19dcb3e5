/*
 * Does integer box arithmetic on window pixels, with Right and Bottom exclusive and a box lacking
 * positive width or height counting as empty.
 */
using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>Whole window pixels, y down from the top-left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r <= x || b <= y ? default : new PixelRect(x, y, r - x, b - y);
    }

    public PixelRect Union(PixelRect o)
    {
        // An empty box is skipped, or its corner (0,0 for a default one) would stretch the result.
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>The whole pixels a rectangle in window coordinates touches, grown by <paramref name="margin"/> on each side.</summary>
    public static PixelRect Covering(CanvasRect r, int margin)
    {
        // Negated so that a NaN size also gives an empty box.
        if (!(r.Width > 0 && r.Height > 0)) return default;
        // Rounds outwards: X 1.2 to Right 3.5 with margin 1 becomes 0 to 5.
        int x0 = (int)MathF.Floor(r.X) - margin, y0 = (int)MathF.Floor(r.Y) - margin;
        int x1 = (int)MathF.Ceiling(r.Right) + margin, y1 = (int)MathF.Ceiling(r.Bottom) + margin;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

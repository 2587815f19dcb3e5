using System.Numerics;
using System.Runtime.CompilerServices;
using HotDice.Platform;

namespace HotDice.Shell.Art;

/// <summary>How a shape is coloured: one colour, a vertical gradient or a radial gradient.</summary>
public readonly struct Brush
{
    private enum Kind : byte { Solid, Vertical, Radial }

    // Premultiplied, so gradients towards transparent do not pick up a dark fringe.
    private readonly Vector4 _from;
    private readonly Vector4 _to;
    private readonly Vector2 _origin;
    private readonly float _scale;
    private readonly Kind _kind;

    private Brush(Kind kind, Vector4 from, Vector4 to, Vector2 origin, float scale)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _origin = origin;
        _scale = scale;
    }

    public static Brush Solid(Rgba color) => new(Kind.Solid, PixelCanvas.Premultiply(color), default, default, 0);

    /// <summary>From <paramref name="topColor"/> at y = <paramref name="top"/> to <paramref name="bottomColor"/> at y = <paramref name="bottom"/>.</summary>
    public static Brush Vertical(float top, float bottom, Rgba topColor, Rgba bottomColor) =>
        new(Kind.Vertical, PixelCanvas.Premultiply(topColor), PixelCanvas.Premultiply(bottomColor), new Vector2(0, top), 1f / MathF.Max(bottom - top, 1e-3f));

    /// <summary>From <paramref name="inner"/> at the focus to <paramref name="outer"/> at <paramref name="radius"/> from it.</summary>
    public static Brush Radial(float focusX, float focusY, float radius, Rgba inner, Rgba outer) =>
        new(Kind.Radial, PixelCanvas.Premultiply(inner), PixelCanvas.Premultiply(outer), new Vector2(focusX, focusY), 1f / MathF.Max(radius, 1e-3f));

    public static implicit operator Brush(Rgba color) => Solid(color);

    internal float MaxAlpha => _kind == Kind.Solid ? _from.W : MathF.Max(_from.W, _to.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(Vector2 p) => _kind switch
    {
        Kind.Solid => _from,
        Kind.Vertical => Vector4.Lerp(_from, _to, PixelCanvas.Clamp01((p.Y - _origin.Y) * _scale)),
        _ => Vector4.Lerp(_from, _to, PixelCanvas.Clamp01(Vector2.Distance(p, _origin) * _scale)),
    };
}

/// <summary>
/// A small rasterizer over premultiplied float RGBA. Every shape is a signed distance field, so an edge pixel
/// gets its true coverage and pictures stay smooth when the renderer scales them down.
/// Pixel (x, y) spans [x, x+1) × [y, y+1); coordinates are in pixels from the top-left.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>Points along a circular arc, degrees clockwise from the x axis (y points down), both ends included.</summary>
    public static Vector2[] Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, int segments)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            points[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return points;
    }

    private readonly Vector4[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    private PixelCanvas(PixelCanvas source)
    {
        Width = source.Width;
        Height = source.Height;
        Matte = source.Matte;
        _px = (Vector4[])source._px.Clone();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Colour written under fully transparent pixels, so filtering at the edges blends towards it, not black.</summary>
    public Rgba Matte { get; set; } = Rgba.Clear;

    public PixelCanvas Clone() => new(this);

    public void Clear(Rgba color) => Array.Fill(_px, Premultiply(color));

    public void FillVerticalGradient(float x, float y, float width, float height, Rgba top, Rgba bottom) =>
        FillRoundedRect(x, y, width, height, 0, Brush.Vertical(y, y + height, top, bottom));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Brush brush, float feather = 1f)
    {
        var shape = RoundRect.Of(x, y, width, height, radius);
        Render(shape, x, y, x + width, y + height, brush, feather, erase: false);
    }

    /// <summary>An outline of <paramref name="thickness"/> centred on the rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Brush brush, float feather = 1f)
    {
        var shape = new Band<RoundRect>(RoundRect.Of(x, y, width, height, radius), thickness * 0.5f);
        float h = thickness * 0.5f;
        Render(shape, x - h, y - h, x + width + h, y + height + h, brush, feather, erase: false);
    }

    /// <summary>Lowers alpha inside the rectangle by <paramref name="strength"/> (1 cuts a hole).</summary>
    public void EraseRoundedRect(float x, float y, float width, float height, float radius, float strength = 1f, float feather = 1f)
    {
        var shape = RoundRect.Of(x, y, width, height, radius);
        Render(shape, x, y, x + width, y + height, new Rgba(0, 0, 0, strength), feather, erase: true);
    }

    public void FillCircle(float cx, float cy, float radius, Brush brush, float feather = 1f) =>
        Render(new Circle(new Vector2(cx, cy), radius), cx - radius, cy - radius, cx + radius, cy + radius, brush, feather, erase: false);

    public void FillRing(float cx, float cy, float outerRadius, float innerRadius, Brush brush, float feather = 1f)
    {
        float mid = (outerRadius + innerRadius) * 0.5f;
        var shape = new Band<Circle>(new Circle(new Vector2(cx, cy), mid), (outerRadius - innerRadius) * 0.5f);
        Render(shape, cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, brush, feather, erase: false);
    }

    /// <summary>An ellipse turned clockwise (y points down) by <paramref name="angleDegrees"/>.</summary>
    public void FillEllipse(float cx, float cy, float radiusX, float radiusY, float angleDegrees, Brush brush, float feather = 1f)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float reach = MathF.Max(radiusX, radiusY);
        var shape = new Ellipse(new Vector2(cx, cy), new Vector2(radiusX, radiusY), MathF.Cos(a), MathF.Sin(a));
        Render(shape, cx - reach, cy - reach, cx + reach, cy + reach, brush, feather, erase: false);
    }

    /// <summary>A polygon in either winding; self-overlaps follow the even-odd rule.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Brush brush, float feather = 1f)
    {
        if (points.Length < 3) return;
        var (min, max) = Extent(points);
        Render(new Polygon(points.ToArray()), min.X, min.Y, max.X, max.Y, brush, feather, erase: false);
    }

    /// <summary>A line through the points with round joins and caps, drawn in one pass so joins never double up.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Brush brush, bool closed = false, float feather = 1f) =>
        Polyline(points, thickness, brush, closed, feather, erase: false);

    public void StrokeLine(float x0, float y0, float x1, float y1, float thickness, Brush brush, float feather = 1f) =>
        Polyline([new Vector2(x0, y0), new Vector2(x1, y1)], thickness, brush, closed: false, feather, erase: false);

    /// <summary>Cuts a round-capped band out of what is already painted (the gap around a slash).</summary>
    public void EraseLine(float x0, float y0, float x1, float y1, float thickness, float strength = 1f, float feather = 1f) =>
        Polyline([new Vector2(x0, y0), new Vector2(x1, y1)], thickness, new Rgba(0, 0, 0, strength), closed: false, feather, erase: true);

    /// <summary>Paints <paramref name="color"/> over one pixel with the given coverage.</summary>
    public void Blend(int x, int y, Rgba color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var src = Premultiply(color) * Math.Clamp(coverage, 0f, 1f);
        ref var dst = ref _px[y * Width + x];
        dst = src + dst * (1f - src.W);
    }

    /// <summary>The pixel as straight (not premultiplied) colour.</summary>
    public Rgba GetPixel(int x, int y)
    {
        var v = _px[y * Width + x];
        if (v.W <= 0f) return Rgba.Clear;
        float inv = 1f / v.W;
        return new Rgba(MathF.Min(v.X * inv, 1f), MathF.Min(v.Y * inv, 1f), MathF.Min(v.Z * inv, 1f), MathF.Min(v.W, 1f));
    }

    /// <summary>Straight-alpha RGBA8, row-major from the top-left: the form a <see cref="Sprite"/> holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length * 4];
        byte mr = ToByte(Matte.R), mg = ToByte(Matte.G), mb = ToByte(Matte.B);
        for (int i = 0, o = 0; i < _px.Length; i++, o += 4)
        {
            var v = _px[i];
            byte a = ToByte(v.W);
            if (a == 0)
            {
                bytes[o] = mr;
                bytes[o + 1] = mg;
                bytes[o + 2] = mb;
                continue;
            }
            float inv = 1f / v.W;
            bytes[o] = ToByte(v.X * inv);
            bytes[o + 1] = ToByte(v.Y * inv);
            bytes[o + 2] = ToByte(v.Z * inv);
            bytes[o + 3] = a;
        }
        return bytes;
    }

    internal static Vector4 Premultiply(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    /// <summary>Signed distance from <paramref name="p"/> (relative to the centre) to a rounded box of half-size <paramref name="half"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        if (q.X <= 0f && q.Y <= 0f) return float.MaxNative(q.X, q.Y) - radius;
        return Vector2.Max(q, Vector2.Zero).Length() + float.MinNative(float.MaxNative(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Clamps to 0..1 with plain min/max instructions; the strict IEEE forms cost several times more per pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Clamp01(float v) => float.MinNative(float.MaxNative(v, 0f), 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v) => (byte)(int)(Clamp01(v) * 255f + 0.5f);

    private void Polyline(ReadOnlySpan<Vector2> points, float thickness, Brush brush, bool closed, float feather, bool erase)
    {
        if (points.Length == 0) return;
        int n = closed && points.Length > 2 ? points.Length + 1 : points.Length;
        var pts = new Vector2[n];
        points.CopyTo(pts);
        if (n > points.Length) pts[^1] = points[0];
        var (min, max) = Extent(pts);
        float h = thickness * 0.5f;
        Render(new Capsules(pts, h), min.X - h, min.Y - h, max.X + h, max.Y + h, brush, feather, erase);
    }

    private static (Vector2 Min, Vector2 Max) Extent(ReadOnlySpan<Vector2> points)
    {
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    // Art is painted once, at start-up: the pixel loops are worth optimising before their first run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Render<T>(T shape, float left, float top, float right, float bottom, Brush brush, float feather, bool erase)
        where T : struct, IShape
    {
        if (brush.MaxAlpha <= 0f) return;
        feather = MathF.Max(feather, 0.25f);
        float pad = feather * 0.5f + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(left - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(top - pad));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right + pad));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom + pad));
        float invFeather = 1f / feather;
        float edge = feather * 0.5f;
        // Wide feathers are soft shadows; an S-curve keeps them from looking like a hard ramp.
        bool soft = feather > 1.5f;
        // A true distance changes by at most one per pixel, so far from the edge whole runs need no evaluation.
        bool exact = shape.IsExact;
        float eraseStrength = erase ? brush.At(default).W : 0f;

        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float d = shape.Distance(new Vector2(x + 0.5f, py));
                if (d >= edge)
                {
                    if (exact) x += (int)(d - edge);
                    continue;
                }
                if (d <= -edge)
                {
                    int last = exact ? Math.Min(x1, x + (int)(-d - edge)) : x;
                    for (; x <= last; x++) Paint(ref _px[row + x], new Vector2(x + 0.5f, py), 1f, brush, erase, eraseStrength);
                    x--;
                    continue;
                }
                float cover = 0.5f - d * invFeather;
                if (soft) cover = cover * cover * (3f - 2f * cover);
                Paint(ref _px[row + x], new Vector2(x + 0.5f, py), cover, brush, erase, eraseStrength);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Paint(ref Vector4 dst, Vector2 p, float cover, in Brush brush, bool erase, float eraseStrength)
    {
        if (erase)
        {
            dst *= 1f - eraseStrength * cover;
            return;
        }
        var src = brush.At(p) * cover;
        dst = src + dst * (1f - src.W);
    }

    private interface IShape
    {
        /// <summary>Negative inside, in pixels.</summary>
        float Distance(Vector2 p);

        /// <summary>True when <see cref="Distance"/> never overstates the real distance, so runs may be skipped.</summary>
        bool IsExact { get; }
    }

    private readonly struct RoundRect(Vector2 centre, Vector2 half, float radius) : IShape
    {
        public static RoundRect Of(float x, float y, float width, float height, float radius)
        {
            var half = new Vector2(width, height) * 0.5f;
            return new RoundRect(new Vector2(x, y) + half, half, Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y)));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => RoundedBoxDistance(p - centre, half, radius);

        public bool IsExact => true;
    }

    private readonly struct Circle(Vector2 centre, float radius) : IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;

        public bool IsExact => true;
    }

    /// <summary>The band of half-width around another shape's edge: outlines and rings.</summary>
    private readonly struct Band<T>(T inner, float halfWidth) : IShape where T : struct, IShape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;

        public bool IsExact => inner.IsExact;
    }

    private readonly struct Ellipse(Vector2 centre, Vector2 radii, float cos, float sin) : IShape
    {
        public bool IsExact => false;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(Vector2 p)
        {
            var d = p - centre;
            var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            // A close bound rather than the exact distance; exact matters little for near-round shapes.
            float k0 = (q / radii).Length();
            if (k0 < 1e-5f) return -MathF.Min(radii.X, radii.Y);
            float k1 = (q / (radii * radii)).Length();
            return k0 * (k0 - 1f) / k1;
        }
    }

    private readonly struct Polygon(Vector2[] points) : IShape
    {
        public bool IsExact => true;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(Vector2 p)
        {
            var v = points;
            float best = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
                best = float.MinNative(best, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }

    private readonly struct Capsules(Vector2[] points, float halfWidth) : IShape
    {
        public bool IsExact => true;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(Vector2 p)
        {
            var v = points;
            float best = Vector2.DistanceSquared(p, v[0]);
            for (int i = 1; i < v.Length; i++)
            {
                var e = v[i] - v[i - 1];
                var w = p - v[i - 1];
                float len2 = Vector2.Dot(e, e);
                float t = len2 > 0f ? Clamp01(Vector2.Dot(w, e) / len2) : 0f;
                best = float.MinNative(best, Vector2.DistanceSquared(w, e * t));
            }
            return MathF.Sqrt(best) - halfWidth;
        }
    }
}

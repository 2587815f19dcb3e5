using System.Numerics;

namespace HotDice.Platform;

/// <summary>How authored canvas units (y down) are shown on the canvas in use: scaled, then moved.</summary>
public readonly record struct ViewTransform(Vector2 Offset, float Scale)
{
    public static readonly ViewTransform Identity = new(Vector2.Zero, 1f);

    public Vector2 Apply(Vector2 p) => Offset + p * Scale;

    public CanvasRect Apply(CanvasRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The authored portrait canvas at the largest size that fits a canvas of <paramref name="size"/>, centred.</summary>
    public static ViewTransform Fit(Vector2 size)
    {
        float s = Math.Min(size.X / Canvas.Width, size.Y / Canvas.Height);
        return new ViewTransform(new Vector2((size.X - Canvas.Width * s) / 2f, (size.Y - Canvas.Height * s) / 2f), s);
    }
}

using System.Numerics;
using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>Fits the canvas in use into the window, centred, keeping its shape; the rest is bars.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth = Canvas.Width, float CanvasHeight = Canvas.Height)
{
    /// <summary>The portrait canvas in a window.</summary>
    public static Letterbox For(int windowWidth, int windowHeight) => For(windowWidth, windowHeight, Canvas.Portrait);

    /// <summary>A canvas of <paramref name="canvas"/> units in a window.</summary>
    public static Letterbox For(int windowWidth, int windowHeight, Vector2 canvas)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvas.X <= 0 || canvas.Y <= 0) return new Letterbox(0, 0, 0, canvas.X, canvas.Y);
        float scale = Math.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        return new Letterbox(scale, (windowWidth - canvas.X * scale) / 2f, (windowHeight - canvas.Y * scale) / 2f, canvas.X, canvas.Y);
    }

    /// <summary>Authored units shown through <paramref name="t"/> on this canvas, straight into the window.</summary>
    public Letterbox Through(ViewTransform t) =>
        new(Scale * t.Scale, OffsetX + t.Offset.X * Scale, OffsetY + t.Offset.Y * Scale, CanvasWidth, CanvasHeight);

    public Vector2 ToCanvas(Vector2 windowPoint) =>
        Scale <= 0 ? new Vector2(-1, -1) : new Vector2((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public CanvasRect ToWindow(CanvasRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public bool OnCanvas(Vector2 canvasPoint) =>
        canvasPoint.X >= 0 && canvasPoint.Y >= 0 && canvasPoint.X <= CanvasWidth && canvasPoint.Y <= CanvasHeight;

    /// <summary>The canvas area in whole window pixels (for scissoring).</summary>
    public (int X, int Y, int W, int H) CanvasPixels => PixelsOf(new CanvasRect(0, 0, CanvasWidth, CanvasHeight));

    /// <summary>Whole window pixels that cover a canvas rect: what a scissor box can express.</summary>
    public (int X, int Y, int W, int H) PixelsOf(CanvasRect canvasRect)
    {
        var r = ToWindow(canvasRect);
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        int x1 = (int)MathF.Round(r.Right), y1 = (int)MathF.Round(r.Bottom);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

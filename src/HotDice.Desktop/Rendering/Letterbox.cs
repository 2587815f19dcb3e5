using System.Numerics;
using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>Fits the fixed canvas into the window, centred, keeping its shape; the rest is bars.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0);
        float scale = Math.Min((float)windowWidth / Canvas.Width, (float)windowHeight / Canvas.Height);
        return new Letterbox(scale, (windowWidth - Canvas.Width * scale) / 2f, (windowHeight - Canvas.Height * scale) / 2f);
    }

    public Vector2 ToCanvas(Vector2 windowPoint) =>
        Scale <= 0 ? new Vector2(-1, -1) : new Vector2((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public CanvasRect ToWindow(CanvasRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public bool OnCanvas(Vector2 canvasPoint) =>
        canvasPoint.X >= 0 && canvasPoint.Y >= 0 && canvasPoint.X <= Canvas.Width && canvasPoint.Y <= Canvas.Height;

    /// <summary>The canvas area in whole window pixels (for scissoring).</summary>
    public (int X, int Y, int W, int H) CanvasPixels => PixelsOf(new CanvasRect(0, 0, Canvas.Width, Canvas.Height));

    /// <summary>Whole window pixels that cover a canvas rect: what a scissor box can express.</summary>
    public (int X, int Y, int W, int H) PixelsOf(CanvasRect canvasRect)
    {
        var r = ToWindow(canvasRect);
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        int x1 = (int)MathF.Round(r.Right), y1 = (int)MathF.Round(r.Bottom);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

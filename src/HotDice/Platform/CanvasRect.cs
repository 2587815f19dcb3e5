using System.Numerics;

namespace HotDice.Platform;

/// <summary>A rectangle on the canvas, y down from the top-left, as the renderer draws it.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public CanvasRect Intersect(CanvasRect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new CanvasRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}

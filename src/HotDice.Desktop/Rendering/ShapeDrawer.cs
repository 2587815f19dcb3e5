using System.Numerics;
using HotDice.Platform;
using Raylib_cs;
using static HotDice.Desktop.Rendering.RaylibConvert;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Rounded rectangles and outlines whose corners are quarters of a smooth disc or ring texture: edges stay soft
/// even where the GPU gives no multisampling (software GL under Xvfb), and the pieces never overlap, so alpha stays even.
/// </summary>
internal sealed class ShapeDrawer(TextureCache textures)
{
    /// <summary>Corners of a smaller radius (window pixels) are drawn square.</summary>
    public const float SquareBelow = 0.75f;

    public void FillRounded(CanvasRect r, float radius, Color color)
    {
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2f);
        if (radius < SquareBelow)
        {
            Raylib.DrawRectangleRec(ToRect(r), color);
            return;
        }
        var disc = textures.Disc;
        float half = disc.Width / 2f, d = radius;
        if (r.Width > 2 * d) Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Y, r.Width - 2 * d, r.Height), color);
        if (r.Height > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + d, d, r.Height - 2 * d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Y + d, d, r.Height - 2 * d), color);
        }
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, half, half), new Rectangle(r.X, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, 0, half, half), new Rectangle(r.Right - d, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(0, half, half, half), new Rectangle(r.X, r.Bottom - d, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(disc, new Rectangle(half, half, half, half), new Rectangle(r.Right - d, r.Bottom - d, d, d), Vector2.Zero, 0, color);
    }

    /// <summary>An outline inside the rect's edge, its corners quarters of a smooth ring.</summary>
    public void StrokeRounded(CanvasRect r, float radius, float thick, Color color)
    {
        thick = Math.Min(thick, Math.Min(r.Width, r.Height) / 2f);
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) / 2f);
        float d = Math.Max(radius, thick);
        if (r.Width > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Y, r.Width - 2 * d, thick), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X + d, r.Bottom - thick, r.Width - 2 * d, thick), color);
        }
        if (r.Height > 2 * d)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + d, thick, r.Height - 2 * d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - thick, r.Y + d, thick, r.Height - 2 * d), color);
        }
        if (radius < 0.75f)
        {
            // Square corners: the four corner boxes are solid.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Y, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Bottom - d, d, d), color);
            Raylib.DrawRectangleRec(new Rectangle(r.Right - d, r.Bottom - d, d, d), color);
            return;
        }
        var ring = textures.Ring(d, thick);
        float half = ring.Width / 2f;
        Raylib.DrawTexturePro(ring, new Rectangle(0, 0, half, half), new Rectangle(r.X, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(half, 0, half, half), new Rectangle(r.Right - d, r.Y, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(0, half, half, half), new Rectangle(r.X, r.Bottom - d, d, d), Vector2.Zero, 0, color);
        Raylib.DrawTexturePro(ring, new Rectangle(half, half, half, half), new Rectangle(r.Right - d, r.Bottom - d, d, d), Vector2.Zero, 0, color);
    }
}

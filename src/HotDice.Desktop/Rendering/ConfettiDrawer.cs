using System.Numerics;
using HotDice.Platform;
using Raylib_cs;
using static HotDice.Desktop.Rendering.RaylibConvert;

namespace HotDice.Desktop.Rendering;

/// <summary>A playing confetti effect as tinted, rotated squares; the pieces are reused, so a frame allocates nothing.</summary>
internal sealed class ConfettiDrawer(TextureCache textures)
{
    private readonly ConfettiPiece[] _pieces = new ConfettiPiece[Confetti.Count];

    public void Draw(ParticleEffect fx, float elapsed, CanvasRect bounds, float alpha, Letterbox lb)
    {
        Confetti.Compute(bounds, elapsed, fx.Duration, _pieces);
        var square = textures.Square;
        // The texture's clear rim is one texel of eight; the quad grows by that much so the piece keeps its size.
        float grow = square.Width / (square.Width - 2f);
        var src = new Rectangle(0, 0, square.Width, square.Height);
        foreach (var p in _pieces)
        {
            var c = ToColor(p.Color, alpha * p.Alpha, 1f);
            if (c.A == 0) continue;
            var at = lb.ToWindow(new Vector2(p.X, p.Y));
            float w = p.Width * lb.Scale * grow, h = p.Height * lb.Scale * grow;
            Raylib.DrawTexturePro(square, src, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), p.Rotation, c);
        }
    }
}

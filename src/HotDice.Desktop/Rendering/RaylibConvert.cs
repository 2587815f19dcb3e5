/*
 * Scales the colour channels by shade and opacity by alpha, and passes rectangles on unscaled.
 */
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>The game's colours and canvas rectangles as raylib takes them.</summary>
internal static class RaylibConvert
{
    public static Color ToColor(Rgba c, float alpha, float shade) => new(
        ToByte(c.R * shade), ToByte(c.G * shade), ToByte(c.B * shade), ToByte(c.A * alpha));

    /// <summary>
    /// Clamped before the cast, so a shaded 1.2 gives 255 instead of wrapping from 306.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Rectangle ToRect(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);
}

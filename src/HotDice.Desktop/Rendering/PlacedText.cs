using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// One label as the last frame drew it, in window pixels: its box, the rectangle its lines cover, the size it
/// was asked for and drawn at, the smallest it may be drawn at, and the colour of the button under it.
/// </summary>
public sealed record PlacedText(string Path, string Text, CanvasRect Box, CanvasRect Drawn, float AskedPx, float DrawnPx, float FloorPx, Color? Backing, bool InAd = false)
{
    public string ToLine()
    {
        string F(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        var backing = Backing is { } b ? $"{b.R},{b.G},{b.B},{b.A}" : "-";
        return string.Join('\t', Path, F(Box.X), F(Box.Y), F(Box.Width), F(Box.Height),
            F(Drawn.X), F(Drawn.Y), F(Drawn.Width), F(Drawn.Height), F(AskedPx), F(DrawnPx), F(FloorPx), backing, InAd ? "ad" : "game",
            Text.Replace("\n", "\\n", StringComparison.Ordinal));
    }
}

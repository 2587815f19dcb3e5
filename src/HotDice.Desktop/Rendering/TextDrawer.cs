using System.Numerics;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>Text in a window rectangle: lines centred vertically, aligned, and shrunk to fit rather than clipped.</summary>
internal sealed class TextDrawer(FontSet fonts)
{
    private const int StackTextBytes = 512;

    /// <param name="floorPx">The smallest size fitting may bring the text to (<see cref="TextFit"/>); 0 lets it shrink freely.</param>
    public void Draw(string text, float px, bool bold, TextAlign align, Color color, CanvasRect win, float floorPx = 0)
    {
        if (px < 1f || win.Width <= 0) return;
        var font = fonts.Get(bold, px);
        float spacing = fonts.SpacingFor(px);
        float widest = 0;
        int lines = 0;
        // Lines are walked as spans and measured from a stack buffer: a drawn frame allocates nothing for its text.
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = Math.Max(widest, Measure(font, line, px, spacing));
            lines++;
        }
        float lineGap = TextFit.LineGap;
        float Block(float size) => size * (1 + lineGap * (lines - 1));
        float fitted = TextFit.Fitted(px, widest, lines, win.Width, win.Height, floorPx);
        if (fitted != px)
        {
            px = fitted;
            font = fonts.Get(bold, px);
            spacing = fonts.SpacingFor(px);
        }
        float y = win.Y + (win.Height - Block(px)) / 2f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float w = Measure(font, line, px, spacing);
            float x = align switch
            {
                TextAlign.Left => win.X,
                TextAlign.Right => win.Right - w,
                _ => win.X + (win.Width - w) / 2f,
            };
            DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
            y += px * lineGap;
        }
    }

    public static unsafe float Measure(Font font, ReadOnlySpan<char> line, float px, float spacing)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    private static unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 at, float px, float spacing, Color color)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) Raylib.DrawTextEx(font, (sbyte*)p, at, px, spacing, color);
    }
}

using System.Numerics;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>Text in a window rectangle: lines centred vertically, aligned, and shrunk to fit rather than clipped.</summary>
internal sealed class TextDrawer(FontSet fonts)
{
    private const int StackTextBytes = 512;

    /// <param name="floorPx">The smallest size fitting may bring the text to (<see cref="TextFit"/>); 0 lets it shrink freely.</param>
    /// <returns>The rectangle the lines cover and the size they are drawn at; empty when nothing is drawn.</returns>
    /// <param name="margin">Kept clear at the left and right once the text has to shrink (a caption on its button).</param>
    public (CanvasRect Drawn, float Px) Draw(string text, float px, bool bold, TextAlign align, Color color, CanvasRect win, float floorPx = 0,
        float margin = 0)
    {
        if (!Lay(ref text, ref px, bold, ref win, floorPx, margin, out var font, out float spacing, out int lines)) return (default, 0);
        float y = win.Y + (win.Height - Block(px, lines)) / 2f;
        float top = y, left = float.MaxValue, right = float.MinValue;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float w = fonts.Measure(font, bold, line, px, spacing);
            float x = LineX(align, win, w);
            fonts.DrawLine(font, bold, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
            (left, right) = (Math.Min(left, x), Math.Max(right, x + w));
            y += px * TextFit.LineGap;
        }
        return (new CanvasRect(left, top, Math.Max(0, right - left), Block(px, lines)), px);
    }

    /// <summary>
    /// The rectangle <see cref="Draw"/> would cover with the same arguments, drawing nothing: text held at its
    /// smallest size, or broken into more lines, reaches past its box, and what it covered must be drawn again.
    /// </summary>
    public CanvasRect Extent(string text, float px, bool bold, TextAlign align, CanvasRect win, float floorPx = 0, float margin = 0)
    {
        if (!Lay(ref text, ref px, bold, ref win, floorPx, margin, out var font, out float spacing, out int lines)) return default;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float w = fonts.Measure(font, bold, line, px, spacing);
            float x = LineX(align, win, w);
            (left, right) = (Math.Min(left, x), Math.Max(right, x + w));
        }
        return new CanvasRect(left, win.Y + (win.Height - Block(px, lines)) / 2f, Math.Max(0, right - left), Block(px, lines));
    }

    private static float Block(float size, int lines) => size * (1 + TextFit.LineGap * (lines - 1));

    private static float LineX(TextAlign align, CanvasRect win, float w) => align switch
    {
        TextAlign.Left => win.X,
        TextAlign.Right => win.Right - w,
        _ => win.X + (win.Width - w) / 2f,
    };

    /// <summary>The lines, size, atlas and box the text is drawn with: shrunk to fit, or broken into lines; false when nothing is drawn.</summary>
    private bool Lay(ref string text, ref float px, bool bold, ref CanvasRect win, float floorPx, float margin, out Font font, out float spacing, out int lines)
    {
        font = default;
        spacing = 0;
        lines = 0;
        if (px < 1f || win.Width <= 0) return false;
        text = fonts.Shown(text);
        font = fonts.Get(bold, px, text);
        spacing = fonts.SpacingFor(px);
        float widest = 0;
        // Lines are walked as spans and measured from a stack buffer: a drawn frame allocates nothing for its text.
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = Math.Max(widest, fonts.Measure(font, bold, line, px, spacing));
            lines++;
        }
        if (margin > 0 && widest > win.Width - 2 * margin && win.Width > 4 * margin)
            win = new CanvasRect(win.X + margin, win.Y, win.Width - 2 * margin, win.Height);
        float fitted = TextFit.Fitted(px, widest, lines, win.Width, win.Height, floorPx);
        // Shrunk past the limit, or held at its smallest size past its box, a line of words is broken where it
        // keeps the text largest (or, held at that size, where it fits or reaches out least).
        if (lines == 1 && (fitted < px * TextFit.WrapBelow || widest * fitted / px > win.Width + 0.5f) && LineBreaks.CanBreak(text))
        {
            var wrapped = Wrapped(text, px, bold, win, floorPx);
            if (!ReferenceEquals(wrapped, text))
            {
                text = wrapped;
                (widest, lines) = (0, 0);
                foreach (var line in text.AsSpan().EnumerateLines())
                {
                    widest = Math.Max(widest, fonts.Measure(font, bold, line, px, spacing));
                    lines++;
                }
                fitted = TextFit.Fitted(px, widest, lines, win.Width, win.Height, floorPx);
            }
        }
        if (fitted != px)
        {
            px = fitted;
            font = fonts.Get(bold, px, text);
            spacing = fonts.SpacingFor(px);
        }
        return true;
    }

    private readonly Dictionary<(string, float, bool, float, float, float), string> _wrapped = [];

    /// <summary>
    /// The text broken into two or three lines if that draws it larger than one line does, or, at the smallest
    /// size, if the lines then fit the box where one line does not (or reach past it less); made once a box.
    /// </summary>
    private string Wrapped(string text, float px, bool bold, CanvasRect win, float floorPx)
    {
        var key = (text, px, bold, win.Width, win.Height, floorPx);
        if (_wrapped.TryGetValue(key, out var known)) return known;
        var font = fonts.Get(bold, px, text);
        float spacing = fonts.SpacingFor(px);
        // Words, or in Chinese and Japanese single characters, kept together where a line may not break.
        var pieces = LineBreaks.Pieces(text);
        int n = pieces.Count;
        string Line(int from, int to) => LineBreaks.Line(pieces, from, to);
        float Width(int from, int to) => fonts.Measure(font, bold, Line(from, to), px, spacing);
        // The size lines are drawn at, and how far past the box they reach at it (1 or less: within it).
        (float Size, float Over, int Lines, float Wide) Score(float widest, int lines)
        {
            float at = TextFit.Fitted(px, widest, lines, win.Width, win.Height, floorPx), wide = widest * at / px / win.Width;
            return (at, Math.Max(wide, at * (1 + TextFit.LineGap * (lines - 1)) / win.Height), lines, wide);
        }
        static bool Better((float Size, float Over, int Lines, float Wide) c, (float Size, float Over, int Lines, float Wide) b)
        {
            bool fits = c.Over <= 1.001f, held = b.Over <= 1.001f;
            if (fits != held) return fits;
            if (!fits) return c.Over < b.Over * 0.98f;
            if (c.Size > b.Size * 1.02f) return true;
            // At the same size (the smallest, as a rule): the fewest lines, then the most even ones.
            return c.Size >= b.Size * 0.999f && (c.Lines < b.Lines || (c.Lines == b.Lines && c.Wide < b.Wide));
        }
        string best = text;
        var bestScore = Score(fonts.Measure(font, bold, text, px, spacing), 1);
        for (int a = 1; a < n; a++)
        {
            var two = Score(Math.Max(Width(0, a), Width(a, n)), 2);
            if (Better(two, bestScore)) (best, bestScore) = (Line(0, a) + "\n" + Line(a, n), two);
            for (int b = a + 1; b < n; b++)
            {
                var three = Score(Math.Max(Math.Max(Width(0, a), Width(a, b)), Width(b, n)), 3);
                if (Better(three, bestScore)) (best, bestScore) = (Line(0, a) + "\n" + Line(a, b) + "\n" + Line(b, n), three);
            }
        }
        if (_wrapped.Count > 512) _wrapped.Clear();
        _wrapped[key] = best;
        return best;
    }

    /// <summary>A run of one face's letters, measured as raylib draws it.</summary>
    internal static unsafe float MeasureRun(Font font, ReadOnlySpan<char> line, float px, float spacing)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    internal static unsafe void DrawRun(Font font, ReadOnlySpan<char> line, Vector2 at, float px, float spacing, Color color)
    {
        using var text = new Utf8Line(line, stackalloc byte[StackTextBytes]);
        fixed (byte* p = text.Bytes) Raylib.DrawTextEx(font, (sbyte*)p, at, px, spacing, color);
    }
}

using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Text widths from the window's own faces at the size the window draws them (its scale, and the readable floor), for
/// the game's wrappers; before the fonts are up (or without a TrueType face) the headless estimate. Asked on the main
/// thread, as the game's frame runs there.
/// </summary>
internal sealed class WindowTextMeasure : ITextMeasure
{
    private readonly EstimatedTextMeasure _estimate = new();

    public FontSet? Fonts { get; set; }

    /// <summary>The canvas the game draws on, for the window's scale (the landscape canvas in a wide window).</summary>
    public Func<System.Numerics.Vector2>? Canvas { get; set; }

    public int Revision => Fonts is null ? 0 : HashCode.Combine(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Fonts.RegularFile);

    public float Slack(float fontSize, float viewScale)
    {
        if (Fonts is not { HasTrueType: true } || Canvas is null) return _estimate.Slack(fontSize, viewScale);
        float px = fontSize * Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Canvas()).Scale * viewScale;
        return Math.Max(1f, px / TextFit.FloorFor(fontSize));
    }

    public float Width(string text, float fontSize, bool bold, float viewScale)
    {
        if (Fonts is not { HasTrueType: true } fonts || fontSize < 1 || viewScale <= 0 || Canvas is null)
            return _estimate.Width(text, fontSize, bold, viewScale);
        float window = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Canvas()).Scale * viewScale;
        if (window <= 0) return _estimate.Width(text, fontSize, bold, viewScale);
        float px = Math.Max(fontSize * window, TextFit.FloorFor(fontSize));
        var shown = fonts.Shown(text);
        float widest = 0;
        var font = fonts.Get(bold, px, shown);
        foreach (var line in shown.AsSpan().EnumerateLines())
            widest = Math.Max(widest, fonts.Measure(font, bold, line, px, fonts.SpacingFor(px)));
        return widest / window;
    }
}

using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Text widths from the window's own faces, for the game's wrappers; before the fonts are up (or without a TrueType
/// face) the headless estimate. Asked on the main thread, as the game's frame runs there.
/// </summary>
internal sealed class WindowTextMeasure : ITextMeasure
{
    private readonly EstimatedTextMeasure _estimate = new();

    public FontSet? Fonts { get; set; }

    public float Width(string text, float fontSize, bool bold)
    {
        if (Fonts is not { HasTrueType: true } fonts || fontSize < 1) return _estimate.Width(text, fontSize, bold);
        var shown = fonts.Shown(text);
        float widest = 0;
        foreach (var line in shown.AsSpan().EnumerateLines())
            widest = Math.Max(widest, TextDrawer.Measure(fonts.Get(bold, fontSize, shown), line, fontSize, fonts.SpacingFor(fontSize)));
        return widest;
    }
}

using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// The size a label's text is drawn at: shrunk to fit its rectangle, but never under a readable size. A small
/// window shrinks the panels and boxes first; the text stops at <see cref="MinReadablePx"/> (or at the size it
/// has in the default window, for text authored smaller), even if it then reaches past its box.
/// </summary>
public static class TextFit
{
    public const float MinReadablePx = 12f;

    /// <summary>Window pixels per canvas unit in the default window, half the canvas (540x960).</summary>
    public const float DefaultScale = 0.5f;

    /// <summary>The smallest size a label of this authored font size is ever drawn at.</summary>
    public static float FloorFor(float fontSize) => Math.Min(MinReadablePx, fontSize * DefaultScale);

    /// <param name="px">The size the text would have unfitted.</param>
    /// <param name="widest">The widest line measured at <paramref name="px"/>.</param>
    /// <param name="lines">How many lines, drawn 1.15 apart.</param>
    public static float Fitted(float px, float widest, int lines, float width, float height, float floor)
    {
        float Block(float size) => size * (1 + LineGap * (lines - 1));
        float fit = 1f;
        if (widest > width) fit = width / widest;
        if (lines > 1 && Block(px * fit) > height) fit = Math.Min(fit, height / Block(px));
        return Math.Max(px * fit, floor);
    }

    public const float LineGap = 1.15f;

    /// <summary>A line of words shrunk under this share of its size is broken into lines instead, where that draws it larger.</summary>
    public const float WrapBelow = 0.72f;
}

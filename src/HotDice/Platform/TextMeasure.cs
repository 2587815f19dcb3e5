namespace HotDice.Platform;

/// <summary>
/// How wide a text is drawn, for a wrapper of the game's own: in the units it is authored in, at the size the window
/// draws it (a view shown smaller, and the readable floor that stops text shrinking, both counted).
/// </summary>
public interface ITextMeasure
{
    /// <param name="fontSize">The label's authored size.</param>
    /// <param name="viewScale">How much smaller or larger than authored its view shows it (<see cref="Views.ScaleOf"/>).</param>
    float Width(string text, float fontSize, bool bold, float viewScale);

    /// <summary>How much wider than its box a line may be and still be shrunk to fit it above the readable floor (1: not at all).</summary>
    float Slack(float fontSize, float viewScale);

    /// <summary>Changes when the answers would (the window was resized): a wrapped text is laid out again then.</summary>
    int Revision { get; }
}

/// <summary>
/// The headless measure: the default 540x960 window (half a pixel a unit, text no smaller than 12 px), letters by their
/// usual share of the size in the sans faces the game draws with (capitals and bold wider, Chinese and Japanese a full em).
/// Close enough to wrap by; the desktop measures the real glyphs in the real window.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    private const float PixelsPerUnit = 0.5f, FloorPx = 12f;

    public int Revision => 0;

    public float Slack(float fontSize, float viewScale) =>
        Math.Max(1f, fontSize * viewScale * PixelsPerUnit / Math.Min(FloorPx, fontSize * PixelsPerUnit));

    public float Width(string text, float fontSize, bool bold, float viewScale)
    {
        float natural = fontSize * viewScale * PixelsPerUnit, floor = Math.Min(FloorPx, fontSize * PixelsPerUnit);
        float px = Math.Max(natural, floor);
        float em = 0;
        foreach (var c in text)
            em += LineBreaks.IsWide(c) ? 1f
                : c is ' ' or '\u00A0' ? 0.32f
                : c is '\u202F' or '\u2009' ? 0.2f
                : char.IsUpper(c) ? 0.68f
                : char.IsDigit(c) ? 0.64f
                : char.IsLetter(c) ? 0.56f
                : 0.4f;
        return em * px * (bold ? 1.08f : 1f) / (viewScale * PixelsPerUnit);
    }
}

/// <summary>How the draw list shows an object from where it is authored.</summary>
public static class Views
{
    /// <summary>The scale its nearest <see cref="Placement"/> shows it at, else the portrait canvas fitted to the game's.</summary>
    public static float ScaleOf(ViewObject obj, Game game)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<Placement>() is { } p) return p.Transform.Scale;
        return game.PortraitFit.Scale;
    }
}

namespace HotDice.Platform;

/// <summary>How wide a text is drawn, in canvas units, at a font size: what a wrapper of the game's own lays its lines out by.</summary>
public interface ITextMeasure
{
    float Width(string text, float fontSize, bool bold);
}

/// <summary>
/// The headless measure: letters by their usual share of the size in the sans faces the game draws with (capitals and
/// bold wider, Chinese and Japanese a full em). Close enough to wrap by; the desktop measures the real glyphs.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Width(string text, float fontSize, bool bold)
    {
        float em = 0;
        foreach (var c in text)
            em += LineBreaks.IsWide(c) ? 1f
                : c is ' ' or '\u00A0' ? 0.32f
                : c is '\u202F' or '\u2009' ? 0.2f
                : char.IsUpper(c) ? 0.68f
                : char.IsDigit(c) ? 0.64f
                : char.IsLetter(c) ? 0.56f
                : 0.4f;
        return em * fontSize * (bold ? 1.08f : 1f);
    }
}

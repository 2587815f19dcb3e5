using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>The characters a language's texts are drawn with: the base set, every English text (the fallback) and its own.</summary>
public static class GlyphSet
{
    public static int[] For(ITextLanguage language)
    {
        var set = new SortedSet<int>(FontSet.BuildCodepoints());
        foreach (var texts in new[] { HotDiceApp.FallbackLanguage.AllTexts, language.AllTexts })
            foreach (var text in texts)
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 32) set.Add(rune.Value);
        return [.. set];
    }
}

namespace HotDice.Platform;

/// <summary>A language of the game's texts as drawing needs it: its code, and every text it can show (for the glyphs to load).</summary>
public interface ITextLanguage
{
    string Code { get; }
    IEnumerable<string> AllTexts { get; }
}

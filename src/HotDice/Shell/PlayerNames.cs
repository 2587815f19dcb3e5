using System.Globalization;
using System.Text;
using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The names the two-player sides may take, remembered between runs. A name is what a player may read on the
/// table: letters, marks, digits, punctuation, currency and maths signs and single spaces, at most
/// <see cref="MaxLength"/> characters as a reader counts them; control and format characters (the direction
/// overrides and isolates, zero-width joiners) and pictures go. An empty name leaves the side's text as it is.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 12;
    /// <summary>The slot of the kept texts that holds the names.</summary>
    public const string Slot = "players";

    /// <summary>The name as it may be shown: filtered, spaces run together and trimmed, cut to length; null when nothing is left.</summary>
    public static string? Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return null;
        var b = new StringBuilder();
        bool space = false;
        for (int i = 0; i < typed.Length; i++)
        {
            if (char.IsSurrogate(typed[i]) && !(char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))) continue;
            var rune = Rune.GetRuneAt(typed, i);
            if (rune.Utf16SequenceLength == 2) i++;
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.SpaceSeparator || rune.Value == '\t')
            {
                space = b.Length > 0;
                continue;
            }
            if (!Shown(category)) continue;
            if (space) b.Append(' ');
            space = false;
            b.Append(rune.ToString());
        }
        var text = b.ToString();
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0, end = 0;
        while (elements.MoveNext())
        {
            if (++count > MaxLength) break;
            end = elements.ElementIndex + elements.GetTextElement().Length;
        }
        text = text[..end].TrimEnd();
        return text.Length == 0 ? null : text;
    }

    private static bool Shown(UnicodeCategory c) => c switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => true,
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark => true,
        UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber => true,
        UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
            or UnicodeCategory.OtherPunctuation => true,
        UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol => true,
        _ => false,
    };

    /// <summary>
    /// The side's text with the name standing where the side's own word (P1, P2) stands; the text itself with no
    /// name. A text in capitals takes the name in capitals, as the table writes its captions.
    /// </summary>
    public static string Stand(string text, string sideWord, string? name)
    {
        if (name is null || sideWord.Length == 0) return text;
        if (text == text.ToUpperInvariant()) name = name.ToUpperInvariant();
        return text.Replace(sideWord, name, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name as a caption written in capitals takes it ("ANNA'S TURN" for Anna); a caption with no capitals
    /// (a script without them) keeps the name as typed.
    /// </summary>
    public static string AsCaptionWrites(string caption, string name) =>
        caption.Any(char.IsUpper) && caption == caption.ToUpperInvariant() ? name.ToUpperInvariant() : name;

    /// <summary>The two names kept, each filtered again (a file edited by hand is no typed name).</summary>
    public static string?[] Read(ISavedGameStore store, IDebugLog log)
    {
        string? text;
        try { text = store.Read(Slot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log("names: " + e.Message); text = null; }
        var lines = (text ?? "").Split('\n');
        return [Clean(lines.ElementAtOrDefault(0)), Clean(lines.ElementAtOrDefault(1))];
    }

    /// <summary>The slot of the name the person playing alone or against the computer goes by.</summary>
    public const string OwnSlot = "player";

    /// <summary>The single player's and the versus human's name kept, filtered again; null when none is.</summary>
    public static string? ReadOwn(ISavedGameStore store, IDebugLog log)
    {
        try { return Clean(store.Read(OwnSlot)?.Split('\n')[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log("name: " + e.Message); return null; }
    }

    /// <summary>Keeps the name; none leaves no slot behind.</summary>
    public static void WriteOwn(ISavedGameStore store, IDebugLog log, string? name)
    {
        try
        {
            if (Clean(name) is { } clean) store.Write(OwnSlot, clean + "\n");
            else store.Remove(OwnSlot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log("name not kept: " + e.Message); }
    }

    public static void Write(ISavedGameStore store, IDebugLog log, IReadOnlyList<string?> names)
    {
        try { store.Write(Slot, (names[0] ?? "") + "\n" + (names[1] ?? "") + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Log("names not kept: " + e.Message); }
    }
}

/// <summary>Set by the menu's TWO PLAYERS: the board's start asks for the names (play again keeps them without asking).</summary>
public sealed class NamesDue
{
    public bool Due;
}

/// <summary>Set by the menu's SINGLE PLAYER and VS COMPUTER: the board's start asks for the person's name (play again keeps it).</summary>
public sealed class OwnNameDue
{
    public bool Due;
}

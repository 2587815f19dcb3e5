/*
 * Filters typed text rune by rune, so a surrogate pair is kept or dropped whole; the result may be
 * empty.
 */
using System.Globalization;
using System.Text;

namespace HotDice.Platform;

/// <summary>A player's name as the other side sees it: short, printable, with no direction overrides or invisible marks.</summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    public static string Clean(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return "";
        var sb = new StringBuilder(MaxLength);
        foreach (var rune in typed.Trim().EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            // Counts UTF-16 units: with 15 kept, a two-unit emoji would make 17, so the name ends
            // there.
            if (sb.Length + rune.Utf16SequenceLength > MaxLength) break;
            sb.Append(rune.ToString());
        }
        // Trims again because a skipped mark or the cut can leave a space at either end.
        return sb.ToString().Trim();
    }
}

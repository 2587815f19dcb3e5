using System.Security.Cryptography;
using System.Text;

namespace HotDice.Online;

/// <summary>The six letters a host reads to a friend: no I, L or O, which pass for 1, 1 and 0 on a small screen.</summary>
public static class TableCode
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 6;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as typed, upper-cased and trimmed, or null when it cannot be a table code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null) return null;
        var s = typed.Trim().ToUpperInvariant();
        if (s.Length != Length) return null;
        foreach (var c in s)
            if (!Alphabet.Contains(c)) return null;
        return s;
    }
}

/// <summary>A player's name as the other side sees it: short, printable, with no direction overrides.</summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    public static string Clean(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return "";
        var sb = new System.Text.StringBuilder(MaxLength);
        foreach (var rune in typed.Trim().EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.OtherNotAssigned
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString().Trim();
    }
}

using System.Security.Cryptography;
using System.Text;

namespace HotDice.Online;

/// <summary>The six letters a host reads to a friend: no I, L or O, which pass for 1, 1 and 0 on a small screen.</summary>
public static class TableCode
{
    public const string Alphabet = HotDice.Platform.TableCodeLetters.Alphabet;
    public const int Length = HotDice.Platform.TableCodeLetters.Length;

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

/// <summary>A player's name as the other side sees it: the game's own filter, so both ends clean alike.</summary>
public static class PlayerName
{
    public const int MaxLength = HotDice.Platform.PlayerName.MaxLength;

    public static string Clean(string? typed) => HotDice.Platform.PlayerName.Clean(typed);
}

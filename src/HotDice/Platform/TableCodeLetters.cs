namespace HotDice.Platform;

/// <summary>The letters of a table's code as typed: no I, L or O, which pass for 1, 1 and 0 on a small screen.</summary>
public static class TableCodeLetters
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 6;

    /// <summary>What a typed line keeps of a code: its letters upper-cased, those of the alphabet only, at most six.</summary>
    public static string Filter(string typed)
    {
        var kept = new System.Text.StringBuilder(Length);
        foreach (var c in typed.ToUpperInvariant())
            if (Alphabet.Contains(c) && kept.Length < Length) kept.Append(c);
        return kept.ToString();
    }
}

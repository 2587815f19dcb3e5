using HotDice.Platform;

namespace HotDice.Table;

/// <summary>
/// Makes the next throws land on chosen faces, for tests and scripted demos. Each die draws the face it
/// lands on from the game's random source, in table order; the faces it flickers through come from
/// the cosmetic source, so a script names only the faces that land.
/// </summary>
public static class RollScript
{
    public static void Enqueue(ScriptedRandom random, IReadOnlyList<int> faces)
    {
        foreach (var f in faces)
            if (f is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(faces), $"A die shows 1 to 6, not {f}.");
        // Entry v − 1 of the bias table shows v, whichever part of the table is drawn from.
        foreach (var f in faces) random.Enqueue(f - 1);
    }

    /// <summary>
    /// Parses throws written as digits, e.g. "111111,1113": one group a throw. An empty group (",", "1,,2",
    /// "111111,") is a mistake, not a throw to skip.
    /// </summary>
    public static int[][] Parse(string text)
    {
        var groups = text.Split(',', StringSplitOptions.TrimEntries);
        if (groups.Any(g => g.Length == 0))
            throw new FormatException(text.Trim().Length == 0 ? "No throws given: write them like 111111,1113." : $"'{text}' has an empty throw: a comma too many.");
        return groups
            .Select(group => group.Select(c => c is >= '1' and <= '6'
                ? c - '0'
                : throw new FormatException($"'{group}' is not a throw: use the digits 1 to 6.")).ToArray())
            .Select(t => t.Length <= 6 ? t : throw new FormatException("A throw has 1 to 6 dice."))
            .ToArray();
    }
}

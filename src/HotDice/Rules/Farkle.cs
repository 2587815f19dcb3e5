namespace HotDice.Rules;

/// <summary>Decides whether a fresh roll offers anything to set aside; a roll that does not is a farkle.</summary>
public static class Farkle
{
    /// <summary>True when the roll (1 to 6 values, sorted ascending) is playable; an empty roll is not.</summary>
    public static bool IsPlayable(IReadOnlyList<int> sortedValues) => IsPlayable(RuleSet.Default, sortedValues);

    /// <summary>True when the roll (1 to 6 values, sorted ascending) is playable by a rule set; an empty roll is not.</summary>
    public static bool IsPlayable(RuleSet rules, IReadOnlyList<int> sortedValues)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Span<int> counts = stackalloc int[Scoring.MaxDice + 1];
        Scoring.Tally(sortedValues, counts);
        var d = sortedValues;
        var n = d.Count;

        var hasSingleScorer = counts[1] > 0 || counts[5] > 0;
        var isStraight = rules.Straights != StraightRule.None && n == 6 && d[0] == 1 && d[1] == 2 && d[2] == 3 && d[3] == 4 && d[4] == 5 && d[5] == 6;
        // Pairs only count among six dice; four dice 2, 2, 4, 4 are a farkle.
        var isThreePairs = rules.ThreePairs != ThreePairsRule.NotScoring && n == 6 && d[0] == d[1] && d[2] == d[3] && d[4] == d[5];

        var hasTriple = false;
        for (var i = 0; i + 2 < n; i++)
            hasTriple |= d[i] == d[i + 2];

        return hasSingleScorer | isStraight | isThreePairs | hasTriple;
    }
}

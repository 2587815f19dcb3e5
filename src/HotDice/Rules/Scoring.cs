using System.Collections.ObjectModel;

namespace HotDice.Rules;

/// <summary>
/// Scores the dice set aside since the last roll. Runs on every fixed tick while dice are on the table,
/// so it works on a stack count table and hands back cached value lists rather than allocating.
/// </summary>
public static class Scoring
{
    public const int BankThreshold = 300;
    public const int WinningScore = 10000;

    internal const int MaxDice = 6;

    // One read-only list per subset of faces 1..6 (bit v set = face v), so the non-scoring values of any
    // selection are a lookup, never an allocation. Mask 0 is the shared empty array.
    private static readonly IReadOnlyList<int>[] ValueSets = BuildValueSets();

    /// <summary>The counting-rule total: triples and more by their base value, doubling per extra die; lone 1s and 5s.</summary>
    public static int CountingRule(IReadOnlyList<int> sortedValues) => CountingRule(RuleSet.Default, sortedValues);

    /// <summary>The counting-rule total under a rule set: triples and more as its kinds rule says; lone 1s and 5s.</summary>
    public static int CountingRule(RuleSet rules, IReadOnlyList<int> sortedValues)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Span<int> counts = stackalloc int[MaxDice + 1];
        Tally(sortedValues, counts);
        return CountingRule(counts, rules);
    }

    /// <summary>Scores a selection of 0 to 6 face values, sorted ascending, by the game's own rules.</summary>
    public static SelectionScore Score(IReadOnlyList<int> sortedValues) => Score(RuleSet.Default, sortedValues);

    /// <summary>Scores a selection of 0 to 6 face values, sorted ascending, by a rule set.</summary>
    public static SelectionScore Score(RuleSet rules, IReadOnlyList<int> sortedValues)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Span<int> counts = stackalloc int[MaxDice + 1];
        Tally(sortedValues, counts);

        var (points, accepted) = sortedValues.Count switch
        {
            6 => ScoreSix(sortedValues, counts, rules),
            5 => ScoreFive(counts, rules),
            _ => (CountingRule(counts, rules), false),
        };

        if (accepted)
            return new SelectionScore(points, true, ValueSets[0]);

        // An unaccepted selection is judged die by die: anything but a 1, a 5 or a member of a group of
        // three scores nothing, even if its points came from a refused five-straight.
        var mask = 0;
        for (var j = 0; j < sortedValues.Count; j++)
        {
            var v = sortedValues[j];
            if (v == 1 || v == 5) continue;
            if (counts[v] >= 3) continue;
            mask |= 1 << v;
        }
        return new SelectionScore(points, false, ValueSets[mask]);
    }

    /// <summary>Rolling on needs points and no dead weight among the set-aside dice.</summary>
    public static bool CanRoll(SelectionScore s) => s.Points > 0 && !s.HasNonScoringDie;

    /// <summary>Banking looks at points only; non-scoring dice in the selection do not stop it.</summary>
    public static bool CanCollect(int roundScore, int rowScore) => roundScore + rowScore >= BankThreshold;

    /// <summary>
    /// Banking by a rule set: some points, and at least the set's floor for the side
    /// (its opening score until it is on the board, else the bank minimum).
    /// </summary>
    public static bool CanCollect(RuleSet rules, int roundScore, int rowScore, bool onBoard)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var points = roundScore + rowScore;
        return points > 0 && points >= rules.BankFloor(onBoard);
    }

    private static (int Points, bool Accepted) ScoreSix(IReadOnlyList<int> s, ReadOnlySpan<int> counts, RuleSet rules)
    {
        if (rules.Straights != StraightRule.None && s[0] == 1 && s[1] == 2 && s[2] == 3 && s[3] == 4 && s[4] == 5 && s[5] == 6)
            return (rules.Straights == StraightRule.AsGame ? 3000 : 1500, true);

        // Pairs by position, so 4+2 and six of a kind land here too; the counting rule wins when it is worth more.
        if (rules.ThreePairs != ThreePairsRule.NotScoring && s[0] == s[1] && s[2] == s[3] && s[4] == s[5])
            return (Math.Max(rules.ThreePairs == ThreePairsRule.Pays1500 ? 1500 : 750, CountingRule(counts, rules)), true);

        if (rules.Straights != StraightRule.AsGame)
            return (CountingRule(counts, rules), false);

        if (ContainsRun(counts, 1))
        {
            var points = 1250;
            if (counts[1] == 2) points += 100;
            if (counts[5] == 2) points += 50;
            return (points, !HasDoubledDeadFace(counts));
        }

        // The high run earns only its 5; the points stand even when refused.
        if (ContainsRun(counts, 2))
        {
            var points = 50;
            if (counts[5] == 2) points += 50;
            return (points, !HasDoubledDeadFace(counts));
        }

        return (CountingRule(counts, rules), false);
    }

    private static (int Points, bool Accepted) ScoreFive(ReadOnlySpan<int> counts, RuleSet rules)
    {
        if (rules.Straights == StraightRule.AsGame)
        {
            if (ContainsRun(counts, 1)) return (1250, true);
            if (ContainsRun(counts, 2)) return (50, true);
        }
        return (CountingRule(counts, rules), false);
    }

    private static bool ContainsRun(ReadOnlySpan<int> counts, int from)
    {
        for (var v = from; v < from + 5; v++)
            if (counts[v] == 0) return false;
        return true;
    }

    private static bool HasDoubledDeadFace(ReadOnlySpan<int> counts) =>
        counts[2] == 2 || counts[3] == 2 || counts[4] == 2 || counts[6] == 2;

    private static int CountingRule(ReadOnlySpan<int> counts, RuleSet rules)
    {
        var fixedKinds = rules.OfAKind == OfAKindRule.Fixed;
        var total = 0;
        for (var v = 1; v <= MaxDice; v++)
        {
            var c = counts[v];
            if (c >= 4 && fixedKinds)
                // Never less than the triple with the rest as lone dice, so four 1s are not a trap at 1000.
                total += Math.Max(1000 * (c - 3), BaseValue(v) + (c - 3) * LoneValue(v));
            else if (c >= 3)
                total += BaseValue(v) << (c - 3);
            else if (v == 1)
                total += c * 100;
            else if (v == 5)
                total += c * 50;
        }
        return total;
    }

    private static int BaseValue(int v) => v == 1 ? 1000 : v * 100;

    private static int LoneValue(int v) => v == 1 ? 100 : v == 5 ? 50 : 0;

    /// <summary>Counts each face into <paramref name="counts"/> (index = face) and checks the caller's side of the bargain.</summary>
    internal static void Tally(IReadOnlyList<int> sortedValues, Span<int> counts)
    {
        ArgumentNullException.ThrowIfNull(sortedValues);
        if (sortedValues.Count > MaxDice)
            throw new ArgumentException($"At most {MaxDice} dice, got {sortedValues.Count}.", nameof(sortedValues));

        // The pattern tests read positions, so they expect the list sorted as the board's tick leaves it;
        // a list scored before that sort is read as it stands, never refused.
        for (var i = 0; i < sortedValues.Count; i++)
        {
            var v = sortedValues[i];
            if (v < 1 || v > MaxDice)
                throw new ArgumentOutOfRangeException(nameof(sortedValues), v, "Face values run from 1 to 6.");
            counts[v]++;
        }
    }

    private static IReadOnlyList<int>[] BuildValueSets()
    {
        var sets = new IReadOnlyList<int>[1 << (MaxDice + 1)];
        sets[0] = Array.Empty<int>();
        var buffer = new List<int>(MaxDice);
        for (var mask = 1; mask < sets.Length; mask++)
        {
            buffer.Clear();
            for (var v = 0; v <= MaxDice; v++)
                if ((mask & (1 << v)) != 0) buffer.Add(v);
            sets[mask] = new ReadOnlyCollection<int>(buffer.ToArray());
        }
        return sets;
    }
}

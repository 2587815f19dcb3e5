using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The computer player's choice of dice: every non-empty subset of the roll is a candidate, scored by the
/// selection rules; the computer keeps the first valid candidate that reaches the top score. No randomness,
/// no look-ahead. The board owns the three parallel candidate lists and passes them in.
/// </summary>
public static class AiChoice
{
    /// <summary>The choice when no candidate is valid (a farkle, or no candidates at all).</summary>
    public const int None = -1;

    // Masks are ints, so 30 elements at most; a board never passes more than six.
    private const int MaxSourceLength = 30;

    /// <summary>
    /// Every subset of <paramref name="source"/>, lazily: for mask 0 up to 2^n − 1, the elements at the set bits
    /// in increasing position. The empty subset comes first; equal elements at different positions give
    /// separate subsets.
    /// </summary>
    public static IEnumerable<T[]> Combinations<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Enumerate(source);

        static IEnumerable<T[]> Enumerate(IEnumerable<T> source)
        {
            var data = source.ToArray();
            if (data.Length > MaxSourceLength)
                throw new ArgumentOutOfRangeException(nameof(source), data.Length, $"At most {MaxSourceLength} elements.");

            var end = 1 << data.Length;
            for (var mask = 0; mask < end; mask++)
            {
                var subset = new T[int.PopCount(mask)];
                var k = 0;
                for (var i = 0; i < data.Length; i++)
                    if ((mask & (1 << i)) != 0) subset[k++] = data[i];
                yield return subset;
            }
        }
    }

    /// <summary>
    /// Empties the three lists and refills them from the roll: entry k is the subset of mask k + 1 (2^n − 1
    /// entries, duplicates kept), each a new list, sorted, with its score and validity at the same index.
    /// </summary>
    public static void GetAIDiceCombination(
        IReadOnlyList<int> allDiceNums,
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid) =>
        GetAIDiceCombination(RuleSet.Default, allDiceNums, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);

    /// <summary>As the game's own <see cref="GetAIDiceCombination(IReadOnlyList{int}, List{List{int}}, List{int}, List{bool})"/>, scored by a rule set.</summary>
    public static void GetAIDiceCombination(
        RuleSet rules,
        IReadOnlyList<int> allDiceNums,
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(allDiceNums);
        ArgumentNullException.ThrowIfNull(allPossibleCombinations);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsScores);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsValid);
        if (allDiceNums.Count > Scoring.MaxDice)
            throw new ArgumentException($"At most {Scoring.MaxDice} dice, got {allDiceNums.Count}.", nameof(allDiceNums));

        allPossibleCombinations.Clear();
        allPossibleCombinationsScores.Clear();
        allPossibleCombinationsValid.Clear();

        // The same masks, in the same order, as Combinations, but without its per-subset arrays:
        // the only allocations are the candidate lists the board keeps.
        var n = allDiceNums.Count;
        var end = 1 << n;
        for (var mask = 1; mask < end; mask++)
        {
            var candidate = new List<int>(int.PopCount(mask));
            for (var i = 0; i < n; i++)
                if ((mask & (1 << i)) != 0) candidate.Add(allDiceNums[i]);
            allPossibleCombinations.Add(candidate);
            GetCombinationScore(rules, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);
        }
    }

    /// <summary>
    /// As <see cref="GetAIDiceCombination"/>, with the same entries in the same order, but the candidate
    /// lists are reused: those already in <paramref name="allPossibleCombinations"/> are emptied and refilled,
    /// lists left over go to <paramref name="spares"/> and new ones come from there first. A caller that keeps
    /// all four lists allocates nothing once it has seen a roll of six.
    /// </summary>
    public static void RefillAIDiceCombination(
        IReadOnlyList<int> allDiceNums,
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid,
        List<List<int>> spares) =>
        RefillAIDiceCombination(RuleSet.Default, allDiceNums, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid, spares);

    public static void RefillAIDiceCombination(
        RuleSet rules,
        IReadOnlyList<int> allDiceNums,
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid,
        List<List<int>> spares)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(allDiceNums);
        ArgumentNullException.ThrowIfNull(allPossibleCombinations);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsScores);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsValid);
        ArgumentNullException.ThrowIfNull(spares);
        if (allDiceNums.Count > Scoring.MaxDice)
            throw new ArgumentException($"At most {Scoring.MaxDice} dice, got {allDiceNums.Count}.", nameof(allDiceNums));

        allPossibleCombinationsScores.Clear();
        allPossibleCombinationsValid.Clear();
        var n = allDiceNums.Count;
        var end = 1 << n;
        var k = 0;
        for (var mask = 1; mask < end; mask++, k++)
        {
            List<int> candidate;
            if (k < allPossibleCombinations.Count)
            {
                candidate = allPossibleCombinations[k];
                candidate.Clear();
            }
            else
            {
                if (spares.Count > 0)
                {
                    candidate = spares[^1];
                    spares.RemoveAt(spares.Count - 1);
                    candidate.Clear();
                }
                else candidate = new List<int>(Scoring.MaxDice);
                allPossibleCombinations.Add(candidate);
            }
            for (var i = 0; i < n; i++)
                if ((mask & (1 << i)) != 0) candidate.Add(allDiceNums[i]);
            candidate.Sort();
            var (score, valid) = ScoreCandidate(rules, candidate);
            allPossibleCombinationsScores.Add(score);
            allPossibleCombinationsValid.Add(valid);
        }
        for (var j = allPossibleCombinations.Count - 1; j >= k; j--)
        {
            spares.Add(allPossibleCombinations[j]);
            allPossibleCombinations.RemoveAt(j);
        }
    }

    /// <summary>
    /// Sorts the last candidate in place and appends its score and validity to the other two lists.
    /// </summary>
    public static void GetCombinationScore(
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid) =>
        GetCombinationScore(RuleSet.Default, allPossibleCombinations, allPossibleCombinationsScores, allPossibleCombinationsValid);

    public static void GetCombinationScore(
        RuleSet rules,
        List<List<int>> allPossibleCombinations,
        List<int> allPossibleCombinationsScores,
        List<bool> allPossibleCombinationsValid)
    {
        ArgumentNullException.ThrowIfNull(allPossibleCombinations);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsScores);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsValid);
        if (allPossibleCombinations.Count == 0)
            throw new InvalidOperationException("There is no candidate to score.");

        var candidate = allPossibleCombinations[^1];
        candidate.Sort();
        var (score, valid) = ScoreCandidate(rules, candidate);
        allPossibleCombinationsScores.Add(score);
        allPossibleCombinationsValid.Add(valid);
    }

    /// <summary>
    /// The points of a sorted candidate and whether the computer could set it aside and roll on: taken
    /// whole by its pattern, or every die a 1, a 5 or one of three or more of its face.
    /// </summary>
    public static (int Score, bool Valid) ScoreCandidate(IReadOnlyList<int> sortedCandidate) => ScoreCandidate(RuleSet.Default, sortedCandidate);

    public static (int Score, bool Valid) ScoreCandidate(RuleSet rules, IReadOnlyList<int> sortedCandidate)
    {
        var s = Scoring.Score(rules, sortedCandidate);
        // Accepted patterns carry no non-scoring dice, and any non-empty candidate free of them scores,
        // so this is the rule's "may roll on" and an empty candidate is never valid.
        return (s.Points, Scoring.CanRoll(s));
    }

    /// <summary>The highest score among all candidates, valid or not; 0 when there are none.</summary>
    public static int TopScore(IReadOnlyList<int> allPossibleCombinationsScores)
    {
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsScores);
        var top = 0;
        for (var k = 0; k < allPossibleCombinationsScores.Count; k++)
            top = Math.Max(top, allPossibleCombinationsScores[k]);
        return top;
    }

    /// <summary>
    /// The index of the candidate to keep: the lowest index that is valid and reaches the top score of all
    /// candidates; <see cref="None"/> when no valid candidate reaches it.
    /// </summary>
    public static int ChooseCombination(
        IReadOnlyList<int> allPossibleCombinationsScores,
        IReadOnlyList<bool> allPossibleCombinationsValid)
    {
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsScores);
        ArgumentNullException.ThrowIfNull(allPossibleCombinationsValid);
        if (allPossibleCombinationsScores.Count != allPossibleCombinationsValid.Count)
            throw new ArgumentException("The score and validity lists must be parallel.", nameof(allPossibleCombinationsValid));

        var top = TopScore(allPossibleCombinationsScores);
        for (var k = 0; k < allPossibleCombinationsScores.Count; k++)
            if (allPossibleCombinationsValid[k] && allPossibleCombinationsScores[k] == top)
                return k;
        return None;
    }

    /// <summary>
    /// The dice to press for a candidate, as a mask over die positions (bit i = die i, the value at position i
    /// of the roll in die order). Each value of the candidate takes the lowest-numbered die showing it that is
    /// not yet taken; the candidate is left as it is.
    /// </summary>
    public static int DiceToPress(IReadOnlyList<int> allDiceNumsUnsorted, IReadOnlyList<int> candidate)
    {
        ArgumentNullException.ThrowIfNull(allDiceNumsUnsorted);
        ArgumentNullException.ThrowIfNull(candidate);
        if (allDiceNumsUnsorted.Count > Scoring.MaxDice)
            throw new ArgumentException($"At most {Scoring.MaxDice} dice, got {allDiceNumsUnsorted.Count}.", nameof(allDiceNumsUnsorted));

        // Counting per face is the same as "contains, then remove one occurrence" on the list.
        Span<int> wanted = stackalloc int[Scoring.MaxDice + 1];
        for (var j = 0; j < candidate.Count; j++)
            wanted[FaceIndex(candidate[j])]++;

        var press = 0;
        for (var i = 0; i < allDiceNumsUnsorted.Count; i++)
        {
            var v = FaceIndex(allDiceNumsUnsorted[i]);
            if (wanted[v] == 0) continue;
            wanted[v]--;
            press |= 1 << i;
        }
        return press;
    }

    /// <summary>
    /// As <see cref="DiceToPress"/>, and removes one occurrence of each pressed value from the candidate, as the
    /// turn driver does while it presses; afterwards the candidate holds only values no die matched.
    /// </summary>
    public static int TakeDiceToPress(IReadOnlyList<int> allDiceNumsUnsorted, List<int> candidate)
    {
        var press = DiceToPress(allDiceNumsUnsorted, candidate);
        for (var i = 0; i < allDiceNumsUnsorted.Count; i++)
            if ((press & (1 << i)) != 0) candidate.Remove(allDiceNumsUnsorted[i]);
        return press;
    }

    private static int FaceIndex(int v) =>
        v is >= 1 and <= Scoring.MaxDice
            ? v
            : throw new ArgumentOutOfRangeException(nameof(v), v, "Face values run from 1 to 6.");
}

/*
 * Pins down the scoring rules: what a selection of dice is worth, whether the player may roll on
 * after it, and whether the round can be collected. Tables give exact results for chosen
 * selections, and sweeps over the sorted selections of up to six dice check rules that must hold
 * for each of them. Scoring.Score produces the result that CanRoll reads, while CanCollect takes
 * only point totals. DiceLists, at the end, supplies the dice arrays and enumerations, which the
 * Farkle tests use as well.
 */
using HotDice.Rules;

namespace HotDice.Tests.Rules;

public class ScoringTests
{
    [Theory]
    [InlineData(1, 100, 200, 1000, 2000, 4000, 8000)]
    [InlineData(5, 50, 100, 500, 1000, 2000, 4000)]
    [InlineData(2, 0, 0, 200, 400, 800, 1600)]
    [InlineData(3, 0, 0, 300, 600, 1200, 2400)]
    [InlineData(4, 0, 0, 400, 800, 1600, 3200)]
    [InlineData(6, 0, 0, 600, 1200, 2400, 4800)]
    public void CountingRule_ScoresOneToSixOfAFace(int face, int one, int two, int three, int four, int five, int six)
    {
        int[] expected = [one, two, three, four, five, six];
        // The columns hold the totals for one to six copies of the face, so a count of n reads
        // index n - 1. Three 2s, for example, must give expected[2], which is 200.
        for (var count = 1; count <= 6; count++)
            Assert.Equal(expected[count - 1], Scoring.CountingRule(Enumerable.Repeat(face, count).ToArray()));
    }

    /// <summary>
    /// Each face is scored by its own count and the results are summed: 122225 is 100 for the 1,
    /// 400 for four 2s and 50 for the 5, so 550. Faces that earn nothing add 0 and do not spoil the
    /// rest, as in 222266.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("15", 150)]
    [InlineData("1115", 1050)]
    [InlineData("1155", 300)]
    [InlineData("111222", 1200)]
    [InlineData("111115", 4050)]
    [InlineData("222266", 400)]
    [InlineData("225555", 1000)]
    [InlineData("111155", 2100)]
    [InlineData("122225", 550)]
    [InlineData("2346", 0)]
    public void CountingRule_AddsEveryFace(string dice, int expected)
    {
        Assert.Equal(expected, Scoring.CountingRule(DiceLists.Parse(dice)));
    }

    /// <summary>
    /// Accepted and canRoll are separate answers. 111222 matches no whole-selection pattern, so
    /// accepted is false, yet each die scores and the player may roll on. 122345 keeps its 1250
    /// points but may not roll. The empty selection has no non-scoring die and still cannot roll,
    /// because it has no points.
    /// </summary>
    [Theory]
    // Straight and three pairs, with the counting rule winning only when it beats 1500.
    [InlineData("123456", 3000, true, "", true)]
    [InlineData("223344", 1500, true, "", true)]
    [InlineData("112233", 1500, true, "", true)]
    [InlineData("115566", 1500, true, "", true)]
    [InlineData("111155", 2100, true, "", true)]
    [InlineData("111166", 2000, true, "", true)]
    [InlineData("222266", 1500, true, "", true)]
    [InlineData("225555", 1500, true, "", true)]
    [InlineData("115555", 1500, true, "", true)]
    // Six of a kind passes the pairs test and always takes its counting-rule total.
    [InlineData("111111", 8000, true, "", true)]
    [InlineData("222222", 1600, true, "", true)]
    [InlineData("333333", 2400, true, "", true)]
    [InlineData("444444", 3200, true, "", true)]
    [InlineData("555555", 4000, true, "", true)]
    [InlineData("666666", 4800, true, "", true)]
    // Two triples are not pairs by position.
    [InlineData("111222", 1200, false, "", true)]
    [InlineData("333666", 900, false, "", true)]
    // Low five-straight among six dice: a doubled 1 or 5 adds, a doubled 2, 3 or 4 is refused but keeps 1250.
    [InlineData("112345", 1350, true, "", true)]
    [InlineData("123455", 1300, true, "", true)]
    [InlineData("122345", 1250, false, "234", false)]
    [InlineData("123345", 1250, false, "234", false)]
    [InlineData("123445", 1250, false, "234", false)]
    // High five-straight among six dice is worth only its 5s.
    [InlineData("234556", 100, true, "", true)]
    [InlineData("223456", 50, false, "2346", false)]
    [InlineData("233456", 50, false, "2346", false)]
    [InlineData("234456", 50, false, "2346", false)]
    [InlineData("234566", 50, false, "2346", false)]
    // Five-straights of five dice.
    [InlineData("12345", 1250, true, "", true)]
    [InlineData("23456", 50, true, "", true)]
    // Six dice with no pattern fall to the counting rule and the die-by-die check.
    [InlineData("111115", 4050, false, "", true)]
    [InlineData("122225", 550, false, "", true)]
    [InlineData("112346", 200, false, "2346", false)]
    [InlineData("222346", 200, false, "346", false)]
    [InlineData("233445", 50, false, "234", false)]
    [InlineData("333336", 1200, false, "6", false)]
    // Five dice short of a run.
    [InlineData("12346", 100, false, "2346", false)]
    [InlineData("13456", 150, false, "346", false)]
    [InlineData("11111", 4000, false, "", true)]
    // Small selections.
    [InlineData("5", 50, false, "", true)]
    [InlineData("1", 100, false, "", true)]
    [InlineData("15", 150, false, "", true)]
    [InlineData("11", 200, false, "", true)]
    [InlineData("55", 100, false, "", true)]
    [InlineData("1115", 1050, false, "", true)]
    [InlineData("222", 200, false, "", true)]
    [InlineData("2222", 400, false, "", true)]
    [InlineData("22222", 800, false, "", true)]
    [InlineData("3", 0, false, "3", false)]
    [InlineData("33", 0, false, "3", false)]
    [InlineData("3334", 300, false, "4", false)]
    [InlineData("1566", 150, false, "6", false)]
    [InlineData("", 0, false, "", false)]
    public void Score_ScoresSelection(string dice, int points, bool accepted, string nonScoring, bool canRoll)
    {
        var score = Scoring.Score(DiceLists.Parse(dice));

        Assert.Equal(points, score.Points);
        Assert.Equal(accepted, score.Accepted);
        // The values are compared in order, as distinct faces and not as dice: 1566 reports a
        // single 6. An empty string in the table stands for an empty list.
        Assert.Equal(DiceLists.Parse(nonScoring), score.NonScoringValues);
        Assert.Equal(nonScoring.Length > 0, score.HasNonScoringDie);
        Assert.Equal(canRoll, Scoring.CanRoll(score));
    }

    /// <summary>
    /// The two amounts are added and 300 itself is enough: 200 + 100 passes, 299 + 0 does not.
    /// Either one may be zero.
    /// </summary>
    [Theory]
    [InlineData(200, 100, true)]
    [InlineData(200, 50, false)]
    [InlineData(300, 0, true)]
    [InlineData(299, 0, false)]
    [InlineData(0, 300, true)]
    [InlineData(0, 299, false)]
    [InlineData(0, 0, false)]
    public void CanCollect_NeedsThreeHundredInTheRound(int roundScore, int rowScore, bool expected)
    {
        Assert.Equal(expected, Scoring.CanCollect(roundScore, rowScore));
    }

    [Theory]
    [InlineData(200, "55", true)]
    [InlineData(200, "5", false)]
    // Non-scoring dice block rolling, not banking.
    [InlineData(300, "3", true)]
    [InlineData(299, "3", false)]
    [InlineData(0, "122345", true)]
    [InlineData(250, "234566", true)]
    [InlineData(0, "3334", true)]
    [InlineData(300, "", true)]
    [InlineData(299, "", false)]
    public void CanCollect_TakesSelectionPointsEvenWhenRollingIsRefused(int roundScore, string dice, bool expected)
    {
        // Only the points go on to CanCollect, so a refusal to roll has no say here. With 250 in
        // the round, 234566 adds 50 for its 5 and just reaches 300, although CanRoll is false for
        // it.
        var score = Scoring.Score(DiceLists.Parse(dice));
        Assert.Equal(expected, Scoring.CanCollect(roundScore, score.Points));
    }

    [Fact]
    public void Score_AcceptedSelectionsAlwaysAllowRollingOn()
    {
        // Failures are gathered and asserted once at the end, so a broken rule shows each
        // selection it affects and not only the first.
        var failures = new List<string>();
        foreach (var selection in DiceLists.SortedRolls(6))
        {
            var score = Scoring.Score(selection);
            // Accepted must imply both that rolling is allowed and that no die is non-scoring. The
            // reverse is not required: 15 may roll on without being accepted.
            if (score.Accepted && (!Scoring.CanRoll(score) || score.HasNonScoringDie))
                failures.Add(DiceLists.Format(selection));
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Score_NonScoringValuesAreDistinctFacesOfTheSelectionOtherThanOneAndFive()
    {
        var failures = new List<string>();
        foreach (var selection in DiceLists.SortedRolls(6))
        {
            var values = Scoring.Score(selection).NonScoringValues;
            // Comparing the values with their own distinct, ordered copy checks two things at
            // once, that none repeats and that they ascend. 1 and 5 score on their own, so neither
            // may be listed, and a listed face must occur in the selection.
            var ok = values.SequenceEqual(values.Distinct().Order())
                && values.All(v => v != 1 && v != 5 && selection.Contains(v));
            if (!ok) failures.Add(DiceLists.Format(selection));
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Score_DoesNotAllocate()
    {
        // The selections are built before measuring, so the enumerator's own arrays are not
        // counted. The first pass then runs the scoring code once, keeping one-time start-up costs
        // out of the measured pass.
        var selections = DiceLists.SortedRolls(6).ToArray();
        foreach (var s in selections) Scoring.Score(s);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            foreach (var s in selections) Scoring.Score(s);
        }));
    }

    [Fact]
    public void DefaultScore_HasNoNonScoringDie()
    {
        // A default value has been through no scoring, yet its list must read as empty, not null,
        // and it must not allow a roll.
        var score = default(SelectionScore);
        Assert.Empty(score.NonScoringValues);
        Assert.False(Scoring.CanRoll(score));
    }

    /// <summary>
    /// Both entry points must refuse a face outside 1 to 6 and a list of seven dice. ThrowsAny also
    /// accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("1234565")]
    [InlineData("1111111")]
    public void Score_RejectsListsTheBoardNeverBuilds(string dice)
    {
        Assert.ThrowsAny<ArgumentException>(() => Scoring.Score(DiceLists.Parse(dice)));
        Assert.ThrowsAny<ArgumentException>(() => Scoring.CountingRule(DiceLists.Parse(dice)));
    }

    /// <summary>
    /// Order must not change the points: 511 is worth 250 like 115, and 5251 is worth 200 like
    /// 1255. Of the Score result, only the points are compared.
    /// </summary>
    [Theory]
    [InlineData("511", "115")]
    [InlineData("5251", "1255")]
    public void Score_ReadsAListNotYetSortedWithoutFailing(string unsorted, string sorted)
    {
        Assert.Equal(Scoring.CountingRule(DiceLists.Parse(sorted)), Scoring.CountingRule(DiceLists.Parse(unsorted)));
        Assert.Equal(Scoring.Score(DiceLists.Parse(sorted)).Points, Scoring.Score(DiceLists.Parse(unsorted)).Points);
    }
}

/// <summary>Dice lists written as digit strings ("122345"), and every sorted roll of up to six dice.</summary>
internal static class DiceLists
{
    /// <summary>
    /// Nothing is validated here, so 0, 7 and overlong strings reach the rules as they are, which
    /// the rejection tests depend on. An empty string gives an empty array.
    /// </summary>
    public static int[] Parse(string dice) => dice.Select(c => c - '0').ToArray();

    public static string Format(IReadOnlyList<int> dice) => dice.Count == 0 ? "(none)" : string.Concat(dice);

    /// <summary>Every multiset of faces 1..6 with 0 to <paramref name="maxDice"/> dice, each sorted ascending.</summary>
    public static IEnumerable<int[]> SortedRolls(int maxDice)
    {
        for (var n = 0; n <= maxDice; n++)
            foreach (var roll in SortedRollsOf(n, 1))
                yield return roll;
    }

    /// <summary>
    /// Each following die starts from the current face, so the dice never descend and each multiset
    /// comes out once. Two dice from face 5 give 55, 56 and 66.
    /// </summary>
    private static IEnumerable<int[]> SortedRollsOf(int n, int lowestFace)
    {
        if (n == 0)
        {
            // One empty list ends the recursion. Yielding nothing instead would leave the callers
            // no rest to put a face in front of, and no roll would come out.
            yield return [];
            yield break;
        }
        for (var face = lowestFace; face <= 6; face++)
            foreach (var rest in SortedRollsOf(n - 1, face))
                yield return [face, .. rest];
    }

    /// <summary>Every non-empty sub-multiset of a sorted roll, each sorted ascending.</summary>
    public static IEnumerable<int[]> NonEmptySubsets(IReadOnlyList<int> sortedRoll)
    {
        // Seven slots let a face serve as its own index; slot 0 stays unused.
        var counts = new int[7];
        foreach (var v in sortedRoll) counts[v]++;

        var take = new int[7];
        // Advancing before the first yield skips the all-zero take, which is the empty subset. The
        // roll 115 gives 1, 11, 5, 15 and 115, then the wrap ends the loop.
        while (Advance(take, counts))
        {
            var subset = new List<int>();
            for (var face = 1; face <= 6; face++)
                subset.AddRange(Enumerable.Repeat(face, take[face]));
            yield return subset.ToArray();
        }
    }

    // Odometer over take[face] in 0..counts[face]; false once it wraps back to all zeros.
    private static bool Advance(int[] take, int[] counts)
    {
        // Face 1 turns fastest. A face at its limit, or absent from the roll, is set to 0 and the
        // carry moves to the next face.
        for (var face = 1; face <= 6; face++)
        {
            if (take[face] < counts[face])
            {
                take[face]++;
                return true;
            }
            take[face] = 0;
        }
        return false;
    }
}

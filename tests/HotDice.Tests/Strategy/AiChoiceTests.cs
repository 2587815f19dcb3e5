/*
 * Pins down how the computer picks dice to keep: a roll is expanded into candidate subsets, these
 * are scored and flagged, one is chosen, and its values become a bit mask of dice to press.
 * Evaluate runs the first stage into three parallel lists, where index k stands for subset mask k
 * + 1, and the choice is an index into them. The choice is also compared with BruteForce and
 * BestOverSubMultisets, which go to Scoring directly. Order matters at the end: TakeDiceToPress
 * uses up the candidate it is given, so whatever is needed from that list must be read first.
 */
using HotDice.Rules;
using HotDice.Strategy;
using HotDice.Tests.Rules;

namespace HotDice.Tests.Strategy;

public class AiChoiceTests
{
    [Fact]
    public void Combinations_YieldsSubsetsByMaskWithTheEmptyOneFirst()
    {
        // Bit i of a subset's index selects element i, so index 5 (binary 101) is "ac", between
        // "c" at 4 and "bc" at 6.
        var subsets = AiChoice.Combinations("abc").Select(s => new string(s)).ToArray();
        Assert.Equal(["", "a", "b", "ab", "c", "ac", "bc", "abc"], subsets);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Combinations_YieldsTwoToTheNSubsetsKeepingEqualElementsApart(int n)
    {
        // Equal elements must remain separate picks: three 4s give 8 subsets, not the 4 that
        // differ by value. With n = 0 one subset is left, the empty one.
        var subsets = AiChoice.Combinations(Enumerable.Repeat(4, n)).ToArray();

        Assert.Equal(1 << n, subsets.Length);
        // A subset's size is the number of bits set in its index: index 5 has two bits, so it
        // holds two elements.
        for (var mask = 0; mask < subsets.Length; mask++)
            Assert.Equal(int.PopCount(mask), subsets[mask].Length);
    }

    [Fact]
    public void Combinations_ReadsTheSourceOnlyWhenEnumerated()
    {
        // The flag is set inside the iterator body, which runs only when something asks for its
        // first element, so it shows whether Combinations has touched the source.
        var read = false;
        IEnumerable<int> Source()
        {
            read = true;
            yield return 1;
        }

        var subsets = AiChoice.Combinations(Source());
        Assert.False(read);
        Assert.Equal(2, subsets.Count());
        Assert.True(read);
    }

    [Fact]
    public void Combinations_RefusesWhatMasksCannotCount()
    {
        // Nothing enumerates this result, so the null check has to fire at the call itself and not
        // on first use.
        Assert.Throws<ArgumentNullException>(() => AiChoice.Combinations<int>(null!));
        // Thirty-one elements would need 2^31 subsets, one more than an int can count. First()
        // starts the enumeration, so the check may fire either at the call or there.
        Assert.Throws<ArgumentOutOfRangeException>(() => AiChoice.Combinations(new int[31]).First());
    }

    [Theory]
    [InlineData("1")]
    [InlineData("15")]
    [InlineData("115")]
    [InlineData("2346")]
    [InlineData("11111")]
    [InlineData("111111")]
    [InlineData("223344")]
    [InlineData("123456")]
    public void GetAIDiceCombination_EntryKIsTheSubsetOfMaskKPlusOne(string roll)
    {
        var dice = DiceLists.Parse(roll);
        var lists = Evaluate(dice);

        var n = dice.Length;
        // The empty subset is left out, hence one less than 2^n: "115" gives 7 entries and a full
        // roll of six gives 63.
        Assert.Equal((1 << n) - 1, lists.Combinations.Count);
        Assert.Equal(lists.Combinations.Count, lists.Scores.Count);
        Assert.Equal(lists.Combinations.Count, lists.Valid.Count);
        for (var k = 0; k < lists.Combinations.Count; k++)
        {
            // Skipping mask 0 shifts the positions by one: entry 0 is mask 1 and entry 4 is mask
            // 5, that is dice 0 and 2.
            var mask = k + 1;
            var expected = dice.Where((_, i) => (mask & (1 << i)) != 0).Order();
            Assert.Equal(expected, lists.Combinations[k]);
        }
    }

    [Fact]
    public void GetAIDiceCombination_KeepsEqualCandidatesAsSeparateNewLists()
    {
        var lists = Evaluate(DiceLists.Parse("111111"));

        var singles = lists.Combinations.Where(c => c.Count == 1).ToArray();
        Assert.Equal(6, singles.Length);
        Assert.All(singles, c => Assert.Equal([1], c));
        // Pressing empties the chosen list, so two equal candidates must not share one object.
        // Comparing by reference counts 63 separate lists here, though many hold the same values.
        Assert.Equal(lists.Combinations.Count, lists.Combinations.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void GetAIDiceCombination_ScoresOneOneFiveAsItsTableSays()
    {
        var lists = Evaluate(DiceLists.Parse("115"));

        // Masks 1 to 7 in order. "15" comes twice, as masks 5 and 6, once with each of the two 1s,
        // and the whole roll is mask 7, which is why the choice below is index 6.
        Assert.Equal(["1", "1", "11", "5", "15", "15", "115"], lists.Combinations.Select(DiceLists.Format));
        Assert.Equal([100, 100, 200, 50, 150, 150, 250], lists.Scores);
        Assert.All(lists.Valid, Assert.True);
        Assert.Equal(6, AiChoice.ChooseCombination(lists.Scores, lists.Valid));
    }

    [Fact]
    public void GetAIDiceCombination_EmptiesTheBoardsListsAndRefillsThem()
    {
        // The leftovers differ in length (2, 3 and 1), so a fill that appended or overwrote
        // without clearing would leave the lists out of step.
        List<List<int>> combinations = [[6, 6], [3]];
        List<int> scores = [7, 8, 9];
        List<bool> valid = [true];

        AiChoice.GetAIDiceCombination([5], combinations, scores, valid);
        Assert.Equal([[5]], combinations);
        Assert.Equal([50], scores);
        Assert.Equal([true], valid);

        // Holds on to the first fill's list, to show that a second fill with the same roll makes a
        // new object and does not hand the old one out again.
        var previous = combinations[0];
        AiChoice.GetAIDiceCombination([5], combinations, scores, valid);
        Assert.NotSame(previous, combinations[0]);

        // A board cleared before the delayed evaluation ran leaves nothing to choose from.
        AiChoice.GetAIDiceCombination([], combinations, scores, valid);
        Assert.Empty(combinations);
        Assert.Empty(scores);
        Assert.Empty(valid);
        Assert.Equal(AiChoice.None, AiChoice.ChooseCombination(scores, valid));
    }

    [Fact]
    public void GetAIDiceCombination_SortsEachCandidateEvenFromAnUnsortedRoll()
    {
        var lists = Evaluate([5, 1, 5]);

        // Masks follow the dice as given, while the values inside a candidate are sorted: mask 3
        // takes 5 and 1 and reads "15". An unsorted roll therefore changes the order of the
        // candidates but not their form.
        Assert.Equal(["5", "1", "15", "5", "55", "15", "155"], lists.Combinations.Select(DiceLists.Format));
        Assert.Equal([50, 100, 150, 50, 100, 150, 200], lists.Scores);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("1234561")]
    public void GetAIDiceCombination_RejectsRollsTheBoardNeverMakes(string roll)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. The cases are a
        // value below the faces, one above them, and seven dice.
        Assert.ThrowsAny<ArgumentException>(() => Evaluate(DiceLists.Parse(roll)));
    }

    [Theory]
    [InlineData("51", "15", 150, true)]
    [InlineData("654321", "123456", 3000, true)]
    [InlineData("543221", "122345", 1250, false)]
    [InlineData("3", "3", 0, false)]
    [InlineData("4333", "3334", 300, false)]
    public void GetCombinationScore_SortsTheLastEntryAndAppendsItsScoreAndFlag(
        string last, string sorted, int score, bool valid)
    {
        // Deliberately unsorted: if it is still 5, 1 afterwards, only the last entry was sorted.
        // Scores and flags start with one item each, so the new results must be appended at index
        // 1, beside the entry they describe.
        var untouched = new List<int> { 5, 1 };
        List<List<int>> combinations = [untouched, [.. DiceLists.Parse(last)]];
        List<int> scores = [150];
        List<bool> flags = [true];

        AiChoice.GetCombinationScore(combinations, scores, flags);

        Assert.Equal(DiceLists.Parse(sorted), combinations[1]);
        Assert.Equal([5, 1], untouched);
        Assert.Equal([150, score], scores);
        Assert.Equal([true, valid], flags);
    }

    [Fact]
    public void GetCombinationScore_NeedsACandidate()
    {
        // With no last entry there is nothing to score, so the call has to throw and not append a
        // score that belongs to no candidate.
        Assert.Throws<InvalidOperationException>(() => AiChoice.GetCombinationScore([], [], []));
    }

    /// <summary>
    /// A positive score alone does not make a candidate valid: 1566 earns 150 but its 6s add
    /// nothing. A run may contain dice that score nothing alone, so 23456 is valid with 50, while
    /// 234566 has a 6 too many and is not.
    /// </summary>
    [Theory]
    [InlineData("1", 100, true)]
    [InlineData("5", 50, true)]
    [InlineData("3", 0, false)]
    [InlineData("15", 150, true)]
    [InlineData("1566", 150, false)]
    [InlineData("222", 200, true)]
    [InlineData("3334", 300, false)]
    [InlineData("223344", 1500, true)]
    [InlineData("111222", 1200, true)]
    [InlineData("112345", 1350, true)]
    [InlineData("122345", 1250, false)]
    [InlineData("234556", 100, true)]
    [InlineData("234566", 50, false)]
    [InlineData("23456", 50, true)]
    [InlineData("12345", 1250, true)]
    [InlineData("12346", 100, false)]
    [InlineData("333336", 1200, false)]
    [InlineData("", 0, false)]
    public void ScoreCandidate_IsValidWhenTakenWholeOrEveryDieScores(string candidate, int score, bool valid)
    {
        Assert.Equal((score, valid), AiChoice.ScoreCandidate(DiceLists.Parse(candidate)));
    }

    /// <summary>
    /// The mask counts dice in sorted order from bit 0. For 122345, mask 59 (binary 111011) leaves
    /// out die 2, the second 2; mask 61 would leave out the first 2 for the same 1250, but it comes
    /// later.
    /// </summary>
    [Theory]
    [InlineData("115", 7, "115", 250)]
    // The lone 5 is worth as much as either run of five and comes first.
    [InlineData("234566", 8, "5", 50)]
    [InlineData("123455", 63, "123455", 1300)]
    // The six dice are refused; the run takes the first 2.
    [InlineData("122345", 59, "12345", 1250)]
    [InlineData("111111", 63, "111111", 8000)]
    [InlineData("223344", 63, "223344", 1500)]
    [InlineData("444455", 63, "444455", 1500)]
    [InlineData("222333", 63, "222333", 500)]
    [InlineData("123456", 63, "123456", 3000)]
    [InlineData("1", 1, "1", 100)]
    [InlineData("223466", 0, "", 0)]
    [InlineData("2346", 0, "", 0)]
    [InlineData("3", 0, "", 0)]
    public void Choice_KeepsTheFirstValidCandidateWithTheTopScore(string roll, int mask, string kept, int topScore)
    {
        var lists = Evaluate(DiceLists.Parse(roll));

        var k = AiChoice.ChooseCombination(lists.Scores, lists.Valid);

        Assert.Equal(topScore, AiChoice.TopScore(lists.Scores));
        // Mask 0 stands for no choice, which becomes -1, the value of AiChoice.None. Otherwise the
        // index is one below the mask.
        Assert.Equal(mask - 1, k);
        if (mask > 0)
            Assert.Equal(DiceLists.Parse(kept), lists.Combinations[k]);
    }

    [Fact]
    public void Choice_OnEveryRollMatchesABruteForceAndExistsExactlyWhenTheRollIsPlayable()
    {
        // Failing rolls are collected and not asserted one by one, so a single run lists them
        // together.
        var failures = new List<string>();
        var rolls = DiceLists.SortedRolls(6).Where(r => r.Length > 0).ToArray();
        // Sorted rolls of up to six dice with six faces number C(12, 6) = 924 with the empty one,
        // so 923 here. The count guards against a generator that silently skips rolls.
        Assert.Equal(923, rolls.Length);

        foreach (var roll in rolls)
        {
            var lists = Evaluate(roll);
            var expected = BruteForce(roll);
            var k = AiChoice.ChooseCombination(lists.Scores, lists.Valid);
            var top = AiChoice.TopScore(lists.Scores);

            // The lists, the choice and the top score are each compared with a separate
            // calculation, and a choice must exist exactly when Farkle calls the roll playable.
            var ok = lists.Scores.SequenceEqual(expected.Scores)
                && lists.Valid.SequenceEqual(expected.Valid)
                && k == expected.Choice
                && top == BestOverSubMultisets(roll)
                && (k != AiChoice.None) == Farkle.IsPlayable(roll);
            if (k != AiChoice.None)
            {
                // States the rule directly as well: the choice is valid, reaches the top score,
                // and no earlier valid candidate reaches it.
                ok &= lists.Valid[k] && lists.Scores[k] == top;
                for (var j = 0; j < k; j++)
                    ok &= !(lists.Valid[j] && lists.Scores[j] == top);
            }
            if (!ok) failures.Add(DiceLists.Format(roll));
        }

        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("100,100,200", "TTT", 2)]
    [InlineData("50,50", "FT", 1)]
    [InlineData("0,0,0", "FFF", -1)]
    // The top is taken over all candidates, so an invalid top leaves nothing to choose.
    [InlineData("50,100", "TF", -1)]
    [InlineData("", "", -1)]
    public void ChooseCombination_ReadsOnlyTheTwoLists(string scores, string valid, int expected)
    {
        // Splitting an empty string still yields one empty item, which int.Parse would reject, so
        // the empty case is handled apart.
        var s = scores.Length == 0 ? [] : scores.Split(',').Select(int.Parse).ToArray();
        var v = valid.Select(c => c == 'T').ToArray();
        Assert.Equal(expected, AiChoice.ChooseCombination(s, v));
    }

    [Fact]
    public void ChooseCombination_RefusesListsThatAreNotParallel()
    {
        // The second score has no flag to go with it, so unequal lengths must be refused before
        // the choice relies on them.
        Assert.Throws<ArgumentException>(() => AiChoice.ChooseCombination([50, 100], [true]));
    }

    [Theory]
    [InlineData("515312", "1155", "0124", "")]
    [InlineData("662543", "23456", "02345", "")]
    [InlineData("111111", "111", "012", "")]
    [InlineData("252525", "55", "13", "")]
    [InlineData("441444", "444", "013", "")]
    [InlineData("35", "5", "1", "")]
    [InlineData("123", "", "", "")]
    // Values no die shows stay in the candidate.
    [InlineData("1", "11", "0", "1")]
    [InlineData("", "5", "", "5")]
    public void DiceToPress_TakesTheLowestNumberedFreeDieForEachValue(
        string unsorted, string candidate, string pressed, string leftInCandidate)
    {
        var table = DiceLists.Parse(unsorted);
        // Each digit is a die's position, not its value: "0124" becomes 1 + 2 + 4 + 16 = 23.
        var expected = pressed.Sum(c => 1 << (c - '0'));
        var taken = new List<int>(DiceLists.Parse(candidate));

        Assert.Equal(expected, AiChoice.DiceToPress(table, DiceLists.Parse(candidate)));
        // Both methods must give the same mask; this one also removes each matched value from the
        // list, so what remains is what no free die could show.
        Assert.Equal(expected, AiChoice.TakeDiceToPress(table, taken));
        Assert.Equal(DiceLists.Parse(leftInCandidate), taken);
    }

    [Fact]
    public void TakeDiceToPress_LeavesTheChosenCandidateEmptyAndTheOthersAlone()
    {
        int[] unsorted = [5, 1, 5, 3, 1, 2];
        // Candidates come from the sorted roll, but pressing uses the dice as they lie, so the
        // mask has to refer to the unsorted order.
        var lists = Evaluate([.. unsorted.Order()]);
        var k = AiChoice.ChooseCombination(lists.Scores, lists.Valid);
        // Copied by value before pressing, because the lists themselves are about to change.
        var before = lists.Combinations.Select(c => c.ToArray()).ToArray();

        AiChoice.TakeDiceToPress(unsorted, lists.Combinations[k]);

        Assert.Empty(lists.Combinations[k]);
        for (var j = 0; j < before.Length; j++)
            if (j != k) Assert.Equal(before[j], lists.Combinations[j]);
        // The score was stored when the candidate was evaluated, so emptying the candidate leaves
        // its 300 and its flag standing.
        Assert.Equal(300, lists.Scores[k]);
        Assert.True(lists.Valid[k]);
    }

    [Fact]
    public void ChoiceAndPressing_DoNotAllocate()
    {
        var rolls = DiceLists.SortedRolls(6).Where(r => r.Length > 0).ToArray();
        // Evaluating a roll allocates its lists, so that is done before anything is measured.
        var evaluated = rolls.Select(Evaluate).ToArray();
        void Run()
        {
            for (var i = 0; i < rolls.Length; i++)
            {
                var e = evaluated[i];
                var k = AiChoice.ChooseCombination(e.Scores, e.Valid);
                if (k != AiChoice.None) AiChoice.DiceToPress(rolls[i], e.Combinations[k]);
                AiChoice.ScoreCandidate(rolls[i]);
            }
        }
        // One run ahead of the measurement lets one-time costs, such as compiling the methods,
        // fall outside it.
        Run();

        Assert.Equal(0, Allocations.Fewest(Run));
    }

    /// <summary>
    /// Starts from new lists on each call, so tests share no state and may empty a candidate
    /// freely.
    /// </summary>
    private static (List<List<int>> Combinations, List<int> Scores, List<bool> Valid) Evaluate(int[] roll)
    {
        List<List<int>> combinations = [];
        List<int> scores = [];
        List<bool> valid = [];
        AiChoice.GetAIDiceCombination(roll, combinations, scores, valid);
        return (combinations, scores, valid);
    }

    // Straight from the rule, with none of the implementation's loops: subsets by mask, the flag as
    // "accepted, or no die that scores nothing", the first valid candidate at the overall top.
    private static (int[] Scores, bool[] Valid, int Choice) BruteForce(int[] sortedRoll)
    {
        // Needs at least one die: an empty roll gives no candidates, and Max below throws on an
        // empty array.
        var candidates = Enumerable.Range(1, (1 << sortedRoll.Length) - 1)
            .Select(mask => Scoring.Score(sortedRoll.Where((_, i) => (mask & (1 << i)) != 0).ToArray()))
            .ToArray();
        var scores = candidates.Select(s => s.Points).ToArray();
        var valid = candidates.Select(s => s.Accepted || s.NonScoringValues.Count == 0).ToArray();
        var top = scores.Max();
        // The top is taken over valid and invalid candidates alike, so the filter can end up
        // empty; DefaultIfEmpty then supplies None.
        var choice = Enumerable.Range(0, scores.Length).Where(k => valid[k] && scores[k] == top).DefaultIfEmpty(AiChoice.None).First();
        return (scores, valid, choice);
    }

    /// <summary>
    /// Reaches the top score through DiceLists' own subsets and not through masks, so a mistake in
    /// the mask order could not hide in both.
    /// </summary>
    private static int BestOverSubMultisets(int[] sortedRoll) =>
        DiceLists.NonEmptySubsets(sortedRoll).Max(s => Scoring.Score(s).Points);
}

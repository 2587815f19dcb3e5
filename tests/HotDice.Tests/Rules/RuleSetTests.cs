/*
 * Checks the optional rules of the dice game and how they decide the end of a match. The first
 * class turns an id or an option choice into a RuleSet, hands it to Scoring and Farkle, and
 * compares points, playability and banking with worked values. It also walks the whole list of
 * sets to check that ids and codes lead back to the set they came from. The second class feeds
 * running totals turn by turn through MatchEnd, where each state returned is the one the next turn
 * starts from.
 */
using HotDice.Rules;

namespace HotDice.Tests.Rules;

/// <summary>
/// An id holds one digit per option, and the digit is the index of the choice, not its value:
/// target, opening, bank minimum, three pairs, straights and kinds come first in that order. All
/// zeros is the default set, so each id in the data shows at a glance which options depart from it.
/// </summary>
public class RuleSetTests
{
    /// <summary>
    /// FromId answers null for an id that names no set, so a mistyped id in the test data fails
    /// here with the id in the message.
    /// </summary>
    private static RuleSet Set(string id) => RuleSet.FromId(id) ?? throw new ArgumentException($"no set {id}");

    /// <summary>
    /// Where a formation does not count, the expected points are the sum of what remains. Without
    /// five-runs, 112345 is two ones and a five: 100 + 100 + 50 = 250. With fixed kinds, 1111 stays
    /// at 1100 because a triple of ones (1000) plus a lone one (100) beats the fixed 1000, while
    /// 5555 takes the 1000 because 500 + 50 is less.
    /// </summary>
    [Theory]
    // The game's own: every existing table holds; these repeat its landmarks.
    [InlineData("00000000", "123456", 3000, true)]
    [InlineData("00000000", "223344", 1500, true)]
    [InlineData("00000000", "112345", 1350, true)]
    [InlineData("00000000", "23456", 50, true)]
    [InlineData("00000000", "1111", 2000, false)]
    // Three pairs at 750, the counting rule still winning when worth more.
    [InlineData("00010000", "223344", 750, true)]
    [InlineData("00010000", "115566", 750, true)]
    [InlineData("00010000", "111155", 2100, true)]
    // Three pairs not scoring: the pairs are judged die by die.
    [InlineData("00020000", "223344", 0, false)]
    [InlineData("00020000", "115566", 300, false)]
    [InlineData("00020000", "222266", 400, false)]
    [InlineData("00020000", "111111", 8000, false)]
    // The full run only, for 1500: five-runs are counted die by die.
    [InlineData("00001000", "123456", 1500, true)]
    [InlineData("00001000", "112345", 250, false)]
    [InlineData("00001000", "12345", 150, false)]
    [InlineData("00001000", "23456", 50, false)]
    // No straights at all.
    [InlineData("00002000", "123456", 150, false)]
    [InlineData("00002000", "12345", 150, false)]
    // Fixed kinds: 1000 / 2000 / 3000, never under the triple with the rest as lone dice.
    [InlineData("00000100", "2222", 1000, false)]
    [InlineData("00000100", "22222", 2000, false)]
    [InlineData("00000100", "222222", 3000, true)]
    [InlineData("00000100", "666666", 3000, true)]
    [InlineData("00000100", "1111", 1100, false)]
    [InlineData("00000100", "5555", 1000, false)]
    [InlineData("00000100", "11111", 2000, false)]
    [InlineData("00000100", "111", 1000, false)]
    [InlineData("00000100", "222", 200, false)]
    // Six of a kind with pairs at 750 and fixed kinds: the kind's 3000 beats the pairs.
    [InlineData("00010100", "333333", 3000, true)]
    // Settings that do not touch scoring leave it alone.
    [InlineData("31100011", "123456", 3000, true)]
    public void Score_FollowsTheSet(string id, string dice, int points, bool accepted)
    {
        var s = Scoring.Score(Set(id), DiceLists.Parse(dice));
        Assert.Equal((points, accepted), (s.Points, s.Accepted));
    }

    /// <summary>
    /// With three pairs not scoring, 224466 has no one, five or triple and so is a farkle, while
    /// 222466 is saved by its three twos. Without straights, 123456 is still playable through its 1
    /// and its 5.
    /// </summary>
    [Theory]
    [InlineData("00020000", "223344", false)]
    [InlineData("00020000", "224466", false)]
    [InlineData("00010000", "224466", true)]
    [InlineData("00000000", "224466", true)]
    [InlineData("00002000", "123456", true)]
    [InlineData("00020000", "222466", true)]
    public void IsPlayable_FollowsTheSet(string id, string dice, bool playable)
    {
        Assert.Equal(playable, Farkle.IsPlayable(Set(id), DiceLists.Parse(dice)));
    }

    /// <summary>
    /// Holds target, opening, bank minimum, last turn and dice at their defaults, leaving the three
    /// options that change scoring: 3 * 3 * 2 = 18 sets rather than all 2304, each of which would
    /// repeat the full sweep of rolls.
    /// </summary>
    public static TheoryData<string> ScoringSets()
    {
        var data = new TheoryData<string>();
        foreach (var set in RuleSet.All())
            if (set.Target == 10000 && set.Opening == 0 && set.BankMinimum == 300 && !set.LastTurn && set.Dice == DiceRule.Favoured)
                data.Add(set.Id);
        return data;
    }

    /// <summary>
    /// Farkle and Scoring answer the same question by separate calls, so a scoring change made in
    /// only one of them shows up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScoringSets))]
    public void IsPlayable_AgreesWithScoringOnEveryRoll(string id)
    {
        var rules = Set(id);
        // Collected rather than asserted one by one, so that a failure lists every roll that
        // disagrees.
        var failures = new List<string>();
        foreach (var roll in DiceLists.SortedRolls(6))
        {
            // A roll is playable exactly when at least one non-empty choice of its dice may be
            // rolled on from.
            var rollable = DiceLists.NonEmptySubsets(roll).Any(s => Scoring.CanRoll(Scoring.Score(rules, s)));
            if (Farkle.IsPlayable(rules, roll) != rollable) failures.Add(DiceLists.Format(roll));
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The first two numbers are choice indices, not points: opening 2 is 750 and 3 is 1000,
    /// minimum 0 is 300 and 1 is none. Round and row are added before comparing, so 500 + 200 falls
    /// short of an opening 750 and 500 + 250 just meets it.
    /// </summary>
    [Theory]
    // Game's own: 300 at any time.
    [InlineData(0, 0, 250, 50, false, true)]
    [InlineData(0, 0, 250, 0, true, false)]
    // An opening 750: the first bank needs 750, later ones the minimum.
    [InlineData(2, 0, 500, 200, false, false)]
    [InlineData(2, 0, 500, 250, false, true)]
    [InlineData(2, 0, 300, 0, true, true)]
    // No minimum: any points bank, but never none.
    [InlineData(0, 1, 50, 0, true, true)]
    [InlineData(0, 1, 0, 0, true, false)]
    [InlineData(3, 1, 950, 0, false, false)]
    [InlineData(3, 1, 1000, 0, false, true)]
    public void CanCollect_KeepsTheOpeningAndTheMinimum(int opening, int minimum, int round, int row, bool onBoard, bool can)
    {
        var rules = RuleSet.Default.With(RuleOption.Opening, opening).With(RuleOption.BankMinimum, minimum);
        Assert.Equal(can, Scoring.CanCollect(rules, round, row, onBoard));
    }

    [Fact]
    public void Default_IsTheGamesOwn()
    {
        var d = RuleSet.Default;
        Assert.Equal((10000, 0, 300, "00000000", 0, "HOT DICE"), (d.Target, d.Opening, d.BankMinimum, d.Id, d.Code, d.Name));
        Assert.Equal(Scoring.WinningScore, d.Target);
        Assert.Equal(Scoring.BankThreshold, d.BankMinimum);
        // The favour ends at exactly 500, and with the other dice choice it is absent even at 0.
        Assert.True(d.Favours(499));
        Assert.False(d.Favours(500));
        Assert.False(RuleSet.Default.With(RuleOption.Dice, 1).Favours(0));
    }

    [Fact]
    public void IdAndCode_NameEverySetOnce()
    {
        // The product below has one factor per option, in id order, so adding an option or a
        // choice means changing it too.
        var sets = RuleSet.All().ToList();
        Assert.Equal(4 * 4 * 2 * 3 * 3 * 2 * 2 * 2, sets.Count);
        Assert.Equal(sets.Count, sets.Select(s => s.Id).Distinct().Count());
        Assert.All(sets, s => Assert.Equal(s, RuleSet.FromId(s.Id)));
        // This also proves the codes distinct: two sets sharing a code would both have to equal
        // the one set read back from it.
        Assert.All(sets, s => Assert.Equal(s, RuleSet.FromCode(s.Code)));
    }

    /// <summary>
    /// Covers a missing id, a wrong length, a digit beyond its option's choices (the target has
    /// only 0 to 3) and a character that is no digit. Unlike a bad code, a bad id gives null and
    /// not the default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0000000")]
    [InlineData("40000000")]
    [InlineData("00000003")]
    [InlineData("0000000x")]
    public void FromId_RefusesWhatNamesNoSet(string? id) => Assert.Null(RuleSet.FromId(id));

    /// <summary>
    /// A code packs each option's index into two bits, the first option lowest, so eight options
    /// fill 16 bits and 1 &lt;&lt; 16 lies just beyond them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1 << 16)]
    [InlineData(2 << 4)] // the bank minimum has two choices, not three
    public void FromCode_ReadsADamagedCodeAsTheGamesOwn(int code) => Assert.Same(RuleSet.Default, RuleSet.FromCode(code));

    /// <summary>
    /// Properties take real values, unlike With, which takes an index; the check runs in the
    /// initialiser, so a `with` expression cannot get round it.
    /// </summary>
    [Fact]
    public void Init_RefusesAValueNoOptionOffers() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RuleSet.Default with { Target = 12345 });

    [Fact]
    public void Next_WrapsRoundToTheGamesOwn()
    {
        var set = RuleSet.Default;
        for (var i = 0; i < 4; i++) set = set.Next(RuleOption.Target);
        Assert.Equal(RuleSet.Default, set);
        // One step must really move, or a Next that did nothing would pass the wrap above.
        Assert.Equal(5000, RuleSet.Default.Next(RuleOption.Target).Target);
    }
}

public class MatchEndTests
{
    private static readonly RuleSet Plain = RuleSet.Default;
    private static readonly RuleSet Last = RuleSet.Default with { LastTurn = true };

    /// <summary>Plays turns as "side:total" pairs and gives the end's phase and winner.</summary>
    private static MatchEnd Play(RuleSet rules, int sides, params string[] turns)
    {
        var totals = new int[sides];
        var end = MatchEnd.Start;
        foreach (var t in turns)
        {
            // Keeps the turn lists honest: a match that ends too early fails here and not with a
            // puzzling winner.
            Assert.False(end.IsOver, "a turn after the end");
            var parts = t.Split(':');
            var side = int.Parse(parts[0]);
            // The number is the side's new total, not its gain, so a farkle is written by
            // repeating the old total.
            totals[side] = int.Parse(parts[1]);
            end = end.AfterTurn(rules, side, totals);
        }
        return end;
    }

    /// <summary>
    /// A winner of -1 means none yet. In 9000, 10400, 10450 side 1 reaches the target first, and
    /// side 0 wins by passing it on the one turn left.
    /// </summary>
    [Theory]
    // Without the last turn the first to reach the target wins at once.
    [InlineData(false, new[] { "0:9000", "1:9500", "0:10000" }, EndPhase.Over, 0)]
    [InlineData(false, new[] { "0:9000", "1:10050" }, EndPhase.Over, 1)]
    [InlineData(false, new[] { "0:9000", "1:9950" }, EndPhase.Playing, -1)]
    // With it the other side plays once more: passing wins, falling short or farkling loses.
    [InlineData(true, new[] { "0:10000" }, EndPhase.LastTurns, -1)]
    [InlineData(true, new[] { "0:10000", "1:10350" }, EndPhase.Over, 1)]
    [InlineData(true, new[] { "0:10000", "1:9800" }, EndPhase.Over, 0)]
    [InlineData(true, new[] { "0:9000", "1:9500", "0:10200", "1:9500" }, EndPhase.Over, 0)]
    [InlineData(true, new[] { "0:9000", "1:10400", "0:10450" }, EndPhase.Over, 0)]
    // A tie does not pass: it stays with the side that reached first.
    [InlineData(true, new[] { "0:10200", "1:10200" }, EndPhase.Over, 0)]
    [InlineData(true, new[] { "0:9000", "1:10100", "0:10100" }, EndPhase.Over, 1)]
    public void TwoSides(bool lastTurn, string[] turns, EndPhase phase, int winner)
    {
        var end = Play(lastTurn ? Last : Plain, 2, turns);
        Assert.Equal((phase, winner), (end.Phase, end.Winner));
    }

    /// <summary>
    /// With nobody else to answer, the last turn changes nothing and the match ends at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneSide_EndsOnReaching(bool lastTurn)
    {
        var end = Play(lastTurn ? Last : Plain, 1, "0:4000", "0:10000");
        Assert.Equal((EndPhase.Over, 0), (end.Phase, end.Winner));
    }

    [Fact]
    public void ThreeSides_EachOtherPlaysOnce()
    {
        // Side 2 has answered but side 0 has not, so play is still open; the order wraps from the
        // last side to the first.
        var end = Play(Last, 3, "0:8000", "1:10000", "2:9000");
        Assert.Equal(EndPhase.LastTurns, end.Phase);
        // The score to pass rises during the last turns: side 2 takes the lead with 10500, and
        // side 0 must beat that, not the 10000 that began them.
        end = Play(Last, 3, "0:8000", "1:10000", "2:10500", "0:10600");
        Assert.Equal((EndPhase.Over, 0), (end.Phase, end.Winner));
    }

    [Fact]
    public void Target_FollowsTheSet()
    {
        var set = RuleSet.Default with { Target = 5000 };
        Assert.True(Play(set, 2, "0:5000").IsOver);
        Assert.False(Play(set, 2, "0:4950").IsOver);
    }
}

/*
 * Checks the coach's valuation of dice turns against other sources: the stored tables,
 * ExpertPolicy's decisions, and IndependentTurn, which values a turn from what a bank and a farkle
 * are worth. In a match the values are chances to win, so higher is better; in single play they
 * are expected turns left, so lower is better. Scores are passed in points, while the tables are
 * indexed in units of 50. Later tests cover damaged single-player data, the review built from
 * recorded decisions, and an expert table evaluated against Classic.
 */
using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

public class CoachTests
{
    /// <summary>
    /// Subtracting '0' turns each digit character into its number, so "15" becomes 1, 5. Nothing
    /// checks the input, so callers must pass digits from 1 to 6.
    /// </summary>
    private static int[] Values(string digits) => [.. digits.Select(c => c - '0')];

    /// <summary>
    /// Builds the reference turn for a match. The table holds the chance of the side about to move,
    /// so after a bank or a farkle the opponent is looked up first and the result is taken from 1.
    /// With 4000 against 6500, a is 80 and b is 130: banking 300 is worth 1 - WinChance(130, 86), a
    /// farkle 1 - WinChance(130, 80). The last argument is the round that wins outright, here 6000.
    /// </summary>
    private static IndependentTurn MatchTurn(int own, int other)
    {
        var table = ExpertTableStore.Current;
        int a = own / 50, b = other / 50;
        return new IndependentTurn(points => 1 - table.WinChance(b, a + points / 50), 1 - table.WinChance(b, a), Scoring.WinningScore - own);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4000, 6500)]
    [InlineData(9950, 9950)]
    public void At_the_start_of_a_turn_the_win_chance_is_the_tables_value(int own, int other)
    {
        var coach = Coach.ForMatch();
        // No tolerance here: the start value must be the table entry itself, such as entry (80,
        // 130) for 4000 against 6500.
        Assert.Equal(ExpertTableStore.Current.WinChance(own / 50, other / 50), coach.TurnStart(own, other));
        // The first throw of six dice from nothing: the same figure, up to the table's rounding.
        Assert.Equal(coach.TurnStart(own, other), coach.BeforeThrow(own, other, 0, 6), 5e-5);
    }

    [Fact]
    public void The_shipped_table_gives_the_mover_54_percent_at_the_start()
    {
        // Math.Round takes halves to the even number, so a chance from 53.5 to 54.5 percent
        // passes. A rebuilt table that moves the figure further fails here.
        var shown = Math.Round(Coach.ForMatch().TurnStart(0, 0) * 100);
        Assert.Equal(54, shown);
    }

    [Fact]
    public void A_good_throw_raises_the_chance_a_farkle_prone_selection_lowers_it_and_a_winning_bank_is_certain()
    {
        var coach = Coach.ForMatch();
        var start = coach.TurnStart(3000, 3000);
        var good = coach.Advise(3000, 3000, 0, Values("111145"));
        // The margin of 0.05 asks for five percentage points, so a rise from rounding alone can't
        // pass.
        Assert.True(good.Value > start + 0.05, $"{good.Value} after 1111 45, {start} before");
        // 1 and 5 of 1 5 2 3 4 6 leave four dice, where a lone 1 leaves five.
        var thrown = Values("123456".Replace("6", "4"));
        // The throw is 1 2 3 4 5 4: the second 4 breaks up the straight, which would otherwise
        // keep all six dice, so the choice is between the 1, the 5 or both.
        var best = coach.Advise(3000, 3000, 0, thrown);
        var both = coach.Choice(3000, 3000, 0, thrown.Length, Values("15"))!.Value;
        Assert.True(both < best.Value, $"{both} keeping 1 5, {best.Value} at best");
        // A farkle keeps the total at 3000 but hands the move to the opponent, so it must be worth
        // less than having the move.
        Assert.True(coach.AfterFarkle(3000, 3000) < start);
        Assert.Equal(1, coach.AfterBank(9700, 9950, 300));
        // The 5 adds 50 to the round of 250, which gives 300: just enough to bank, and just enough
        // to take 9700 to 10000. The win is certain even with the opponent on 9950.
        Assert.Equal(1, coach.Choice(9700, 9950, 250, 3, Values("5"), bank: true));
    }

    public static TheoryData<int, int, int, string> Throws()
    {
        var data = new TheoryData<int, int, int, string>
        {
            { 0, 0, 0, "122456" }, { 0, 0, 0, "112346" }, { 0, 9950, 1900, "12" }, { 0, 0, 1900, "12" },
            { 9000, 9000, 900, "13" }, { 9950, 9950, 0, "23455" }, { 5000, 5000, 300, "222555" }, { 7350, 2000, 450, "1555" },
        };
        // And a seeded sweep over totals, rounds and throws of every size.
        var rng = new Random(22);
        // The fixed seed gives the same 60 cases on each run. Totals go from 0 to 9950 and rounds
        // from 0 to 1950, in steps of 50. Throws that score nothing are not filtered out, so a
        // farkle can be among the cases.
        for (var i = 0; i < 60; i++)
        {
            var dice = rng.Next(1, 7);
            var roll = string.Concat(Enumerable.Range(0, dice).Select(_ => rng.Next(1, 7)).Order());
            data.Add(rng.Next(200) * 50, rng.Next(200) * 50, rng.Next(40) * 50, roll);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_hint_is_the_Expert_computers_decision(int own, int other, int round, string roll)
    {
        var hint = Coach.ForMatch().Advise(own, other, round, Values(roll));
        var expert = ExpertPolicy.Decide(own, other, round, Values(roll));
        Assert.Equal(expert.Keep, hint.Keep);
        Assert.Equal(expert.Bank, hint.Bank);
        Assert.Equal(expert.KeptPoints, hint.KeptPoints);
    }

    [Theory]
    [InlineData(0, 0, 0, "112346")]
    [InlineData(3000, 8000, 350, "1155")]
    [InlineData(9000, 9500, 600, "125")]
    public void Every_choice_is_worth_what_a_turn_valued_from_first_principles_says(int own, int other, int round, string roll)
    {
        var coach = Coach.ForMatch();
        var check = MatchTurn(own, other);
        var thrown = Values(roll);
        var advice = coach.Advise(own, other, round, thrown);
        var checkBest = double.NegativeInfinity;
        // Each bit of the mask stands for one die, so six dice give masks 1 to 63 and the empty
        // keep is left out. Equal dice repeat some keeps, which costs time but can't change the
        // maximum.
        for (var mask = 1; mask < 1 << thrown.Length; mask++)
        {
            var keep = Enumerable.Range(0, thrown.Length).Where(i => (mask & (1 << i)) != 0).Select(i => thrown[i]).ToArray();
            if (!Scoring.CanRoll(Scoring.Score(keep))) continue;
            foreach (var bank in new[] { false, true })
            {
                var value = coach.Choice(own, other, round, thrown.Length, keep, bank);
                // A bank under the threshold must come back as null, not as a low value. Keeping a
                // lone 1 with a round of 0 makes 100, under 300, so the pair is skipped and never
                // reaches the maximum below.
                if (bank && round + Scoring.Score(keep).Points < Scoring.BankThreshold)
                {
                    Assert.Null(value);
                    continue;
                }
                var expected = check.Choice(round, thrown.Length, keep, bank);
                // The table's chances are rounded to 1/65535; the turn mixes many of them.
                Assert.Equal(expected, value!.Value, 1e-9);
                checkBest = Math.Max(checkBest, expected);
            }
        }
        // The loop has tried each legal keep, both banked and thrown on, so this shows that Advise
        // misses no better choice.
        Assert.Equal(checkBest, advice.Value, 1e-9);
    }

    [Fact]
    public void From_9950_alone_the_turns_left_are_one_over_the_chance_to_bank_300()
    {
        // Any bank wins from 9950, and a farkle leaves the total as it was: one turn and the same again.
        var reach300 = new IndependentTurn(_ => 1, 0, winFrom: Scoring.BankThreshold).Throw(0, 6);
        var turns = SoloTableStore.Current.TurnsFrom(9950 / 50);
        // With p the chance to bank, the turns left satisfy T = 1 + (1 - p)T, which gives T = 1/p.
        // A chance of 0.25 would mean 4 turns.
        Assert.Equal(1 / reach300, turns, 1e-9);
        Assert.Equal(turns, Coach.ForSolo().TurnStart(9950), 12);
    }

    [Theory]
    [InlineData(0, 0, "112346")]
    [InlineData(5000, 350, "1155")]
    [InlineData(9000, 600, "125")]
    public void Single_player_choices_are_the_turns_a_first_principles_turn_counts(int own, int round, string roll)
    {
        var table = SoloTableStore.Current;
        var coach = Coach.ForSolo();
        // Valued as the chance-like 1 − turns/1000, which only rises as the turns fall.
        var check = new IndependentTurn(points => 1 - table.TurnsFrom((own + points) / 50) / SoloTable.Scale,
            1 - table.TurnsFrom(own / 50) / SoloTable.Scale, Scoring.WinningScore - own);
        var thrown = Values(roll);
        var advice = coach.Advise(own, 0, round, thrown);
        // The advice counts turns, so it is put on the same falling scale before comparing: with a
        // scale of 1000, 8 turns become 0.992. The last argument, 12, is a number of decimal
        // places, not a tolerance.
        Assert.Equal(check.Choice(round, thrown.Length, advice.Keep, advice.Bank), 1 - advice.Value / SoloTable.Scale, 12);
        // The table is the fixed point of its own turn: one turn, then what the turn leaves.
        Assert.Equal(table.TurnsFrom(own / 50), 1 + SoloTable.Scale * (1 - check.Throw(0, 6)), 9);
    }

    [Fact]
    public void The_single_player_solution_is_shipped_checked_and_rebuilt_when_damaged()
    {
        Assert.NotNull(SoloTableStore.TryRead(SoloTableStore.ShippedBytes(), SoloTableStore.TargetUnits));
        var fresh = SoloTable.Build(SoloTableStore.TargetUnits);
        Assert.Equal(fresh.Turns.ToArray(), SoloTableStore.Current.Turns.ToArray());
        var bytes = SoloTableStore.Write(fresh);
        // XOR with 4 flips one bit, so the byte is sure to differ whatever it held.
        bytes[40] ^= 4;
        var back = SoloTableStore.LoadOrBuild(bytes, SoloTableStore.TargetUnits, out var rebuilt);
        Assert.True(rebuilt);
        Assert.Equal(fresh.Turns.ToArray(), back.Turns.ToArray());
        Assert.Null(SoloTableStore.TryRead("not a table"u8, SoloTableStore.TargetUnits));
        Assert.Null(SoloTableStore.TryRead(bytes.AsSpan(0, bytes.Length - 1), SoloTableStore.TargetUnits));
        // More banked points never need more turns.
        for (var s = 1; s < fresh.TargetUnits; s++) Assert.True(fresh.TurnsFrom(s) <= fresh.TurnsFrom(s - 1) + 1e-12);
    }

    [Fact]
    public void A_damaged_shipped_table_is_reported_as_a_damaged_install_once_and_a_sound_one_not_at_all()
    {
        var said = new List<string>();
        // The hook is static, so the old handler is kept and put back in the finally block.
        // Otherwise later reports would still go to this test's list, even after a failed
        // assertion.
        var before = ShippedTables.Damaged;
        ShippedTables.Damaged = said.Add;
        try
        {
            var sound = SoloTableStore.LoadShipped(SoloTableStore.ShippedBytes());
            Assert.Empty(said);
            var bytes = SoloTableStore.Write(sound);
            bytes[40] ^= 4;
            var mended = SoloTableStore.LoadShipped(bytes);
            Assert.Equal(sound.Turns.ToArray(), mended.Turns.ToArray());
            var line = Assert.Single(said);
            Assert.Contains("single-player solution", line);
            Assert.Contains("install is damaged", line);
            Assert.Contains("Install the game again", line);
        }
        finally
        {
            ShippedTables.Damaged = before;
        }
    }

    [Fact]
    public void The_review_weighs_each_decision_against_a_first_principles_turn_and_names_the_costliest()
    {
        var review = new MatchReview(Coach.ForMatch());
        // (round, own, other, round points, throw, kept, banked)
        (int, int, int, int, string, string, bool)[] script =
        [
            (1, 0, 0, 0, "112346", "11", false),     // two 1s leave four dice; the Expert keeps one 1
            (1, 0, 0, 200, "1555", "1555", false),   // hot dice
            (1, 0, 0, 1000, "134566", "15", true),   // banks 1150 with four dice
            (2, 1150, 2000, 0, "234566", "5", false),
            (2, 1150, 2000, 50, "22256", "222", false),
            (3, 1150, 4000, 0, "111255", "111", true),
        ];
        foreach (var (round, own, other, points, roll, kept, banked) in script)
            Assert.NotNull(review.Record(0, round, own, other, points, Values(roll), Values(kept), banked));
        Assert.Equal(script.Length, review.Decisions.Count);
        // Each decision is valued again from its script row, so the decisions must stay in the
        // order they were recorded.
        for (var i = 0; i < script.Length; i++)
        {
            var (_, own, other, points, roll, kept, banked) = script[i];
            var check = MatchTurn(own, other);
            var thrown = Values(roll);
            var chosen = check.Choice(points, thrown.Length, Values(kept), banked);
            // The best value covers each legal keep, thrown on or banked. A bank under 300 counts
            // as 0, which can't beat a real chance of winning, so it drops out of the maximum.
            var best = Enumerable.Range(1, (1 << thrown.Length) - 1)
                .Select(mask => Enumerable.Range(0, thrown.Length).Where(j => (mask & (1 << j)) != 0).Select(j => thrown[j]).ToArray())
                .Where(k => Scoring.CanRoll(Scoring.Score(k)))
                .SelectMany(k => new[] { check.Choice(points, thrown.Length, k, false), points + Scoring.Score(k).Points >= 300 ? check.Choice(points, thrown.Length, k, true) : 0 })
                .Max();
            Assert.Equal(best - chosen, review.Decisions[i].Loss, 1e-9);
        }
        var costliest = review.Costliest(3);
        Assert.True(costliest.Count >= 2);
        for (var i = 1; i < costliest.Count; i++) Assert.True(costliest[i - 1].Loss >= costliest[i].Loss);
        var accuracy = review.Accuracy()!.Value;
        // Accuracy is the share of decisions whose loss is within the tolerance, so 3 of the 6
        // would give 0.5.
        Assert.Equal((double)review.Decisions.Count(d => d.Loss <= review.Tolerance) / script.Length, accuracy);
        Assert.Matches(@"^ROUND \d: (BANKED \d+ WITH (\d DICE?|HOT DICE)|ROLLED (\d DICE?|HOT DICE) ON \d+) — EXPERT .+, −\d+\.\d%$", HotDice.Table.CoachWords.Describe(HotDice.Shell.Words.Languages.English, review.Measure, costliest[0]));
    }

    [Fact]
    public void A_bank_is_described_with_the_dice_left_and_what_the_Expert_does()
    {
        var review = new MatchReview(Coach.ForMatch());
        // 350 banked with four dice left early in a level match: the Expert throws on.
        var d = review.Record(0, 7, 2000, 2000, 250, Values("12346"), Values("1"), banked: true)!;
        Assert.False(d.Expert.Bank);
        Assert.StartsWith("ROUND 7: BANKED 350 WITH 4 DICE — EXPERT ROLLS ON, −", HotDice.Table.CoachWords.Describe(HotDice.Shell.Words.Languages.English, review.Measure, d));
        var solo = new MatchReview(Coach.ForSolo());
        var s = solo.Record(0, 3, 2000, 0, 250, Values("12346"), Values("1"), banked: true)!;
        Assert.Matches(@"^ROUND 3: BANKED 350 WITH 4 DICE — EXPERT ROLLS ON, \+\d+\.\d+\u00A0TURNS$", HotDice.Table.CoachWords.Describe(HotDice.Shell.Words.Languages.English, solo.Measure, s));
    }

    [Fact]
    public void The_exact_match_machinery_gives_back_a_tables_own_values_when_it_plays_its_own_policy()
    {
        // The table built against Classic is the value of its own play against Classic: evaluating that play must return it.
        const int Target = 30;
        // A target of 30 units is a match to 1500 points, which keeps the two builds in this test
        // small.
        var table = ExpertTable.Build(Target, ExpertModel.Classic);
        var exact = ExpertAgainstClassic.Evaluate(table);
        Assert.Equal(table.WinChance(0, 0), exact.ExpertFirst, 1e-6);
        // The best reply to the best player does no better against Classic than the best reply to Classic.
        var other = ExpertAgainstClassic.Evaluate(ExpertTable.Build(Target, ExpertModel.BestReply));
        // The first table was built to beat Classic, so its result is the ceiling for the other
        // one; 1e-9 allows for floating-point error.
        Assert.True(other.ExpertFirst <= exact.ExpertFirst + 1e-9);
        Assert.InRange(other.Share, 0.5, 1);
    }
}

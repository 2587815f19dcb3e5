using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

public class ExpertTests
{
    // A short match keeps rebuilds in these tests quick; the rules of a turn are the same.
    private const int SmallTarget = 24;

    [Theory]
    // A bank that reaches 10000 wins at once.
    [InlineData(9000, 9000, 900, "13", "1", true)]
    [InlineData(9700, 0, 0, "111234", "111", true)]
    [InlineData(8950, 9950, 0, "111115", "111115", true)]
    // Under 300 there is no bank, however close the target.
    [InlineData(9900, 9900, 0, "234566", "5", false)]
    [InlineData(9950, 9950, 0, "23455", "5", false)]
    [InlineData(0, 0, 200, "5", "5", false)]
    // Six dice to throw with a modest round: always on.
    [InlineData(0, 0, 0, "123456", "123456", false)]
    [InlineData(5000, 5000, 300, "222555", "222555", false)]
    // One scoring die rather than two, to throw five dice instead of four.
    [InlineData(0, 0, 0, "122456", "1", false)]
    [InlineData(0, 0, 0, "112346", "1", false)]
    [InlineData(0, 0, 0, "224556", "5", false)]
    // The opponent sits at 9950 and will very likely win: banking a small lead is no use.
    [InlineData(0, 9950, 1900, "12", "1", false)]
    [InlineData(0, 0, 1900, "12", "1", true)]
    public void Decides_the_plain_cases(int own, int other, int round, string roll, string keep, bool bank)
    {
        var d = ExpertPolicy.Decide(own, other, round, Values(roll));
        Assert.Equal(Values(keep), d.Keep);
        Assert.Equal(bank, d.Bank);
        Assert.Equal(Scoring.Score(d.Keep).Points, d.KeptPoints);
    }

    [Theory]
    // Hot dice with a round that a throw of six rarely loses.
    [InlineData(0, 0, 300, 0, false)]
    [InlineData(0, 0, 1500, 0, false)]
    [InlineData(4000, 4000, 2000, 0, false)]
    // Fair dice, one or two left, a round worth keeping.
    [InlineData(0, 0, 1000, 1, true)]
    [InlineData(0, 0, 1000, 2, true)]
    [InlineData(3000, 2000, 2000, 1, true)]
    // Five dice left: on, even with a good round.
    [InlineData(0, 0, 1000, 5, false)]
    // Never under 300.
    [InlineData(9950, 9950, 250, 1, false)]
    [InlineData(0, 0, 0, 1, false)]
    // Any bank that wins.
    [InlineData(9700, 0, 300, 5, true)]
    [InlineData(9000, 9000, 1000, 0, true)]
    // Hopelessly behind a side about to win: a banked round would not change the end.
    [InlineData(0, 9950, 4000, 1, false)]
    [InlineData(5000, 9950, 3000, 1, false)]
    public void ShouldBank_in_the_plain_cases(int own, int other, int roundAfterKeep, int diceLeft, bool expected) =>
        Assert.Equal(expected, ExpertPolicy.ShouldBank(own, other, roundAfterKeep, diceLeft));

    public static TheoryData<int, int, int> States()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var own in new[] { 0, 4500, 9500, 9950 })
            foreach (var other in new[] { 0, 9950 })
                foreach (var round in new[] { 0, 250, 450, 2000 })
                    data.Add(own, other, round);
        return data;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_keep_of_every_sorted_roll_is_legal(int own, int other, int round)
    {
        var rolls = 0;
        for (var n = 1; n <= 6; n++)
            foreach (var r in ExpertRolls.RollsOf(n))
            {
                rolls++;
                var d = ExpertPolicy.Decide(own, other, round, r.Values);
                if (!Farkle.IsPlayable(r.Values))
                {
                    Assert.True(d.IsFarkle);
                    Assert.False(d.Bank);
                    continue;
                }
                var label = $"{string.Join("", r.Values)} kept {string.Join("", d.Keep)}";
                Assert.True(IsSubMultiset(d.Keep, r.Values), label);
                Assert.Equal(d.Keep.Order(), d.Keep);
                var score = Scoring.Score(d.Keep);
                Assert.True(Scoring.CanRoll(score), label);
                Assert.Equal(score.Points, d.KeptPoints);
                if (d.Bank) Assert.True(Scoring.CanCollect(round, score.Points), label);
                // Nothing scores more than the roll's best keep, so the expert never leaves points it then banks.
                if (d.Bank) Assert.Equal(BestPoints(r.Values), d.KeptPoints);
            }
        Assert.Equal(923, rolls);
    }

    [Fact]
    public void An_unsorted_roll_gets_the_decision_of_its_sorted_values() =>
        Assert.Equal(
            ExpertPolicy.Decide(2000, 3000, 0, Values("112346")).Keep,
            ExpertPolicy.Decide(2000, 3000, 0, Values("641231")).Keep);

    [Fact]
    public void A_turn_solved_for_other_totals_is_not_reused()
    {
        // The same round and dice, where only the opponent's total changes the call.
        Assert.True(ExpertPolicy.ShouldBank(4000, 0, 1000, 2));
        Assert.False(ExpertPolicy.ShouldBank(4000, 9950, 1000, 2));
        Assert.True(ExpertPolicy.ShouldBank(4000, 0, 1000, 2));
        Assert.False(ExpertPolicy.ShouldBank(0, 9950, 1000, 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Roll_chances_add_up_and_farkle_as_the_exact_odds_say(int dice)
    {
        var rolls = ExpertRolls.RollsOf(dice);
        Assert.Equal(1, rolls.Sum(r => r.FairChance), 12);
        Assert.Equal(1, rolls.Sum(r => r.FavouredChance), 12);
        var p = ExpertRolls.ProfilesBySize[dice];
        Assert.Equal(FarkleOdds.Chance(dice, favoured: false).Value, p.FarkleFair, 12);
        Assert.Equal(FarkleOdds.Chance(dice, favoured: true).Value, p.FarkleFavoured, 12);
        Assert.Equal(1 - p.FarkleFair, p.Fair.Sum(), 12);
    }

    [Fact]
    public void The_classic_turn_model_matches_seeded_play_of_the_real_classic()
    {
        var d = ExpertTable.ClassicTurn(ExpertTableStore.TargetUnits);
        Assert.Equal(1, d.Sum(), 9);
        var modelMean = d.Select((p, g) => p * g * ExpertRolls.Unit).Sum();

        var rng = new Random(2024);
        const int Turns = 40000;
        double sum = 0, sumSq = 0;
        var farkles = 0;
        for (var i = 0; i < Turns; i++)
        {
            var g = PlayClassicTurn(rng);
            sum += g;
            sumSq += (double)g * g;
            if (g == 0) farkles++;
        }
        var mean = sum / Turns;
        var se = Math.Sqrt((sumSq / Turns - mean * mean) / Turns);
        Assert.InRange(modelMean, mean - 4 * se, mean + 4 * se);
        var pf = (double)farkles / Turns;
        Assert.InRange(d[0], pf - 4 * Math.Sqrt(pf * (1 - pf) / Turns), pf + 4 * Math.Sqrt(pf * (1 - pf) / Turns));
    }

    [Fact]
    public void The_shipped_table_was_made_from_the_rules_compiled_in()
    {
        // Stale for the rules (a changed score, threshold, die bias or target), it fails its stamp here and the
        // game would rebuild it at every start: regenerate it with the bench's expert-table.
        var bytes = ExpertTableStore.ShippedBytes();
        Assert.NotNull(bytes);
        Assert.NotNull(ExpertTableStore.TryRead(bytes, ExpertTableStore.TargetUnits, ExpertTableStore.Model));
        ExpertTableStore.LoadOrBuild(bytes, ExpertTableStore.TargetUnits, ExpertTableStore.Model, out var rebuilt);
        Assert.False(rebuilt);
    }

    [Fact]
    public void A_table_from_other_rules_is_stale_and_is_not_used()
    {
        // The shipped bytes as a build of other rules would have written them: every check but the stamp holds.
        var bytes = ExpertTableStore.ShippedBytes()!;
        var other = Resealed(bytes, 16, unchecked((long)(ExpertTable.RulesStamp(ExpertTableStore.TargetUnits, ExpertTableStore.Model) + 1)));
        Assert.Null(ExpertTableStore.TryDecode(other, ExpertTableStore.TargetUnits, ExpertTableStore.Model));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 9950)]
    [InlineData(9950, 0)]
    [InlineData(4000, 6500)]
    [InlineData(7350, 7350)]
    [InlineData(9700, 9850)]
    public void The_shipped_table_is_the_fixed_point_of_a_turn_played_from_it(int own, int other)
    {
        // Solving one turn from the table's own values must give back the table's value: a stale or
        // mis-built table fails this even if its stamp passes.
        var table = ExpertTableStore.Current;
        int a = own / 50, b = other / 50;
        var bank = new double[table.TargetUnits + ExpertRolls.BankUnits];
        var farkle = table.Outcomes(a, b, bank);
        var turn = new ExpertTurn();
        var value = turn.Solve(table.TopOf(a), bank, farkle, out _);
        // The stored chances are rounded to 1/65535; the turn mixes many of them.
        Assert.Equal(table.WinChance(a, b), value, 5e-5);
    }

    [Fact]
    public void Going_first_is_an_edge_and_the_two_sides_share_every_match()
    {
        var t = ExpertTable.Build(SmallTarget, ExpertModel.BestReply);
        for (var a = 0; a < SmallTarget; a++)
            for (var b = 0; b < SmallTarget; b++)
            {
                var v = t.WinChance(a, b);
                Assert.InRange(v, 0, 1);
                // Whoever moves from equal totals is ahead by the move.
                if (a == b) Assert.True(v > 0.5, $"{a},{b}: {v}");
            }
        // More banked points are never worse for the mover.
        for (var a = 1; a < SmallTarget; a++)
            Assert.True(t.WinChance(a, 0) >= t.WinChance(a - 1, 0) - 1e-9);
    }

    [Fact]
    public void A_written_table_reads_back_within_its_resolution()
    {
        var t = ExpertTable.Build(SmallTarget, ExpertModel.BestReply);
        var back = ExpertTableStore.TryRead(ExpertTableStore.Write(t), SmallTarget, ExpertModel.BestReply);
        Assert.NotNull(back);
        for (var i = 0; i < t.Values.Length; i++)
            Assert.Equal(t.Values[i], back.Values[i], 1.0 / ushort.MaxValue);
    }

    public static TheoryData<string> Damage() => ["flip-body", "flip-checksum", "truncate", "extend", "empty", "not-base64", "version", "stamp", "target", "model"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_or_stale_data_is_rebuilt_and_never_throws(string damage)
    {
        var fresh = ExpertTable.Build(SmallTarget, ExpertModel.BestReply);
        var bytes = ExpertTableStore.Write(fresh);
        string text;
        switch (damage)
        {
            case "flip-body": bytes[100] ^= 0x10; text = Convert.ToBase64String(bytes); break;
            case "flip-checksum": bytes[^1] ^= 1; text = Convert.ToBase64String(bytes); break;
            case "truncate": text = Convert.ToBase64String(bytes[..^9]); break;
            case "extend": text = Convert.ToBase64String([.. bytes, 0, 0]); break;
            case "empty": text = ""; break;
            case "not-base64": text = "this is not a table!"; break;
            // These pass the checksum: only the header says they are not this table.
            case "version": text = Resealed(bytes, 4, 2); break;
            case "stamp": text = Resealed(bytes, 16, 12345); break;
            case "target": text = Resealed(bytes, 8, SmallTarget + 1); break;
            default: text = Resealed(bytes, 12, (int)ExpertModel.Classic); break;
        }

        Assert.Null(ExpertTableStore.TryDecode(text, SmallTarget, ExpertModel.BestReply));
        var table = ExpertTableStore.LoadOrBuild(text, SmallTarget, ExpertModel.BestReply, out var rebuilt);
        Assert.True(rebuilt);
        Assert.Equal(fresh.Values.ToArray(), table.Values.ToArray());
    }

    [Fact]
    public void Sound_data_is_used_as_it_is()
    {
        var text = Convert.ToBase64String(ExpertTableStore.Write(ExpertTable.Build(SmallTarget, ExpertModel.BestReply)));
        ExpertTableStore.LoadOrBuild(text, SmallTarget, ExpertModel.BestReply, out var rebuilt);
        Assert.False(rebuilt);
    }

    [Fact]
    public void The_stamp_tells_the_models_and_the_targets_apart()
    {
        Assert.NotEqual(ExpertTable.RulesStamp(SmallTarget, ExpertModel.BestReply), ExpertTable.RulesStamp(SmallTarget, ExpertModel.Classic));
        Assert.NotEqual(ExpertTable.RulesStamp(SmallTarget, ExpertModel.BestReply), ExpertTable.RulesStamp(SmallTarget + 1, ExpertModel.BestReply));
        Assert.Equal(ExpertTable.RulesStamp(SmallTarget, ExpertModel.BestReply), ExpertTable.RulesStamp(SmallTarget, ExpertModel.BestReply));
    }

    /// <summary>Overwrites a header field and puts a matching checksum back, as a table from other rules would have.</summary>
    private static string Resealed(byte[] original, int at, long value)
    {
        var bytes = (byte[])original.Clone();
        if (at == 16) BitConverter.TryWriteBytes(bytes.AsSpan(at, 8), value);
        else BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), (int)value);
        var h = new ExpertTable.Fnv();
        h.Add(bytes.AsSpan(0, bytes.Length - 8));
        BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 8), h.Value);
        return Convert.ToBase64String(bytes);
    }

    private static int PlayClassicTurn(Random rng)
    {
        int[] favoured = [1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6, 1, 5];
        List<List<int>> candidates = [];
        List<int> scores = [];
        List<bool> valid = [];
        int round = 0, dice = 6;
        while (true)
        {
            var roll = new int[dice];
            for (var i = 0; i < dice; i++) roll[i] = round < 500 ? favoured[rng.Next(14)] : rng.Next(6) + 1;
            Array.Sort(roll);
            AiChoice.GetAIDiceCombination(roll, candidates, scores, valid);
            var k = AiChoice.ChooseCombination(scores, valid);
            if (k == AiChoice.None) return 0;
            round += scores[k];
            var left = dice - candidates[k].Count;
            if (AiPolicy.ShouldBank(left, round)) return round;
            dice = left == 0 ? 6 : left;
        }
    }

    private static int BestPoints(int[] roll)
    {
        var best = 0;
        for (var mask = 1; mask < 1 << roll.Length; mask++)
        {
            var subset = Enumerable.Range(0, roll.Length).Where(i => (mask & (1 << i)) != 0).Select(i => roll[i]).ToArray();
            var s = Scoring.Score(subset);
            if (Scoring.CanRoll(s)) best = Math.Max(best, s.Points);
        }
        return best;
    }

    private static bool IsSubMultiset(IReadOnlyList<int> part, int[] whole)
    {
        var left = whole.ToList();
        foreach (var v in part)
            if (!left.Remove(v)) return false;
        return true;
    }

    private static int[] Values(string digits) => [.. digits.Select(c => c - '0')];
}

using HotDice.Rules;
using HotDice.Strategy;
using HotDice.Table;

namespace HotDice.Tests.Strategy;

/// <summary>The coach against the Classic computer: the best answer to its fixed play, and Classic's own chances beside it.</summary>
public class ClassicReplyTests
{
    [Fact]
    public void The_shipped_tables_give_the_known_figures_at_nil_all()
    {
        var both = Coach.ForMatch();
        var classic = Coach.ForMatchAgainstClassic();
        Assert.True(classic.AgainstClassic);
        Assert.False(both.AgainstClassic);
        Assert.Equal(0.5413, both.TurnStart(0, 0), 3e-4);
        // The player's best answer to Classic, the player to move; Classic to move, Classic's own chance.
        Assert.Equal(0.7292, classic.TurnStart(0, 0), 3e-4);
        Assert.Equal(0.3391, classic.ClassicTurnStart(0, 0), 3e-4);
        // Each side starting half: the best answer wins 69.505 %, beside the Expert's own 69.028 % (its exact figure elsewhere).
        var share = (classic.TurnStart(0, 0) + 1 - classic.ClassicTurnStart(0, 0)) / 2;
        Assert.Equal(0.69505, share, 3e-5);
        Assert.Equal(73, CoachWords.Percent(classic.TurnStart(0, 0)));
        Assert.Equal(34, CoachWords.Percent(classic.ClassicTurnStart(0, 0)));
    }

    [Fact]
    public void The_shipped_best_answer_passes_its_check_and_is_refused_as_another_model()
    {
        var bytes = ExpertTableStore.ShippedBytes(ExpertTableStore.ClassicResourceName);
        Assert.NotNull(bytes);
        Assert.NotNull(ExpertTableStore.TryRead(bytes, ExpertTableStore.TargetUnits, ExpertModel.Classic));
        Assert.Null(ExpertTableStore.TryRead(bytes, ExpertTableStore.TargetUnits, ExpertModel.BestReply));
        Assert.Equal(ExpertModel.Classic, ExpertTableStore.AgainstClassic.Model);
    }

    [Fact]
    public void Classics_turn_loses_no_share_of_its_chances_past_the_target()
    {
        // A round past the target and 800 banks at its first keep that leaves 3 dice or fewer, or farkles: nothing is dropped.
        foreach (var target in new[] { 12, 40, 200 })
            Assert.Equal(1, ExpertTable.ClassicTurn(target).Sum(), 1e-12);
    }

    // ---- A reduced match, from first principles ----------------------------------------------------------

    private const int Target = 600, Units = Target / 50;

    /// <summary>
    /// The match to 600 against Classic, worked out without the solver: every ordered throw with its faces' weights,
    /// Classic's keep from its own choice, its bank rule, the player's best from <see cref="IndependentTurn"/>; the
    /// two sides' turns closed on each other by plain iteration, totals from the top down.
    /// </summary>
    private sealed class ReducedMatch
    {
        public readonly double[,] PlayerToMove = new double[Units, Units], ClassicToMove = new double[Units, Units];
        private static readonly int[] FavouredWeights = [3, 2, 2, 2, 3, 2];
        private static readonly Dictionary<(int, bool), List<(double Chance, int Points, int Used)>> Classic = [];

        public ReducedMatch()
        {
            for (var sum = 2 * Units - 2; sum >= 0; sum--)
                for (var a = Math.Max(0, sum - Units + 1); a <= Math.Min(Units - 1, sum); a++)
                {
                    var b = sum - a;
                    for (var step = 0; step < 40; step++)
                    {
                        var (pa, pb) = (a, b);
                        double After(int points) => (pa * 50 + points) / 50 >= Units ? 1 : ClassicToMove[(pa * 50 + points) / 50, pb];
                        PlayerToMove[a, b] = new IndependentTurn(After, ClassicToMove[a, b], Target - a * 50).Throw(0, 6);
                        ClassicToMove[a, b] = 1 - ClassicValue(b, a, 0, 6);
                    }
                }
        }

        /// <summary>Classic's chance with <paramref name="points"/> in its round and <paramref name="dice"/> to throw.</summary>
        public double ClassicValue(int classic, int player, int points, int dice) => new ClassicTurn(this, classic, player).Throw(points, dice);

        private sealed class ClassicTurn(ReducedMatch m, int classic, int player)
        {
            private readonly Dictionary<(int, int), double> _memo = [];

            private double[]? _past;

            public double Throw(int points, int dice)
            {
                // Past the target and 800 every bank wins and the points no longer matter: only the dice do.
                if (classic * 50 + points >= Target && points >= 800) return Past()[dice];
                if (_memo.TryGetValue((points, dice), out var v)) return v;
                v = 0;
                foreach (var (chance, score, used) in ThrowsOf(dice, points < 500))
                {
                    if (used == 0)
                    {
                        v += chance * (1 - m.PlayerToMove[player, classic]);
                        continue;
                    }
                    var after = points + score;
                    var left = dice - used;
                    if (AiPolicy.ShouldBank(left, after))
                        v += chance * (classic * 50 + after >= Target ? 1 : 1 - m.PlayerToMove[player, classic + after / 50]);
                    else
                        v += chance * Throw(after, left == 0 ? 6 : left);
                }
                return _memo[(points, dice)] = v;
            }

            /// <summary>Classic's chance by the dice to throw once past the target and 800: linear in what its farkle is worth.</summary>
            private double[] Past()
            {
                if (_past is not null) return _past;
                var farkle = 1 - m.PlayerToMove[player, classic];
                return _past = [.. PastIf[0].Zip(PastIf[1], (lost, won) => lost + (won - lost) * farkle)];
            }
        }

        /// <summary>Classic's chance once past the target and 800, by plain iteration, were its farkle worth 0 and 1.</summary>
        private static readonly double[][] PastIf = [.. new[] { 0.0, 1.0 }.Select(farkle =>
        {
            var past = new double[7];
            for (var step = 0; step < 400; step++)
                for (var dice = 1; dice <= 6; dice++)
                    past[dice] = ThrowsOf(dice, favoured: false).Sum(t =>
                        t.Chance * (t.Used == 0 ? farkle : AiPolicy.ShouldBank(dice - t.Used, 800) ? 1 : past[dice == t.Used ? 6 : dice - t.Used]));
            return past;
        })];

        /// <summary>Every throw of a number of dice, grouped by its faces, with Classic's keep (0 dice used: a farkle).</summary>
        private static List<(double Chance, int Points, int Used)> ThrowsOf(int dice, bool favoured)
        {
            lock (Classic)
            {
                if (Classic.TryGetValue((dice, favoured), out var list)) return list;
                var grouped = new Dictionary<string, (double Chance, int Points, int Used)>();
                var faces = new int[dice];
                var candidates = new List<List<int>>();
                var scores = new List<int>();
                var valid = new List<bool>();
                for (var code = 0; code < (int)Math.Pow(6, dice); code++)
                {
                    var c = code;
                    double chance = 1;
                    for (var i = 0; i < dice; i++)
                    {
                        faces[i] = c % 6 + 1;
                        c /= 6;
                        chance *= favoured ? FavouredWeights[faces[i] - 1] / 14.0 : 1 / 6.0;
                    }
                    var sorted = faces.Order().ToArray();
                    var key = string.Concat(sorted);
                    if (grouped.TryGetValue(key, out var g))
                    {
                        grouped[key] = (g.Chance + chance, g.Points, g.Used);
                        continue;
                    }
                    if (!Farkle.IsPlayable(sorted))
                    {
                        grouped[key] = (chance, 0, 0);
                        continue;
                    }
                    AiChoice.GetAIDiceCombination(sorted, candidates, scores, valid);
                    var k = AiChoice.ChooseCombination(scores, valid);
                    grouped[key] = (chance, scores[k], candidates[k].Count);
                }
                list = [.. grouped.Values.Select(g => (g.Chance, g.Points, g.Used))];
                Classic[(dice, favoured)] = list;
                return list;
            }
        }
    }

    private static readonly Lazy<(ReducedMatch Match, ExpertTable Table)> Reduced = new(() => (new ReducedMatch(), ExpertTable.Build(Units, ExpertModel.Classic)));

    [Fact]
    public void The_best_answer_to_Classic_matches_a_first_principles_match_at_every_pair_of_totals()
    {
        var (match, table) = Reduced.Value;
        var coach = Coach.ForMatch(table);
        for (var a = 0; a < Units; a++)
            for (var b = 0; b < Units; b++)
            {
                Assert.Equal(match.PlayerToMove[a, b], table.WinChance(a, b), 1e-6);
                Assert.Equal(match.PlayerToMove[a, b], coach.TurnStart(a * 50, b * 50), 1e-6);
                Assert.Equal(1 - match.ClassicToMove[a, b], coach.ClassicTurnStart(b * 50, a * 50), 1e-6);
            }
    }

    [Theory]
    [InlineData(0, 0, 0, 6)]
    [InlineData(0, 0, 350, 3)]
    [InlineData(200, 400, 250, 4)]
    [InlineData(400, 100, 150, 5)]
    [InlineData(500, 500, 700, 6)]
    [InlineData(550, 0, 900, 4)]
    public void Classics_chance_in_the_middle_of_its_turn_matches_first_principles(int classic, int player, int round, int dice)
    {
        var (match, table) = Reduced.Value;
        var coach = Coach.ForMatch(table);
        Assert.Equal(match.ClassicValue(classic / 50, player / 50, round, dice), coach.ClassicBeforeThrow(classic, player, round, dice), 1e-6);
    }

    [Theory]
    [InlineData(0, 0, 0, new[] { 1, 2, 3, 3, 4, 6 })]
    [InlineData(300, 100, 250, new[] { 5, 5, 2 })]
    [InlineData(100, 450, 600, new[] { 1, 1, 1, 2, 6 })]
    [InlineData(0, 200, 0, new[] { 2, 2, 3, 4, 6, 6 })]
    public void Classics_chance_with_a_throw_on_the_table_follows_its_own_keep_and_bank(int classic, int player, int round, int[] thrown)
    {
        var (match, table) = Reduced.Value;
        var coach = Coach.ForMatch(table);
        // What the throw is worth to Classic: one throw of the same dice, this one alone, weighed as the walk weighs it.
        var sorted = thrown.Order().ToList();
        double expected;
        if (!Farkle.IsPlayable(sorted)) expected = 1 - match.PlayerToMove[player / 50, classic / 50];
        else
        {
            var candidates = new List<List<int>>();
            var scores = new List<int>();
            var valid = new List<bool>();
            AiChoice.GetAIDiceCombination(sorted, candidates, scores, valid);
            var k = AiChoice.ChooseCombination(scores, valid);
            var after = round + scores[k];
            var left = thrown.Length - candidates[k].Count;
            expected = AiPolicy.ShouldBank(left, after)
                ? classic + after >= Target ? 1 : 1 - match.PlayerToMove[player / 50, (classic + after) / 50]
                : match.ClassicValue(classic / 50, player / 50, after, left == 0 ? 6 : left);
        }
        Assert.Equal(expected, coach.ClassicAfterThrow(classic, player, round, sorted), 1e-6);
    }

    [Theory]
    [InlineData(5, 8, 63)]
    [InlineData(1, 8, 13)]
    [InlineData(3, 8, 38)]
    [InlineData(199, 200, 99)]
    [InlineData(8, 8, 100)]
    public void The_review_rounds_its_accuracy_as_the_line_rounds_its_chance(int good, int of, int percent)
    {
        var share = (double)good / of;
        Assert.Equal(percent, CoachWords.Percent(share));
        Assert.Equal($"{percent}%", CoachReviewPage.Percent(HotDice.Shell.Words.Languages.English, share));
    }
}

using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

/// <summary>
/// The solver for other rule sets, against a reduced game (a target of a few hundred points) solved by a plain
/// recursion and value iteration that shares nothing with it but the rules' scoring: its own throws and chances,
/// its own last turn, no Newton steps, no grouping tricks it relies on.
/// </summary>
public class RuleSetSolverTests
{
    public static TheoryData<string, int> Sets => new()
    {
        { "00000000", 8 },  // the game's own, to 400
        { "00000001", 8 },  // fair dice
        { "01000001", 12 }, // an opening 500, to 600
        { "00121101", 8 },  // no minimum, three pairs not scoring, the full run only, fixed kinds, fair dice
        { "00000010", 8 },  // a last turn, favoured dice
        { "01011111", 12 }, // the common table variant, to 600
    };

    // The table variant's match is left out here for time: its last turn is checked on its own below.
    public static TheoryData<string, int> MatchSets => new()
    {
        { "00000000", 8 },
        { "01000001", 12 },
        { "00121101", 8 },
        { "00000011", 6 }, // a last turn, fair dice, to 300
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_single_player_solution_matches_a_plain_recursion(string id, int target)
    {
        var rules = RuleSet.FromId(id)!;
        var brute = new Brute(rules, target);
        var table = SoloTable.Build(RollSet.For(rules), target);
        for (var s = 0; s < target; s++)
            Assert.Equal(brute.SoloTurns(s), table.TurnsFrom(s), 1e-9);
    }

    [Theory]
    [MemberData(nameof(MatchSets))]
    public void The_match_table_matches_value_iteration(string id, int target)
    {
        var rules = RuleSet.FromId(id)!;
        var brute = new Brute(rules, target);
        var table = ExpertTable.Build(RollSet.For(rules), target, ExpertModel.BestReply);
        var v = brute.Match();
        for (var a = 0; a < target; a++)
            for (var b = 0; b < target; b++)
                Assert.Equal(v[a, b], table.WinChance(a, b), 2e-6);
    }

    [Theory]
    [InlineData("00000010", 8)]
    [InlineData("01011111", 12)]
    public void A_last_turns_chance_to_pass_is_the_chance_to_reach_the_bar(string id, int target)
    {
        var rules = RuleSet.FromId(id)!;
        var brute = new Brute(rules, target);
        var end = ExpertTable.EndGame.For(RollSet.For(rules), target);
        foreach (var own in new[] { 0, 3 })
            foreach (var lead in new[] { 1, 5, 10, 40, 120 })
                Assert.Equal(brute.Pass(lead, own), end.Pass(lead, own), 1e-12);
        // A lead that is never passed in practice, and a chance that falls with the lead.
        Assert.Equal(0, end.Pass(end.LeadCap, 1));
        Assert.True(brute.Pass(end.LeadCap, 1) < ExpertTable.PassFloor);
        Assert.True(end.Pass(20, 1) < end.Pass(10, 1));
    }

    [Fact]
    public void A_last_turn_makes_a_small_lead_worth_less_than_the_win()
    {
        var rules = RuleSet.FromId("00000010")!;
        var with = ExpertTable.Build(RollSet.For(rules), 8, ExpertModel.BestReply);
        var without = ExpertTable.Build(RollSet.For(RuleSet.Default), 8, ExpertModel.BestReply);
        // Near the target, reaching it no longer wins outright.
        Assert.True(with.WinChance(7, 0) < without.WinChance(7, 0) - 0.01);
    }

    [Theory]
    [InlineData(300, 2, false)] // 100 + 300 is under the other's 450: a bank loses
    [InlineData(400, 2, true)]  // 500 passes it: bank at once
    [InlineData(400, 6, true)]
    public void In_its_last_turn_the_expert_banks_only_past_the_other_sides_total(int roundAfterKeep, int diceLeft, bool banks)
    {
        var table = ExpertTable.Build(RollSet.For(RuleSet.FromId("00000010")!), 8, ExpertModel.BestReply);
        Assert.Equal(banks, ExpertPolicy.ShouldBank(table, 100, 450, roundAfterKeep, diceLeft));
        // The coach weighs the same turn alike: a bank under the bar is worth nothing, one past it everything.
        var coach = Coach.ForMatch(table);
        Assert.Equal(banks ? 1 : 0, coach.AfterBank(100, 450, roundAfterKeep));
        Assert.Equal(ExpertTable.EndGame.For(table.Rolls, 8).Pass(7, 2), coach.TurnStart(100, 450), 1e-12);
    }

    /// <summary>The reduced game, solved the plain way.</summary>
    private sealed class Brute
    {
        private readonly RuleSet _rules;
        private readonly int _t;
        // Per count of dice: every sorted throw's chance (fair, favoured) and its keeps as (units, dice next).
        private readonly List<(double Fair, double Favoured, (int Units, int Next)[] Keeps)>[] _throws = new List<(double, double, (int, int)[])>[7];
        private readonly Dictionary<(int, int), double> _pass = [];
        private int _cap = -1;

        public Brute(RuleSet rules, int t)
        {
            _rules = rules;
            _t = t;
            for (var n = 1; n <= 6; n++) _throws[n] = Throws(n);
        }

        private List<(double, double, (int, int)[])> Throws(int n)
        {
            var byThrow = new Dictionary<string, (double Fair, double Favoured, int[] Sorted)>();
            var faces = new int[n];
            var total = (int)Math.Pow(6, n);
            for (var code = 0; code < total; code++)
            {
                var c = code;
                double fav = 1;
                for (var i = 0; i < n; i++)
                {
                    faces[i] = c % 6 + 1;
                    c /= 6;
                    fav *= faces[i] is 1 or 5 ? 3.0 / 14 : 2.0 / 14;
                }
                var sorted = faces.OrderBy(x => x).ToArray();
                var key = string.Concat(sorted);
                var was = byThrow.GetValueOrDefault(key, (0, 0, sorted));
                byThrow[key] = (was.Fair + 1.0 / total, was.Favoured + fav, sorted);
            }
            // Throws that offer the same keeps are worth the same, so their chances are summed.
            var byKeeps = new Dictionary<string, (double Fair, double Favoured, (int, int)[] Keeps)>();
            foreach (var (fair, favoured, sorted) in byThrow.Values)
            {
                var keeps = new HashSet<(int, int)>();
                for (var mask = 1; mask < 1 << n; mask++)
                {
                    var subset = Enumerable.Range(0, n).Where(i => (mask & (1 << i)) != 0).Select(i => sorted[i]).ToArray();
                    var score = Scoring.Score(_rules, subset);
                    if (score.Points > 0 && !score.HasNonScoringDie) keeps.Add((score.Points / 50, subset.Length == n ? 6 : n - subset.Length));
                }
                Assert.Equal(Farkle.IsPlayable(_rules, sorted), keeps.Count > 0);
                var shape = string.Join(";", keeps.Order());
                var was = byKeeps.GetValueOrDefault(shape, (0, 0, keeps.ToArray()));
                byKeeps[shape] = (was.Fair + fair, was.Favoured + favoured, was.Keeps);
            }
            return [.. byKeeps.Values];
        }

        private int Floor(int own) => Math.Max(1, _rules.BankFloor(own > 0) / 50);

        private bool Favours(int round) => _rules.Favours(round * 50);

        /// <summary>
        /// The value of a turn from (round, dice): the best of banking (when allowed) and throwing, a farkle worth
        /// <paramref name="farkle"/>; from <paramref name="top"/> on the round is worth <paramref name="atTop"/>.
        /// </summary>
        private double Turn(int round, int dice, int own, int top, Func<int, double> bank, double farkle, double atTop = 1) =>
            Turn(round, dice, own, top, bank, farkle, Memo(top, own), atTop);

        private double[] Memo(int top, int own)
        {
            var memo = new double[(Math.Max(top, Floor(own)) + 1) * 7];
            Array.Fill(memo, double.NaN);
            return memo;
        }

        private double Turn(int round, int dice, int own, int top, Func<int, double> bank, double farkle, double[] memo, double atTop)
        {
            if (round >= top && round >= Floor(own)) return atTop;
            if (!double.IsNaN(memo[round * 7 + dice])) return memo[round * 7 + dice];
            double thrown = 0;
            foreach (var (fair, favoured, keeps) in _throws[dice])
            {
                var p = Favours(round) ? favoured : fair;
                if (keeps.Length == 0)
                {
                    thrown += p * farkle;
                    continue;
                }
                var best = double.NegativeInfinity;
                foreach (var (units, next) in keeps) best = Math.Max(best, Turn(round + units, next, own, top, bank, farkle, memo, atTop));
                thrown += p * best;
            }
            var value = round >= Floor(own) && round > 0 ? Math.Max(bank(round), thrown) : thrown;
            memo[round * 7 + dice] = value;
            return value;
        }

        /// <summary>The chance to bank more than <paramref name="lead"/> in one turn.</summary>
        public double Pass(int lead, int own)
        {
            var key = (lead, own > 0 ? 1 : 0);
            if (_pass.TryGetValue(key, out var p)) return p;
            if (_rules.Dice == DiceRule.Fair) return _pass[key] = Reach(Math.Max(lead + 1, Floor(own)));
            return _pass[key] = Turn(0, 6, own, lead + 1, _ => 0, 0);
        }

        private readonly List<double[]> _reach = [];

        /// <summary>Fair dice only: the chance to gather <paramref name="need"/> units before a farkle, counted by what is still needed.</summary>
        private double Reach(int need)
        {
            while (_reach.Count <= need)
            {
                var m = _reach.Count;
                var row = new double[7];
                for (var n = 1; n <= 6; n++)
                {
                    if (m == 0)
                    {
                        row[n] = 1;
                        continue;
                    }
                    double v = 0;
                    foreach (var (fair, _, keeps) in _throws[n])
                    {
                        var best = 0.0;
                        foreach (var (units, next) in keeps) best = Math.Max(best, units >= m ? 1 : _reach[m - units][next]);
                        v += fair * best;
                    }
                    row[n] = v;
                }
                _reach.Add(row);
            }
            return _reach[need][6];
        }

        /// <summary>From this lead on nobody passes in practice (far under the table's resolution).</summary>
        private int Cap()
        {
            if (_cap >= 0) return _cap;
            var lead = 1;
            while (Pass(lead, 1) >= 1e-8) lead++;
            return _cap = lead;
        }

        private double Reached(int own, int other) => _rules.LastTurn ? 1 - Pass(own - other, other) : 1;

        /// <summary>Expected turns to the target alone: value iteration on each total's own farkle loop.</summary>
        public double SoloTurns(int start)
        {
            var e = new double[_t + 1];
            for (var s = _t - 1; s >= 0; s--)
            {
                var x = 0.0;
                for (var step = 0; step < 2000; step++)
                {
                    // In turns: fewer is better, so value the turn as minus the turns after it.
                    var sCopy = s;
                    var next = 1 - Turn(0, 6, s, _t - s, r => -(sCopy + r >= _t ? 0 : e[sCopy + r]), -x, 0);
                    var done = Math.Abs(next - x) < 1e-13;
                    x = next;
                    if (done) break;
                }
                e[s] = x;
            }
            return e[start];
        }

        /// <summary>The mover's chance at the start of its turn for every pair of totals, by Gauss–Seidel sweeps.</summary>
        public double[,] Match()
        {
            var t = _t;
            var v = new double[t, t];
            var cap = _rules.LastTurn ? Cap() : 0;
            // A total pair leans on larger sums and, through a farkle, on its mirror: sweep each diagonal until it settles.
            for (var sum = 2 * t - 2; sum >= 0; sum--)
                for (var sweep = 0; sweep < 5000; sweep++)
                {
                    double change = 0;
                    for (var a = Math.Max(0, sum - t + 1); a <= Math.Min(t - 1, sum); a++)
                    {
                        var b = sum - a;
                        var top = Math.Max(t - a, _rules.LastTurn ? b + cap - a : 0);
                        var x = Turn(0, 6, a, top, r => a + r >= t ? Reached(a + r, b) : 1 - v[b, a + r], 1 - v[b, a]);
                        change = Math.Max(change, Math.Abs(x - v[a, b]));
                        v[a, b] = x;
                    }
                    if (change < 1e-10) break;
                }
            return v;
        }
    }
}

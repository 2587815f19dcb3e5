
namespace HotDice.Strategy;

/// <summary>
/// The exact value of a match between the Expert, playing by a given table, and the Classic computer, whose
/// turn is known exactly as a distribution of banked points. The Expert's own choices (which keep, bank or
/// roll on) are fixed by its table; what they are worth is found by evaluating that fixed play over every
/// state of its turn, with the same throws, chances and keeps the table was built from.
/// </summary>
internal static class ExpertAgainstClassic
{
    /// <summary>The Expert's chance to win when it starts the match, when Classic starts, and their mean.</summary>
    public readonly record struct Result(double ExpertFirst, double ClassicFirst)
    {
        public double Share => (ExpertFirst + ClassicFirst) / 2;
    }

    private const int Slots = ExpertRolls.MaxDice + 1;

    public static Result Evaluate(ExpertTable policy, int parallelism = -1)
    {
        var t = policy.TargetUnits;
        var rolls = policy.Rolls;
        var end = policy.End;
        var last = end is null ? t : t + end.LeadCap;
        var onBoard = ExpertTable.ClassicTurn(rolls, t, onBoard: true, last);
        double[][] turns = [rolls.Rules.Opening > rolls.Rules.BankMinimum ? ExpertTable.ClassicTurn(rolls, t, onBoard: false, last) : onBoard, onBoard];
        // e[a, b]: the Expert's chance with the Expert to move; c[a, b]: the same with Classic to move.
        var e = new double[t * t];
        var c = new double[t * t];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism };
        var workers = new ThreadLocal<Worker>(() => new Worker(t));
        for (var sum = 2 * t - 2; sum >= 0; sum--)
        {
            var lo = Math.Max(0, sum - (t - 1));
            var hi = Math.Min(t - 1, sum);
            Parallel.For(lo, hi + 1, options, a =>
            {
                var b = sum - a;
                var d = turns[b > 0 ? 1 : 0];
                double rest = 0;
                for (var g = 1; g < d.Length; g++)
                {
                    if (b + g < t) rest += d[g] * e[a * t + b + g];
                    else if (end is not null) rest += d[g] * end.Pass(b + g - a, a);
                }
                var (fixedPart, farkleSlope) = workers.Value!.Play(policy, a, b, c);
                // The Expert's farkle hands Classic the move at the same totals, which may hand it back.
                var x = (fixedPart + farkleSlope * rest) / (1 - farkleSlope * d[0]);
                e[a * t + b] = x;
                c[a * t + b] = d[0] * x + rest;
            });
        }
        return new Result(e[0], c[0]);
    }

    /// <summary>One solved turn of the Expert and the evaluation of its play, reused across states.</summary>
    private sealed class Worker(int t)
    {
        private readonly ExpertTurn _turn = new();
        private double[] _policyBank = [];
        private double[] _bank = [];
        private double[] _a = [], _b = [];

        /// <summary>
        /// The value of the Expert's turn at (a, b) as A + B·F, F being the value of its farkle (Classic to move at
        /// the same totals); every bank is valued by <paramref name="c"/>, a bank to the target by 1.
        /// </summary>
        public (double A, double B) Play(ExpertTable policy, int a, int b, double[] c)
        {
            if (_bank.Length < policy.BankWidth)
            {
                _policyBank = new double[policy.BankWidth];
                _bank = new double[policy.BankWidth];
            }
            var rolls = policy.Rolls;
            var from = policy.BankFrom(a);
            var top = policy.TopOf(a, b);
            var farkle = policy.Outcomes(a, b, _policyBank);
            _turn.Solve(rolls, from, top, _policyBank, farkle, out _, withSlope: false);
            for (var r = from; r < top; r++)
                _bank[r] = a + r < t ? c[(a + r) * t + b] : policy.End is { } end ? 1 - end.ClassicPass(a + r - b, b) : 1;

            var size = (top + rolls.MaxKeepUnits + 1) * Slots;
            if (_a.Length < size)
            {
                _a = new double[size];
                _b = new double[size];
            }
            // At and past the top the Expert banks its win.
            _a.AsSpan(top * Slots, size - top * Slots).Fill(1);
            _b.AsSpan(top * Slots, size - top * Slots).Clear();
            var profiles = rolls.ProfilesBySize;
            Span<double> qa = stackalloc double[Slots], qb = stackalloc double[Slots];
            for (var r = top - 1; r >= 0; r--)
            {
                var favoured = rolls.Favoured(r);
                var row = r * Slots;
                // Pre-throw values of this row first (they read only higher rows), then the choice after a keep here.
                for (var n = 1; n <= ExpertRolls.MaxDice; n++)
                {
                    var p = profiles[n];
                    var chances = favoured ? p.Favoured : p.Fair;
                    double va = 0, vb = favoured ? p.FarkleFavoured : p.FarkleFair;
                    for (var i = 0; i < chances.Length; i++)
                    {
                        // The keep the Expert takes: the first of the best, as its decision picks it.
                        var best = -1.0;
                        var at = -1;
                        for (var j = p.Start[i]; j < p.Start[i + 1]; j++)
                        {
                            var v = _turn.Best(r + p.OptionUnits[j], p.OptionNext[j]);
                            if (v > best)
                            {
                                best = v;
                                at = row + p.OptionOffset[j];
                            }
                        }
                        va += chances[i] * _a[at];
                        vb += chances[i] * _b[at];
                    }
                    qa[n] = va;
                    qb[n] = vb;
                }
                for (var n = 1; n <= ExpertRolls.MaxDice; n++)
                {
                    var k = row + n;
                    if (r >= from && _policyBank[r] >= _turn.RollOn(r, n))
                    {
                        _a[k] = _bank[r];
                        _b[k] = 0;
                    }
                    else
                    {
                        _a[k] = qa[n];
                        _b[k] = qb[n];
                    }
                }
                if (r == 0) return (qa[ExpertRolls.MaxDice], qb[ExpertRolls.MaxDice]);
            }
            throw new InvalidOperationException("The turn has no start.");
        }
    }
}

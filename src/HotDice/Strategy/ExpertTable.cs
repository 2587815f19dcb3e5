using System.Runtime.CompilerServices;
using HotDice.Rules;

// The bench builds the table and writes the data file the library ships.
[assembly: InternalsVisibleTo("HotDice.Bench")]

namespace HotDice.Strategy;

/// <summary>Whom the expert's table assumes it plays.</summary>
internal enum ExpertModel : byte
{
    /// <summary>An opponent who also plays for the win as well as it can.</summary>
    BestReply = 1,
    /// <summary>The Classic computer, whose play is known exactly.</summary>
    Classic = 2,
}

/// <summary>
/// The chance that the side about to start its turn wins the match, for every pair of banked totals (in units
/// of 50 below the target). Everything the expert decides follows from this one table: a turn is solved on
/// demand from it (<see cref="ExpertTurn"/>), and the table is the fixed point of that turn solution.
/// </summary>
internal sealed class ExpertTable
{
    private readonly float[] _values;
    private readonly double[]? _classicTurn;

    public int TargetUnits { get; }
    public ExpertModel Model { get; }

    internal ExpertTable(int targetUnits, ExpertModel model, float[] values)
    {
        if (targetUnits < ExpertRolls.BankUnits) throw new ArgumentOutOfRangeException(nameof(targetUnits));
        if (values.Length != targetUnits * targetUnits) throw new ArgumentException("One value per pair of totals.", nameof(values));
        TargetUnits = targetUnits;
        Model = model;
        _values = values;
        if (model == ExpertModel.Classic) _classicTurn = ClassicTurn(targetUnits);
    }

    internal ReadOnlySpan<float> Values => _values;

    /// <summary>The mover's chance to win at the start of its turn.</summary>
    public double WinChance(int ownUnits, int otherUnits) => _values[ownUnits * TargetUnits + otherUnits];

    /// <summary>First throw of a turn: must roll; how many units a round needs to bank a win.</summary>
    public int TopOf(int ownUnits) => Math.Max(TargetUnits - ownUnits, ExpertRolls.BankUnits);

    /// <summary>Fills the turn's bank values and returns its farkle value, both read from the table.</summary>
    public double Outcomes(int own, int other, Span<double> bank)
    {
        var top = TopOf(own);
        for (var r = ExpertRolls.BankUnits; r < top; r++)
            bank[r] = AfterTurn(own + r, other);
        return AfterTurn(own, other);
    }

    /// <summary>The chance to win once the turn has ended with <paramref name="own"/> banked and the other side to move.</summary>
    private double AfterTurn(int own, int other)
    {
        if (Model == ExpertModel.BestReply) return 1 - WinChance(other, own);
        var d = _classicTurn!;
        double u = 0;
        for (var g = 0; other + g < TargetUnits; g++)
            u += d[g] * WinChance(own, other + g);
        return u;
    }

    /// <summary>
    /// The Classic computer's turn as a distribution of banked units (index 0 = farkle; the last index holds
    /// every bank of the target or more), walked over its states with the real choice of dice and bank rule.
    /// </summary>
    internal static double[] ClassicTurn(int targetUnits)
    {
        var slots = ExpertRolls.MaxDice + 1;
        // Once the round holds the target and 800, Classic banks at the first keep that leaves it 1 to 3 dice:
        // whether it gets there before a farkle is a chance of the dice left alone (it never banks with 4 or more,
        // so a round can pass the target and still be lost).
        var done = Math.Max(targetUnits, AiPolicy.BankWithThreeOrFewerLeft / ExpertRolls.Unit);
        var mass = new double[(done + ExpertRolls.MaxKeepUnits + 1) * slots];
        var result = new double[targetUnits + 1];
        mass[ExpertRolls.MaxDice] = 1;
        var choices = Choices;
        for (var r = 0; r < done; r++)
        {
            var favoured = r < ExpertRolls.FavouredBelowUnits;
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var m = mass[r * slots + n];
                if (m == 0) continue;
                foreach (var roll in ExpertRolls.RollsOf(n))
                {
                    var p = m * (favoured ? roll.FavouredChance : roll.FairChance);
                    if (roll.Keeps.Length == 0)
                    {
                        result[0] += p;
                        continue;
                    }
                    var (units, used) = choices[roll];
                    var after = r + units;
                    if (AiPolicy.ShouldBank(n - used, after * ExpertRolls.Unit))
                        result[Math.Min(after, targetUnits)] += p;
                    else
                        mass[after * slots + (used == n ? ExpertRolls.MaxDice : n - used)] += p;
                }
            }
        }
        var reach = BankChanceOnceDone();
        for (var r = done; r < done + ExpertRolls.MaxKeepUnits + 1; r++)
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var m = mass[r * slots + n];
                result[targetUnits] += m * reach[n];
                result[0] += m * (1 - reach[n]);
            }
        return result;
    }

    /// <summary>
    /// Classic's chance to bank at all, by the dice it is about to throw, once its round holds 800 (fair dice, and
    /// a bank at every keep that leaves 1 to 3 dice); hot dice bring six back, so the six-dice chance is a fixed point.
    /// </summary>
    internal static double[] BankChanceOnceDone()
    {
        var q = new double[ExpertRolls.MaxDice + 1];
        var choices = Choices;
        for (var step = 0; step < 200; step++)
        {
            var before = q[ExpertRolls.MaxDice];
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                double v = 0;
                foreach (var roll in ExpertRolls.RollsOf(n))
                {
                    if (roll.Keeps.Length == 0) continue;
                    var left = n - choices[roll].Used;
                    v += roll.FairChance * (left is >= 1 and <= 3 ? 1 : q[left == 0 ? ExpertRolls.MaxDice : left]);
                }
                q[n] = v;
            }
            if (step > 0 && Math.Abs(q[ExpertRolls.MaxDice] - before) < 1e-17) break;
        }
        return q;
    }

    private static readonly Lazy<Dictionary<ExpertRolls.Roll, (int Units, int Used)>> LazyChoices = new(ClassicChoices);

    /// <summary>Classic's keep for every playable throw: its points in units and the dice it sets aside.</summary>
    internal static Dictionary<ExpertRolls.Roll, (int Units, int Used)> Choices => LazyChoices.Value;

    private static Dictionary<ExpertRolls.Roll, (int Units, int Used)> ClassicChoices()
    {
        var choices = new Dictionary<ExpertRolls.Roll, (int, int)>(ReferenceEqualityComparer.Instance);
        var candidates = new List<List<int>>();
        var scores = new List<int>();
        var valid = new List<bool>();
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            foreach (var roll in ExpertRolls.RollsOf(n))
            {
                if (roll.Keeps.Length == 0) continue;
                AiChoice.GetAIDiceCombination(roll.Values, candidates, scores, valid);
                var k = AiChoice.ChooseCombination(scores, valid);
                choices[roll] = (scores[k] / ExpertRolls.Unit, candidates[k].Count);
            }
        return choices;
    }

    /// <summary>
    /// Computes the table. Totals on one anti-diagonal (same sum) depend only on larger sums and, through a
    /// farkle, on each other, so the diagonals go from the top down and each is solved in parallel; the
    /// farkle loop is closed by Newton steps on the turn's value, which is piecewise linear in it.
    /// </summary>
    public static ExpertTable Build(int targetUnits, ExpertModel model, int parallelism = -1)
    {
        var t = targetUnits;
        var values = new float[t * t];
        var exact = new double[t * t];
        var after = new double[t * t]; // Classic model: chance to win once a turn ended at (own, other)
        var classic = model == ExpertModel.Classic ? ClassicTurn(t) : null;
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism };
        var solvers = new ThreadLocal<(ExpertTurn, ExpertTurn, double[])>(() => (new ExpertTurn(), new ExpertTurn(), new double[t + ExpertRolls.BankUnits]));

        for (var sum = 2 * t - 2; sum >= 0; sum--)
        {
            var lo = Math.Max(0, sum - (t - 1));
            var hi = Math.Min(t - 1, sum);
            Parallel.For(lo, hi + 1, options, a =>
            {
                var b = sum - a;
                var (f, g, bank) = solvers.Value;
                if (model == ExpertModel.BestReply)
                {
                    if (a > b) return; // solved with its mirror
                    SolvePair(a, b, f, g, bank, exact, t);
                }
                else
                {
                    SolveAgainstClassic(a, b, f, bank, exact, after, classic!, t);
                }
            });
        }
        for (var i = 0; i < values.Length; i++) values[i] = (float)exact[i];
        return new ExpertTable(t, model, values);
    }

    private static void FillBestReplyBanks(int a, int b, Span<double> bank, double[] v, int t)
    {
        var top = Math.Max(t - a, ExpertRolls.BankUnits);
        for (var r = ExpertRolls.BankUnits; r < top; r++)
            bank[r] = 1 - v[b * t + a + r];
    }

    /// <summary>x = f(1 − y), y = g(1 − x) for the mover at (a, b) and its mirror; Newton on x.</summary>
    private static void SolvePair(int a, int b, ExpertTurn f, ExpertTurn g, double[] bank, double[] v, int t)
    {
        var x = 0.5;
        double y = 0.5;
        for (var step = 0; step < 50; step++)
        {
            double gs = 0;
            if (a != b)
            {
                FillBestReplyBanks(b, a, bank, v, t);
                y = g.Solve(Math.Max(t - b, ExpertRolls.BankUnits), bank, 1 - x, out gs);
            }
            else
            {
                // Mirror of itself: x = f(1 − x), so the loop's slope changes sign.
                y = x;
                gs = -1;
            }
            FillBestReplyBanks(a, b, bank, v, t);
            var fx = f.Solve(Math.Max(t - a, ExpertRolls.BankUnits), bank, 1 - y, out var fs);
            var h = x - fx;
            var next = x - h / (1 - fs * gs);
            var done = Math.Abs(next - x) < 1e-13;
            x = next;
            if (done) break;
        }
        v[a * t + b] = x;
        if (a != b) v[b * t + a] = y;
    }

    /// <summary>x = f(D0·x + C): the expert farkles, Classic plays from the same totals.</summary>
    private static void SolveAgainstClassic(int a, int b, ExpertTurn f, double[] bank, double[] v, double[] after, double[] d, int t)
    {
        var top = Math.Max(t - a, ExpertRolls.BankUnits);
        for (var r = ExpertRolls.BankUnits; r < top; r++)
            bank[r] = after[(a + r) * t + b];
        double rest = 0;
        for (var gain = 1; b + gain < t; gain++)
            rest += d[gain] * v[a * t + b + gain];
        var x = 0.5;
        for (var step = 0; step < 50; step++)
        {
            var fx = f.Solve(top, bank, d[0] * x + rest, out var fs);
            var next = x - (x - fx) / (1 - fs * d[0]);
            var done = Math.Abs(next - x) < 1e-13;
            x = next;
            if (done) break;
        }
        v[a * t + b] = x;
        after[a * t + b] = d[0] * x + rest;
    }

    /// <summary>A stamp of everything the table was computed from: the throws, their keeps and the Classic rule.</summary>
    internal static ulong RulesStamp(int targetUnits, ExpertModel model)
    {
        var h = new Fnv();
        h.Add(targetUnits);
        h.Add((int)model);
        h.Add(Scoring.BankThreshold);
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            foreach (var roll in ExpertRolls.RollsOf(n))
            {
                foreach (var v in roll.Values) h.Add(v);
                h.Add(BitConverter.DoubleToInt64Bits(roll.FavouredChance));
                foreach (var k in roll.Keeps)
                {
                    h.Add(k.Units);
                    h.Add(k.Used);
                }
            }
        if (model == ExpertModel.Classic)
            foreach (var p in ClassicTurn(targetUnits)) h.Add(BitConverter.DoubleToInt64Bits(p));
        return h.Value;
    }

    /// <summary>64-bit FNV-1a: enough to notice a changed rule or a damaged file, not a defence against tampering.</summary>
    internal struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long x)
        {
            for (var i = 0; i < 8; i++)
            {
                Value ^= (byte)(x >> (8 * i));
                Value *= 1099511628211UL;
            }
        }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                Value ^= b;
                Value *= 1099511628211UL;
            }
        }
    }
}

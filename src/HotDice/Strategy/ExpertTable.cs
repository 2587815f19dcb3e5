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
    /// <summary>A last turn's chance to pass a lead is taken as nothing from where it falls under this.</summary>
    internal const double PassFloor = 1e-7;

    private readonly float[] _values;
    private readonly double[][]? _classicTurn;
    private readonly EndGame? _end;

    public int TargetUnits { get; }
    public ExpertModel Model { get; }
    public RollSet Rolls { get; }

    internal ExpertTable(int targetUnits, ExpertModel model, float[] values) : this(RollSet.Default, targetUnits, model, values) { }

    internal ExpertTable(RollSet rolls, int targetUnits, ExpertModel model, float[] values)
    {
        if (targetUnits < rolls.BankFrom(0)) throw new ArgumentOutOfRangeException(nameof(targetUnits));
        if (values.Length != targetUnits * targetUnits) throw new ArgumentException("One value per pair of totals.", nameof(values));
        TargetUnits = targetUnits;
        Model = model;
        Rolls = rolls;
        _values = values;
        _end = rolls.Rules.LastTurn ? EndGame.For(rolls, targetUnits) : null;
        if (model == ExpertModel.Classic) _classicTurn = ClassicTurns(rolls, targetUnits, _end);
    }

    internal ReadOnlySpan<float> Values => _values;

    /// <summary>The mover's chance to win at the start of its turn.</summary>
    public double WinChance(int ownUnits, int otherUnits) => _values[ownUnits * TargetUnits + otherUnits];

    /// <summary>First throw of a turn: must roll; from how many units a round is as good as a won match.</summary>
    public int TopOf(int ownUnits, int otherUnits = 0) => TopOf(Rolls, _end, TargetUnits, ownUnits, otherUnits);

    /// <summary>How long a bank array for <see cref="Outcomes"/> must be.</summary>
    public int BankWidth => TargetUnits + ExpertRolls.MaxKeepUnits + (_end?.LeadCap ?? 0) + 1;

    internal EndGame? End => _end;

    /// <summary>The least a bank of this side takes, in units.</summary>
    public int BankFrom(int ownUnits) => Rolls.BankFrom(ownUnits);

    private static int TopOf(RollSet rolls, EndGame? end, int t, int own, int other) =>
        Math.Max(Math.Max(t - own, rolls.BankFrom(own)), end is null ? 0 : other + end.LeadCap - own);

    /// <summary>Fills the turn's bank values and returns its farkle value, both read from the table.</summary>
    public double Outcomes(int own, int other, Span<double> bank)
    {
        var top = TopOf(own, other);
        for (var r = BankFrom(own); r < top; r++)
            bank[r] = own + r >= TargetUnits ? Reached(own + r, other) : AfterTurn(own + r, other);
        return AfterTurn(own, other);
    }

    /// <summary>The mover's chance once it has banked to <paramref name="own"/>, at or past the target.</summary>
    private double Reached(int own, int other) =>
        _end is null ? 1 : 1 - (Model == ExpertModel.Classic ? _end.ClassicPass(own - other, other) : _end.Pass(own - other, other));

    /// <summary>The chance to win once the turn has ended with <paramref name="own"/> banked and the other side to move.</summary>
    private double AfterTurn(int own, int other)
    {
        if (Model == ExpertModel.BestReply) return 1 - WinChance(other, own);
        return ClassicAfter(_classicTurn![other > 0 ? 1 : 0], _end, TargetUnits, own, other, (a, b) => WinChance(a, b), out _);
    }

    /// <summary>
    /// The mover's chance once its turn ended at (own, other) and Classic, its turn's banks <paramref name="d"/>, moves:
    /// Classic's farkle comes back at the same totals, its bank to the target ends the match or gives the mover a
    /// last turn. <paramref name="farkle"/> is the chance of the farkle, whose value is the caller's unknown.
    /// </summary>
    private static double ClassicAfter(double[] d, EndGame? end, int t, int own, int other, Func<int, int, double> value, out double farkle)
    {
        double u = 0;
        for (var g = 1; g < d.Length; g++)
        {
            if (d[g] == 0) continue;
            if (other + g < t) u += d[g] * value(own, other + g);
            else if (end is not null) u += d[g] * end.Pass(other + g - own, own);
        }
        farkle = d[0];
        return u + (own < t && other < t ? d[0] * value(own, other) : 0);
    }

    /// <summary>
    /// The Classic computer's turn as a distribution of banked units (index 0 = farkle; the last index holds
    /// every bank of the target or more), walked over its states with the real choice of dice and bank rule.
    /// </summary>
    internal static double[] ClassicTurn(int targetUnits) => ClassicTurn(RollSet.Default, targetUnits, onBoard: true, targetUnits);

    /// <summary>
    /// As the other overload, for a rule set and a side on the board or not (the opening score), every bank up to
    /// <paramref name="lastUnits"/> kept apart and the rest held at that index.
    /// </summary>
    internal static double[] ClassicTurn(RollSet rolls, int targetUnits, bool onBoard, int lastUnits)
    {
        var slots = ExpertRolls.MaxDice + 1;
        var own = onBoard ? 1 : 0;
        // Once the round holds the last kept index, 800 and the floor, Classic banks at the first keep that leaves it 1 to 3
        // dice: whether it gets there before a farkle is a chance of the dice left alone (it never banks with 4 or more,
        // so a round can pass the target and still be lost).
        var done = Math.Max(Math.Max(lastUnits, AiPolicy.BankWithThreeOrFewerLeft / ExpertRolls.Unit), rolls.BankFrom(own));
        var mass = new double[(done + rolls.MaxKeepUnits + 1) * slots];
        var result = new double[lastUnits + 1];
        mass[ExpertRolls.MaxDice] = 1;
        var choices = rolls.ClassicChoices();
        for (var r = 0; r < done; r++)
        {
            var favoured = rolls.Favoured(r);
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var m = mass[r * slots + n];
                if (m == 0) continue;
                foreach (var roll in rolls.RollsOf(n))
                {
                    var p = m * (favoured ? roll.FavouredChance : roll.FairChance);
                    if (roll.Keeps.Length == 0)
                    {
                        result[0] += p;
                        continue;
                    }
                    var (units, used) = choices[roll];
                    var after = r + units;
                    if (rolls.ClassicBanks(own, n - used, after))
                        result[Math.Min(after, lastUnits)] += p;
                    else
                        mass[after * slots + (used == n ? ExpertRolls.MaxDice : n - used)] += p;
                }
            }
        }
        var reach = BankChanceOnceDone(rolls);
        for (var r = done; r < done + rolls.MaxKeepUnits + 1; r++)
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var m = mass[r * slots + n];
                result[lastUnits] += m * reach[n];
                result[0] += m * (1 - reach[n]);
            }
        return result;
    }

    /// <summary>Classic's turn off the board and on it, as far as the match needs its banks told apart.</summary>
    private static double[][] ClassicTurns(RollSet rolls, int t, EndGame? end)
    {
        var last = end is null ? t : t + end.LeadCap;
        var on = ClassicTurn(rolls, t, onBoard: true, last);
        return [rolls.Rules.Opening > rolls.Rules.BankMinimum ? ClassicTurn(rolls, t, onBoard: false, last) : on, on];
    }

    internal static double[] BankChanceOnceDone() => BankChanceOnceDone(RollSet.Default);

    /// <summary>
    /// Classic's chance to bank at all, by the dice it is about to throw, once its round holds 800 and its floor (fair
    /// dice, and a bank at every keep that leaves 1 to 3 dice); hot dice bring six back, so the six-dice chance is a fixed point.
    /// </summary>
    internal static double[] BankChanceOnceDone(RollSet rolls)
    {
        var q = new double[ExpertRolls.MaxDice + 1];
        var choices = rolls.ClassicChoices();
        for (var step = 0; step < 200; step++)
        {
            var before = q[ExpertRolls.MaxDice];
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                double v = 0;
                foreach (var roll in rolls.RollsOf(n))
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

    /// <summary>Classic's keep for every playable throw of the game's own: its points in units and the dice it sets aside.</summary>
    internal static Dictionary<ExpertRolls.Roll, (int Units, int Used)> Choices => RollSet.Default.ClassicChoices();

    /// <summary>
    /// The end of a match with a last turn: once a side has banked to the target, the other has one turn to pass it.
    /// That turn is a race to a fixed bar, so its chance depends only on the lead and whether the side is on the board.
    /// </summary>
    internal sealed class EndGame
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(RuleSet, int), EndGame> Cache = new();

        private readonly double[][] _pass;
        private readonly double[][] _classicPass;

        /// <summary>From this lead on, the other side's last turn is taken never to pass it (its chance is under <see cref="PassFloor"/>).</summary>
        public int LeadCap { get; }

        public static EndGame For(RollSet rolls, int targetUnits) => Cache.GetOrAdd((rolls.Rules, targetUnits), k => new EndGame(rolls, k.Item2));

        private EndGame(RollSet rolls, int t)
        {
            var turn = new ExpertTurn();
            var zeros = new double[4096];
            var pass = new List<double>[] { [], [] };
            // On the board first: its chances are the higher, so its cap serves both.
            for (var side = 1; side >= 0; side--)
            {
                var from = rolls.BankFrom(side);
                for (var lead = 0; ; lead++)
                {
                    var top = Math.Max(lead + 1, from);
                    if (zeros.Length < top + 1) zeros = new double[2 * top];
                    var p = turn.Solve(rolls, from, top, zeros, 0, out _, withSlope: false);
                    pass[side].Add(p);
                    if (side == 1 ? p < PassFloor : lead + 1 >= pass[1].Count) break;
                }
            }
            LeadCap = pass[1].Count - 1;
            _pass = [[.. pass[0]], [.. pass[1]]];
            // Classic keeps its fixed play in its last turn: it passes only when its bank happens to.
            _classicPass = new double[2][];
            for (var side = 0; side < 2; side++)
            {
                var d = ClassicTurn(rolls, t, onBoard: side == 1, LeadCap + 1);
                var tail = new double[LeadCap + 1];
                double sum = 0;
                for (var lead = LeadCap; lead >= 0; lead--)
                {
                    sum += d[lead + 1];
                    tail[lead] = sum;
                }
                _classicPass[side] = tail;
            }
        }

        /// <summary>The chance that a side with <paramref name="ownUnits"/> banked passes a lead in its last turn, playing its best.</summary>
        public double Pass(int lead, int ownUnits) => At(_pass[ownUnits > 0 ? 1 : 0], lead);

        /// <summary>The same for the Classic computer's fixed play.</summary>
        public double ClassicPass(int lead, int ownUnits) => At(_classicPass[ownUnits > 0 ? 1 : 0], lead);

        private double At(double[] chances, int lead) => lead <= 0 ? chances[0] : lead >= LeadCap ? 0 : chances[lead];
    }

    /// <summary>
    /// Computes the table. Totals on one anti-diagonal (same sum) depend only on larger sums and, through a
    /// farkle, on each other, so the diagonals go from the top down and each is solved in parallel; the
    /// farkle loop is closed by Newton steps on the turn's value, which is piecewise linear in it.
    /// </summary>
    public static ExpertTable Build(int targetUnits, ExpertModel model, int parallelism = -1) =>
        Build(RollSet.Default, targetUnits, model, parallelism);

    /// <summary>The table for a rule set, its target in units (smaller than the set's in a reduced game).</summary>
    public static ExpertTable Build(RollSet rolls, int targetUnits, ExpertModel model, int parallelism = -1, Action<double>? progress = null)
    {
        var t = targetUnits;
        var values = new float[t * t];
        var exact = new double[t * t];
        var after = new double[t * t]; // Classic model: chance to win once a turn ended at (own, other)
        var end = rolls.Rules.LastTurn ? EndGame.For(rolls, t) : null;
        var classic = model == ExpertModel.Classic ? ClassicTurns(rolls, t, end) : null;
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism };
        var width = t + ExpertRolls.MaxKeepUnits + (end?.LeadCap ?? 0) + 1;
        var lanes = ExpertTurnLanes.Width;
        var solvers = new ThreadLocal<Lanes>(() => new Lanes(lanes, width));
        var context = new Context(rolls, end, t, exact, after, classic);

        for (var sum = 2 * t - 2; sum >= 0; sum--)
        {
            var lo = Math.Max(0, sum - (t - 1));
            // Both-best play solves a pair with its mirror, so only the movers up to the middle are walked.
            var hi = model == ExpertModel.BestReply ? Math.Min(t - 1, sum / 2) : Math.Min(t - 1, sum);
            // On one thread the whole diagonal streams through the lanes; on more, a run for each thread while every
            // run fills its lanes.
            var pairs = hi - lo + 1;
            var threads = parallelism > 0 ? parallelism : Environment.ProcessorCount;
            var runs = Math.Clamp(pairs / lanes, 1, threads);
            var diagonal = sum;
            Parallel.For(0, runs, options, k =>
            {
                var first = lo + (int)((long)pairs * k / runs);
                var count = lo + (int)((long)pairs * (k + 1) / runs) - first;
                if (model == ExpertModel.BestReply) SolvePairs(context, diagonal, first, count, solvers.Value!);
                else SolveAgainstClassic(context, diagonal, first, count, solvers.Value!);
            });
            progress?.Invoke((2.0 * t - 1 - sum) / (2.0 * t - 1));
        }
        for (var i = 0; i < values.Length; i++) values[i] = (float)exact[i];
        return new ExpertTable(rolls, t, model, values);
    }

    private sealed record Context(RollSet Rolls, EndGame? End, int T, double[] V, double[] After, double[][]? Classic);

    private static void FillBestReplyBanks(Context c, int a, int b, Span<double> bank)
    {
        var t = c.T;
        var top = TopOf(c.Rolls, c.End, t, a, b);
        for (var r = c.Rolls.BankFrom(a); r < top; r++)
            bank[r] = a + r < t ? 1 - c.V[b * t + a + r] : c.End is null ? 1 : 1 - c.End.Pass(a + r - b, b);
    }

    /// <summary>A thread's solvers and scratch: one lane-wide turn for the mover, one for its mirror, a bank array a lane.</summary>
    private sealed class Lanes
    {
        public readonly ExpertTurnLanes F = new(), G = new();
        public readonly double[][] FBank, GBank;
        public readonly int[] FFrom, FTop, GFrom, GTop;
        public readonly double[] X, Y, Fx, Fs, Gy, Gs, Farkle, Rest, D0;
        public readonly int[] A, Steps;

        public Lanes(int lanes, int width)
        {
            FBank = new double[lanes][];
            GBank = new double[lanes][];
            for (var k = 0; k < lanes; k++)
            {
                FBank[k] = new double[width];
                GBank[k] = new double[width];
            }
            FFrom = new int[lanes];
            FTop = new int[lanes];
            GFrom = new int[lanes];
            GTop = new int[lanes];
            X = new double[lanes];
            Y = new double[lanes];
            Fx = new double[lanes];
            Fs = new double[lanes];
            Gy = new double[lanes];
            Gs = new double[lanes];
            Farkle = new double[lanes];
            Rest = new double[lanes];
            D0 = new double[lanes];
            A = new int[lanes];
            Steps = new int[lanes];
        }
    }

    /// <summary>
    /// Where Newton starts for (a, b): the plane through the three neighbours above it, all solved on the diagonals
    /// before; most pairs then settle in one step and its check, two fifths fewer turn solves than from the
    /// neighbour alone.
    /// </summary>
    private static double Start(double[] v, int t, int a, int b) =>
        b + 1 >= t ? 0.5
        : a + 1 >= t ? v[a * t + b + 1]
        : v[a * t + b + 1] + v[(a + 1) * t + b] - v[(a + 1) * t + b + 1];

    /// <summary>
    /// x = f(1 − y), y = g(1 − x) for the movers at (a, sum − a), a from <paramref name="first"/> on, and their mirrors;
    /// Newton on x, each pair in a lane of its own. The pairs stream through the lanes: a pair that has settled leaves
    /// its lane to the next, so no lane idles while another still steps.
    /// </summary>
    private static void SolvePairs(Context c, int sum, int first, int count, Lanes l)
    {
        var t = c.T;
        var rolls = c.Rolls;
        var lanes = l.X.Length;
        var next = 0;
        void Take(int k, bool prepare)
        {
            int a = first + next++, b = sum - a;
            l.A[k] = a;
            l.FFrom[k] = rolls.BankFrom(a);
            l.FTop[k] = TopOf(rolls, c.End, t, a, b);
            FillBestReplyBanks(c, a, b, l.FBank[k]);
            l.GFrom[k] = rolls.BankFrom(b);
            l.GTop[k] = TopOf(rolls, c.End, t, b, a);
            FillBestReplyBanks(c, b, a, l.GBank[k]);
            l.X[k] = Start(c.V, t, a, b);
            l.Y[k] = 0.5;
            l.Steps[k] = 0;
            if (prepare) return;
            l.F.Load(k, l.FFrom[k], l.FTop[k], l.FBank[k]);
            l.G.Load(k, l.GFrom[k], l.GTop[k], l.GBank[k]);
        }
        var started = Math.Min(lanes, count);
        for (var k = 0; k < started; k++) Take(k, prepare: true);
        for (var k = started; k < lanes; k++) l.A[k] = -1;
        l.F.Prepare(rolls, started, l.FFrom, l.FTop, l.FBank);
        l.G.Prepare(rolls, started, l.GFrom, l.GTop, l.GBank);
        var open = started;
        while (open > 0)
        {
            for (var k = 0; k < lanes; k++) l.Farkle[k] = l.A[k] >= 0 ? 1 - l.X[k] : 0.5;
            l.G.Solve(l.Farkle, l.Gy, l.Gs);
            for (var k = 0; k < lanes; k++)
            {
                if (l.A[k] >= 0 && 2 * l.A[k] == sum)
                {
                    // Mirror of itself: x = f(1 − x), so the loop's slope changes sign.
                    l.Gy[k] = l.X[k];
                    l.Gs[k] = -1;
                }
                l.Farkle[k] = l.A[k] >= 0 ? 1 - l.Gy[k] : 0.5;
            }
            l.F.Solve(l.Farkle, l.Fx, l.Fs);
            for (var k = 0; k < lanes; k++)
            {
                if (l.A[k] < 0) continue;
                var x = l.X[k];
                l.Y[k] = l.Gy[k];
                var h = x - l.Fx[k];
                var nextX = x - h / (1 - l.Fs[k] * l.Gs[k]);
                var done = Math.Abs(nextX - x) < 1e-13;
                l.X[k] = nextX;
                if (!done && ++l.Steps[k] < 50) continue;
                int a = l.A[k], b = sum - a;
                c.V[a * t + b] = l.X[k];
                if (a != b) c.V[b * t + a] = l.Y[k];
                if (next < count) Take(k, prepare: false);
                else
                {
                    l.A[k] = -1;
                    open--;
                }
            }
        }
    }

    /// <summary>
    /// x = f(D0·x + C) for the movers at (a, sum − a), a from <paramref name="first"/> on: the expert farkles, Classic
    /// plays from the same totals. The pairs stream through the lanes as in <see cref="SolvePairs"/>.
    /// </summary>
    private static void SolveAgainstClassic(Context c, int sum, int first, int count, Lanes l)
    {
        var t = c.T;
        var rolls = c.Rolls;
        var v = c.V;
        var lanes = l.X.Length;
        var next = 0;
        void Take(int k, bool prepare)
        {
            int a = first + next++, b = sum - a;
            l.A[k] = a;
            var top = TopOf(rolls, c.End, t, a, b);
            var bank = l.FBank[k];
            for (var r = rolls.BankFrom(a); r < top; r++)
                bank[r] = a + r < t ? c.After[(a + r) * t + b] : c.End is null ? 1 : 1 - c.End.ClassicPass(a + r - b, b);
            l.FFrom[k] = rolls.BankFrom(a);
            l.FTop[k] = top;
            l.Rest[k] = ClassicAfter(c.Classic![b > 0 ? 1 : 0], c.End, t, a, b, (p, q) => q == b ? 0 : v[p * t + q], out var d0);
            l.D0[k] = d0;
            l.X[k] = Start(v, t, a, b);
            l.Steps[k] = 0;
            if (!prepare) l.F.Load(k, l.FFrom[k], top, bank);
        }
        var started = Math.Min(lanes, count);
        for (var k = 0; k < started; k++) Take(k, prepare: true);
        for (var k = started; k < lanes; k++) l.A[k] = -1;
        l.F.Prepare(rolls, started, l.FFrom, l.FTop, l.FBank);
        var open = started;
        while (open > 0)
        {
            for (var k = 0; k < lanes; k++) l.Farkle[k] = l.A[k] >= 0 ? l.D0[k] * l.X[k] + l.Rest[k] : 0.5;
            l.F.Solve(l.Farkle, l.Fx, l.Fs);
            for (var k = 0; k < lanes; k++)
            {
                if (l.A[k] < 0) continue;
                var x = l.X[k];
                var nextX = x - (x - l.Fx[k]) / (1 - l.Fs[k] * l.D0[k]);
                var done = Math.Abs(nextX - x) < 1e-13;
                l.X[k] = nextX;
                if (!done && ++l.Steps[k] < 50) continue;
                int a = l.A[k], b = sum - a;
                v[a * t + b] = l.X[k];
                c.After[a * t + b] = l.D0[k] * l.X[k] + l.Rest[k];
                if (next < count) Take(k, prepare: false);
                else
                {
                    l.A[k] = -1;
                    open--;
                }
            }
        }
    }

    /// <summary>A stamp of everything the table was computed from: the throws, their keeps and the Classic rule.</summary>
    internal static ulong RulesStamp(int targetUnits, ExpertModel model) => RulesStamp(RollSet.Default, targetUnits, model);

    internal static ulong RulesStamp(RollSet rolls, int targetUnits, ExpertModel model)
    {
        var h = new Fnv();
        h.Add(targetUnits);
        h.Add((int)model);
        h.Add(Scoring.BankThreshold);
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            foreach (var roll in rolls.RollsOf(n))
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
            foreach (var p in ClassicTurn(rolls, targetUnits, onBoard: true, targetUnits)) h.Add(BitConverter.DoubleToInt64Bits(p));
        // The game's own stamp stays as it was shipped; every other set adds what else it changes.
        if (!rolls.Rules.IsDefault)
        {
            h.Add(rolls.Rules.Code);
            h.Add(rolls.FavouredBelowUnits);
            h.Add(rolls.BankFrom(0));
            h.Add(rolls.BankFrom(1));
            h.Add(rolls.Rules.LastTurn ? 1 : 0);
            h.Add(BitConverter.DoubleToInt64Bits(PassFloor));
        }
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

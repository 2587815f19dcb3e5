using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HotDice.Strategy;

/// <summary>
/// <see cref="ExpertTurn"/> for several turns at once, one to a lane of the machine's vector: the throws, chances
/// and keeps are the same for every turn of a rule set, so one walk over them serves a lane per turn, each with its
/// own banks, farkle value and top. Every lane does the scalar solver's arithmetic in the same order (no fused
/// multiply-add, the same strict comparisons), so its figures are the scalar solver's to the bit.
/// </summary>
internal sealed class ExpertTurnLanes
{
    private const int Slots = ExpertRolls.MaxDice + 1;

    /// <summary>How far a bank must clear the most a roll could be worth to be taken unweighed.</summary>
    private const double SureMargin = 1e-12;

    /// <summary>How many turns one solve carries.</summary>
    public static int Width => Vector<double>.Count;

    private Vector<double>[] _w = [];
    private Vector<double>[] _slope = [];
    private Vector<double>[] _bank = [];
    private Vector<long>[] _capped = [];
    private readonly double[] _lane = new double[Width];
    private int _top;
    private int _bestFrom;
    private RollSet _rolls = RollSet.Default;

    /// <summary>A farkle worth more than this may lift a round's value to 1 by rounding, where rising rounds are not assured.</summary>
    private const double RisingFarkle = 1 - 1e-6;

    private readonly int[] _tops = new int[Width];
    private readonly int[] _bestFroms = new int[Width];

    /// <summary>
    /// Sets the turns' banks: lane k banks <paramref name="banks"/>[k][r] for r from <paramref name="bankFrom"/>[k] up
    /// to its <paramref name="tops"/>[k] − 1 and wins from its top on. Lanes past <paramref name="lanes"/> repeat lane 0.
    /// </summary>
    public void Prepare(RollSet rolls, int lanes, ReadOnlySpan<int> bankFrom, ReadOnlySpan<int> tops, double[][] banks)
    {
        _rolls = rolls;
        for (var k = 0; k < Width; k++)
        {
            var l = k < lanes ? k : 0;
            Load(k, bankFrom[l], tops[l], banks[l]);
        }
    }

    /// <summary>Sets one lane's turn, the others' kept: its banks from <paramref name="bankFrom"/> up to <paramref name="top"/> − 1, a win from its top on.</summary>
    public void Load(int lane, int bankFrom, int top, double[] bank)
    {
        if (_bank.Length < top)
        {
            // Rows new to every lane lie over every other lane's top: wins.
            var rows = Math.Max(top, 2 * _bank.Length);
            var grown = new Vector<double>[rows];
            var cappedGrown = new Vector<long>[rows];
            _bank.CopyTo(grown, 0);
            _capped.CopyTo(cappedGrown, 0);
            grown.AsSpan(_bank.Length).Fill(Vector<double>.One);
            cappedGrown.AsSpan(_capped.Length).Fill(Vector<long>.AllBitsSet);
            _bank = grown;
            _capped = cappedGrown;
        }
        var banks = MemoryMarshal.Cast<Vector<double>, double>(_bank.AsSpan());
        var capped = MemoryMarshal.Cast<Vector<long>, long>(_capped.AsSpan());
        for (var r = 0; r < _bank.Length; r++)
        {
            capped[r * Width + lane] = r >= top ? -1L : 0L;
            // Under the floor a bank is never taken: no figure is at or above minus infinity's test.
            banks[r * Width + lane] = r < bankFrom ? double.NegativeInfinity : r < top ? bank[r] : 1;
        }
        _tops[lane] = top;
        // From which row a keep outdone by another of the same throw can be left out: where every lane's value never
        // falls as the round grows. It does not while the banks rise and stay at most 1 (a win) and the chances stay
        // the same, so from the first row the favoured dice no longer reach, above the highest lane's fall in banks.
        var from = _rolls.FavouredBelowUnits - 1;
        for (var r = top - 1; r >= bankFrom; r--)
            if (bank[r] > 1 || (r + 1 < top && bank[r] > bank[r + 1]))
            {
                from = Math.Max(from, r);
                break;
            }
        _bestFroms[lane] = from;
        _top = _tops.Max();
        _bestFrom = _bestFroms.Max();
        var size = (_top + _rolls.MaxKeepUnits + 1) * Slots;
        if (_w.Length < size)
        {
            _w = new Vector<double>[size];
            _slope = new Vector<double>[size];
        }
    }

    /// <summary>
    /// Solves the prepared turns with lane k's farkle worth <paramref name="farkle"/>[k]: the first throw's value of
    /// each lands in <paramref name="value"/>, how fast it moves with the farkle value in <paramref name="slope"/>.
    /// </summary>
    public void Solve(ReadOnlySpan<double> farkle, Span<double> value, Span<double> slope)
    {
        var rolls = _rolls;
        var top = _top;
        var size = (top + rolls.MaxKeepUnits + 1) * Slots;
        var one = Vector<double>.One;
        _w.AsSpan(top * Slots, size - top * Slots).Fill(one);
        _slope.AsSpan(top * Slots, size - top * Slots).Clear();
        farkle[..Width].CopyTo(_lane);
        var f = new Vector<double>(_lane);
        var minusOne = -one;
        // Where a bank is worth more than a roll could be even if every throw but a farkle won outright, the bank is
        // taken without weighing the throws: W never passes 1 while the farkle value does not, and the margin is far
        // over the sums' rounding, so the bank is the one the full weighing would choose.
        var sure = Vector.LessThanOrEqual(f, one);
        var bestFrom = Vector.LessThanOrEqualAll(f, new Vector<double>(RisingFarkle)) ? _bestFrom : int.MaxValue;
        Span<Vector<double>> slack = stackalloc Vector<double>[2 * Slots];
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
        {
            var p = rolls.ProfilesBySize[n];
            slack[n] = Vector.ConditionalSelect(sure, new Vector<double>(p.FarkleFair) * (one - f), minusOne) - new Vector<double>(SureMargin);
            slack[Slots + n] = Vector.ConditionalSelect(sure, new Vector<double>(p.FarkleFavoured) * (one - f), minusOne) - new Vector<double>(SureMargin);
        }

        ref var w = ref MemoryMarshal.GetArrayDataReference(_w);
        ref var s = ref MemoryMarshal.GetArrayDataReference(_slope);
        var profiles = rolls.ProfilesBySize;
        var favouredBelow = rolls.FavouredBelowUnits;
        for (var r = top - 1; r >= 0; r--)
        {
            var favoured = r < favouredBelow;
            var row = r * Slots;
            var bank = _bank[r];
            var capped = _capped[r];
            var shortfall = one - bank;
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                if (Vector.EqualsAll(Vector.LessThanOrEqual(shortfall, slack[(favoured ? Slots : 0) + n]) | capped, Vector<long>.AllBitsSet))
                {
                    Unsafe.Add(ref w, row + n) = Vector.ConditionalSelect(capped, one, bank);
                    Unsafe.Add(ref s, row + n) = Vector<double>.Zero;
                    continue;
                }
                var p = profiles[n];
                var chances = favoured ? p.Favoured : p.Fair;
                var farkleChance = new Vector<double>(favoured ? p.FarkleFavoured : p.FarkleFair);
                var q = farkleChance * f;
                var dq = farkleChance;
                var best = r >= bestFrom;
                ref var start = ref MemoryMarshal.GetArrayDataReference(best ? p.BestStart : p.Start);
                ref var offset = ref MemoryMarshal.GetArrayDataReference(best ? p.BestOffset : p.OptionOffset);
                ref var chance = ref MemoryMarshal.GetArrayDataReference(chances);
                var j = start;
                for (var i = 0; i < chances.Length; i++)
                {
                    var end = Unsafe.Add(ref start, i + 1);
                    var most = minusOne;
                    var bestSlope = Vector<double>.Zero;
                    for (; j < end; j++)
                    {
                        var at = row + Unsafe.Add(ref offset, j);
                        var v = Unsafe.Add(ref w, at);
                        var better = Vector.GreaterThan(v, most);
                        most = Vector.ConditionalSelect(better, v, most);
                        bestSlope = Vector.ConditionalSelect(better, Unsafe.Add(ref s, at), bestSlope);
                    }
                    var c = new Vector<double>(Unsafe.Add(ref chance, i));
                    q += c * most;
                    dq += c * bestSlope;
                }
                var take = Vector.GreaterThanOrEqual(bank, q);
                var k = row + n;
                Unsafe.Add(ref w, k) = Vector.ConditionalSelect(capped, one, Vector.ConditionalSelect(take, bank, q));
                Unsafe.Add(ref s, k) = Vector.ConditionalSelect(capped | take, Vector<double>.Zero, dq);
            }
        }
        // The first throw is under every floor, so its best is its roll.
        for (var k = 0; k < value.Length && k < Width; k++)
        {
            value[k] = _w[ExpertRolls.MaxDice][k];
            slope[k] = _slope[ExpertRolls.MaxDice][k];
        }
    }
}

namespace HotDice.Strategy;

/// <summary>
/// The best play of one turn for fixed totals: for every round score (in units) and number of dice to throw,
/// the chance to win when rolling on (Q) and when playing best from there (W, the better of Q and banking).
/// The round score only grows within a turn, so one sweep from the top down settles it; what lies after the
/// turn comes in as the value of each bank and the value of a farkle.
/// </summary>
internal sealed class ExpertTurn
{
    private const int Slots = ExpertRolls.MaxDice + 1;

    private double[] _w = [];
    private double[] _q = [];
    private double[] _slope = [];

    /// <summary>Round scores from this many units on bank a win; W is 1 there.</summary>
    public int Top { get; private set; }

    /// <summary>Chance to win from (round units, dice to throw) when playing best, banking included.</summary>
    public double Best(int units, int dice) => units >= Top ? 1 : _w[units * Slots + dice];

    /// <summary>Chance to win when throwing <paramref name="dice"/> dice with <paramref name="units"/> in the round.</summary>
    public double RollOn(int units, int dice) => units >= Top ? 1 : _q[units * Slots + dice];

    /// <summary>
    /// Solves the turn. <paramref name="bank"/>[r] is the chance to win after banking r units (read from
    /// r = 6 up to <paramref name="top"/> − 1); a farkle is worth <paramref name="farkle"/>. Returns the value of
    /// the turn's first throw of six dice and, in <paramref name="slope"/>, how fast it moves with the farkle value
    /// (0 unless <paramref name="withSlope"/>).
    /// </summary>
    public double Solve(int top, ReadOnlySpan<double> bank, double farkle, out double slope, bool withSlope = true) =>
        Solve(RollSet.Default, ExpertRolls.BankUnits, top, bank, farkle, out slope, withSlope);

    /// <summary>As the other overload, with a rule set's throws; a bank takes <paramref name="bankFrom"/> units at the least.</summary>
    public double Solve(RollSet rolls, int bankFrom, int top, ReadOnlySpan<double> bank, double farkle, out double slope, bool withSlope = true)
    {
        Top = top;
        var size = (top + rolls.MaxKeepUnits + 1) * Slots;
        if (_w.Length < size)
        {
            _w = new double[size];
            _q = new double[size];
            _slope = new double[size];
        }
        // Past the top every state is a banked win, so the inner loop needs no bounds test.
        _w.AsSpan(top * Slots, size - top * Slots).Fill(1);
        _slope.AsSpan(top * Slots, size - top * Slots).Clear();

        var profiles = rolls.ProfilesBySize;
        var favouredBelow = rolls.FavouredBelowUnits;
        var w = _w;
        for (var r = top - 1; r >= 0; r--)
        {
            var favoured = r < favouredBelow;
            var row = r * Slots;
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var p = profiles[n];
                var chances = favoured ? p.Favoured : p.Fair;
                var farkleChance = favoured ? p.FarkleFavoured : p.FarkleFair;
                var q = farkleChance * farkle;
                var dq = farkleChance;
                var start = p.Start;
                var offset = p.OptionOffset;
                if (withSlope)
                {
                    for (var i = 0; i < chances.Length; i++)
                    {
                        var best = -1.0;
                        var bestSlope = 0.0;
                        for (var j = start[i]; j < start[i + 1]; j++)
                        {
                            var at = row + offset[j];
                            if (w[at] > best)
                            {
                                best = w[at];
                                bestSlope = _slope[at];
                            }
                        }
                        q += chances[i] * best;
                        dq += chances[i] * bestSlope;
                    }
                }
                else
                {
                    // Play time needs only the values, not how they move with the farkle value.
                    for (var i = 0; i < chances.Length; i++)
                    {
                        var best = -1.0;
                        for (var j = start[i]; j < start[i + 1]; j++)
                        {
                            var v = w[row + offset[j]];
                            best = v > best ? v : best;
                        }
                        q += chances[i] * best;
                    }
                }
                var k = row + n;
                _q[k] = q;
                if (r >= bankFrom && bank[r] >= q)
                {
                    w[k] = bank[r];
                    _slope[k] = 0;
                }
                else
                {
                    w[k] = q;
                    _slope[k] = dq;
                }
            }
        }
        slope = _slope[ExpertRolls.MaxDice];
        return _q[ExpertRolls.MaxDice];
    }
}

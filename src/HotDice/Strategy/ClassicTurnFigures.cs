
namespace HotDice.Strategy;

/// <summary>
/// The Classic computer's turn, exactly: its mean points, how often it farkles, and how many turns it needs to
/// reach the target alone (mean, median, 95th percentile), all from its turn's distribution of banked points.
/// </summary>
internal static class ClassicTurnFigures
{
    public readonly record struct Figures(double PointsPerTurn, double FarkleShare, double MeanTurns, int MedianTurns, int P95Turns, double Unaccounted);

    public static Figures Compute(int targetUnits) => Compute(RollSet.Default, targetUnits);

    /// <summary>As the other overload, by a rule set; the first bank must reach its opening score.</summary>
    public static Figures Compute(RollSet rolls, int targetUnits)
    {
        // Far past the target, so that what the walk drops is beyond every digit printed.
        var wide = ExpertTable.ClassicTurn(rolls, 5 * targetUnits, onBoard: true, 5 * targetUnits);
        double mean = 0, total = 0;
        for (var g = 0; g < wide.Length; g++)
        {
            mean += g * wide[g];
            total += wide[g];
        }

        var d = ExpertTable.ClassicTurn(rolls, targetUnits, onBoard: true, targetUnits);
        var first = ExpertTable.ClassicTurn(rolls, targetUnits, onBoard: false, targetUnits);
        var at = new double[targetUnits];
        var next = new double[targetUnits];
        at[0] = 1;
        double left = 1, meanTurns = 0;
        int median = 0, p95 = 0;
        for (var k = 1; left > 1e-15 && k < 100_000; k++)
        {
            meanTurns += left; // P(turns ≥ k)
            Array.Clear(next);
            for (var s = 0; s < targetUnits; s++)
            {
                if (at[s] == 0) continue;
                var turn = s == 0 ? first : d;
                for (var g = 0; s + g < targetUnits; g++) next[s + g] += at[s] * turn[g];
            }
            (at, next) = (next, at);
            left = at.Sum();
            if (median == 0 && left <= 0.5) median = k;
            if (p95 == 0 && left <= 0.05) p95 = k;
        }
        return new Figures(mean * ExpertRolls.Unit, wide[0], meanTurns, median, p95, 1 - total);
    }
}

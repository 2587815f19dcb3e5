
namespace HotDice.Strategy;

/// <summary>
/// The single-player game solved exactly: for every banked total (in units of 50 below the target), the
/// expected number of turns to reach the target with best play, counting the turn about to start. A turn is
/// solved with the Expert's own turn solver on a value that only rises as the turns left fall
/// (<see cref="ValueOf"/>), so the same sweep that plays for the win here plays for the fewest turns.
/// </summary>
internal sealed class SoloTable
{
    /// <summary>Values are 1 − turns/Scale: a banked win is 1, as the turn solver takes it, and every value stays far above −1.</summary>
    public const double Scale = 1000;

    private readonly double[] _turns;

    public int TargetUnits { get; }

    internal SoloTable(int targetUnits, double[] turns)
    {
        if (targetUnits < ExpertRolls.BankUnits) throw new ArgumentOutOfRangeException(nameof(targetUnits));
        if (turns.Length != targetUnits) throw new ArgumentException("One figure per banked total.", nameof(turns));
        TargetUnits = targetUnits;
        _turns = turns;
    }

    internal ReadOnlySpan<double> Turns => _turns;

    /// <summary>Expected turns to the target from the start of a turn with <paramref name="ownUnits"/> banked (0 at or past it).</summary>
    public double TurnsFrom(int ownUnits) => ownUnits >= TargetUnits ? 0 : _turns[Math.Max(0, ownUnits)];

    public static double ValueOf(double turnsAfter) => 1 - turnsAfter / Scale;

    public static double TurnsOf(double value) => (1 - value) * Scale;

    /// <summary>First throw of a turn: how many units a round needs to bank the target.</summary>
    public int TopOf(int ownUnits) => Math.Max(TargetUnits - ownUnits, ExpertRolls.BankUnits);

    /// <summary>Fills the value of each bank of the turn and returns the value of its farkle.</summary>
    public double Outcomes(int own, Span<double> bank)
    {
        var top = TopOf(own);
        for (var r = ExpertRolls.BankUnits; r < top; r++) bank[r] = ValueOf(TurnsFrom(own + r));
        return ValueOf(TurnsFrom(own));
    }

    /// <summary>
    /// Computes the table from the target down: a farkle leaves the total where it is, so each total's figure x
    /// solves x = 1 + turns after the turn, a piecewise linear loop closed by Newton steps.
    /// </summary>
    public static SoloTable Build(int targetUnits)
    {
        var t = targetUnits;
        var turns = new double[t];
        var solver = new ExpertTurn();
        var bank = new double[t + ExpertRolls.BankUnits];
        var table = new SoloTable(t, turns);
        for (var s = t - 1; s >= 0; s--)
        {
            var top = table.TopOf(s);
            for (var r = ExpertRolls.BankUnits; r < top; r++) bank[r] = ValueOf(table.TurnsFrom(s + r));
            var x = s + 1 < t ? turns[s + 1] : 1;
            for (var step = 0; step < 60; step++)
            {
                var f = solver.Solve(top, bank, ValueOf(x), out var slope);
                var h = x - 1 - TurnsOf(f);
                var next = x - h / (1 - slope);
                var done = Math.Abs(next - x) < 1e-12;
                x = next;
                if (done) break;
            }
            turns[s] = x;
        }
        return table;
    }

    /// <summary>A stamp of everything the table was computed from: the throws, their keeps, the bank rule.</summary>
    internal static ulong RulesStamp(int targetUnits)
    {
        var h = new ExpertTable.Fnv();
        h.Add(0x534f4c4f); // "SOLO": never equal to a match table's stamp
        h.Add((long)ExpertTable.RulesStamp(targetUnits, ExpertModel.BestReply));
        return h.Value;
    }
}

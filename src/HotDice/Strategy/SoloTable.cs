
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

    public RollSet Rolls { get; }

    internal SoloTable(int targetUnits, double[] turns) : this(RollSet.Default, targetUnits, turns) { }

    internal SoloTable(RollSet rolls, int targetUnits, double[] turns)
    {
        if (targetUnits < rolls.BankFrom(0)) throw new ArgumentOutOfRangeException(nameof(targetUnits));
        if (turns.Length != targetUnits) throw new ArgumentException("One figure per banked total.", nameof(turns));
        TargetUnits = targetUnits;
        Rolls = rolls;
        _turns = turns;
    }

    /// <summary>The least a bank takes from this total, in units.</summary>
    public int BankFrom(int ownUnits) => Rolls.BankFrom(ownUnits);

    /// <summary>How long a bank array for <see cref="Outcomes"/> must be.</summary>
    public int BankWidth => TargetUnits + ExpertRolls.MaxKeepUnits + 1;

    internal ReadOnlySpan<double> Turns => _turns;

    /// <summary>Expected turns to the target from the start of a turn with <paramref name="ownUnits"/> banked (0 at or past it).</summary>
    public double TurnsFrom(int ownUnits) => ownUnits >= TargetUnits ? 0 : _turns[Math.Max(0, ownUnits)];

    public static double ValueOf(double turnsAfter) => 1 - turnsAfter / Scale;

    public static double TurnsOf(double value) => (1 - value) * Scale;

    /// <summary>First throw of a turn: how many units a round needs to bank the target.</summary>
    public int TopOf(int ownUnits) => Math.Max(TargetUnits - ownUnits, Rolls.BankFrom(ownUnits));

    /// <summary>Fills the value of each bank of the turn and returns the value of its farkle.</summary>
    public double Outcomes(int own, Span<double> bank)
    {
        var top = TopOf(own);
        for (var r = BankFrom(own); r < top; r++) bank[r] = ValueOf(TurnsFrom(own + r));
        return ValueOf(TurnsFrom(own));
    }

    /// <summary>
    /// Computes the table from the target down: a farkle leaves the total where it is, so each total's figure x
    /// solves x = 1 + turns after the turn, a piecewise linear loop closed by Newton steps.
    /// </summary>
    public static SoloTable Build(int targetUnits) => Build(RollSet.Default, targetUnits);

    /// <summary>The table for a rule set, its target in units (smaller than the set's in a reduced game).</summary>
    public static SoloTable Build(RollSet rolls, int targetUnits)
    {
        var t = targetUnits;
        var turns = new double[t];
        var solver = new ExpertTurn();
        var bank = new double[t + ExpertRolls.MaxKeepUnits + 1];
        var table = new SoloTable(rolls, t, turns);
        for (var s = t - 1; s >= 0; s--)
        {
            var top = table.TopOf(s);
            var from = table.BankFrom(s);
            for (var r = from; r < top; r++) bank[r] = ValueOf(table.TurnsFrom(s + r));
            var x = s + 1 < t ? turns[s + 1] : 1;
            for (var step = 0; step < 60; step++)
            {
                var f = solver.Solve(rolls, from, top, bank, ValueOf(x), out var slope);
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
    internal static ulong RulesStamp(int targetUnits) => RulesStamp(RollSet.Default, targetUnits);

    internal static ulong RulesStamp(RollSet rolls, int targetUnits)
    {
        var h = new ExpertTable.Fnv();
        h.Add(0x534f4c4f); // "SOLO": never equal to a match table's stamp
        h.Add((long)ExpertTable.RulesStamp(rolls, targetUnits, ExpertModel.BestReply));
        return h.Value;
    }
}

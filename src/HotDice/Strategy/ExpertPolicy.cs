using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The Expert computer: after each of its throws it keeps the scoring dice and banks or rolls on so as to
/// give itself the best chance to win the match, from both banked totals, the round's points and the dice
/// left. The chances come from a table computed ahead of time (<see cref="ExpertTableStore"/>); a turn is
/// solved from it once, at the turn's first decision, and every later decision of the turn is a lookup.
/// Every choice is legal: the kept set always lets the player roll on, and it banks only from 300 points.
/// </summary>
public static class ExpertPolicy
{
    // One solved turn per thread: decisions of one turn share totals, and parallel games never share it.
    [ThreadStatic] private static TurnCache? _turn;

    /// <summary>Loads the table now, so the first decision of a match costs no more than any other.</summary>
    public static void Prepare() => _ = ExpertTableStore.Current;

    /// <summary>
    /// Solves the turn for these totals now (about a fifth of a millisecond), so that every decision of the
    /// turn is a lookup; the board may call it as the computer's turn begins. Decide does it itself otherwise.
    /// </summary>
    public static void BeginTurn(int ownTotal, int otherTotal) => _ = TurnFor(ownTotal, otherTotal);

    /// <summary>
    /// The decision for a throw. <paramref name="roundPoints"/> are the round's points before this throw (the
    /// board's roundScore); <paramref name="sortedRoll"/> the values just thrown, ascending (an unsorted list
    /// is sorted first). Totals are the banked scores of the expert and of its opponent.
    /// </summary>
    public static ExpertDecision Decide(int ownTotal, int otherTotal, int roundPoints, IReadOnlyList<int> sortedRoll) =>
        Decide(ExpertTableStore.Current, ownTotal, otherTotal, roundPoints, sortedRoll);

    /// <summary>As the other overload, playing by <paramref name="table"/> (the bench compares tables this way).</summary>
    internal static ExpertDecision Decide(ExpertTable table, int ownTotal, int otherTotal, int roundPoints, IReadOnlyList<int> sortedRoll)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(sortedRoll);
        if (sortedRoll.Count > ExpertRolls.MaxDice)
            throw new ArgumentException($"At most {ExpertRolls.MaxDice} dice, got {sortedRoll.Count}.", nameof(sortedRoll));
        if (sortedRoll.Count == 0) return new ExpertDecision([], 0, false);

        var roll = table.Rolls.Find(sortedRoll) ?? table.Rolls.Find(Sorted(sortedRoll))!;
        if (roll.Keeps.Length == 0) return new ExpertDecision([], 0, false);

        var turn = TurnFor(table, ownTotal, otherTotal);
        var r = Units(roundPoints);
        var n = roll.Values.Length;
        var best = roll.Keeps[0];
        var bestValue = double.NegativeInfinity;
        foreach (var k in roll.Keeps)
        {
            var v = turn.Solved.Best(r + k.Units, k.NextDice(n));
            if (v > bestValue)
            {
                bestValue = v;
                best = k;
            }
        }
        var bank = turn.Banks(r + best.Units, best.NextDice(n));
        return new ExpertDecision(best.Values, best.Units * ExpertRolls.Unit, bank);
    }

    /// <summary>
    /// Whether the expert banks with <paramref name="roundPointsAfterKeep"/> in the round once its dice are set
    /// aside and <paramref name="diceLeft"/> would be thrown next (0 = hot dice, six come back). Never under 300.
    /// </summary>
    public static bool ShouldBank(int ownTotal, int otherTotal, int roundPointsAfterKeep, int diceLeft) =>
        ShouldBank(ExpertTableStore.Current, ownTotal, otherTotal, roundPointsAfterKeep, diceLeft);

    /// <summary>As the other overload, playing by <paramref name="table"/>.</summary>
    internal static bool ShouldBank(ExpertTable table, int ownTotal, int otherTotal, int roundPointsAfterKeep, int diceLeft)
    {
        if (diceLeft is < 0 or > ExpertRolls.MaxDice)
            throw new ArgumentOutOfRangeException(nameof(diceLeft), diceLeft, $"0 to {ExpertRolls.MaxDice} dice are left.");
        return TurnFor(table, ownTotal, otherTotal).Banks(Units(roundPointsAfterKeep), diceLeft == 0 ? ExpertRolls.MaxDice : diceLeft);
    }

    /// <summary>The expert's chance to win at the start of its turn, as its table has it.</summary>
    public static double WinChance(int ownTotal, int otherTotal)
    {
        var table = ExpertTableStore.Current;
        return table.WinChance(TotalUnits(ownTotal, table), TotalUnits(otherTotal, table));
    }

    private static int[] Sorted(IReadOnlyList<int> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        foreach (var v in copy)
            if (v is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(values), v, "Face values run from 1 to 6.");
        return copy;
    }

    // Scores are multiples of 50; anything else is rounded down rather than refused, so a board never stalls.
    private static int Units(int points) => Math.Max(0, points) / ExpertRolls.Unit;

    private static int TotalUnits(int total, ExpertTable table) => Math.Clamp(Units(total), 0, table.TargetUnits - 1);

    private static TurnCache TurnFor(int ownTotal, int otherTotal) => TurnFor(ExpertTableStore.Current, ownTotal, otherTotal);

    private static TurnCache TurnFor(ExpertTable table, int ownTotal, int otherTotal)
    {
        var own = TotalUnits(ownTotal, table);
        var other = TotalUnits(otherTotal, table);
        // The last turn: the other side has reached the target, and only a bank past its total wins.
        if (table.End is not null && Units(otherTotal) >= table.TargetUnits) other = table.TargetUnits + Units(otherTotal);
        var turn = _turn ??= new TurnCache();
        if (turn.Table != table || turn.Own != own || turn.Other != other) turn.Solve(table, own, other);
        return turn;
    }

    private sealed class TurnCache
    {
        public ExpertTable? Table;
        public int Own = -1, Other = -1, From;
        public readonly ExpertTurn Solved = new();
        private double[] _bank = [];

        public void Solve(ExpertTable table, int own, int other)
        {
            From = table.BankFrom(own);
            int top;
            double farkle;
            if (other >= table.TargetUnits)
            {
                // Past the other's total (coded above the target) every bank wins, under it none does.
                top = Math.Max(other - table.TargetUnits - own + 1, From);
                if (_bank.Length < top) _bank = new double[top];
                Array.Clear(_bank);
                farkle = 0;
            }
            else
            {
                top = table.TopOf(own, other);
                if (_bank.Length < table.BankWidth) _bank = new double[table.BankWidth];
                farkle = table.Outcomes(own, other, _bank);
            }
            Solved.Solve(table.Rolls, From, top, _bank, farkle, out _, withSlope: false);
            Table = table;
            Own = own;
            Other = other;
        }

        public bool Banks(int units, int nextDice) =>
            units >= From && (units >= Solved.Top || _bank[units] >= Solved.RollOn(units, nextDice));
    }
}

using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The coach's arithmetic: what a state of a turn is worth with best play from there, what the best play would
/// be with a throw, and what any choice of the player is worth beside it. A match against the Expert, or between
/// two players, is weighed by the Expert's table of win chances (both sides playing their best); a match against
/// Classic by the table of the best answer to Classic's fixed play, Classic's own turns by that play itself; the
/// single-player game by the expected turns still to play (<see cref="SoloTable"/>). Totals and round points are in points, as the boards hold them; values are in the
/// measure's own terms: a chance from 0 to 1, or turns.
/// </summary>
public sealed class Coach
{
    private readonly ExpertTable? _match;
    private readonly SoloTable? _solo;
    private readonly ExpertTurn _turn = new();
    private double[] _bank;
    private readonly int _target;
    private readonly ClassicTurnValue? _classic;
    private readonly RollSet _rolls;
    private int _own = -1, _other = -1;
    private double _farkle;

    private Coach(ExpertTable? match, SoloTable? solo)
    {
        _match = match;
        _solo = solo;
        _target = match?.TargetUnits ?? solo!.TargetUnits;
        _rolls = match?.Rolls ?? solo!.Rolls;
        _bank = new double[match?.BankWidth ?? solo!.BankWidth];
        if (match?.Model == ExpertModel.Classic) _classic = new ClassicTurnValue(match);
    }

    /// <summary>A coach for a match of two sides, by the Expert's shipped table.</summary>
    public static Coach ForMatch() => new(ExpertTableStore.Current, null);

    /// <summary>A coach for the single-player game, by the shipped single-player solution.</summary>
    public static Coach ForSolo() => new(null, SoloTableStore.Current);

    /// <summary>
    /// A coach for a match against the Classic computer: the player's figures and hints are those of the best answer
    /// to Classic's fixed play, Classic's figures those of that play against the player's best.
    /// </summary>
    public static Coach ForMatchAgainstClassic() => new(ExpertTableStore.AgainstClassic, null);

    internal static Coach ForMatch(ExpertTable table) => new(table, null);

    /// <summary>A coach for a match of two sides by a rule set's tables (waiting for them if they are still being computed).</summary>
    public static Coach ForMatch(RuleSet rules) => rules.IsDefault ? ForMatch() : new(RuleTables.For(rules).Expert, null);

    /// <summary>A coach for a match against Classic by a rule set's tables.</summary>
    public static Coach ForMatchAgainstClassic(RuleSet rules) => rules.IsDefault ? ForMatchAgainstClassic() : new(RuleTables.For(rules).AgainstClassic, null);

    /// <summary>A coach for the single-player game by a rule set's solution.</summary>
    public static Coach ForSolo(RuleSet rules) => rules.IsDefault ? ForSolo() : new(null, RuleTables.For(rules).Solo);

    /// <summary>The rules this coach weighs play by.</summary>
    public RuleSet Rules => _rolls.Rules;

    /// <summary>The match is weighed against Classic's known play: the figures of Classic's turns come from the Classic methods.</summary>
    public bool AgainstClassic => _classic is not null;

    internal static Coach ForSolo(SoloTable table) => new(null, table);

    public CoachMeasure Measure => _match is null ? CoachMeasure.TurnsLeft : CoachMeasure.WinChance;

    /// <summary>The value at the start of the turn of the side with <paramref name="own"/> banked: the table's own figure.</summary>
    public double TurnStart(int own, int other = 0)
    {
        if (_match is null) return _solo!.TurnsFrom(Units(own));
        if (Units(own) >= _target) return 1;
        if (Units(other) >= _target) return _match.End is { } end ? end.Pass(Units(other) - Units(own), Units(own)) : 0;
        return _match.WinChance(Units(own), Units(other));
    }

    /// <summary>The value once the turn has ended on a farkle.</summary>
    public double AfterFarkle(int own, int other = 0) => Shown(Solve(own, other).Farkle);

    /// <summary>The value once the turn has banked <paramref name="banked"/> points (the round's, set-aside dice included).</summary>
    public double AfterBank(int own, int other, int banked)
    {
        var s = Solve(own, other);
        var u = Units(banked);
        var from = _rolls.BankFrom(s.Own);
        if (u < from) throw new ArgumentOutOfRangeException(nameof(banked), banked, $"A bank takes {from * ExpertRolls.Unit} points.");
        return Shown(u >= s.Top ? 1 : _bank[u]);
    }

    /// <summary>The value of throwing <paramref name="dice"/> dice (1 to 6) with <paramref name="roundPoints"/> in the round.</summary>
    public double BeforeThrow(int own, int other, int roundPoints, int dice) =>
        Shown(RollOnValue(Solve(own, other), Units(roundPoints), dice));

    /// <summary>
    /// The Expert's choice for a throw of <paramref name="sortedThrow"/> with <paramref name="roundPoints"/> in the
    /// round before it: the same keep and bank as the Expert computer's, from the same table, ties settled alike.
    /// </summary>
    public CoachAdvice Advise(int own, int other, int roundPoints, IReadOnlyList<int> sortedThrow)
    {
        var s = Solve(own, other);
        var roll = Find(sortedThrow);
        if (roll.Keeps.Length == 0) return new CoachAdvice([], 0, false, Shown(s.Farkle));
        var r = Units(roundPoints);
        var n = roll.Values.Length;
        var best = roll.Keeps[0];
        var bestValue = double.NegativeInfinity;
        foreach (var k in roll.Keeps)
        {
            var v = _turn.Best(r + k.Units, k.NextDice(n));
            if (v > bestValue)
            {
                bestValue = v;
                best = k;
            }
        }
        var u = r + best.Units;
        var next = best.NextDice(n);
        var bank = u >= _rolls.BankFrom(s.Own) && (u >= s.Top || _bank[u] >= _turn.RollOn(u, next));
        return new CoachAdvice(best.Values, best.Units * ExpertRolls.Unit, bank, Shown(bestValue));
    }

    /// <summary>
    /// What setting aside <paramref name="keep"/> from a throw of <paramref name="thrownDice"/> dice is worth, then
    /// banking (true), rolling on (false) or the better of the two (null). Null when the keep cannot be rolled on
    /// (it holds a die that scores nothing, or nothing), or when it would bank under 300.
    /// </summary>
    public double? Choice(int own, int other, int roundPoints, int thrownDice, IReadOnlyList<int> keep, bool? bank = null)
    {
        if (keep.Count == 0 || keep.Count > thrownDice || thrownDice > ExpertRolls.MaxDice) return null;
        var score = Scoring.Score(_rolls.Rules, keep);
        if (!Scoring.CanRoll(score)) return null;
        var s = Solve(own, other);
        var u = Units(roundPoints) + score.Points / ExpertRolls.Unit;
        var next = keep.Count == thrownDice ? ExpertRolls.MaxDice : thrownDice - keep.Count;
        var banked = u < _rolls.BankFrom(s.Own) ? (double?)null : u >= s.Top ? 1 : _bank[u];
        var rolled = RollOnValue(s, u, next);
        return bank switch
        {
            true => banked is { } b ? Shown(b) : null,
            false => Shown(rolled),
            null => Shown(Math.Max(banked ?? double.NegativeInfinity, rolled)),
        };
    }

    /// <summary>Classic's chance at the start of its turn, against the player's best.</summary>
    public double ClassicTurnStart(int classic, int player)
    {
        if (Units(classic) >= _target) return 1;
        if (Units(player) >= _target) return 0;
        return ClassicTurn.BeforeThrow(Units(classic), Units(player), 0, ExpertRolls.MaxDice);
    }

    /// <summary>Classic's chance about to throw <paramref name="dice"/> dice with <paramref name="roundPoints"/> in its round.</summary>
    public double ClassicBeforeThrow(int classic, int player, int roundPoints, int dice) =>
        ClassicTurn.BeforeThrow(Units(classic), Units(player), Units(roundPoints), Math.Clamp(dice, 1, ExpertRolls.MaxDice));

    /// <summary>Classic's chance with <paramref name="sortedThrow"/> on the table, its keep and bank being fixed by the throw.</summary>
    public double ClassicAfterThrow(int classic, int player, int roundPoints, IReadOnlyList<int> sortedThrow) =>
        ClassicTurn.AfterThrow(Units(classic), Units(player), Units(roundPoints), Find(sortedThrow));

    /// <summary>Classic's chance once its turn has ended on a farkle.</summary>
    public double ClassicAfterFarkle(int classic, int player) => ClassicTurn.AfterFarkle(Clamped(classic), Clamped(player));

    /// <summary>Classic's chance once it has banked <paramref name="banked"/> points.</summary>
    public double ClassicAfterBank(int classic, int player, int banked) => ClassicTurn.AfterBank(Clamped(classic), Clamped(player), Units(banked));

    private ClassicTurnValue ClassicTurn => _classic ?? throw new InvalidOperationException("This coach does not weigh a match against Classic.");

    private int Clamped(int points) => Math.Clamp(Units(points), 0, _target - 1);

    /// <summary>How much worse <paramref name="chosen"/> is than <paramref name="best"/>: chance lost, or turns added; never below 0.</summary>
    public double Loss(double best, double chosen) =>
        Math.Max(0, Measure == CoachMeasure.WinChance ? best - chosen : chosen - best);

    /// <summary>The round is past what it needs: rolling on risks only a farkle, as every keep banks the target.</summary>
    private double RollOnValue(in Solved s, int units, int dice)
    {
        if (units < s.Top) return _turn.RollOn(units, dice);
        var p = _rolls.ProfilesBySize[dice];
        var farkle = _rolls.Favoured(units) ? p.FarkleFavoured : p.FarkleFair;
        return (1 - farkle) + farkle * s.Farkle;
    }

    private double Shown(double value) => _match is null ? SoloTable.TurnsOf(value) : value;

    private readonly record struct Solved(int Top, double Farkle, int Own);

    private Solved Solve(int own, int other)
    {
        var a = Math.Clamp(Units(own), 0, _target - 1);
        var b = _match is null ? 0 : Math.Clamp(Units(other), 0, _target - 1);
        // The last turn: the other side has reached the target, and only a bank past it wins.
        var last = _match?.End is not null && Units(other) >= _target;
        if (last) b = _target + Units(other);
        if (a != _own || b != _other)
        {
            int top;
            if (last)
            {
                top = Math.Max(Units(other) - a + 1, _rolls.BankFrom(a));
                if (_bank.Length < top) _bank = new double[top];
                Array.Clear(_bank);
                _farkle = 0;
            }
            else if (_match is not null)
            {
                top = _match.TopOf(a, b);
                _farkle = _match.Outcomes(a, b, _bank);
            }
            else
            {
                top = _solo!.TopOf(a);
                _farkle = _solo.Outcomes(a, _bank);
            }
            _turn.Solve(_rolls, _rolls.BankFrom(a), top, _bank, _farkle, out _, withSlope: false);
            (_own, _other) = (a, b);
        }
        return new Solved(_turn.Top, _farkle, a);
    }

    private ExpertRolls.Roll Find(IReadOnlyList<int> values)
    {
        if (values.Count is < 1 or > ExpertRolls.MaxDice) throw new ArgumentException($"1 to {ExpertRolls.MaxDice} dice.", nameof(values));
        if (_rolls.Find(values) is { } roll) return roll;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return _rolls.Find(sorted) ?? throw new ArgumentOutOfRangeException(nameof(values), "Face values run from 1 to 6.");
    }

    private static int Units(int points) => Math.Max(0, points) / ExpertRolls.Unit;
}

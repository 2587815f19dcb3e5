namespace HotDice.Strategy;

/// <summary>
/// The Classic computer's chance to win from any state of its own turn, against a side that plays its best
/// against it (the chances of that side at the start of its turn come from a table built for the purpose). Classic's
/// keep of every throw and its bank rule are fixed, so its turn is a chance walk: one sweep from the top of the
/// round down values every state for the two totals.
/// </summary>
internal sealed class ClassicTurnValue
{
    private const int Slots = ExpertRolls.MaxDice + 1;

    /// <summary>A throw of n dice, flattened: its chances and Classic's answer (units kept, dice left; −1 for a farkle).</summary>
    private sealed record Throws(double[] Fair, double[] Favoured, int[] Units, int[] Left);

    private readonly Throws[] _flat;
    private readonly double[] _reach;
    private readonly RollSet _rolls;
    private readonly ExpertTable _reply;
    private double[] _v = [];
    private int _classic = -1, _other = -1, _done;
    private double _farkle;

    public ClassicTurnValue(ExpertTable reply)
    {
        if (reply.Model != ExpertModel.Classic) throw new ArgumentException("The table must answer Classic's play.", nameof(reply));
        _reply = reply;
        _rolls = reply.Rolls;
        _flat = Flatten(_rolls);
        _reach = ExpertTable.BankChanceOnceDone(_rolls);
    }

    /// <summary>Classic's chance once its turn has ended on a farkle: the other side then starts at the same totals.</summary>
    public double AfterFarkle(int classicUnits, int otherUnits) => 1 - _reply.WinChance(otherUnits, classicUnits);

    /// <summary>Classic's chance once it has banked <paramref name="units"/> (the round's).</summary>
    public double AfterBank(int classicUnits, int otherUnits, int units) =>
        classicUnits + units < _reply.TargetUnits ? 1 - _reply.WinChance(otherUnits, classicUnits + units)
        : _reply.End is { } end ? 1 - end.Pass(classicUnits + units - otherUnits, otherUnits) : 1;

    /// <summary>Classic's chance about to throw <paramref name="dice"/> dice with <paramref name="round"/> units in the round.</summary>
    public double BeforeThrow(int classicUnits, int otherUnits, int round, int dice)
    {
        Solve(classicUnits, otherUnits);
        return At(round, dice);
    }

    /// <summary>Classic's chance once a throw has landed, it being about to keep and bank or roll on as it always does.</summary>
    public double AfterThrow(int classicUnits, int otherUnits, int round, ExpertRolls.Roll roll)
    {
        Solve(classicUnits, otherUnits);
        if (roll.Keeps.Length == 0) return _farkle;
        var (units, used) = _rolls.ClassicChoices()[roll];
        var n = roll.Values.Length;
        return Next(round + units, n - used);
    }

    private double At(int round, int dice) =>
        round >= _done ? _reach[dice] + (1 - _reach[dice]) * _farkle : _v[round * Slots + dice];

    /// <summary>After a keep that brings the round to <paramref name="round"/> units with <paramref name="left"/> dice left.</summary>
    private double Next(int round, int left) =>
        _rolls.ClassicBanks(_classic, left, round) ? AfterBank(_classic, _other, round) : At(round, left == 0 ? ExpertRolls.MaxDice : left);

    private void Solve(int classicUnits, int otherUnits)
    {
        var t = _reply.TargetUnits;
        classicUnits = Math.Clamp(classicUnits, 0, t - 1);
        otherUnits = Math.Clamp(otherUnits, 0, t - 1);
        if (classicUnits == _classic && otherUnits == _other) return;
        (_classic, _other) = (classicUnits, otherUnits);
        _farkle = AfterFarkle(classicUnits, otherUnits);
        // From here every bank wins (a last turn cannot pass it) and Classic banks at its first keep that leaves 1 to 3 dice.
        var win = _reply.End is { } end ? Math.Max(t, otherUnits + end.LeadCap) - classicUnits : t - classicUnits;
        _done = Math.Max(Math.Max(win, AiPolicy.BankWithThreeOrFewerLeft / ExpertRolls.Unit), _rolls.BankFrom(classicUnits));
        if (_v.Length < _done * Slots) _v = new double[(_done + AiPolicy.BankWithThreeOrFewerLeft / ExpertRolls.Unit) * Slots];
        var flat = _flat;
        for (var r = _done - 1; r >= 0; r--)
        {
            var favoured = _rolls.Favoured(r);
            for (var n = 1; n <= ExpertRolls.MaxDice; n++)
            {
                var f = flat[n];
                var chances = favoured ? f.Favoured : f.Fair;
                double v = 0;
                for (var i = 0; i < chances.Length; i++)
                    v += chances[i] * (f.Left[i] < 0 ? _farkle : Next(r + f.Units[i], f.Left[i]));
                _v[r * Slots + n] = v;
            }
        }
    }

    private static Throws[] Flatten(RollSet set)
    {
        var flat = new Throws[Slots];
        var choices = set.ClassicChoices();
        for (var n = 1; n <= ExpertRolls.MaxDice; n++)
        {
            var rolls = set.RollsOf(n).ToArray();
            var t = new Throws(new double[rolls.Length], new double[rolls.Length], new int[rolls.Length], new int[rolls.Length]);
            for (var i = 0; i < rolls.Length; i++)
            {
                t.Fair[i] = rolls[i].FairChance;
                t.Favoured[i] = rolls[i].FavouredChance;
                if (rolls[i].Keeps.Length == 0)
                {
                    t.Left[i] = -1;
                    continue;
                }
                var (units, used) = choices[rolls[i]];
                t.Units[i] = units;
                t.Left[i] = n - used;
            }
            flat[n] = t;
        }
        return flat;
    }
}

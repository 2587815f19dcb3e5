namespace HotDice.Strategy;

/// <summary>
/// The Expert computer: it keeps the dice and banks or throws on for the best chance to win the match, from both
/// totals, the round and the dice left (<see cref="ExpertPolicy"/>). Made as a match starts, it loads its table
/// then, so its first decision costs no more than any other.
/// </summary>
public sealed class ExpertOpponent : IOpponent
{
    private readonly List<int> _keep = new(ExpertRolls.MaxDice);
    private readonly RuleTables? _tables;

    public ExpertOpponent() => ExpertPolicy.Prepare();

    /// <summary>
    /// The Expert by a rule set's table, its build started now if it is not at hand; a board holds the Expert's
    /// throws until <see cref="Ready"/> (a decision before then waits for the table).
    /// </summary>
    public ExpertOpponent(HotDice.Rules.RuleSet rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.IsDefault) ExpertPolicy.Prepare();
        else _tables = RuleTables.For(rules);
    }

    /// <summary>True once the Expert's table for its rules is at hand.</summary>
    public bool Ready => _tables?.Ready ?? true;

    private ExpertTable? _table => _tables?.Expert;

    public List<int>? Keep(in OpponentThrow thrown, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!thrown.Landed || !thrown.Playable) return null;
        var decision = _table is null
            ? ExpertPolicy.Decide(thrown.OwnTotal, thrown.OtherTotal, thrown.RoundPoints, thrown.SortedRoll)
            : ExpertPolicy.Decide(_table, thrown.OwnTotal, thrown.OtherTotal, thrown.RoundPoints, thrown.SortedRoll);
        if (decision.IsFarkle) return null;
        log("expert keeps [" + string.Join(", ", decision.Keep) + "]" + (decision.Bank ? " and banks" : ""));
        _keep.Clear();
        _keep.AddRange(decision.Keep);
        return _keep;
    }

    public bool Bank(in OpponentThrow thrown, int roundPoints, int diceLeft, Action<string> log) =>
        _table is null
            ? ExpertPolicy.ShouldBank(thrown.OwnTotal, thrown.OtherTotal, roundPoints, diceLeft)
            : ExpertPolicy.ShouldBank(_table, thrown.OwnTotal, thrown.OtherTotal, roundPoints, diceLeft);
}

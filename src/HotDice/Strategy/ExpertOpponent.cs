namespace HotDice.Strategy;

/// <summary>
/// The Expert computer: it keeps the dice and banks or throws on for the best chance to win the match, from both
/// totals, the round and the dice left (<see cref="ExpertPolicy"/>). Made as a match starts, it loads its table
/// then, so its first decision costs no more than any other.
/// </summary>
public sealed class ExpertOpponent : IOpponent
{
    private readonly List<int> _keep = new(ExpertRolls.MaxDice);

    public ExpertOpponent() => ExpertPolicy.Prepare();

    public List<int>? Keep(in OpponentThrow thrown, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!thrown.Landed || !thrown.Playable) return null;
        var decision = ExpertPolicy.Decide(thrown.OwnTotal, thrown.OtherTotal, thrown.RoundPoints, thrown.SortedRoll);
        if (decision.IsFarkle) return null;
        log("expert keeps [" + string.Join(", ", decision.Keep) + "]" + (decision.Bank ? " and banks" : ""));
        _keep.Clear();
        _keep.AddRange(decision.Keep);
        return _keep;
    }

    public bool Bank(in OpponentThrow thrown, int roundPoints, int diceLeft, Action<string> log) =>
        ExpertPolicy.ShouldBank(thrown.OwnTotal, thrown.OtherTotal, roundPoints, diceLeft);
}

namespace HotDice.Online;

/// <summary>What a game makes of a view from the server.</summary>
public enum Follow { Same, Took, NeedsLog, Failed }

/// <summary>
/// A game's own judge of the match it plays: every entry the server reports is applied to a local
/// <see cref="OnlineMatch"/>, so a throw whose dice are not the reveals' or a move the rules refuse is caught on
/// arrival, and the server's totals and phase must agree with the replay. A view that skips entries (after a
/// dropped line) asks for the log, which fills the gap the same way.
/// </summary>
public sealed class MatchFollower(string code, string[] names, string[] commitments, HotDice.Rules.RuleSet? rules = null, bool powerUps = false)
{
    public OnlineMatch Match { get; } = new(code, names, commitments, rules, powerUps);

    /// <summary>Why the match cannot be trusted, once it cannot; every later view is then refused too.</summary>
    public string? Failure { get; private set; }

    public Follow Take(MatchView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (Failure is not null) return Follow.Failed;
        if (view.Seq <= Match.Seq) return Agrees(view) ? Follow.Same : Follow.Failed;
        if (view.Seq > Match.Seq + 1 || view.Last is null) return Follow.NeedsLog;
        if (!Apply(view.Last)) return Follow.Failed;
        return Agrees(view) ? Follow.Took : Follow.Failed;
    }

    /// <summary>Applies the entries of <paramref name="log"/> this game has not seen; false when one fails.</summary>
    public bool TakeLog(MatchLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (Failure is not null) return false;
        if (!log.Commitments.SequenceEqual(Match.Commitments)) return Fail("the log's commitments are not the match's");
        if ((log.Rules ?? HotDice.Rules.RuleSet.Default.Id) != Match.Rules.Id || log.PowerUps != Match.PowerUps)
            return Fail("the log's rules are not the match's");
        foreach (var e in log.Entries.Skip(Match.Seq))
            if (!Apply(e)) return false;
        return true;
    }

    private bool Apply(LogEntry e)
    {
        if (e.Seq != Match.Seq) return Fail($"move {e.Seq} arrived where move {Match.Seq} was due");
        if (Match.Apply(e.By, new Move(e.Seq, e.Kind, e.Keep, e.Reveal), e.At) is { } error)
            return Fail($"move {e.Seq} ({e.By} {e.Kind}) breaks the rules: {error}");
        var dice = Match.Log[^1].Dice;
        if ((dice is null) != (e.Dice is null) || (dice is not null && !dice.SequenceEqual(e.Dice!)))
            return Fail($"throw {Match.ThrowIndex} is not the one the reveals give");
        return true;
    }

    private bool Agrees(MatchView v)
    {
        if ((v.Rules ?? HotDice.Rules.RuleSet.Default.Id) != Match.Rules.Id || v.PowerUps != Match.PowerUps)
            return Fail("the server plays other rules than the table's");
        if (v.Seq != Match.Seq) return true;
        var left = v.PowerUpsLeft ?? [0, 0];
        if (left.Length != 2 || left[0] != (int)Match.Left(0) || left[1] != (int)Match.Left(1) || v.Reacher != Match.Reacher)
            return Fail($"the server's power-ups or last turn after move {v.Seq} are not the ones its moves make");
        if (v.Phase != Match.Phase || v.Turn != Match.Turn || !v.Totals.SequenceEqual(Match.Totals) || v.RoundScore != Match.RoundScore
            || v.DiceToRoll != Match.DiceToRoll || !v.Dice.SequenceEqual(Match.Dice) || v.Winner != Match.Winner)
            return Fail($"the server's match after move {v.Seq} is not the one its moves make");
        return true;
    }

    private bool Fail(string why)
    {
        Failure ??= why;
        return false;
    }
}

using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// Every decision of the coached sides in one game, each weighed against the Expert's choice: the costliest
/// named in words, and an accuracy figure (the share of decisions as good as the Expert's).
/// </summary>
public sealed class MatchReview(Coach coach)
{
    /// <summary>A decision within this much of the best counts as the Expert's own (a chance, or turns).</summary>
    public double Tolerance => coach.Measure == CoachMeasure.WinChance ? 0.001 : 0.01;

    private readonly List<CoachDecision> _decisions = [];
    private readonly List<CoachMove> _moves = [];

    /// <summary>What each weighed choice was made from, in order: a kept game weighs them again on its return.</summary>
    public IReadOnlyList<CoachMove> Moves => _moves;

    public IReadOnlyList<CoachDecision> Decisions => _decisions;

    public CoachMeasure Measure => coach.Measure;

    /// <summary>The decisions are weighed against the best answer to Classic's play, not the Expert's.</summary>
    public bool AgainstClassic => coach.AgainstClassic;

    /// <summary>Hints asked for in this game, by side.</summary>
    public int[] HintsUsed { get; } = new int[2];

    public int TotalHints => HintsUsed[0] + HintsUsed[1];

    public void Clear()
    {
        _decisions.Clear();
        _moves.Clear();
        Array.Clear(HintsUsed);
    }

    /// <summary>
    /// Weighs and keeps a decision: after <paramref name="sortedThrow"/> with <paramref name="roundPoints"/> in the round
    /// before it, <paramref name="kept"/> set aside and the round banked or thrown on. Null when the choice is not one the
    /// rules let a player make (the board refuses it, so it is no decision).
    /// </summary>
    public CoachDecision? Record(int side, int round, int own, int other, int roundPoints, IReadOnlyList<int> sortedThrow,
        IReadOnlyList<int> kept, bool banked)
    {
        _moves.Add(new CoachMove(side, round, own, other, roundPoints, [.. sortedThrow], [.. kept], banked));
        var expert = coach.Advise(own, other, roundPoints, sortedThrow);
        if (expert.IsFarkle) return null;
        if (coach.Choice(own, other, roundPoints, sortedThrow.Count, kept, banked) is not { } chosen) return null;
        var sortedKept = new int[kept.Count];
        for (int i = 0; i < sortedKept.Length; i++) sortedKept[i] = kept[i];
        Array.Sort(sortedKept);
        var d = new CoachDecision(side, round, roundPoints, sortedThrow.Count, sortedKept, Scoring.Score(coach.Rules, sortedKept).Points, banked,
            chosen, expert, coach.Loss(expert.Value, chosen));
        _decisions.Add(d);
        return d;
    }

    /// <summary>Weighs again, in order, the choices a kept game had made.</summary>
    public void Replay(IEnumerable<CoachMove> moves)
    {
        foreach (var m in moves) Record(m.Side, m.Round, m.Own, m.Other, m.RoundPoints, m.Thrown, m.Kept, m.Banked);
    }

    public IEnumerable<CoachDecision> Of(int side) => _decisions.Where(d => d.Side == side);

    /// <summary>The share of a side's decisions (all sides: null) as good as the Expert's; null with no decision.</summary>
    public double? Accuracy(int? side = null)
    {
        var list = side is { } s ? Of(s).ToList() : _decisions;
        if (list.Count == 0) return null;
        return (double)list.Count(d => d.Loss <= Tolerance) / list.Count;
    }

    /// <summary>The costliest decisions, most costly first (ties: the earlier first), only those that cost anything.</summary>
    public IReadOnlyList<CoachDecision> Costliest(int count) =>
        [.. _decisions.Select((d, i) => (d, i)).Where(x => x.d.Loss > Tolerance)
            .OrderByDescending(x => x.d.Loss).ThenBy(x => x.i).Take(count).Select(x => x.d)];
}

/// <summary>A choice as the review was given it: the throw (sorted), the dice kept, banked or thrown on.</summary>
public sealed record CoachMove(int Side, int Round, int Own, int Other, int RoundPoints, int[] Thrown, int[] Kept, bool Banked);

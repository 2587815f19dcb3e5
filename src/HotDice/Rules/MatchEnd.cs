namespace HotDice.Rules;

/// <summary>Where a match stands against its end: still playing, the others' last turns, or over.</summary>
public enum EndPhase { Playing, LastTurns, Over }

/// <summary>
/// The end of a match, advanced once per finished turn (a bank or a farkle). Without the last-turn rule the
/// first side to reach the target wins at once; with it, each other side has one more turn, and must pass
/// the highest total to win (a tie stays with the side that reached the target first).
/// </summary>
public readonly record struct MatchEnd(EndPhase Phase, int Reacher, int TurnsLeft, int Winner)
{
    public static MatchEnd Start => new(EndPhase.Playing, -1, 0, -1);

    public bool IsOver => Phase == EndPhase.Over;

    /// <summary>The state after <paramref name="side"/> finished a turn, with every side's banked total.</summary>
    public MatchEnd AfterTurn(RuleSet rules, int side, IReadOnlyList<int> totals)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(totals);
        if (side < 0 || side >= totals.Count) throw new ArgumentOutOfRangeException(nameof(side), side, $"The match has {totals.Count} sides.");
        switch (Phase)
        {
            case EndPhase.Playing:
                if (!rules.Reached(totals[side])) return this;
                if (!rules.LastTurn || totals.Count == 1) return new(EndPhase.Over, side, 0, side);
                return new(EndPhase.LastTurns, side, totals.Count - 1, -1);
            case EndPhase.LastTurns:
                if (TurnsLeft > 1) return this with { TurnsLeft = TurnsLeft - 1 };
                return new(EndPhase.Over, Reacher, 0, Leader(totals, Reacher));
            default:
                return this;
        }
    }

    /// <summary>The side with the highest total; ties go to <paramref name="first"/>, then to the lower side.</summary>
    public static int Leader(IReadOnlyList<int> totals, int first)
    {
        var best = first;
        for (var i = 0; i < totals.Count; i++)
            if (totals[i] > totals[best]) best = i;
        return best;
    }
}

namespace HotDice.Strategy;

/// <summary>
/// What the expert does with a throw: the face values to set aside (sorted; empty on a farkle), the points
/// they score, and whether it banks the round once they are set aside (otherwise it throws the dice left,
/// all six after hot dice).
/// </summary>
public readonly record struct ExpertDecision(IReadOnlyList<int> Keep, int KeptPoints, bool Bank)
{
    /// <summary>The throw held nothing to set aside: the turn is already over.</summary>
    public bool IsFarkle => Keep.Count == 0;
}

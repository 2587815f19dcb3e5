namespace HotDice.Strategy;

/// <summary>
/// The Expert's choice for a throw: the values to set aside (sorted; empty on a farkle), their points, whether it
/// then banks, and what that is worth in the coach's measure.
/// </summary>
public readonly record struct CoachAdvice(IReadOnlyList<int> Keep, int KeptPoints, bool Bank, double Value)
{
    public bool IsFarkle => Keep.Count == 0;
}

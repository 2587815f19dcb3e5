namespace HotDice.Strategy;

/// <summary>
/// One decision of a player, as the review weighs it: after a throw of <see cref="ThrownDice"/> dice with
/// <see cref="RoundPoints"/> in the round before it, the player set <see cref="Kept"/> aside and banked or rolled
/// on; <see cref="Chosen"/> is what that kept, <see cref="Best"/> what the Expert's choice would have kept.
/// </summary>
public sealed record CoachDecision(
    int Side, int Round, int RoundPoints, int ThrownDice, IReadOnlyList<int> Kept, int KeptPoints, bool Banked,
    double Chosen, CoachAdvice Expert, double Loss)
{
    public double Best => Expert.Value;

    /// <summary>The round's points once the kept dice are counted.</summary>
    public int RoundAfter => RoundPoints + KeptPoints;

    /// <summary>Dice the next throw would have: what is left, or all six after hot dice.</summary>
    public int DiceLeft => Kept.Count >= ThrownDice ? 6 : ThrownDice - Kept.Count;

    public bool HotDice => Kept.Count >= ThrownDice;
}

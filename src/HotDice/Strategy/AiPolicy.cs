namespace HotDice.Strategy;

/// <summary>
/// The computer's bank-or-roll rule: two fixed thresholds on the dice left and the round's points.
/// It looks at nothing else, not the totals, the target or the round number.
/// </summary>
public static class AiPolicy
{
    /// <summary>With one or two dice left the computer banks from this many points.</summary>
    public const int BankWithTwoOrFewerLeft = 300;

    /// <summary>With three dice left (or fewer) the computer banks from this many points.</summary>
    public const int BankWithThreeOrFewerLeft = 800;

    /// <summary>
    /// True when the computer banks: <paramref name="diceLeft"/> is what the next roll would throw
    /// (dice rolled − dice set aside), <paramref name="roundPoints"/> is <c>rowScore</c> + <c>roundScore</c>.
    /// With no dice left it never banks: hot dice bring all six back.
    /// </summary>
    public static bool ShouldBank(int diceLeft, int roundPoints) =>
        (diceLeft is >= 1 and <= 3 && roundPoints >= BankWithThreeOrFewerLeft)
        || (diceLeft is >= 1 and <= 2 && roundPoints >= BankWithTwoOrFewerLeft);

    /// <summary>
    /// The step after pressing the chosen dice: bank by <see cref="ShouldBank"/>, otherwise roll again
    /// while the dice on the table were playable (<c>farkleCheck</c>), otherwise stop.
    /// </summary>
    /// <summary>
    /// As <see cref="ShouldBank(int, int)"/>, never under <paramref name="floor"/>: a rule set's opening score
    /// or bank minimum. Below it the computer throws on, as it does with nothing to bank.
    /// </summary>
    public static bool ShouldBank(int diceLeft, int roundPoints, int floor) =>
        roundPoints >= floor && roundPoints > 0 && ShouldBank(diceLeft, roundPoints);

    public static AiNextStep Next(int diceLeft, int roundPoints, bool farkleCheck) =>
        ShouldBank(diceLeft, roundPoints) ? AiNextStep.Bank
        : farkleCheck ? AiNextStep.RollAgain
        : AiNextStep.Stop;
}

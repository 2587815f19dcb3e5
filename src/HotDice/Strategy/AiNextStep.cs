namespace HotDice.Strategy;

/// <summary>What the computer does once it has set its chosen dice aside.</summary>
public enum AiNextStep
{
    /// <summary>Collect the round's points.</summary>
    Bank,
    /// <summary>Throw the dice that are left (all six after hot dice).</summary>
    RollAgain,
    /// <summary>Nothing: the roll was a farkle and the turn has already ended.</summary>
    Stop,
}

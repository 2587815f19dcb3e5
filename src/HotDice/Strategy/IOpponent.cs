namespace HotDice.Strategy;

/// <summary>
/// A computer player: what it keeps of a throw and whether it then banks. The board presses the dice it names
/// and the buttons it asks for, so a new computer is one class that answers these two questions.
/// </summary>
public interface IOpponent
{
    /// <summary>
    /// The values to set aside, taken out of the list as their dice are pressed; an empty list presses nothing
    /// and the step goes on to <see cref="Bank"/>. Null leaves the throw as it lies and ends the step.
    /// </summary>
    List<int>? Keep(in OpponentThrow thrown, Action<string> log);

    /// <summary>
    /// Whether it banks with <paramref name="roundPoints"/> in the round once its dice are set aside, with
    /// <paramref name="diceLeft"/> to throw next (0 after hot dice: all six come back). Otherwise it throws again
    /// while the throw was playable.
    /// </summary>
    bool Bank(in OpponentThrow thrown, int roundPoints, int diceLeft, Action<string> log);
}

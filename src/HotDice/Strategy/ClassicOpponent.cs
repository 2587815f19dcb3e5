using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The Classic computer: the best-scoring dice of each throw (<see cref="AiChoice"/>) and the two fixed bank
/// thresholds (<see cref="AiPolicy"/>). It chooses from the board's own three candidate lists, which the board
/// fills from the throw before asking. Under a rule set it keeps its thresholds but never banks below the set's
/// opening score or minimum.
/// </summary>
public sealed class ClassicOpponent(
    List<List<int>> allPossibleCombinations,
    List<int> allPossibleCombinationsScores,
    List<bool> allPossibleCombinationsValid,
    RuleSet? rules = null) : IOpponent
{
    private readonly RuleSet _rules = rules ?? RuleSet.Default;

    // Pressing nothing: the step still banks or throws again by the thresholds.
    private readonly List<int> _nothing = [];

    public List<int>? Keep(in OpponentThrow thrown, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        int top = AiChoice.TopScore(allPossibleCombinationsScores);
        log("here" + top);
        int chosen = AiChoice.ChooseCombination(allPossibleCombinationsScores, allPossibleCombinationsValid);
        // Positions of the die-order list are dice only once every thrown die has landed.
        if (chosen == AiChoice.None || !thrown.Landed)
        {
            _nothing.Clear();
            return _nothing;
        }
        var candidate = allPossibleCombinations[chosen];
        log("[" + string.Join(", ", candidate) + "]");
        return candidate;
    }

    public bool Bank(in OpponentThrow thrown, int roundPoints, int diceLeft, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AiPolicy.ShouldBank(diceLeft, roundPoints, _rules.BankFloor(onBoard: thrown.OwnTotal > 0))) return false;
        log("hereerererer");
        return true;
    }
}

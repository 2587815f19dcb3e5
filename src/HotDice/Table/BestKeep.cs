using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>What take-all sets aside: the Classic computer's choice over the whole throw, or nothing on a farkle.</summary>
public static class BestKeep
{
    public static List<int>? Of(IReadOnlyList<int> thrown) => Of(RuleSet.Default, thrown);

    public static List<int>? Of(RuleSet rules, IReadOnlyList<int> thrown)
    {
        var sorted = thrown.ToList();
        sorted.Sort();
        List<List<int>> candidates = [];
        List<int> scores = [];
        List<bool> valid = [];
        AiChoice.GetAIDiceCombination(rules, sorted, candidates, scores, valid);
        int chosen = AiChoice.ChooseCombination(scores, valid);
        return chosen == AiChoice.None ? null : candidates[chosen];
    }
}

using HotDice.Table;

namespace HotDice.Modes.Versus;

/// <summary>
/// A die of the versus board. Besides the landing-order list, it keeps the board's die-order list, by
/// which the computer finds die i at position i whatever order the dice land in.
/// </summary>
public sealed class AiDice : DieBase<VsAiScript>
{
    protected override void Landed(int value)
    {
        // Rebuilt from the dice on the table that have landed, in table order: the thrown dice are the
        // first ones, so once all have landed position i is die i.
        var board = dicerollscriptobject.Require<VsAiScript>();
        var unsorted = VsAiScript.allDiceNumsUnsorted;
        unsorted.Clear();
        foreach (var d in board.dices)
        {
            if (!d.ActiveInHierarchy) continue;
            var die = d.Require<AiDice>();
            if (die == this || !die.IsRolling) unsorted.Add(die.diceNum);
        }
    }
}

using HotDice.Table;

namespace HotDice.Modes.TwoPlayer;

/// <summary>A die of the two-player board; it also keeps the landing order in <c>allDiceNumsUnsorted</c>.</summary>
public sealed class TwoPlayerDice : DieBase<TwoPlayerGameScript>
{
    protected override void Landed(int value) => TwoPlayerGameScript.allDiceNumsUnsorted.Add(value);
}

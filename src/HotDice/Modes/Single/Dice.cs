using HotDice.Table;

namespace HotDice.Modes.Single;

/// <summary>A die of the single-player board.</summary>
public sealed class Dice : DieBase<DiceRoll>;

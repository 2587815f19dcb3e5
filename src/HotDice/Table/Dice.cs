using HotDice.Modes.Single;

namespace HotDice.Table;

/// <summary>A die of the single-player board.</summary>
public sealed class Dice : DieBase<DiceRoll>;

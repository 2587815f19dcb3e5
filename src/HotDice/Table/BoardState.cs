using HotDice.Platform;
using HotDice.Rules;

namespace HotDice.Table;

/// <summary>
/// The selection state one board class shares with its dice. It outlives a visit to the board's scene;
/// the board empties it, never replaces it.
/// </summary>
public sealed class BoardState
{
    public readonly Dictionary<ViewObject, int> selectedDices = [];
    public readonly List<int> selectedDiceNums = [];
    public readonly List<int> allDiceNums = [];
    public readonly List<int> allDiceNumsUnsorted = [];
    public bool rollEnabled;
    public bool collectEnabled;
    public int howManySelected;
    public int roundScore;
    /// <summary>From an accepted roll press until its throw: the selection is frozen.</summary>
    public bool throwPending;
    /// <summary>A panel, or a result about to show one, holds the table: no die, row, roll or collect acts.</summary>
    public bool tableHeld;
    /// <summary>
    /// The share of the roll's own timing (the press, the roll button's rest, each face) the next throw takes:
    /// 1 for a player, less while a faster computer plays. At <see cref="InstantPace"/> or below a die lands at once.
    /// </summary>
    public float rollPace = 1f;

    public const float InstantPace = 0.05f;

    /// <summary>The rules the board plays by, read from the player's choice as its screen starts.</summary>
    public RuleSet rules = RuleSet.Default;
}

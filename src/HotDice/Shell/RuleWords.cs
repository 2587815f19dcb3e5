using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>A rule set in the player's language: its name, each option's name, meaning and value, the boards' caption.</summary>
public static class RuleWords
{
    /// <summary>Each option's name, in <see cref="RuleOption"/> order.</summary>
    public static readonly TextKey[] Labels =
    [
        TextKey.RuleTarget, TextKey.RuleOpening, TextKey.RuleBankMinimum, TextKey.RuleThreePairs,
        TextKey.RuleStraights, TextKey.RuleKinds, TextKey.RuleLastTurn, TextKey.RuleDice,
    ];

    /// <summary>Each option's meaning in one line, in <see cref="RuleOption"/> order.</summary>
    public static readonly TextKey[] Notes =
    [
        TextKey.RuleTargetNote, TextKey.RuleOpeningNote, TextKey.RuleBankMinimumNote, TextKey.RuleThreePairsNote,
        TextKey.RuleStraightsNote, TextKey.RuleKindsNote, TextKey.RuleLastTurnNote, TextKey.RuleDiceNote,
    ];

    public static string Name(Game game, RuleSet rules) =>
        rules.IsDefault ? Texts.Get(game, TextKey.GameTitle)
        : rules.Equals(RuleSet.Table) ? Texts.Get(game, TextKey.RulesTable)
        : Texts.Get(game, TextKey.RulesHouse);

    public static string Value(Game game, RuleSet rules, RuleOption option)
    {
        string Points(int points) => points == 0 ? Texts.Get(game, TextKey.RuleNone) : Texts.Number(game, points);
        return option switch
        {
            RuleOption.Target => Points(rules.Target),
            RuleOption.Opening => Points(rules.Opening),
            RuleOption.BankMinimum => Points(rules.BankMinimum),
            RuleOption.ThreePairs => Points(rules.ThreePairs switch { ThreePairsRule.Pays1500 => 1500, ThreePairsRule.Pays750 => 750, _ => 0 }),
            RuleOption.Straights => rules.Straights switch
            {
                StraightRule.AsGame => Texts.Get(game, TextKey.StraightsAll),
                StraightRule.FullOnly => Texts.Get(game, TextKey.StraightsFull),
                _ => Texts.Get(game, TextKey.RuleNone),
            },
            RuleOption.OfAKind => rules.OfAKind == OfAKindRule.Doubling
                ? Texts.Get(game, TextKey.KindsDoubling)
                : Texts.Number(game, 1000) + "/" + Texts.Number(game, 2000) + "/" + Texts.Number(game, 3000),
            RuleOption.LastTurn => Texts.Get(game, rules.LastTurn ? TextKey.RuleOn : TextKey.RuleOff),
            _ => Texts.Get(game, rules.Dice == DiceRule.Favoured ? TextKey.DiceFavoured : TextKey.DiceFair),
        };
    }

    /// <summary>The boards' caption: the set's name and its target.</summary>
    public static string Caption(Game game, RuleSet rules) =>
        Texts.Format(game, TextKey.RulesCaption, Name(game, rules), Texts.Number(game, rules.Target));
}

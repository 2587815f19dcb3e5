/*
 * Turns a rule set into display text in three shapes: a name, one value per option, and the
 * filled-in words of the scoring reference. The methods keep nothing between calls; each reads the
 * set it is given and looks its words up through Texts for the game. RulesPage calls Name and
 * Value again after every change, and Caption builds on Name. The points for three pairs,
 * straights and kinds are written out here rather than read from the set, so a change to what a
 * rule pays must be repeated in both Value and Reference.
 */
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

    /// <summary>
    /// The default set goes by the game's own title and the Table preset by its own name; one
    /// option stepped away from both already reads as house rules.
    /// </summary>
    public static string Name(Game game, RuleSet rules) =>
        rules.IsDefault ? Texts.Get(game, TextKey.GameTitle)
        : rules.Equals(RuleSet.Table) ? Texts.Get(game, TextKey.RulesTable)
        : Texts.Get(game, TextKey.RulesHouse);

    /// <summary>
    /// RulesPage casts a label's index to the option, so the result must suit that place; the last
    /// arm takes whatever is not named above it, which is how the dice option is answered.
    /// </summary>
    public static string Value(Game game, RuleSet rules, RuleOption option)
    {
        // Zero reads as the word for none, so an opening of 0 shows that word and 500 shows the
        // number. The three pairs arm relies on this by mapping an unpaid rule to 0.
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

    /// <summary>What the scoring reference says under a set: the figures that change with it, and the rule and the dice at its foot.</summary>
    public readonly record struct ReferenceWords(string Pairs, string LowRun, string HighRun, string FullRun, string KindsDice, string KindsPoints, string Rule);

    /// <summary>The scoring reference's words; the game's own set's are the reference as it always was.</summary>
    public static ReferenceWords Reference(Game game, RuleSet rules)
    {
        // Culture-invariant digits without group separators, so 1500 gives "1500"; the amounts in
        // the rule sentence below go through Texts.Number instead.
        static string Figure(int points) => points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string none = Texts.Get(game, TextKey.RuleNone);
        // The two partial runs pay only under AsGame. FullOnly leaves both at none and lists the
        // full run at 1500 instead of 3000.
        bool runs = rules.Straights == StraightRule.AsGame;
        var pairs = rules.ThreePairs switch { ThreePairsRule.Pays1500 => Figure(1500), ThreePairsRule.Pays750 => Figure(750), _ => none };
        var full = rules.Straights switch { StraightRule.AsGame => Figure(3000), StraightRule.FullOnly => Figure(1500), _ => none };
        var (kindsDice, kindsPoints) = rules.OfAKind == OfAKindRule.Doubling
            ? (Texts.Get(game, TextKey.RefEachOneMore), Texts.Get(game, TextKey.RefDoublesIt))
            : (Texts.Get(game, TextKey.RuleKinds), Figure(1000) + "/" + Figure(2000) + "/" + Figure(3000));
        string rule;
        string dice = Texts.Get(game, rules.Dice == DiceRule.Fair ? TextKey.RefDiceFair : TextKey.RefDiceFavoured);
        if (rules.IsDefault) rule = Texts.Get(game, TextKey.RefRule);
        else
        {
            // Four cases: opening 500 with minimum 300 names both, 500 with 0 names the opening
            // alone, 0 with 300 the minimum alone, and 0 with 0 says any amount may be banked.
            string bank = rules.Opening > 0
                ? rules.BankMinimum > 0
                    ? Texts.Format(game, TextKey.RefOpenThen, Texts.Number(game, rules.Opening), Texts.Number(game, rules.BankMinimum))
                    : Texts.Format(game, TextKey.RefOpen, Texts.Number(game, rules.Opening))
                : rules.BankMinimum > 0 ? Texts.Format(game, TextKey.RefBankFrom, Texts.Number(game, rules.BankMinimum)) : Texts.Get(game, TextKey.RefBankAny);
            string end = Texts.Format(game, rules.LastTurn ? TextKey.RefLastTurnAt : TextKey.RefFirstTo, Texts.Number(game, rules.Target));
            rule = bank + "\n" + end;
        }
        // Joined after both branches, so the default set's fixed text gets the dice line too;
        // other sets end up with three parts: banking, ending, dice.
        rule += "\n" + dice;
        return new ReferenceWords(pairs, runs ? Figure(1250) : none, runs ? Figure(50) : none, full, kindsDice, kindsPoints, rule);
    }

    /// <summary>The boards' caption: the set's name and its target.</summary>
    public static string Caption(Game game, RuleSet rules) =>
        Texts.Format(game, TextKey.RulesCaption, Name(game, rules), Texts.Number(game, rules.Target));
}

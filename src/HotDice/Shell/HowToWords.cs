using HotDice.Rules;
using HotDice.Shell.Art;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The how-to pages' words under a rule set. The game's own set reads every sentence as its catalogue writes it;
/// another set swaps the sentences whose figures or rule it changes, with the figures its scoring gives.
/// </summary>
public static class HowToWords
{
    /// <summary>A page as the player reads it: its title, a sentence per row, the closing note.</summary>
    public sealed record PageWords(string Title, IReadOnlyList<string> Rows, string Footer);

    public static PageWords Of(Language language, HowToPage page, RuleSet rules) =>
        new(Text(language, rules, page.TitleKey),
            [.. page.Rows.Select(r => Text(language, rules, r.Key))],
            string.Join("\n", page.FooterKeys.Select(k => Text(language, rules, k))));

    /// <summary>One sentence of the pages as it reads under <paramref name="rules"/>.</summary>
    public static string Text(Language language, RuleSet rules, TextKey key)
    {
        string T(TextKey k, params object[] figures) => Texts.Format(language, k, figures);
        string P(params int[] faces) => language.Number(Scoring.Score(rules, faces).Points);
        bool pairs = rules.ThreePairs != ThreePairsRule.NotScoring, run = rules.Straights != StraightRule.None;
        return key switch
        {
            TextKey.HowToScoring4 when rules.OfAKind == OfAKindRule.Fixed => T(TextKey.HowToKindsFixed, P(4, 4, 4, 4), P(4, 4, 4, 4, 4), P(4, 4, 4, 4, 4, 4)),
            TextKey.HowToScoring5 when !pairs => T(TextKey.HowToPairsNone),
            TextKey.HowToScoring5 when rules.ThreePairs != ThreePairsRule.Pays1500 => T(TextKey.HowToPairsScore, P(2, 2, 4, 4, 6, 6)),
            TextKey.HowToScoring6 when !run => T(TextKey.HowToFullRunNone, P(1, 2, 3, 4, 5, 6)),
            TextKey.HowToScoring6 when rules.Straights != StraightRule.AsGame => T(TextKey.HowToFullRun, P(1, 2, 3, 4, 5, 6)),
            TextKey.HowToRuns when rules.Straights != StraightRule.AsGame => T(TextKey.HowToRunsSingles),
            TextKey.HowToDeadFaces when !pairs && !run => T(TextKey.HowToDeadFacesAlike),
            TextKey.HowToDeadFaces when !pairs => T(TextKey.HowToDeadFacesNoPairs),
            TextKey.HowToDeadFaces when !run => T(TextKey.HowToDeadFacesNoRun),
            TextKey.HowToDiceFavoured when rules.Dice == DiceRule.Fair => T(TextKey.HowToDiceFair),
            TextKey.HowToBankingTitle when rules.BankMinimum == 0 => T(TextKey.HowToBankingAnyTitle),
            TextKey.HowToBanking2 when rules.BankMinimum == 0 => T(TextKey.HowToBankAny),
            TextKey.HowToBanking3 when rules.Opening > 0 => T(TextKey.HowToBankOpening, language.Number(rules.Opening)),
            TextKey.HowToBanking3 when rules.BankMinimum == 0 => T(TextKey.HowToBankSmall, P(1, 5)),
            TextKey.HowToBanking4 when rules.LastTurn => T(TextKey.HowToLastTurn, language.Number(rules.Target)),
            TextKey.HowToBanking4 when rules.Target != RuleSet.Default.Target => T(TextKey.HowToFirstTo, language.Number(rules.Target)),
            TextKey.HowToVersus5 when rules.LastTurn => T(TextKey.HowToVersusLastTurn, language.Number(rules.Target)),
            TextKey.HowToVersus5 when rules.Target != RuleSet.Default.Target => T(TextKey.HowToVersusFirstTo, language.Number(rules.Target)),
            _ => T(key),
        };
    }
}

using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>The coach's figures and decisions in a language's words, as the hint line and the review page show them.</summary>
public static class CoachWords
{
    /// <summary>A chance in whole percent; 0 and 100 only when it is certain, so a shown 100% never loses.</summary>
    public static int Percent(double chance)
    {
        var p = (int)Math.Round(chance * 100, MidpointRounding.AwayFromZero);
        if (p >= 100 && chance < 1) return 99;
        if (p <= 0 && chance > 0) return 1;
        return p;
    }

    /// <summary>"57%" or "12.4 TURNS LEFT".</summary>
    public static string Figure(Language l, CoachMeasure measure, double value) => measure == CoachMeasure.WinChance
        ? Texts.Format(l, TextKey.Percent, Percent(value))
        : Texts.Format(l, TextKey.TurnsLeft, value);

    /// <summary>"−8.3%" (chance lost) or "+0.4 TURNS" (turns added).</summary>
    public static string Cost(Language l, CoachMeasure measure, double loss) => measure == CoachMeasure.WinChance
        ? Texts.Format(l, TextKey.CostChance, loss * 100)
        : Texts.Format(l, TextKey.CostTurns, loss);

    /// <summary>
    /// "ROUND 7: BANKED 350 WITH 3 DICE — EXPERT ROLLS ON, −8.3%", with the side's name first when given; against
    /// Classic the best play is the best answer to Classic's, and is named so.
    /// </summary>
    public static string Describe(Language l, CoachMeasure measure, CoachDecision d, string? sideName = null, bool againstClassic = false)
    {
        var player = d.Banked
            ? d.HotDice ? Texts.Format(l, TextKey.BankedWithHotDice, d.RoundAfter) : Texts.Format(l, TextKey.BankedWith, d.RoundAfter, d.DiceLeft)
            : d.HotDice ? Texts.Format(l, TextKey.RolledHotDiceOn, d.RoundAfter)
            : Texts.Format(l, TextKey.RolledOn, d.DiceLeft, d.RoundAfter);
        string expert;
        if (d.Expert.Keep.SequenceEqual(d.Kept))
            expert = Texts.Format(l, againstClassic ? d.Expert.Bank ? TextKey.BestVsClassicBanks : TextKey.BestVsClassicRollsOn : d.Expert.Bank ? TextKey.ExpertBanks : TextKey.ExpertRollsOn);
        else
            expert = Texts.Format(l, againstClassic ? d.Expert.Bank ? TextKey.BestVsClassicKeepsAndBanks : TextKey.BestVsClassicKeepsAndRolls
                : d.Expert.Bank ? TextKey.ExpertKeepsAndBanks : TextKey.ExpertKeepsAndRolls, Faces(l, d.Expert.Keep));
        var text = Texts.Format(l, TextKey.DecisionRound, d.Round,
            Texts.Format(l, TextKey.DecisionCost, Texts.Format(l, TextKey.DecisionVersus, player, expert), Whole(Cost(l, measure, d.Loss))));
        return sideName is null ? text : Texts.Format(l, TextKey.DecisionOfSide, sideName, text);
    }

    /// <summary>"R7 BANKED 350, 3 DICE LEFT" or "R2 ROLLED 5 DICE ON 100".</summary>
    public static string Short(Language l, CoachDecision d)
    {
        var what = d.Banked
            ? d.HotDice ? Texts.Format(l, TextKey.ShortBankedHotDice, d.RoundAfter) : Texts.Format(l, TextKey.ShortBanked, d.RoundAfter, d.DiceLeft)
            : d.HotDice ? Texts.Format(l, TextKey.RolledHotDiceOn, d.RoundAfter)
            : Texts.Format(l, TextKey.ShortRolled, d.DiceLeft, d.RoundAfter);
        return Texts.Format(l, TextKey.ShortRound, d.Round, what);
    }

    /// <summary>The faces "1 1 5" as the language parts them: a space where it reads, a wider mark where a space is narrow.</summary>
    public static string Faces(Language l, IEnumerable<int> faces) =>
        faces.Select(f => f.ToString(l.Culture)).Aggregate((rest, face) => Texts.Format(l, TextKey.FacesJoined, rest, face));

    /// <summary>A figure a line may not be broken inside ("+0,4 TOUR" stays one piece, as "−8,3 %" does).</summary>
    private static string Whole(string figure) => figure.Replace(' ', '\u00A0');
}

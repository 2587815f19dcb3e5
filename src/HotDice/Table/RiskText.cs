using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>A farkle chance as a player reads it at a glance: a percentage and "1 in N" ("0.9% · 1 IN 109").</summary>
public static class RiskText
{
    public static string Of(Fraction chance) => Of(chance, Languages.English);

    /// <summary>The chance as <paramref name="language"/> writes it.</summary>
    public static string Of(Fraction chance, Language language)
    {
        if (chance.Numerator <= 0) return Texts.Format(language, TextKey.RiskNone);
        decimal p = (decimal)chance.Numerator / chance.Denominator;
        decimal percent = Math.Round(p * 100, 1, MidpointRounding.AwayFromZero);
        decimal oneIn = (decimal)chance.Denominator / chance.Numerator;
        // Below 10 a whole number would mislead (2/3 is not 1 in 2): one decimal there, whole numbers above.
        oneIn = Math.Round(oneIn, oneIn < 10 ? 1 : 0, MidpointRounding.AwayFromZero);
        return Texts.Format(language, TextKey.RiskShape, percent, oneIn);
    }
}

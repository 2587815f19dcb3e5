using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>
/// The exact chance that a throw is a farkle, counted over every outcome with the game's own farkle test.
/// Dice are fair, or favour 1s and 5s the way the dice do while a round is below 500 points: a face is
/// drawn from fourteen entries in which 1 and 5 appear three times and every other face twice.
/// </summary>
public static class FarkleOdds
{
    /// <summary>Weights of faces 1 to 6 out of fourteen for favoured dice.</summary>
    private static readonly int[] Favoured = [3, 2, 2, 2, 3, 2];
    private static readonly int[] Fair = [1, 1, 1, 1, 1, 1];

    private static readonly Lazy<Fraction[,]> Chances = new(() => Table(RuleSet.Default));

    // Which throws are farkles changes only with whether three pairs score (every straight holds a 1).
    private static readonly Lazy<Fraction[,]> ChancesWithoutPairs = new(() => Table(RuleSet.Default with { ThreePairs = ThreePairsRule.NotScoring }));

    private static Fraction[,] Table(RuleSet rules)
    {
        var t = new Fraction[Scoring.MaxDice + 1, 2];
        for (int n = 1; n <= Scoring.MaxDice; n++)
        {
            t[n, 0] = Count(rules, n, Fair);
            t[n, 1] = Count(rules, n, Favoured);
        }
        return t;
    }

    /// <summary>The chance that a throw of <paramref name="dice"/> dice (1 to 6) holds nothing to set aside.</summary>
    public static Fraction Chance(int dice, bool favoured)
    {
        if (dice is < 1 or > Scoring.MaxDice) throw new ArgumentOutOfRangeException(nameof(dice), $"A throw has 1 to {Scoring.MaxDice} dice, not {dice}.");
        return Chances.Value[dice, favoured ? 1 : 0];
    }

    /// <summary>As <see cref="Chance(int, bool)"/>, with the farkle test of a rule set.</summary>
    public static Fraction Chance(RuleSet rules, int dice, bool favoured)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (dice is < 1 or > Scoring.MaxDice) throw new ArgumentOutOfRangeException(nameof(dice), $"A throw has 1 to {Scoring.MaxDice} dice, not {dice}.");
        var table = rules.ThreePairs == ThreePairsRule.NotScoring ? ChancesWithoutPairs : Chances;
        return table.Value[dice, favoured ? 1 : 0];
    }

    /// <summary>Walks every ordered outcome of n dice, weighting each by its faces.</summary>
    private static Fraction Count(RuleSet rules, int n, int[] weights)
    {
        long total = 0, farkles = 0;
        var faces = new int[n];
        var sorted = new int[n];
        Array.Fill(faces, 1);
        while (true)
        {
            long w = 1;
            for (int i = 0; i < n; i++) w *= weights[faces[i] - 1];
            faces.CopyTo(sorted, 0);
            Array.Sort(sorted);
            total += w;
            if (!Farkle.IsPlayable(rules, sorted)) farkles += w;
            int k = 0;
            while (k < n && faces[k] == 6) faces[k++] = 1;
            if (k == n) break;
            faces[k]++;
        }
        return Fraction.Of(farkles, total);
    }
}

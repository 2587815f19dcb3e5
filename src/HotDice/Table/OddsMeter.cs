using System.Collections.Concurrent;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell;
using HotDice.Shell.Words;
using HotDice.Strategy;

namespace HotDice.Table;

/// <summary>
/// Beside the roll button while a roll is allowed: the exact chance that the next throw is a farkle, for the
/// dice it would throw and the faces they will favour (1s and 5s while the round, this selection included,
/// is below 500). A pause-menu switch hides it.
/// </summary>
public sealed class OddsMeter<TBoard> : Controller where TBoard : TableBoard<TBoard>
{
    public TBoard board = null!;
    public TextLabel label = null!;
    public Button roll = null!;
    /// <summary>The dice statistics' line with the exact fraction of the next throw, whether the meter shows or not.</summary>
    public TextLabel? exact;

    // Twelve possible figures of each line, written once a language so the meter allocates nothing while it follows the table.
    private static readonly ConcurrentDictionary<(Language, bool PairsScore), (string[,] Meter, string[,] Exact)> Figures = new();

    protected internal override void Update()
    {
        var (dice, favoured) = NextThrow(board);
        var figures = Figures.GetOrAdd((Texts.Current(Game), TableBoard<TBoard>.Rules.ThreePairs != ThreePairsRule.NotScoring), MakeFigures);
        if (exact is not null && exact.Owner.ActiveInHierarchy) exact.Text = figures.Exact[dice, favoured ? 1 : 0];
        bool show = Game.Preferences.GetInt(PrefKeys.OddsMeter, PrefKeys.OddsMeterDefault) == 1 && RollAllowed();
        label.Owner.SetActive(show);
        if (show) label.Text = figures.Meter[dice, favoured ? 1 : 0];
    }

    private bool RollAllowed() =>
        TableBoard<TBoard>.rollEnabled && !TableBoard<TBoard>.throwPending && roll.Interactable && !board.roundpanel.ActiveSelf && !board.gameOverPanel.ActiveSelf;

    /// <summary>How many dice the next throw has and whether they favour 1s and 5s, as the table stands.</summary>
    public static (int Dice, bool Favoured) NextThrow(TBoard board)
    {
        int dice = board.numberOfDicesToRoll - TableBoard<TBoard>.howManySelected;
        // Every die set aside: hot dice, all six come back.
        if (dice <= 0) dice = Scoring.MaxDice;
        bool favoured = TableBoard<TBoard>.Rules.Favours(TableBoard<TBoard>.roundScore + board.rowScore);
        return (dice, favoured);
    }

    private static (string[,], string[,]) MakeFigures((Language Language, bool PairsScore) key)
    {
        var language = key.Language;
        // Only whether three pairs score changes which throws are farkles.
        var rules = key.PairsScore ? RuleSet.Default : RuleSet.Default with { ThreePairs = ThreePairsRule.NotScoring };
        var meter = new string[Scoring.MaxDice + 1, 2];
        var exact = new string[Scoring.MaxDice + 1, 2];
        for (int n = 1; n <= Scoring.MaxDice; n++)
            for (int f = 0; f < 2; f++)
            {
                var chance = FarkleOdds.Chance(rules, n, f == 1);
                // Which dice the chance is for, under it: the favoured draw and the fair one differ a lot.
                string risk = Texts.Format(language, TextKey.FarkleRisk, RiskText.Of(chance, language));
                string kind = Texts.Format(language, f == 1 ? TextKey.OddsDiceFavoured : TextKey.OddsDiceFair);
                meter[n, f] = risk + "\n" + kind;
                OddsMeterLines.Of[meter[n, f]] = (risk, kind);
                var dice = Texts.Format(language, TextKey.DiceCaps, n);
                exact[n, f] = Texts.Format(language, TextKey.FarkleRiskNow, dice, chance);
            }
        return (meter, exact);
    }
}

/// <summary>Each odds meter text's two lines, kept as the figures are written, so a layout measures them without splitting.</summary>
public static class OddsMeterLines
{
    public static readonly ConcurrentDictionary<string, (string Risk, string Dice)> Of = new();
}

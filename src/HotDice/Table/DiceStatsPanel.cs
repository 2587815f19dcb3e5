using System.Globalization;
using HotDice.Platform;
using HotDice.Shell;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// The dice statistics opened from the pause panel: for each face and each side, how many dice landed on it
/// this match against how many were expected, with a bar for the count and a mark where the expectation lies.
/// The game goes on under it, so it follows the tally while shown.
/// </summary>
public sealed class DiceStatsPanel : Controller
{
    public ViewObject statsPanel = null!;
    /// <summary>The tally of the board whose match this is.</summary>
    public DiceTally tally = null!;
    public int sides = 1;
    /// <summary>The six face pictures down the left, set to the player's dice skin.</summary>
    public Image[] faces = [];
    /// <summary>"seen / expected" per side and face: index side * 6 + face − 1.</summary>
    public TextLabel[] figures = [];
    /// <summary>The bar of the count seen, same index.</summary>
    public ViewObject[] seenBars = [];
    /// <summary>The mark at the count expected, same index.</summary>
    public ViewObject[] expectedMarks = [];
    /// <summary>Each side's line of dice thrown.</summary>
    public TextLabel[] sideTotals = [];
    /// <summary>The left edge and full length of each side's bars, in canvas units.</summary>
    public float[] barLeft = [];
    public float barLength;

    private int _shown = -1;

    protected internal override void Start() => statsPanel.SetActive(false);

    protected internal override void Update()
    {
        if (!statsPanel.ActiveSelf || tally.Version == _shown) return;
        Refresh();
    }

    public void DiceStatsOpen()
    {
        SoundManagerScript.Instance?.ClickSound();
        if (DiceFaceManager.Instance is { } skins)
            for (int i = 0; i < faces.Length; i++) faces[i].Sprite = skins.SelectedFaces[i];
        Refresh();
        statsPanel.SetActive(true);
        var group = statsPanel.Require<AlphaGroup>();
        StartTask(PanelFade.Run(Game, group, group.Alpha, 1, statsPanel));
    }

    public void DiceStatsClose()
    {
        SoundManagerScript.Instance?.ClickSound();
        var group = statsPanel.Require<AlphaGroup>();
        StartTask(PanelFade.Run(Game, group, group.Alpha, 0, statsPanel));
    }

    /// <summary>Writes the tally into the table now.</summary>
    public void Refresh()
    {
        _shown = tally.Version;
        // One scale for every bar, so the sides compare at a glance.
        double most = 1;
        for (int s = 0; s < sides; s++)
            for (int f = 1; f <= 6; f++) most = Math.Max(most, Math.Max(tally.Seen(s, f), tally.Expected(s, f)));
        for (int s = 0; s < sides; s++)
        {
            for (int f = 1; f <= 6; f++)
            {
                int k = s * 6 + f - 1;
                int seen = tally.Seen(s, f);
                double expected = tally.Expected(s, f);
                figures[k].Text = seen + " / " + Figure(expected);
                float w = (float)(seen / most) * barLength;
                var bar = seenBars[k];
                bar.SetActive(seen > 0);
                bar.Size = bar.Size with { X = Math.Max(w, 1) };
                bar.Position = bar.Position with { X = barLeft[s] + w / 2 };
                var mark = expectedMarks[k];
                mark.SetActive(expected > 0);
                mark.Position = mark.Position with { X = barLeft[s] + (float)(expected / most) * barLength };
            }
            int dice = tally.Dice(s);
            sideTotals[s].Text = Texts.Format(TextKey.Dice, dice);
        }
    }

    /// <summary>An expected count to one decimal, as a player reads it.</summary>
    public static string Figure(double expected) => expected.ToString("0.0", CultureInfo.InvariantCulture);
}

using HotDice.Platform;
using HotDice.Table;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>A side of a board as the match record shows it: its name and its colour, as in the header.</summary>
public readonly record struct RecordSide(string Name, Rgba Color);

/// <summary>
/// The pieces that show a board's match record: the chart of totals on a game-over panel, and the dice
/// statistics panel with its button on the pause panel.
/// </summary>
public static class MatchRecordLayout
{
    public const float ChartLeft = 150, ChartWidth = 780, ChartHeight = 400;
    /// <summary>Where the lines are drawn inside the chart box: a gutter for the value labels at the left, a row for the rounds below.</summary>
    public const float PlotLeft = 120, PlotRight = 30, PlotTop = 64, PlotBottom = 56;
    public static readonly Rgba ChartBackground = Palette.Banner;

    /// <summary>The side colour of a second side on a dark ground: the two-player P2 colour.</summary>
    public static readonly Rgba SecondSide = Rgba.FromBytes(0x6c, 0xcf, 0xf6);

    /// <summary>
    /// The chart on a game-over panel, a box <see cref="ChartHeight"/> high from <paramref name="top"/>: the
    /// total of each side after each round, the 10000 line, the number of rounds, a key when there are two sides.
    /// </summary>
    public static MatchChart Chart<TBoard>(ViewObject panel, TBoard board, float top, IReadOnlyList<RecordSide> sides)
        where TBoard : TableBoard<TBoard>
    {
        var box = Ui.Panel(panel, "chartbox", ChartLeft, top, ChartWidth, ChartHeight, ChartBackground, 30).Owner;
        var cream = Palette.Cream.WithAlpha(0.85f);
        Ui.Label(box, "chartcaption", ChartLeft + 28, top + 14, 460, 44, Texts.Get(TextKey.TotalAfterEachRound), 30, cream, bold: true, align: TextAlign.Left);
        if (sides.Count > 1)
        {
            // The key, right-aligned: a short stroke of the line's colour, then the side's name in it.
            float right = ChartLeft + ChartWidth - 28;
            for (int i = sides.Count - 1; i >= 0; i--)
            {
                const float nameWidth = 90, stroke = 34;
                Ui.Label(box, "chartkey" + i, right - nameWidth, top + 14, nameWidth, 44, sides[i].Name, 30, sides[i].Color, bold: true, align: TextAlign.Left);
                Ui.Panel(box, "chartkeyline" + i, right - nameWidth - stroke - 10, top + 32, stroke, 8, sides[i].Color, 4);
                right -= nameWidth + stroke + 30;
            }
        }
        float plotX = ChartLeft + PlotLeft, plotY = top + PlotTop;
        float plotW = ChartWidth - PlotLeft - PlotRight, plotH = ChartHeight - PlotTop - PlotBottom;
        var chart = Ui.Node(box, "chart", plotX, plotY, plotW, plotH).Add(new LineChart
        {
            Thickness = 7, AxisColor = Palette.Cream.WithAlpha(0.55f), GuideColor = Palette.Gold.WithAlpha(0.5f),
        });
        float inset = chart.Thickness;
        var goal = Ui.Label(box, "chartgoal", ChartLeft + 6, plotY, PlotLeft - 18, 36, "10000", 28, Palette.Gold, bold: true, align: TextAlign.Right);
        Ui.Label(box, "chartzero", ChartLeft + 6, plotY + plotH - inset - 18, PlotLeft - 18, 36, "0", 28, cream, bold: true, align: TextAlign.Right);
        var rounds = Ui.Label(box, "chartrounds", plotX + plotW - 300, plotY + plotH + 6, 300, 44, "", 28, cream, bold: true, align: TextAlign.Right);
        return box.Add(new MatchChart
        {
            chart = chart, trail = board.trail, colors = [.. sides.Select(s => s.Color)], goalLabel = goal, roundsLabel = rounds,
            rules = () => TableBoard<TBoard>.Rules,
        });
    }

    // The statistics panel: a row a face, a column a side.
    private const float StatsTop = 170, StatsHeight = 1580, RowsTop = 480, RowPitch = 140, FaceSize = 110;
    private const float RegionsLeft = 220, RegionsRight = 1000, RegionGap = 40;

    /// <summary>
    /// The dice statistics panel over everything built so far, and its button at the foot of the pause panel.
    /// Call after <see cref="PauseMenuLayout.Build"/>.
    /// </summary>
    public static DiceStatsPanel DiceStats<TBoard>(ViewObject root, TBoard board, IReadOnlyList<RecordSide> sides)
        where TBoard : TableBoard<TBoard>
    {
        var a = GameAssets.Instance;
        var panel = Panels.Modal(root, "diceStatsPanel");
        // Opened from the pause panel, over it.
        panel.Add(new TableRegion(TableShape.Region.OverPause));
        int n = sides.Count;
        // The controller sits outside the panel: one on the panel would start only when the panel first shows.
        var stats = root.AddChild("dicestats").Add(new DiceStatsPanel
        {
            statsPanel = panel, tally = board.diceTally, sides = n,
            faces = new Image[6], figures = new TextLabel[6 * n], seenBars = new ViewObject[6 * n], expectedMarks = new ViewObject[6 * n],
            sideTotals = new TextLabel[n], barLeft = new float[n],
        });
        board.diceTally.EnsureSides(n);
        Ui.Panel(panel, "box", 40, StatsTop, 1000, StatsHeight, Palette.Felt, 44).Outline = Palette.Cream;
        Ui.Label(panel, "title", 60, 200, 960, 100, Texts.Get(TextKey.DiceStats), 76, Palette.Gold, bold: true);
        Ui.Label(panel, "subtitle", 60, 300, 960, 50, Texts.Get(TextKey.DiceStatsSubtitle), 32, Palette.Cream);

        float regionWidth = (RegionsRight - RegionsLeft - (n - 1) * RegionGap) / n;
        stats.barLength = regionWidth - 10;
        for (int s = 0; s < n; s++)
        {
            float left = RegionsLeft + s * (regionWidth + RegionGap);
            stats.barLeft[s] = left;
            Ui.Label(panel, "statsside" + s, left, 370, regionWidth, 50, sides[s].Name, 40, sides[s].Color, bold: true, align: TextAlign.Left);
            Ui.Label(panel, "statshead" + s, left, 420, regionWidth, 40, Texts.Get(TextKey.SeenExpected), 28, Palette.Cream.WithAlpha(0.8f), bold: true, align: TextAlign.Left);
            stats.sideTotals[s] = Ui.Label(panel, "statsdice" + s, left, RowsTop + 6 * RowPitch + 4, regionWidth, 50, "", 34, sides[s].Color, bold: true, align: TextAlign.Left);
        }
        for (int f = 0; f < 6; f++)
        {
            float row = RowsTop + f * RowPitch;
            stats.faces[f] = Ui.Picture(panel, "statsface" + (f + 1), 70, row + 12, FaceSize, FaceSize, a.Skins[0].Faces[f]);
            for (int s = 0; s < n; s++)
            {
                float left = stats.barLeft[s];
                int k = s * 6 + f;
                stats.figures[k] = Ui.Label(panel, $"statsfigure{s}_{f + 1}", left, row + 6, regionWidth, 56, "0 / 0.0", 44, Palette.Cream, bold: true, align: TextAlign.Left);
                Ui.Panel(panel, $"statstrack{s}_{f + 1}", left, row + 76, stats.barLength, 30, Palette.FeltDark, 10);
                stats.seenBars[k] = Ui.Panel(panel, $"statsbar{s}_{f + 1}", left, row + 76, 1, 30, sides[s].Color, 10).Owner;
                stats.expectedMarks[k] = Ui.Panel(panel, $"statsexpected{s}_{f + 1}", left, row + 66, 8, 50, Palette.Cream, 3).Owner;
            }
        }
        // The exact chance behind the meter's rounded figure, for the dice the next throw would have.
        var exact = Ui.Label(panel, "statsrisk", 60, 1380, 960, 50, "", 32, Palette.Gold, bold: true);
        if (root.FindDescendant("oddswatch")?.Get<OddsMeter<TBoard>>() is { } meter) meter.exact = exact;
        Ui.Label(panel, "statsrule", 60, 1435, 960, 140,
            Texts.Get(TextKey.DiceStatsRule),
            30, Palette.Cream.WithAlpha(0.85f));
        Ui.TextButton(panel, "statsclose", 340, 1590, 400, 130, Palette.Red, Texts.Get(TextKey.Close), 48, stats, nameof(DiceStatsPanel.DiceStatsClose))
            .Add(new KeyShortcut(Key.Escape));

        PauseMenuLayout.AddButton(root, "dicestatsbtn", Texts.Get(TextKey.DiceStats), Palette.WoodDark, stats, nameof(DiceStatsPanel.DiceStatsOpen));
        return stats;
    }
}

using System.Numerics;
using HotDice.Platform;
using HotDice.Rules;
using HotDice.Shell.Words;

namespace HotDice.Table;

/// <summary>
/// The game-over panel's chart: a line a side through its total after each round, from 0 at the start,
/// with the winning line marked. Refreshed whenever the trail changes while the panel is shown.
/// </summary>
public sealed class MatchChart : Controller
{
    /// <summary>Room above the highest total, so a line at the top stays clear of the edge.</summary>
    public const float Headroom = 1.08f;

    public LineChart chart = null!;
    /// <summary>The trail of the board whose game this is.</summary>
    public ScoreTrail trail = null!;
    /// <summary>A line's colour for each side, in side order.</summary>
    public Rgba[] colors = [];
    /// <summary>The "10000" label, moved to the height of the goal line.</summary>
    public TextLabel goalLabel = null!;
    /// <summary>The number of rounds, under the right end of the x axis.</summary>
    public TextLabel roundsLabel = null!;

    /// <summary>The target of the rules the game was played by, read as the chart fills.</summary>
    public Func<RuleSet> rules = () => RuleSet.Default;

    private int _shown = -1;

    protected internal override void Update()
    {
        if (trail.Version == _shown) return;
        Refresh();
    }

    /// <summary>Fills the chart from the trail now.</summary>
    public void Refresh()
    {
        _shown = trail.Version;
        var series = new List<ChartSeries>(colors.Length);
        for (int side = 0; side < colors.Length; side++)
        {
            var totals = trail.Totals(side);
            var values = new float[totals.Count + 1];
            for (int i = 0; i < totals.Count; i++) values[i + 1] = totals[i];
            series.Add(new ChartSeries(colors[side], values));
        }
        int rounds = Math.Max(1, trail.Rounds);
        int target = rules().Target;
        float top = Math.Max(target, trail.Highest) * Headroom;
        chart.SetData(series, rounds, top, [target]);
        goalLabel.Text = target.ToString(System.Globalization.CultureInfo.InvariantCulture);
        roundsLabel.Text = Texts.Format(TextKey.Rounds, rounds);
        PlaceGoalLabel(target);
    }

    private void PlaceGoalLabel(int target)
    {
        var o = chart.Owner;
        var bounds = new CanvasRect(o.Position.X - o.Size.X / 2, Canvas.Height - o.Position.Y - o.Size.Y / 2, o.Size.X, o.Size.Y);
        Vector2 at = chart.Map(bounds, 0, target);
        var label = goalLabel.Owner;
        label.Position = label.Position with { Y = Canvas.Height - at.Y };
    }
}

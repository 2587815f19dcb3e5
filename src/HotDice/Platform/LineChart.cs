using System.Numerics;

namespace HotDice.Platform;

/// <summary>One line of a chart: a value at x = 0, 1, 2, … in one colour.</summary>
public sealed record ChartSeries(Rgba Color, IReadOnlyList<float> Values);

/// <summary>
/// A line chart drawn by the renderer inside its object's rectangle: polylines over a value range, with
/// horizontal guide lines at chosen values. It holds data only; labels are text objects placed with <see cref="Map"/>.
/// </summary>
public sealed class LineChart : Component
{
    private IReadOnlyList<ChartSeries> _series = [];
    private IReadOnlyList<float> _guides = [];

    public IReadOnlyList<ChartSeries> Series => _series;
    /// <summary>Values at which a faint horizontal line runs across the chart (a goal, a grid).</summary>
    public IReadOnlyList<float> Guides => _guides;
    /// <summary>The x of the right edge; at least 1.</summary>
    public float XMax { get; private set; } = 1;
    /// <summary>The value of the top edge; at least 1.</summary>
    public float YMax { get; private set; } = 1;

    private float _thickness = 8;
    /// <summary>Line width, in canvas units.</summary>
    public float Thickness { get => _thickness; set => Set(ref _thickness, value); }
    private Rgba _axisColor = Rgba.White;
    public Rgba AxisColor { get => _axisColor; set => Set(ref _axisColor, value); }
    private Rgba _guideColor = Rgba.White.WithAlpha(0.35f);
    public Rgba GuideColor { get => _guideColor; set => Set(ref _guideColor, value); }

    /// <summary>Replaces what the chart shows: the lines, the x and value ranges (from 0), the guide values.</summary>
    public void SetData(IReadOnlyList<ChartSeries> series, float xMax, float yMax, IReadOnlyList<float>? guides = null)
    {
        _series = series;
        _guides = guides ?? [];
        XMax = Math.Max(1, xMax);
        YMax = Math.Max(1, yMax);
        Changed();
    }

    /// <summary>Inset of the plotting area from the object's edges, so a line on an edge keeps its full width.</summary>
    public float Inset => Thickness;

    /// <summary>Where a data point lies on the canvas, for a chart drawn in <paramref name="bounds"/>.</summary>
    public Vector2 Map(CanvasRect bounds, float x, float y)
    {
        float left = bounds.X + Inset, bottom = bounds.Bottom - Inset;
        float w = bounds.Width - 2 * Inset, h = bounds.Height - 2 * Inset;
        return new Vector2(left + x / XMax * w, bottom - y / YMax * h);
    }

    internal override Component CloneComponent() => new LineChart
    {
        _series = _series, _guides = _guides, XMax = XMax, YMax = YMax,
        _thickness = _thickness, _axisColor = _axisColor, _guideColor = _guideColor,
    };
}

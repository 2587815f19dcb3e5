using System.Numerics;
using HotDice.Platform;
using Raylib_cs;
using static HotDice.Desktop.Rendering.RaylibConvert;

namespace HotDice.Desktop.Rendering;

/// <summary>The line chart widget: axes, dashed guide lines, and each series as a smooth polyline with dots.</summary>
internal sealed class ChartDrawer(TextureCache textures)
{
    private const float ChartAxisWidth = 3, ChartGuideWidth = 3, ChartDash = 18, ChartDashGap = 12;
    private const int StrokeTexels = TextureCache.StrokeTexels;

    public void Draw(LineChart chart, float alpha, float shade, CanvasRect bounds, Letterbox lb)
    {
        // A fresh batch: in some runs after a long game the chart's quads, appended to the running batch,
        // never showed (software GL under Xvfb); drawing them from a new batch did. One draw call a chart.
        Rlgl.DrawRenderBatchActive();
        var origin = chart.Map(bounds, 0, 0);
        var corner = chart.Map(bounds, chart.XMax, chart.YMax);
        var guide = ToColor(chart.GuideColor, alpha, shade);
        if (guide.A > 0)
            foreach (var value in chart.Guides)
            {
                if (value <= 0 || value > chart.YMax) continue;
                float y = chart.Map(bounds, 0, value).Y;
                for (float x = origin.X; x < corner.X; x += ChartDash + ChartDashGap)
                    ChartSegment(new Vector2(x, y), new Vector2(Math.Min(x + ChartDash, corner.X), y), ChartGuideWidth, guide, lb);
            }
        var axis = ToColor(chart.AxisColor, alpha, shade);
        if (axis.A > 0)
        {
            ChartSegment(origin, new Vector2(origin.X, corner.Y), ChartAxisWidth, axis, lb);
            ChartSegment(origin, new Vector2(corner.X, origin.Y), ChartAxisWidth, axis, lb);
        }
        for (int k = 0; k < chart.Series.Count; k++)
        {
            var series = chart.Series[k];
            // Earlier lines are drawn wider, so where two lines run together both colours still show.
            float width = chart.Thickness * (1 + 0.6f * (chart.Series.Count - 1 - k));
            var color = ToColor(series.Color, alpha, shade);
            if (color.A == 0 || series.Values.Count == 0) continue;
            var last = chart.Map(bounds, 0, series.Values[0]);
            for (int i = 1; i < series.Values.Count; i++)
            {
                var next = chart.Map(bounds, i, series.Values[i]);
                ChartSegment(last, next, width, color, lb);
                last = next;
            }
            // Dots at the rounds hide the joints between segments and show where each round ended.
            for (int i = 0; i < series.Values.Count; i++)
                ChartDot(chart.Map(bounds, i, series.Values[i]), width * 0.95f, color, lb);
        }
    }

    /// <summary>A straight stroke between two canvas points, its long edges soft and its ends square.</summary>
    private void ChartSegment(Vector2 from, Vector2 to, float width, Color color, Letterbox lb)
    {
        var a = lb.ToWindow(from);
        var b = lb.ToWindow(to);
        var d = b - a;
        float length = d.Length();
        if (length < 0.01f) return;
        var stroke = textures.Stroke;
        // The texture's clear rim is one texel at the top and the bottom; the quad grows by that much.
        float grow = StrokeTexels / (StrokeTexels - 2f);
        float w = length, h = Math.Max(1.5f, width * lb.Scale) * grow;
        var mid = (a + b) / 2;
        float degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Raylib.DrawTexturePro(stroke, new Rectangle(1, 0, stroke.Width - 2, stroke.Height), new Rectangle(mid.X, mid.Y, w, h),
            new Vector2(w / 2, h / 2), degrees, color);
    }

    private void ChartDot(Vector2 at, float radius, Color color, Letterbox lb)
    {
        var disc = textures.Disc;
        var c = lb.ToWindow(at);
        float r = Math.Max(1f, radius * lb.Scale);
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, disc.Width, disc.Height), new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r), Vector2.Zero, 0, color);
    }
}

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>For the debug log: how frames were drawn, whole or in part, and how much of the canvas the parts were.</summary>
internal sealed class FrameTally
{
    private int _whole, _partial, _over, _made, _mended;
    private double _lastShare;
    private long _partialPixels, _canvasPixels;

    public void Count(bool whole, RegionSet regions, (int Count, bool Remake) under, int underRegions, long canvas)
    {
        if (whole)
        {
            _lastShare = -1;
            _whole++;
            if (under.Count > 0) _over++;
            if (under.Remake) _made++;
            else if (under.Count > 0 && underRegions > 0) _mended++;
        }
        else if (regions.Count > 0)
        {
            _partial++;
            long area = regions.Area;
            _partialPixels += area;
            _canvasPixels += canvas;
            _lastShare = (double)area / Math.Max(1L, canvas);
        }
    }

    /// <summary>How the last frame counted was drawn, for the account of a slow frame.</summary>
    public string LastFrame(int regions, (int Count, bool Remake) under) =>
        regions == 0 ? "nothing changed"
        : _lastShare < 0 ? (under.Count == 0 ? "whole" : under.Remake ? $"whole, over a new kept picture of {under.Count} still items" : $"whole, over the kept picture of {under.Count} still items")
        : $"{regions} region(s), {100 * _lastShare:F0} % of the canvas";

    public override string ToString() =>
        $"drawing: {_whole} frame(s) whole ({_over} over a kept picture of what lies beneath, {_made} such picture(s) made, {_mended} mended in place), {_partial} in part, averaging {(_partial == 0 || _canvasPixels == 0 ? 0 : 100.0 * _partialPixels / _canvasPixels):F1} % of the canvas";
}

using HotDice.Platform;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Which window regions a frame must draw again: every item whose stamp or placing differs from the frame
/// drawn before damages where it was and where it is now, as do the focus ring and the toasts. A new window
/// size, damage the window layer reports and a periodic refresh ask for the whole window; so does a frame that
/// changed most of it, drawn then over the kept picture of what lies still beneath.
/// </summary>
internal sealed class DamageTracker
{
    private readonly DrawnFrame _drawn = new();
    private readonly RegionSet _regions = new();
    private readonly KeptPicture _kept = new();
    private readonly FrameTally _tally = new();
    private (int W, int H) _size = (-1, -1);
    private double _lastWhole = double.NegativeInfinity;
    private bool _invalid = true;

    /// <summary>
    /// For a frame drawn whole only because much of it changed: how many items at the bottom of the draw list
    /// the renderer's kept picture holds (0: draw whole), and whether that picture must be made again first.
    /// </summary>
    public (int Count, bool Remake) Under { get; private set; }

    /// <summary>Where the kept picture no longer shows its items: drawn again in it before the rest goes over.</summary>
    public IReadOnlyList<PixelRect> UnderRegions => _kept.Mend.Rects;

    /// <summary>The regions found by the last <see cref="Find"/>; the whole window when it said so.</summary>
    public IReadOnlyList<PixelRect> Regions => _regions.Rects;

    /// <summary>How the last frame found was drawn, for the debug log's account of a slow frame.</summary>
    public string LastFrame => _tally.LastFrame(_regions.Count, Under);

    /// <summary>For the debug log at exit.</summary>
    public override string ToString() => _tally.ToString();

    /// <summary>The next frame is drawn whole.</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>
    /// Compares this frame with the last one drawn and fills <see cref="Regions"/>; true when the whole window
    /// is to be drawn. Call only for frames that are drawn: what it sees becomes the frame compared against.
    /// </summary>
    public bool Find(Game game, IReadOnlyList<DrawItem> items, CanvasRenderer renderer, int width, int height, double now)
    {
        var lb = Letterbox.For(width, height, game.CanvasSize);
        var (_, _, cw, ch) = lb.CanvasPixels;
        _drawn.Look(game, items, renderer, lb);
        _regions.Reset(width, height);
        _kept.Mend.Reset(width, height);
        Under = (0, false);
        bool whole = _invalid || (width, height) != _size || now - _lastWhole >= FrameChangeDetector.RefreshSeconds;
        if (!whole)
        {
            _drawn.Compare(_regions);
            whole = _regions.Merge() > RegionSet.FullShare * cw * ch;
            if (whole) Under = _kept.Take(_drawn, width, height, (long)cw * ch);
        }
        if (whole)
        {
            _regions.Whole();
            _lastWhole = now;
        }
        _tally.Count(whole, _regions, Under, _kept.Mend.Count, (long)cw * ch);
        _drawn.Keep();
        _size = (width, height);
        _invalid = false;
        return whole;
    }
}

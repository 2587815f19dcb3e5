using Raylib_cs;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Frames drawn and shown only where they changed. The back buffer is never swapped away, so it still holds the
/// last frame; the first frames and those after a change of size are whole and swapped in.
/// </summary>
internal sealed class DamagedRegions(CanvasRenderer renderer, SubBufferCopy copy, Func<string, bool, bool> saveScreenshot, bool screenshotFromWindow) : IFramePresenter
{
    private const int SwapsAfterResize = 2;
    private readonly DamageTracker _damage = new();
    private readonly WholeFrames _whole = new(renderer, saveScreenshot);
    private (int W, int H) _swappedSize = (-1, -1);
    private int _swapsLeft;
    private bool _swappedIn;

    /// <summary>
    /// Whole frames still owed after a change of size are drawn even when nothing in the game moved: the one
    /// swapped at the new size may have landed in the old, smaller buffer.
    /// </summary>
    public bool Owes => _swapsLeft > 0;

    public string LastFrame => _swappedIn ? _whole.LastFrame : _damage.LastFrame;
    public string? Summary => _damage.ToString();
    public void Invalidate() => _damage.Invalidate();

    public bool? Present(in FrameToShow frame)
    {
        var (game, items, width, height) = (frame.Game, frame.Items, frame.Width, frame.Height);
        // The GL library fits its back buffer to a new window size only at a swap: the first frames and those
        // after any change of size are whole and swapped in, and only then are frames shown by regions again.
        if ((width, height) != _swappedSize || copy.DrawableSize() != (width, height))
        {
            _swappedSize = (width, height);
            _swapsLeft = SwapsAfterResize;
        }
        _swappedIn = _swapsLeft > 0;
        if (_swappedIn)
        {
            _swapsLeft--;
            _damage.Invalidate();
            return _whole.Present(frame);
        }
        bool whole = _damage.Find(game, items, renderer, width, height, frame.Now);
        var regions = _damage.Regions;
        if (regions.Count == 0 && frame.Screenshot is null) return false;
        Raylib.BeginDrawing();
        if (whole && _damage.Under is { Count: > 0 } under) renderer.DrawOver(game, items, under.Count, under.Remake, _damage.UnderRegions, width, height);
        else if (whole) renderer.Draw(game, items, width, height);
        else renderer.DrawRegions(game, items, width, height, regions);
        copy.Present(regions, height);
        // Read from the window when asked, so a region drawn but never shown fails the comparison with whole frames.
        if (frame.Screenshot is { } shot && !saveScreenshot(shot, screenshotFromWindow)) return null;
        // What ending a frame does besides the swap: input comes in for the next one.
        Raylib.PollInputEvents();
        return regions.Count > 0;
    }
}

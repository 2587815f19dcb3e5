using HotDice.Platform;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// What a frame drew where: every item's look, the focus ring and the toasts' band, set beside those of the
/// frame drawn before.
/// </summary>
internal sealed class DrawnFrame
{
    private List<ItemLook> _previous = new(256);
    private List<ItemLook> _current = new(256);
    private readonly LookDiff _diff = new();
    private long[] _changedArea = new long[256];
    private readonly ToastPlacement _toastPlacement = new();
    private PixelRect _focus, _previousFocus, _toastBand, _previousToastBand;
    private int _toasts, _previousToasts;

    /// <summary>This frame's looks, in drawing order.</summary>
    public List<ItemLook> Items => _current;

    public void Look(Game game, IReadOnlyList<DrawItem> items, CanvasRenderer renderer, Letterbox lb)
    {
        renderer.Layout(items);
        _current.Clear();
        for (int i = 0; i < items.Count; i++) _current.Add(ItemLook.Of(items[i], renderer, lb));
        _focus = renderer.FocusPixels(game, lb);
        _toasts = ToastDrawer.ToastsShowing(game);
        _toastBand = _toasts > 0 ? ToastBand(_toasts, _toastPlacement.Bottom(game, items, _toasts), lb.Through(game.ToastView ?? game.PortraitFit)) : default;
    }

    /// <summary>Adds where this frame differs from the one before to <paramref name="regions"/>.</summary>
    public void Compare(RegionSet regions)
    {
        if (_changedArea.Length < _current.Count) _changedArea = new long[_current.Count * 2];
        Array.Clear(_changedArea, 0, _current.Count);
        _diff.Run(_previous, _current, _current.Count, regions, _changedArea);
        if (_focus != _previousFocus)
        {
            regions.Add(_previousFocus);
            regions.Add(_focus);
        }
        if (_toasts > 0 || _previousToasts > 0)
        {
            // A toast fading out or moved clear of a control leaves pixels where it was.
            regions.Add(_previousToastBand);
            regions.Add(_toastBand);
        }
    }

    /// <summary>After <see cref="Compare"/>: how many items from the bottom hold at most <paramref name="budget"/> pixels of this frame's changes.</summary>
    public int UnderCount(double budget)
    {
        long changed = 0;
        for (int i = 0; i < _current.Count; i++)
        {
            changed += _changedArea[i];
            if (changed > budget) return i;
        }
        return _current.Count;
    }

    /// <summary>This frame is drawn: the next is compared with it.</summary>
    public void Keep()
    {
        (_previous, _current) = (_current, _previous);
        _previousFocus = _focus;
        _previousToasts = _toasts;
        _previousToastBand = _toastBand;
    }

    /// <summary>Where a stack of <paramref name="count"/> toasts standing on <paramref name="bottom"/> is, on the portrait canvas as <paramref name="lb"/> shows it.</summary>
    private static PixelRect ToastBand(int count, float bottom, Letterbox lb)
    {
        float top = bottom - ToastLayout.StackHeight(count);
        return PixelRect.Covering(lb.ToWindow(new CanvasRect(ToastLayout.BandLeft, top, ToastLayout.BandWidth, bottom - top)), margin: 2);
    }
}

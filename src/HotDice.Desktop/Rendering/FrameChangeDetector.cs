using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Tells whether a frame would look different from the last one drawn. An unchanged frame is not drawn
/// again (the window keeps showing it), which lets an idle menu use next to no CPU. It compares everything
/// the renderer reads; confetti and toasts count as change while they show, and a redraw is forced now and
/// then in case the window's content was lost.
/// </summary>
public sealed class FrameChangeDetector
{
    public const double RefreshSeconds = 0.5;

    private readonly record struct ItemKey(
        ViewObject Object, CanvasRect Bounds, float Alpha, CanvasRect? Clip,
        bool HasImage, Sprite? Sprite, Rgba ImageColor, float Radius, Rgba Outline,
        string? Text, Rgba TextColor, float FontSize, bool Bold, TextAlign Align,
        bool Pressed, bool Confetti);

    private List<ItemKey> _last = new(256);
    private List<ItemKey> _current = new(256);
    private (int W, int H) _lastSize = (-1, -1);
    private double _lastDrawnAt = double.NegativeInfinity;
    private bool _lastHadMotion;

    /// <summary>
    /// Records this frame's state and says whether it must be drawn. <paramref name="now"/> is any
    /// steadily rising clock in seconds; it only times the forced refresh.
    /// </summary>
    public bool NeedsDraw(IReadOnlyList<DrawItem> items, int toastsShowing, int width, int height, double now)
    {
        _current.Clear();
        bool motion = toastsShowing > 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var o = it.Object;
            var img = o.Get<Image>();
            var label = o.Get<TextLabel>();
            bool confetti = o.Get<ParticleEffect>() is { IsPlaying: true };
            motion |= confetti;
            _current.Add(new ItemKey(o, it.Bounds, it.Alpha, it.Clip,
                img is not null, img?.Sprite, img?.Color ?? default, img?.CornerRadius ?? 0, img?.Outline ?? default,
                label?.Text, label?.Color ?? default, label?.FontSize ?? 0, label?.Bold ?? false, label?.Align ?? TextAlign.Center,
                o.Get<Animator>()?.GetBool("rollclicked") ?? false, confetti));
        }
        bool changed = motion || _lastHadMotion
            || (width, height) != _lastSize
            || now - _lastDrawnAt >= RefreshSeconds
            || !Same(_current, _last);
        (_last, _current) = (_current, _last);
        _lastHadMotion = motion;
        _lastSize = (width, height);
        if (changed) _lastDrawnAt = now;
        return changed;
    }

    /// <summary>Forgets the last frame, so the next one is drawn whatever it shows.</summary>
    public void Invalidate() => _lastSize = (-1, -1);

    private static bool Same(List<ItemKey> a, List<ItemKey> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }
}

using HotDice.Platform;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Which window regions a frame must draw again: every item whose look differs from the frame drawn before
/// (moved, scaled, faded, recoloured, new text, shown, hidden, put above another) damages where it was and
/// where it is now, as do the focus ring and the toasts. A new window size, damage the window layer reports
/// and a periodic refresh ask for the whole window.
/// </summary>
internal sealed class DamageTracker
{
    /// <summary>Regions kept apart at most; beyond this they are merged into one box.</summary>
    public const int MaxRegions = 12;

    /// <summary>Above this share of the canvas drawn again, the whole window is drawn: the difference is small and a whole frame is simpler.</summary>
    public const double FullShare = 0.6;

    private List<ItemLook> _previous = new(256);
    private List<ItemLook> _current = new(256);
    private readonly Dictionary<ViewObject, int> _previousIndex = new(256);
    private bool[] _matched = new bool[256];
    private readonly List<PixelRect> _regions = new(MaxRegions * 2);
    private PixelRect _previousFocus;
    private int _previousToasts;
    private PixelRect _previousToastBand;
    private readonly ToastPlacement _toastPlacement = new();
    private (int W, int H) _size = (-1, -1);
    private PixelRect _window;
    private double _lastWhole = double.NegativeInfinity;
    private bool _invalid = true;

    private int _wholeFrames, _partialFrames, _overFrames, _layersMade, _layersMended;
    private double _lastShare;
    private long _partialPixels, _canvasPixels;

    /// <summary>For the debug log at exit: how many frames were drawn whole, how many in part and how much of the canvas those parts were.</summary>
    public override string ToString() =>
        $"drawing: {_wholeFrames} frame(s) whole ({_overFrames} over a kept picture of what lies beneath, {_layersMade} such picture(s) made, {_layersMended} mended in place), {_partialFrames} in part, averaging {(_partialFrames == 0 || _canvasPixels == 0 ? 0 : 100.0 * _partialPixels / _canvasPixels):F1} % of the canvas";

    private readonly List<ItemLook> _layer = new(256);
    private (int W, int H) _layerSize = (-1, -1);
    private readonly List<PixelRect> _layerRegions = new(MaxRegions * 2);
    private long[] _changedArea = new long[256];
    private readonly Dictionary<ViewObject, int> _layerIndex = new(256);
    private bool[] _layerMatched = new bool[256];

    /// <summary>
    /// Of a frame's changes, at most this share of the canvas lies under the kept picture: it is mended there in
    /// regions, and what changes more (a dimmer fading over the board, confetti) is drawn whole above it.
    /// </summary>
    public const double UnderShare = 0.3;

    /// <summary>
    /// For a frame drawn whole only because much of it changed: how many items at the bottom of the draw list
    /// the renderer's kept picture holds (0: draw whole), and whether that picture must be made again first.
    /// </summary>
    public (int Count, bool Remake) Under { get; private set; }

    /// <summary>Where the kept picture no longer shows its items (window pixels): drawn again in it before the rest goes over.</summary>
    public IReadOnlyList<PixelRect> UnderRegions => _layerRegions;

    /// <summary>The regions found by the last <see cref="Find"/>; the whole window when it said so.</summary>
    public IReadOnlyList<PixelRect> Regions => _regions;

    /// <summary>The next frame is drawn whole.</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>
    /// Compares this frame with the last one drawn and fills <see cref="Regions"/>; true when the whole window
    /// is to be drawn. Call only for frames that are drawn: what it sees becomes the frame compared against.
    /// </summary>
    public bool Find(Game game, IReadOnlyList<DrawItem> items, CanvasRenderer renderer, int width, int height, double now)
    {
        var lb = Letterbox.For(width, height, game.CanvasSize);
        renderer.Layout(items);
        _current.Clear();
        for (int i = 0; i < items.Count; i++) _current.Add(ItemLook.Of(items[i], renderer, lb));
        var focus = renderer.FocusPixels(game, lb);
        int toasts = ToastDrawer.ToastsShowing(game);

        _window = new PixelRect(0, 0, width, height);
        var toastBand = toasts > 0 ? ToastBand(toasts, _toastPlacement.Bottom(game, items, toasts), lb.Through(game.ToastView ?? game.PortraitFit)) : default;
        bool whole = _invalid || (width, height) != _size || now - _lastWhole >= FrameChangeDetector.RefreshSeconds;
        _regions.Clear();
        _layerRegions.Clear();
        Under = (0, false);
        if (!whole)
        {
            Compare();
            if (focus != _previousFocus)
            {
                Add(_previousFocus);
                Add(focus);
            }
            if (toasts > 0 || _previousToasts > 0)
            {
                // A toast fading out or moved clear of a control leaves pixels where it was.
                Add(_previousToastBand);
                Add(toastBand);
            }
            whole = Merge(lb);
            if (whole) Under = Layer(width, height, lb);
        }
        if (whole)
        {
            _regions.Clear();
            _regions.Add(new PixelRect(0, 0, width, height));
            _lastWhole = now;
            _lastShare = -1;
            _wholeFrames++;
            if (Under.Count > 0) _overFrames++;
            if (Under.Remake) _layersMade++;
        }
        else if (_regions.Count > 0)
        {
            _partialFrames++;
            long area = 0;
            for (int i = 0; i < _regions.Count; i++) area += _regions[i].Area;
            _partialPixels += area;
            var (_, _, cw, ch) = lb.CanvasPixels;
            _canvasPixels += (long)cw * ch;
            _lastShare = (double)area / Math.Max(1L, (long)cw * ch);
        }
        (_previous, _current) = (_current, _previous);
        _previousFocus = focus;
        _previousToasts = toasts;
        _previousToastBand = toastBand;
        _size = (width, height);
        _invalid = false;
        return whole;
    }

    /// <summary>How the last frame found was drawn, for the debug log's account of a slow frame.</summary>
    public string LastFrame =>
        _regions.Count == 0 ? "nothing changed"
        : _lastShare < 0 ? (Under.Count == 0 ? "whole" : Under.Remake ? $"whole, over a new kept picture of {Under.Count} still items" : $"whole, over the kept picture of {Under.Count} still items")
        : $"{_regions.Count} region(s), {100 * _lastShare:F0} % of the canvas";

    /// <summary>
    /// The kept picture of the items at the bottom that change least, up to where this frame's changes grow
    /// large: mended where it differs from them (items changed, come, gone or put above another since it was
    /// made), or made again when that is most of the window.
    /// </summary>
    private (int Count, bool Remake) Layer(int width, int height, Letterbox lb)
    {
        var (_, _, cw, ch) = lb.CanvasPixels;
        long canvas = (long)cw * ch;
        int under = UnderCount(canvas * UnderShare);
        _layerRegions.Clear();
        bool mend = under > 0 && (width, height) == _layerSize && _layer.Count > 0 && Mend(under) <= canvas * FullShare;
        if (!mend) _layerRegions.Clear();
        else if (_layerRegions.Count > 0) _layersMended++;
        _layer.Clear();
        _layerSize = (-1, -1);
        if (under == 0) return (0, false);
        for (int i = 0; i < under; i++) _layer.Add(_current[i]);
        _layerSize = (width, height);
        return (under, !mend);
    }

    /// <summary>Fills the regions where the kept picture differs from the first <paramref name="under"/> items of this frame; their area.</summary>
    private long Mend(int under)
    {
        var layer = _layer;
        _layerIndex.Clear();
        for (int j = 0; j < layer.Count; j++) _layerIndex[layer[j].Object] = j;
        if (_layerMatched.Length < layer.Count) _layerMatched = new bool[layer.Count * 2];
        Array.Clear(_layerMatched, 0, layer.Count);
        int latest = -1;
        for (int i = 0; i < under; i++)
        {
            var now = _current[i];
            if (_layerIndex.TryGetValue(now.Object, out int j))
            {
                _layerMatched[j] = true;
                if (Differs(layer[j], now) || j < latest)
                {
                    AddTo(_layerRegions, layer[j].Ink);
                    AddTo(_layerRegions, now.Ink);
                }
                latest = Math.Max(latest, j);
            }
            else
            {
                AddTo(_layerRegions, now.Ink);
            }
        }
        for (int j = 0; j < layer.Count; j++)
            if (!_layerMatched[j]) AddTo(_layerRegions, layer[j].Ink);
        return Merge(_layerRegions);
    }

    /// <summary>How many items from the bottom hold at most <paramref name="budget"/> pixels of this frame's changes.</summary>
    private int UnderCount(double budget)
    {
        long changed = 0;
        for (int i = 0; i < _current.Count; i++)
        {
            changed += _changedArea[i];
            if (changed > budget) return i;
        }
        return _current.Count;
    }

    private void Compare()
    {
        var prev = _previous;
        var cur = _current;
        if (_changedArea.Length < cur.Count) _changedArea = new long[cur.Count * 2];
        Array.Clear(_changedArea, 0, cur.Count);
        bool sameOrder = prev.Count == cur.Count;
        for (int i = 0; i < cur.Count && sameOrder; i++) sameOrder = ReferenceEquals(prev[i].Object, cur[i].Object);
        if (sameOrder)
        {
            for (int i = 0; i < cur.Count; i++)
                if (Differs(prev[i], cur[i])) Changed(i, prev[i].Ink, cur[i].Ink);
            return;
        }
        // Items came, went or changed places: match them by object.
        _previousIndex.Clear();
        for (int i = 0; i < prev.Count; i++) _previousIndex[prev[i].Object] = i;
        if (_matched.Length < prev.Count) _matched = new bool[prev.Count * 2];
        Array.Clear(_matched, 0, prev.Count);
        int latest = -1;
        for (int i = 0; i < cur.Count; i++)
        {
            if (_previousIndex.TryGetValue(cur[i].Object, out int j))
            {
                _matched[j] = true;
                // Now drawn after something it used to be drawn before: where they overlap, the order shows.
                if (Differs(prev[j], cur[i]) || j < latest) Changed(i, prev[j].Ink, cur[i].Ink);
                latest = Math.Max(latest, j);
            }
            else
            {
                Changed(i, default, cur[i].Ink);
            }
        }
        for (int j = 0; j < prev.Count; j++)
            if (!_matched[j]) Add(prev[j].Ink);
    }

    /// <summary>Item <paramref name="i"/> of this frame looks otherwise than before: where it was and where it is are drawn again.</summary>
    private void Changed(int i, PixelRect was, PixelRect now)
    {
        Add(was);
        Add(now);
        _changedArea[i] = was.Area + now.Area;
    }

    /// <summary>A playing effect moves every frame, so its look never equals the last one.</summary>
    private static bool Differs(in ItemLook before, in ItemLook now) => now.Moving || before.Moving || !before.Equals(now);

    /// <summary>Where a stack of <paramref name="count"/> toasts standing on <paramref name="bottom"/> is, on the portrait canvas as <paramref name="lb"/> shows it.</summary>
    private static PixelRect ToastBand(int count, float bottom, Letterbox lb)
    {
        if (count <= 0) return default;
        float top = bottom - ToastLayout.StackHeight(count);
        return PixelRect.Covering(lb.ToWindow(new CanvasRect(ToastLayout.BandLeft, top, ToastLayout.BandWidth, bottom - top)), margin: 2);
    }

    private void Add(PixelRect r) => AddTo(_regions, r);

    private void AddTo(List<PixelRect> regions, PixelRect r)
    {
        // Only pixels of the window can be drawn or shown.
        r = r.Intersect(_window);
        if (!r.IsEmpty) regions.Add(r);
    }

    /// <summary>Joins overlapping regions (so no pixel is drawn twice); true when so much is left that the whole window is cheaper.</summary>
    private bool Merge(Letterbox lb)
    {
        long area = Merge(_regions);
        var (_, _, w, h) = lb.CanvasPixels;
        return area > FullShare * w * h;
    }

    /// <summary>Joins overlapping regions, and all into one box beyond <see cref="MaxRegions"/>; the area left.</summary>
    private static long Merge(List<PixelRect> regions)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < regions.Count && !joined; i++)
                for (int j = i + 1; j < regions.Count; j++)
                {
                    if (!Touch(regions[i], regions[j])) continue;
                    regions[i] = regions[i].Union(regions[j]);
                    regions.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        if (regions.Count > MaxRegions)
        {
            var all = regions[0];
            for (int i = 1; i < regions.Count; i++) all = all.Union(regions[i]);
            regions.Clear();
            regions.Add(all);
        }
        long area = 0;
        for (int i = 0; i < regions.Count; i++) area += regions[i].Area;
        return area;
    }

    private static bool Touch(PixelRect a, PixelRect b) =>
        a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    /// <summary>
    /// Where an item was and how it was placed (its shown rectangle, shade, opacity, clip and view), and its
    /// object's stamp: the object says when its own look changed, so two equal looks draw the same pixels.
    /// </summary>
    private readonly record struct ItemLook(ViewObject Object, PixelRect Ink, DrawItem Placed, CanvasRect Shown, float Shade, long Stamp, bool Moving)
    {
        public static ItemLook Of(DrawItem item, CanvasRenderer renderer, Letterbox lb)
        {
            var obj = item.Object;
            var (shown, shade) = renderer.Appearance(item);
            bool visible = item.Alpha > 0.001f;
            return new ItemLook(obj, visible ? renderer.InkPixels(item, lb) : default, visible ? item : item with { Alpha = 0 }, shown, shade, obj.Stamp,
                obj.Get<ParticleEffect>() is { IsPlaying: true });
        }
    }
}

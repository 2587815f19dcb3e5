namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Window rectangles to draw again, cut to the window and joined where they touch, so no pixel is drawn twice;
/// past <see cref="MaxRegions"/> they become one box.
/// </summary>
internal sealed class RegionSet
{
    /// <summary>Regions kept apart at most; beyond this they are merged into one box.</summary>
    public const int MaxRegions = 12;

    /// <summary>Above this share of the canvas drawn again, the whole window is drawn: the difference is small and a whole frame is simpler.</summary>
    public const double FullShare = 0.6;

    private readonly List<PixelRect> _rects = new(MaxRegions * 2);
    private PixelRect _window;

    public IReadOnlyList<PixelRect> Rects => _rects;
    public int Count => _rects.Count;

    /// <summary>Empties the set for a window of this size.</summary>
    public void Reset(int width, int height)
    {
        _window = new PixelRect(0, 0, width, height);
        _rects.Clear();
    }

    public void Clear() => _rects.Clear();

    /// <summary>The whole window, as one region.</summary>
    public void Whole()
    {
        _rects.Clear();
        _rects.Add(_window);
    }

    public void Add(PixelRect r)
    {
        // Only pixels of the window can be drawn or shown.
        r = r.Intersect(_window);
        if (!r.IsEmpty) _rects.Add(r);
    }

    public long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < _rects.Count; i++) area += _rects[i].Area;
            return area;
        }
    }

    /// <summary>Joins overlapping regions, and all into one box beyond <see cref="MaxRegions"/>; the area left.</summary>
    public long Merge()
    {
        var regions = _rects;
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
        return Area;
    }

    private static bool Touch(PixelRect a, PixelRect b) =>
        a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;
}

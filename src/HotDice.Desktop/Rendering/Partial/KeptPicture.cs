namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// The renderer's kept picture of the items at the bottom that change least, for frames drawn whole only
/// because much of them changed: which items it shows, at what window size, and where it no longer shows them.
/// </summary>
internal sealed class KeptPicture
{
    /// <summary>
    /// Of a frame's changes, at most this share of the canvas lies under the kept picture: it is mended there in
    /// regions, and what changes more (a dimmer fading over the board, confetti) is drawn whole above it.
    /// </summary>
    public const double UnderShare = 0.3;

    private readonly List<ItemLook> _items = new(256);
    private (int W, int H) _size = (-1, -1);
    private readonly LookDiff _diff = new();

    /// <summary>Where the picture no longer shows its items (window pixels): drawn again in it before the rest goes over.</summary>
    public RegionSet Mend { get; } = new();

    /// <summary>
    /// How many items of <paramref name="frame"/> the picture is to hold, up to where this frame's changes grow
    /// large (0: draw whole), and whether it must be made again: it is mended where it differs from them, or made
    /// again when that is most of the window or it was made at another size.
    /// </summary>
    public (int Count, bool Remake) Take(DrawnFrame frame, int width, int height, long canvas)
    {
        int under = frame.UnderCount(canvas * UnderShare);
        Mend.Clear();
        bool mend = under > 0 && (width, height) == _size && _items.Count > 0 && MendArea(frame.Items, under) <= canvas * RegionSet.FullShare;
        if (!mend) Mend.Clear();
        _items.Clear();
        _size = (-1, -1);
        if (under == 0) return (0, false);
        for (int i = 0; i < under; i++) _items.Add(frame.Items[i]);
        _size = (width, height);
        return (under, !mend);
    }

    private long MendArea(List<ItemLook> now, int under)
    {
        _diff.Run(_items, now, under, Mend, changedArea: null);
        return Mend.Merge();
    }
}

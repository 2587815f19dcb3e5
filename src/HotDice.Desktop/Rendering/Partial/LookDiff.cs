using System.Runtime.InteropServices;
using HotDice.Platform;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Where two lists of looks differ: an item changed, come, gone or now drawn after one it used to be drawn
/// before damages where it was and where it is. Items are matched by object when the order is not the same.
/// </summary>
internal sealed class LookDiff
{
    private readonly Dictionary<ViewObject, int> _index = new(256);
    private bool[] _matched = new bool[256];

    /// <summary>
    /// Adds to <paramref name="regions"/> where the first <paramref name="count"/> looks of <paramref name="now"/>
    /// differ from <paramref name="before"/>; when given, <paramref name="changedArea"/>[i] gets the pixels item i damaged.
    /// </summary>
    public void Run(List<ItemLook> before, List<ItemLook> now, int count, RegionSet regions, long[]? changedArea)
    {
        var prev = CollectionsMarshal.AsSpan(before);
        var cur = CollectionsMarshal.AsSpan(now)[..count];
        bool sameOrder = prev.Length == cur.Length;
        for (int i = 0; i < cur.Length && sameOrder; i++) sameOrder = ReferenceEquals(prev[i].Object, cur[i].Object);
        if (sameOrder)
        {
            for (int i = 0; i < cur.Length; i++)
                if (ItemLook.Differs(prev[i], cur[i])) Changed(i, prev[i].Ink, cur[i].Ink, regions, changedArea);
            return;
        }
        _index.Clear();
        for (int i = 0; i < prev.Length; i++) _index[prev[i].Object] = i;
        if (_matched.Length < prev.Length) _matched = new bool[prev.Length * 2];
        Array.Clear(_matched, 0, prev.Length);
        int latest = -1;
        for (int i = 0; i < cur.Length; i++)
        {
            if (_index.TryGetValue(cur[i].Object, out int j))
            {
                _matched[j] = true;
                // Now drawn after something it used to be drawn before: where they overlap, the order shows.
                if (ItemLook.Differs(prev[j], cur[i]) || j < latest) Changed(i, prev[j].Ink, cur[i].Ink, regions, changedArea);
                latest = Math.Max(latest, j);
            }
            else
            {
                Changed(i, default, cur[i].Ink, regions, changedArea);
            }
        }
        for (int j = 0; j < prev.Length; j++)
            if (!_matched[j]) regions.Add(prev[j].Ink);
    }

    private static void Changed(int i, PixelRect was, PixelRect now, RegionSet regions, long[]? changedArea)
    {
        regions.Add(was);
        regions.Add(now);
        if (changedArea is not null) changedArea[i] = was.Area + now.Area;
    }
}

using System.Numerics;

namespace HotDice.Platform;

/// <summary>What a point of the canvas reaches in a draw list: the top-most button, or the scroll view under it.</summary>
public static class HitTester
{
    /// <summary>The top-most interactable button under the point, unless a panel that blocks input is above it.</summary>
    public static ViewObject? ButtonAt(IReadOnlyList<DrawItem> items, Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Bounds.Contains(canvasPoint) || (it.Clip is { } clip && !clip.Contains(canvasPoint))) continue;
            var obj = it.Object;
            if (obj.Get<Button>() is { } b)
            {
                if (b.Interactable) return obj;
                if (obj.Get<Image>() is { BlocksInput: true }) return null;
                continue;
            }
            if (obj.Get<Image>() is { BlocksInput: true }) return null;
        }
        return null;
    }

    /// <summary>The top-most scroll view under the point: the one the mouse wheel moves.</summary>
    public static ScrollView? ScrollViewAt(List<DrawItem> items, Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Object.Get<ScrollView>() is { } sv && items[i].Bounds.Contains(canvasPoint)) return sv;
        return null;
    }
}

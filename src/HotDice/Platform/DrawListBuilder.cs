using System.Numerics;

namespace HotDice.Platform;

/// <summary>Flattens view trees into draw order: each active object with its canvas rectangle, opacity and clip.</summary>
public static class DrawListBuilder
{
    /// <summary>Fills <paramref name="into"/> (cleared first) from the roots in order, so a caller can reuse one list every frame.</summary>
    public static List<DrawItem> Build(ViewObject sceneRoot, ViewObject persistentRoot, List<DrawItem> into)
    {
        into.Clear();
        Collect(sceneRoot, Vector2.Zero, 1f, null, into);
        Collect(persistentRoot, Vector2.Zero, 1f, null, into);
        return into;
    }

    private static void Collect(ViewObject obj, Vector2 offset, float alpha, CanvasRect? clip, List<DrawItem> list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Get<AlphaGroup>() is { } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        var p = obj.Position;
        var size = obj.Size * obj.WorldScale;
        var center = new Vector2(p.X + offset.X, Canvas.Height - (p.Y + offset.Y));
        var bounds = new CanvasRect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
        if (!obj.IsRoot) list.Add(new DrawItem(obj, bounds, alpha, clip));
        var childClip = clip;
        var childOffset = offset;
        if (obj.Get<ScrollView>() is { } sv)
        {
            childClip = clip is { } c ? c.Intersect(bounds) : bounds;
            childOffset = offset + new Vector2(0, sv.ScrollOffset);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], childOffset, alpha, childClip, list);
    }
}

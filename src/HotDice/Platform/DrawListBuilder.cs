using System.Numerics;

namespace HotDice.Platform;

/// <summary>Flattens view trees into draw order: each active object with its canvas rectangle, opacity and clip.</summary>
public static class DrawListBuilder
{
    /// <summary>Fills <paramref name="into"/> (cleared first) from the roots in order, on the portrait canvas.</summary>
    public static List<DrawItem> Build(ViewObject sceneRoot, ViewObject persistentRoot, List<DrawItem> into) =>
        Build(sceneRoot, persistentRoot, into, Canvas.Portrait);

    /// <summary>
    /// As the other overload, on a canvas of <paramref name="canvas"/>: what no <see cref="Placement"/> places is
    /// the authored portrait canvas fitted and centred, and its flat fills (and confetti) that span the authored width (a
    /// background, a banner, a panel's dimmer) span the canvas in use, so nothing shows bars.
    /// </summary>
    public static List<DrawItem> Build(ViewObject sceneRoot, ViewObject persistentRoot, List<DrawItem> into, Vector2 canvas)
    {
        into.Clear();
        var fit = ViewTransform.Fit(canvas);
        var stretch = canvas == Canvas.Portrait ? (Vector2?)null : canvas;
        Collect(sceneRoot, Vector2.Zero, 1f, null, into, fit, stretch, stretch);
        Collect(persistentRoot, Vector2.Zero, 1f, null, into, fit, stretch, stretch);
        return into;
    }

    private static void Collect(ViewObject obj, Vector2 offset, float alpha, CanvasRect? clip, List<DrawItem> list,
        ViewTransform transform, Vector2? stretch, Vector2? wide)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Get<AlphaGroup>() is { } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        if (obj.Get<Placement>() is { } placement)
        {
            transform = placement.Transform;
            stretch = placement.Spans ? wide : null;
        }
        var p = obj.Position;
        var size = obj.Size * obj.WorldScale;
        var center = new Vector2(p.X + offset.X, Canvas.Height - (p.Y + offset.Y));
        var authored = new CanvasRect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
        var bounds = transform.Apply(authored);
        if (stretch is { } full && (obj.Get<Image>() is { Sprite: null } || obj.Get<ParticleEffect>() is not null))
            bounds = Stretched(authored, bounds, full);
        if (!obj.IsRoot) list.Add(new DrawItem(obj, bounds, alpha, clip, transform.Scale, transform.Offset));
        var childClip = clip;
        var childOffset = offset;
        if (obj.Get<ScrollView>() is { } sv)
        {
            childClip = clip is { } c ? c.Intersect(bounds) : bounds;
            childOffset = offset + new Vector2(0, sv.ScrollOffset);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], childOffset, alpha, childClip, list, transform, stretch, wide);
    }

    /// <summary>A fill as wide as the authored canvas spans the canvas in use; one as tall as it too.</summary>
    private static CanvasRect Stretched(CanvasRect authored, CanvasRect shown, Vector2 canvas)
    {
        const float edge = 0.5f;
        if (Math.Abs(authored.X) > edge || Math.Abs(authored.Width - Canvas.Width) > edge) return shown;
        shown = shown with { X = 0, Width = canvas.X };
        if (Math.Abs(authored.Y) <= edge && Math.Abs(authored.Height - Canvas.Height) <= edge) shown = shown with { Y = 0, Height = canvas.Y };
        return shown;
    }
}

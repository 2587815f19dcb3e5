using HotDice.Platform;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Where an item was and how it was placed (its shown rectangle, shade, opacity, clip and view), and its
/// object's stamp: the object says when its own look changed, so two equal looks draw the same pixels.
/// </summary>
internal readonly record struct ItemLook(ViewObject Object, PixelRect Ink, DrawItem Placed, CanvasRect Shown, float Shade, long Stamp, bool Moving)
{
    public static ItemLook Of(DrawItem item, CanvasRenderer renderer, Letterbox lb)
    {
        var obj = item.Object;
        var (shown, shade) = renderer.Appearance(item);
        bool visible = item.Alpha > 0.001f;
        return new ItemLook(obj, visible ? renderer.InkPixels(item, lb) : default, visible ? item : item with { Alpha = 0 }, shown, shade, obj.Stamp,
            obj.Get<ParticleEffect>() is { IsPlaying: true });
    }

    /// <summary>A playing effect moves every frame, so its look never equals the last one.</summary>
    public static bool Differs(in ItemLook before, in ItemLook now) => now.Moving || before.Moving || !before.Equals(now);
}

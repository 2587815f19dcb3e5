namespace HotDice.Platform;

/// <summary>
/// Marks a view object as part of an ad (a banner, an interstitial, a video): a tap reaches its buttons,
/// a key never does, and the keyboard's focus never lands on it or anything inside it.
/// </summary>
public sealed class AdSurface : Component
{
    internal override Component CloneComponent() => new AdSurface();

    /// <summary>True when the object or one of its parents is part of an ad.</summary>
    public static bool Contains(ViewObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<AdSurface>() is not null) return true;
        return false;
    }
}

using System.Numerics;
using HotDice.Platform;

namespace HotDice.Scenes;

/// <summary>The strip across the top of every screen that the ad banner fills; the menus and the panels lie under it.</summary>
public static class BannerBand
{
    /// <summary>Its height on the portrait canvas.</summary>
    public const float Height = 100;

    /// <summary>Its height on a canvas the portrait canvas is fitted to: it grows and shrinks with the fitting.</summary>
    public static float On(Vector2 canvas) => On(ViewTransform.Fit(canvas));

    /// <summary>Its height under a fitting already worked out.</summary>
    public static float On(ViewTransform fitted) => Height * fitted.Scale;
}

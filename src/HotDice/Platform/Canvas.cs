using System.Numerics;

namespace HotDice.Platform;

/// <summary>
/// The logical canvas every layout is authored on (portrait); the host letterboxes the canvas in use into the
/// window. A window wider than tall gets a landscape canvas of the window's proportions, at least
/// <see cref="LandscapeWidth"/> x <see cref="LandscapeHeight"/>, on which boards lay their pieces out side by side.
/// </summary>
public static class Canvas
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const int LandscapeWidth = 2240;
    public const int LandscapeHeight = 1290;

    public static Vector2 Portrait => new(Width, Height);

    /// <summary>The canvas for a window: the portrait one unless the window is wider than tall.</summary>
    public static Vector2 For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= windowHeight || windowHeight <= 0) return Portrait;
        float aspect = (float)windowWidth / windowHeight;
        return aspect >= (float)LandscapeWidth / LandscapeHeight
            ? new Vector2(MathF.Round(LandscapeHeight * aspect), LandscapeHeight)
            : new Vector2(LandscapeWidth, MathF.Round(LandscapeWidth / aspect));
    }
}

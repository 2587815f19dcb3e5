namespace HotDice.Platform;

/// <summary>The logical canvas every layout is authored on; the host letterboxes it into the window.</summary>
public static class Canvas
{
    public const int Width = 1080;
    public const int Height = 1920;
}

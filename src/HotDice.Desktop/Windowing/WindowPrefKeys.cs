namespace HotDice.Desktop.Windowing;

/// <summary>The window as the player left it, kept beside the game's own preferences: its client area in screen units, and 1 when it filled the screen.</summary>
public static class WindowPrefKeys
{
    public const string WindowX = "windowx", WindowY = "windowy", WindowWidth = "windowwidth", WindowHeight = "windowheight";
    public const string Fullscreen = "fullscreen";
}

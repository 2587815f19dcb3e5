namespace HotDice.Desktop.Windowing;

/// <summary>Where the window opens: fitted to the screen the first time, else where the player left it, kept on the screens there are now.</summary>
public static class WindowFit
{
    /// <summary>Room above the picture for the window manager's title bar.</summary>
    public const int TitleBar = 40;

    /// <summary>
    /// A screen whose work area is the whole monitor reports no panel (or has no window manager to ask); a
    /// taskbar is assumed anyway, so the window's bottom edge is never under one.
    /// </summary>
    public const int TaskbarAllowance = 48;

    /// <summary>The smallest window the game is usable in (the host's minimum size).</summary>
    public const int MinWidth = 135, MinHeight = 240;

    /// <summary>The canvas the pictures are painted for: a taller window only enlarges them.</summary>
    public const int CrispHeight = HotDice.Platform.Canvas.Height;

    /// <summary>
    /// The tallest 9:16 window that leaves room for a title bar and a taskbar in the work area, at most as tall
    /// as the pictures are sharp (in pixels, so a scaled screen gets a smaller window in screen units), centred.
    /// Heights are whole multiples of 16, so the width is exactly 9:16.
    /// </summary>
    public static ScreenRect FirstWindow(ScreenRect workArea, ScreenRect monitor, float dpiScale = 1f)
    {
        if (!(dpiScale > 0) || !float.IsFinite(dpiScale)) dpiScale = 1f;
        int taskbar = workArea == monitor ? TaskbarAllowance : 0;
        int room = workArea.Height - TitleBar - taskbar;
        int height = Math.Min(room, (int)(CrispHeight / dpiScale));
        height = Math.Min(height, workArea.Width * 16 / 9);
        height = Math.Max(MinHeight, height / 16 * 16);
        int width = height * 9 / 16;
        int x = workArea.X + Math.Max(0, (workArea.Width - width) / 2);
        int y = workArea.Y + TitleBar + Math.Max(0, (room - height) / 2);
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>
    /// A remembered window put back on the screens present now: on the one it overlaps most (else the first),
    /// shrunk to that screen's work area if it no longer fits, and moved inside it with room for its title bar.
    /// </summary>
    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> workAreas)
    {
        if (workAreas.Count == 0) return saved;
        var area = workAreas[0];
        long best = -1;
        foreach (var a in workAreas)
        {
            long overlap = a.Overlap(saved);
            if (overlap > best) (best, area) = (overlap, a);
        }
        int width = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, area.Width));
        int height = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, area.Height - TitleBar));
        int x = Math.Clamp(saved.X, area.X, Math.Max(area.X, area.Right - width));
        int y = Math.Clamp(saved.Y, area.Y + TitleBar, Math.Max(area.Y + TitleBar, area.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }
}

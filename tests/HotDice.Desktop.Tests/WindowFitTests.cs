/*
 * Pins down the window geometry that WindowFit computes, with tables of screens and the exact
 * rectangles expected for them. One table feeds FirstWindow, which sizes a new 9:16 window from
 * the work area, the monitor and the scale; the other feeds Restore, which fits a saved rectangle
 * to the screens present. Both are plain calculations on ScreenRect values, so no display is
 * needed. The first text in each row only names the case in failure messages.
 */
using HotDice.Desktop.Windowing;

namespace HotDice.Desktop.Tests;

/// <summary>The first window from the screen's work area, and a remembered window put back on the screens there are now.</summary>
public class WindowFitTests
{
    /// <summary>
    /// Columns: case, work area, whole monitor, scale, expected window. In the row with the top
    /// panel the work area is 1048 high; less 40 for the title bar that is 1008 = 63 * 16, so the
    /// width is 63 * 9 = 567 and y is 32 + 40 = 72.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect, float, ScreenRect> FirstWindows => new()
    {
        // The commonest laptop: no panel reported, so a taskbar is assumed; 672 tall leaves 48 under it.
        { "1366x768 laptop", new(0, 0, 1366, 768), new(0, 0, 1366, 768), 1f, new(494, 44, 378, 672) },
        { "1366x768 with a 40 px panel reported", new(0, 0, 1366, 728), new(0, 0, 1366, 768), 1f, new(489, 40, 387, 688) },
        { "1920x1080 with a panel at the top", new(0, 32, 1920, 1048), new(0, 0, 1920, 1080), 1f, new(676, 72, 567, 1008) },
        { "1280x800", new(0, 0, 1280, 800), new(0, 0, 1280, 800), 1f, new(442, 44, 396, 704) },
        // Taller than the pictures are painted for only enlarges them: 1920 px at most.
        { "4K at 100 %", new(0, 0, 3840, 2160), new(0, 0, 3840, 2160), 1f, new(1380, 116, 1080, 1920) },
        // The same 1920 pixels on a screen scaled to 200 % are 960 screen units.
        { "4K at 200 %", new(0, 0, 1920, 1080), new(0, 0, 1920, 1080), 2f, new(690, 56, 540, 960) },
        { "second monitor right of the first", new(1920, 0, 1280, 1024), new(1920, 0, 1280, 1024), 1f, new(2299, 44, 522, 928) },
        { "a screen in portrait", new(0, 0, 1080, 1920), new(0, 0, 1080, 1920), 1f, new(27, 44, 1026, 1824) },
        { "a very narrow screen keeps 9:16 inside its width", new(0, 0, 400, 1200), new(0, 0, 400, 1200), 1f, new(2, 244, 396, 704) },
        { "a tiny screen still gets the smallest usable window", new(0, 0, 320, 200), new(0, 0, 320, 200), 1f, new(92, 40, 135, 240) },
        { "a nonsense scale counts as 1", new(0, 0, 1366, 768), new(0, 0, 1366, 768), float.NaN, new(494, 44, 378, 672) },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void The_first_window_is_the_tallest_9_by_16_that_fits_the_work_area(string screen, ScreenRect work, ScreenRect monitor, float scale, ScreenRect expected)
    {
        var w = WindowFit.FirstWindow(work, monitor, scale);
        Assert.True(expected == w, $"{screen}: {w}, expected {expected}");
        // Exact in whole numbers, with no rounding allowed: 378 * 16 and 672 * 9 are both 6048.
        Assert.Equal(w.Width * 16, w.Height * 9);
        // The 320x200 screen is too low for the smallest window, which ends at y 280 there, so the
        // containment check must not run for it.
        if (work.Height >= WindowFit.MinHeight + WindowFit.TitleBar)
        {
            // Wholly inside the work area, with its title bar.
            Assert.True(w.X >= work.X && w.Right <= work.Right && w.Y - WindowFit.TitleBar >= work.Y && w.Bottom <= work.Bottom, screen);
        }
    }

    private static readonly ScreenRect Laptop = new(0, 0, 1366, 728);
    private static readonly ScreenRect Big = new(0, 0, 2560, 1400);
    private static readonly ScreenRect Right = new(2560, 0, 1920, 1040);

    /// <summary>
    /// Columns: case, saved window, screens present, expected window. In the overlap row the window
    /// spans x 2400 to 2940: 160 pixels lie on Big and 380 on Right, so Right wins and x moves to
    /// its left edge, 2560.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], ScreenRect> Restores => new()
    {
        { "still fits: left as it was", new(100, 80, 540, 960), [Big], new(100, 80, 540, 960) },
        { "left on a big screen, back on a laptop: shrunk and moved inside", new(1800, 200, 1080, 1200), [Laptop], new(286, 40, 1080, 688) },
        { "left on a second monitor that is gone", new(3000, 100, 540, 960), [Laptop], new(826, 40, 540, 688) },
        { "the monitor it overlaps most wins", new(2400, 100, 540, 900), [Big, Right], new(2560, 100, 540, 900) },
        { "above the screen's top: the title bar is brought back", new(200, -300, 500, 600), [Laptop], new(200, 40, 500, 600) },
        { "nonsense sizes become the smallest usable window", new(10, 50, 0, -5), [Laptop], new(10, 50, WindowFit.MinWidth, WindowFit.MinHeight) },
        { "no monitor known: left alone", new(10, 50, 540, 960), [], new(10, 50, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_remembered_window_is_clamped_to_the_screens_present(string situation, ScreenRect saved, ScreenRect[] screens, ScreenRect expected)
    {
        var w = WindowFit.Restore(saved, screens);
        Assert.True(expected == w, $"{situation}: {w}, expected {expected}");
    }
}

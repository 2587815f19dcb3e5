using HotDice.Desktop.Input;
using Raylib_cs;

namespace HotDice.Desktop.Windowing;

/// <summary>The monitors connected now, each with its work area (the part panels and docks leave free).</summary>
internal static unsafe class Monitors
{
    public readonly record struct Screen(ScreenRect Monitor, ScreenRect WorkArea);

    /// <summary>
    /// Every monitor, in raylib's order. The work area comes from the window layer where it can be reached
    /// (Linux); elsewhere it is the whole monitor, and the window keeps the taskbar allowance.
    /// </summary>
    public static List<Screen> All()
    {
        var list = new List<Screen>();
        int n = Raylib.GetMonitorCount();
        nint* handles = null;
        int count = 0;
        delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> workArea = null;
        if (GlfwInputHook.Resolve(out _, "glfwGetMonitors", "glfwGetMonitorWorkarea") is { } fns)
        {
            handles = ((delegate* unmanaged[Cdecl]<int*, nint*>)fns["glfwGetMonitors"])(&count);
            workArea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)fns["glfwGetMonitorWorkarea"];
        }
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            var work = monitor;
            if (handles != null && workArea != null && i < count)
            {
                int x = 0, y = 0, w = 0, h = 0;
                workArea(handles[i], &x, &y, &w, &h);
                if (w > 0 && h > 0) work = new ScreenRect(x, y, w, h);
            }
            list.Add(new Screen(monitor, work));
        }
        return list;
    }
}

using HotDice.Desktop.Systems;

namespace HotDice.Desktop.Input;

/// <summary>How the host sees each press as it comes, and ends an idle wait, on each system.</summary>
public enum InputWay
{
    /// <summary>The window layer's own callbacks, found through raylib's symbol table (Linux, macOS).</summary>
    WindowLayerCallbacks,
    /// <summary>A window procedure of the host's in front of the window layer's (Windows).</summary>
    WindowProcedureHook,
}

/// <summary>The input way of each system, chosen once at start; without it taps are read once a frame.</summary>
public static class WindowEvents
{
    public static InputWay For(HostSystem system) =>
        system == HostSystem.Windows ? InputWay.WindowProcedureHook : InputWay.WindowLayerCallbacks;

    public static string Describe(HostSystem system) => For(system) switch
    {
        InputWay.WindowProcedureHook => "a window-procedure hook through user32, woken by posted messages",
        _ => $"the window layer's callbacks and empty events, found in {(system == HostSystem.MacOS ? "raylib's Mach-O" : "raylib's ELF")} symbol table",
    };

    /// <summary>Hooks every press, wheel turn and repaint of the open window; false with the reason where it cannot.</summary>
    internal static bool TryInstall(HostSystem system, PointerPresses sink, out string why) => For(system) switch
    {
        InputWay.WindowProcedureHook => Win32WindowHook.TryInstall(sink, out why),
        _ => GlfwInputHook.TryInstall(sink, out why),
    };

    /// <summary>Reads ahead, on any thread and before the window opens, what installing needs that the window does not.</summary>
    internal static void ReadAhead(HostSystem system)
    {
        if (For(system) == InputWay.WindowLayerCallbacks) GlfwInputHook.ReadAhead();
    }

    /// <summary>What ends an idle wait from another thread, or null with the reason.</summary>
    internal static Action? EmptyEventPoster(HostSystem system, out string why)
    {
        if (For(system) == InputWay.WindowProcedureHook) return Win32WindowHook.EmptyEventPoster(out why);
        return GlfwInputHook.EmptyEventPoster(out why);
    }
}

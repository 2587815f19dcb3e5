using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HotDice.Desktop.Input;

/// <summary>
/// On Windows, where raylib's library exports none of its window layer, the host sees every press by putting its
/// own window procedure in front of the window layer's (user32's window subclassing): each message goes on to
/// the window layer first, so raylib's state stays as before, and then a button press, a wheel turn or a repaint
/// is noted, however quickly the release follows. An idle wait is ended by posting an empty message to the window.
/// </summary>
internal static unsafe class Win32WindowHook
{
    private const int WindowProcedure = -4;  // GWLP_WNDPROC
    private const uint Paint = 0x000F, LeftButtonDown = 0x0201, LeftButtonDoubleClick = 0x0203, MouseWheel = 0x020A, Nothing = 0x0000;
    private const float WheelStep = 120f;    // WHEEL_DELTA

    private static PointerPresses? s_sink;
    private static nint s_previous;
    private static nint s_window;

    public static bool Installed => s_previous != 0;

    /// <summary>Hooks the open window; false (with the reason) off Windows or when user32 refuses. On the window's thread.</summary>
    public static bool TryInstall(PointerPresses sink, out string why)
    {
        why = "";
        if (!OperatingSystem.IsWindows())
        {
            why = "the window procedure is only hooked on Windows";
            return false;
        }
        s_sink = sink;
        if (Installed) return true;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "no window handle";
            return false;
        }
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> procedure = &OnMessage;
        Marshal.SetLastPInvokeError(0);
        var previous = SetWindowLongPtr(window, WindowProcedure, (nint)procedure);
        if (previous == 0)
        {
            why = $"user32 refused the window procedure (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        s_window = window;
        s_previous = previous;
        return true;
    }

    /// <summary>Ends a wait for events from any thread: an empty message wakes the window layer's wait.</summary>
    public static Action? EmptyEventPoster(out string why)
    {
        why = "";
        if (!OperatingSystem.IsWindows())
        {
            why = "messages are only posted on Windows";
            return null;
        }
        var window = s_window != 0 ? s_window : (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "no window handle";
            return null;
        }
        return () => PostMessage(window, Nothing, 0, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        var result = CallWindowProc(s_previous, window, message, wParam, lParam);
        switch (message)
        {
            case LeftButtonDown:
            case LeftButtonDoubleClick:
                // The window layer has just taken the press in; messages come in order, so the pointer it has is where it was.
                s_sink?.Press(Raylib.GetMousePosition());
                break;
            case MouseWheel:
                s_sink?.Wheel((short)((long)wParam >> 16 & 0xffff) / WheelStep);
                break;
            case Paint:
                s_sink?.Expose();
                break;
        }
        return result;
    }

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static extern nint SetWindowLongPtr(nint window, int index, nint value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll", EntryPoint = "PostMessageW")]
    private static extern int PostMessage(nint window, uint message, nint wParam, nint lParam);
}

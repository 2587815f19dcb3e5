using System.Runtime.InteropServices;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Keeps an X protocol error from ending the game. Xlib's own handler exits the process, and a software GL
/// library's image put can be refused while a window is being resized (its size changing between the put's
/// reckoning and the server's): one dropped frame, not a reason to stop. Errors are counted and said at exit.
/// </summary>
internal static unsafe class XErrors
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    /// <summary>Installs the handler where libX11 is loaded; false (nothing changed) elsewhere.</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) || !NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var set))
            return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)set)(&OnError);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        Interlocked.Increment(ref _count);
        return 0;
    }
}

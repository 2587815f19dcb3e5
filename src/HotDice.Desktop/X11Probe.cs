using System.Runtime.InteropServices;

namespace HotDice.Desktop;

/// <summary>
/// A connection to the X server named by DISPLAY, made before raylib asks for a window: raylib crashes
/// instead of failing when its window layer cannot connect. Held open until the window exists, because an
/// X server with no clients left resets itself and turns new connections away for a moment.
/// </summary>
internal sealed class X11Probe : IDisposable
{
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);
    private readonly nint _close;
    private nint _connection;

    private X11Probe(nint close, nint connection)
    {
        _close = close;
        _connection = connection;
    }

    /// <summary>
    /// Null when the display refused every try. Where libX11 cannot be loaded nothing is known, so a probe that
    /// holds nothing is returned and the window layer gets its own try.
    /// </summary>
    public static X11Probe? Connect(string display)
    {
        if (!OperatingSystem.IsLinux()) return new X11Probe(0, 0);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return new X11Probe(0, 0);
        var deadline = DateTime.UtcNow + RetryFor;
        while (true)
        {
            var connection = Open(open, display);
            if (connection != 0) return new X11Probe(close, connection);
            // A server that is there may be resetting; one that is not will not appear by waiting.
            if (!MightBeResetting(display) || DateTime.UtcNow >= deadline) return null;
            Thread.Sleep(50);
        }
    }

    /// <summary>A local display whose socket exists; remote ones get the retries too.</summary>
    private static bool MightBeResetting(string display)
    {
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private static unsafe nint Open(nint open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    public unsafe void Dispose()
    {
        if (_connection == 0) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_connection);
        _connection = 0;
    }
}

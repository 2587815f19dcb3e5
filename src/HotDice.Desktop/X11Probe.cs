using System.Runtime.InteropServices;

namespace HotDice.Desktop;

/// <summary>
/// What the window layer needs on Linux, looked at before it starts: it crashes instead of failing when its
/// libraries are missing, when it cannot connect to the display, or when the X server has no OpenGL. The
/// connection to the X server named by DISPLAY is held open until the window exists, because an X server
/// with no clients left resets itself and turns new connections away for a moment.
/// </summary>
internal sealed class X11Probe : IDisposable
{
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);
    private readonly nint _close;
    private nint _connection;

    private X11Probe(nint close, nint connection, bool hasGlx)
    {
        _close = close;
        _connection = connection;
        HasGlx = hasGlx;
    }

    /// <summary>Whether the X server offers OpenGL windows (its GLX extension); true where it was not asked.</summary>
    public bool HasGlx { get; }

    /// <summary>
    /// The libraries the window layer loads by these names (any one of a row will do), and what to install for
    /// each. Loaded here, they stay loaded: the window layer's own load a moment later costs nothing more.
    /// </summary>
    internal static readonly (string[] Names, string What, string Install)[] Libraries =
    [
        (["libX11.so.6"], "the X11 client library libX11.so.6", "libx11-6, or libX11 on Fedora"),
        (["libGLX.so.0", "libGL.so.1", "libGL.so"], "the OpenGL library libGL.so.1", "libgl1 and libgl1-mesa-dri, or mesa-libGL on Fedora"),
    ];

    /// <summary>What to say when a library the window layer needs cannot be loaded; null when all can.</summary>
    public static string? MissingLibrary(Func<string, bool> load)
    {
        foreach (var (names, what, install) in Libraries)
            if (!names.Any(load)) return $"Hot Dice needs a graphical display, and {what} is missing (install {install}).";
        return null;
    }

    public static bool Load(string name) => NativeLibrary.TryLoad(name, out _);

    /// <summary>
    /// Null when the display refused every try. Where libX11 cannot be loaded nothing is known, so a probe that
    /// holds nothing is returned (<see cref="MissingLibrary"/> has said so before).
    /// </summary>
    public static X11Probe? Connect(string display)
    {
        if (!OperatingSystem.IsLinux()) return new X11Probe(0, 0, true);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return new X11Probe(0, 0, true);
        var deadline = DateTime.UtcNow + RetryFor;
        while (true)
        {
            var connection = Open(open, display);
            if (connection != 0)
                return new X11Probe(close, connection, !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query) || HasExtension(query, connection, "GLX"));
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

    private static unsafe bool HasExtension(nint query, nint connection, string extension)
    {
        var name = Marshal.StringToCoTaskMemUTF8(extension);
        try
        {
            int opcode, firstEvent, firstError;
            return ((delegate* unmanaged[Cdecl]<nint, nint, int*, int*, int*, int>)query)(connection, name, &opcode, &firstEvent, &firstError) != 0;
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

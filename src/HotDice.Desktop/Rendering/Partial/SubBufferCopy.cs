using System.Runtime.InteropServices;
using Raylib_cs;

namespace HotDice.Desktop.Rendering.Partial;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer). The back buffer
/// is never swapped away, so it keeps the whole picture between frames: a frame redraws and shows only what
/// changed. A software renderer pays for every pixel it draws and every pixel it hands to the X server, so
/// this is what lets a pulsing button cost its own area, not the window's.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, uint*, void> _queryDrawable;
    private readonly nint _display;
    private readonly nint _drawable;

    private SubBufferCopy(nint copy, nint query, nint display, nint drawable)
    {
        _copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
        _queryDrawable = (delegate* unmanaged[Cdecl]<nint, nint, int, uint*, void>)query;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>
    /// A presenter for the window's GL context, current on this thread; null (with the reason) where the GL
    /// library is not GLX or lacks the extension: there every drawn frame is whole and swapped.
    /// </summary>
    public static SubBufferCopy? TryCreate(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "only looked for on Linux";
            return null;
        }
        nint lib = 0;
        if (!NativeLibrary.TryLoad("libGLX.so.0", out lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib))
        {
            why = "no GLX library";
            return null;
        }
        if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(lib, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(lib, "glXQueryDrawable", out var query))
        {
            why = "the GLX library lacks the current-context functions";
            return null;
        }
        var display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged[Cdecl]<nint>)getDrawable)();
        if (display == 0 || drawable == 0)
        {
            why = "the window's context is not a GLX one";
            return null;
        }
        var screen = DefaultScreen(lib, display);
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            why = "GLX has no GLX_MESA_copy_sub_buffer";
            return null;
        }
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
        if (copy == 0)
        {
            why = "glXCopySubBufferMESA not found";
            return null;
        }
        return new SubBufferCopy(copy, query, display, drawable);
    }

    private static int DefaultScreen(nint glx, nint display)
    {
        // XDefaultScreen lives in libX11, which the window layer has loaded already.
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var fn))
            return ((delegate* unmanaged[Cdecl]<nint, int>)fn)(display);
        return 0;
    }

    /// <summary>
    /// The size of the window's drawable as the GL library sees it now. While the window is being resized it can
    /// differ from what the window layer reported, and a copy outside it is an X error that ends the process.
    /// </summary>
    public (int Width, int Height) DrawableSize()
    {
        uint w = 0, h = 0;
        _queryDrawable(_display, _drawable, GlxWidth, &w);
        _queryDrawable(_display, _drawable, GlxHeight, &h);
        return ((int)w, (int)h);
    }

    /// <summary>Shows these pixel rectangles of the back buffer (y down from the window's top), after drawing what is queued.</summary>
    public void Present(IReadOnlyList<PixelRect> rects, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.Width <= 0 || r.Height <= 0) continue;
            // GL counts rows from the bottom.
            _copySubBuffer(_display, _drawable, r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
        }
    }
}

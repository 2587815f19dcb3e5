using System.Runtime.InteropServices;
using HotDice.Desktop.Input;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Reads the pixels the X server shows in the game's window, not the back buffer: when frames show only the
/// regions they drew, this is what proves that every change reached the screen.
/// </summary>
internal static unsafe class WindowCapture
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as RGBA rows from the top, or null (with the reason) where they cannot be read.</summary>
    public static byte[]? TryRead(int width, int height, out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XGetImage", out var getImage)
            || !NativeLibrary.TryGetExport(x11, "XGetPixel", out var getPixel)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf)
            || !NativeLibrary.TryGetExport(x11, "XGetGeometry", out var geometry)
            || !NativeLibrary.TryGetExport(x11, "XTranslateCoordinates", out var translate))
        {
            why = "no libX11";
            return null;
        }
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var getDisplay))
        {
            why = "no GLX library";
            return null;
        }
        if (GlfwInputHook.Resolve(out why, "glfwGetX11Window") is not { } fns) return null;
        var display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        var window = ((delegate* unmanaged[Cdecl]<nint, nuint>)fns["glfwGetX11Window"])((nint)Raylib.GetWindowHandle());
        if (display == 0 || window == 0)
        {
            why = "no X window";
            return null;
        }
        ((delegate* unmanaged[Cdecl]<nint, int, int>)sync)(display, 0);
        // Only a window wholly on the screen can be read; anything else is an X error that ends the process.
        var root = ((delegate* unmanaged[Cdecl]<nint, nuint>)rootOf)(display);
        nuint rootBack = 0, child = 0;
        int rx = 0, ry = 0, wx = 0, wy = 0;
        uint rw = 0, rh = 0, border = 0, depth = 0;
        ((delegate* unmanaged[Cdecl]<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int>)geometry)(
            display, root, &rootBack, &rx, &ry, &rw, &rh, &border, &depth);
        ((delegate* unmanaged[Cdecl]<nint, nuint, nuint, int, int, int*, int*, nuint*, int>)translate)(display, window, root, 0, 0, &wx, &wy, &child);
        if (wx < 0 || wy < 0 || wx + width > rw || wy + height > rh)
        {
            why = $"the window at {wx},{wy} reaches beyond the {rw}x{rh} screen";
            return null;
        }
        var image = ((delegate* unmanaged[Cdecl]<nint, nuint, int, int, uint, uint, nuint, int, nint>)getImage)(
            display, window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == 0)
        {
            why = "XGetImage failed";
            return null;
        }
        var pixel = (delegate* unmanaged[Cdecl]<nint, int, int, nuint>)getPixel;
        var rgba = new byte[width * height * 4];
        // Read pixel by pixel through the library, whatever the server's layout; a screenshot is made once.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                ulong p = pixel(image, x, y);
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(p >> 16);
                rgba[i + 1] = (byte)(p >> 8);
                rgba[i + 2] = (byte)p;
                rgba[i + 3] = 255;
            }
        // The image is left to the end of the process: a screenshot is the last thing a run does.
        return rgba;
    }
}

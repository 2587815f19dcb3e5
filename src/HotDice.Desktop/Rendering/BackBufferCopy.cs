using System.Runtime.InteropServices;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Copies what the back buffer holds into a texture, inside the GL library: the pixels are the ones drawn, not
/// drawn again, so a picture kept this way shows exactly what the window would.
/// </summary>
internal static partial class BackBufferCopy
{
    private const int Texture2D = 0x0DE1;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    /// <summary>The whole back buffer into texture <paramref name="id"/> of the same size; raylib binds its own textures again as it draws.</summary>
    public static void Into(uint id, int width, int height)
    {
        BindTexture(Texture2D, id);
        CopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        BindTexture(Texture2D, 0);
    }

    /// <summary>One window rectangle (y down) of the back buffer into the same place of texture <paramref name="id"/>, which is the window's size.</summary>
    public static void Into(uint id, PixelRect r, int windowHeight)
    {
        // GL counts rows from the bottom, for the buffer and the texture alike.
        int y = windowHeight - r.Y - r.Height;
        BindTexture(Texture2D, id);
        CopyTexSubImage2D(Texture2D, 0, r.X, y, r.X, y, r.Width, r.Height);
        BindTexture(Texture2D, 0);
    }
}

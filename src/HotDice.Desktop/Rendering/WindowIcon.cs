using HotDice.Desktop.Services;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// The painted icon on the window (title bar, task bar, window switcher), in the sizes those show. Painted
/// beside the window's opening, handed over once it is open; the window layer keeps its own copy.
/// </summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128];

    /// <remarks>Side by side with the start's own parallel loops, not through PLINQ: its library alone is a megabyte resident.</remarks>
    public static Task<byte[][]> PaintAsync() => Task.Run(() =>
    {
        var icons = new byte[Sizes.Length][];
        Parallel.For(0, Sizes.Length, i => icons[i] = HotDiceApp.PaintIcon(Sizes[i]));
        return icons;
    });

    public static unsafe void Apply(Task<byte[][]> painted, DesktopLog log)
    {
        byte[][] icons;
        long waitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { icons = painted.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Log($"window icon: not painted ({e.Message})");
            return;
        }
        var images = stackalloc Image[icons.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Length];
        try
        {
            for (int i = 0; i < icons.Length; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, icons.Length);
            log.Log($"window icon: {icons.Length} sizes set, {System.Diagnostics.Stopwatch.GetElapsedTime(waitStart).TotalMilliseconds:F1} ms after the window opened");
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }
}

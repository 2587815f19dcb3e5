using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// A picture with every smaller size (its mipmaps) made on the CPU, ready to upload in one go. Building them
/// with the GPU's own call is the slowest part of a first upload under a software renderer (it compiles a
/// blit the first time), and this can run on any thread. Each size is the 2x2 average of the one above, as
/// the GPU's call makes them.
/// </summary>
public sealed class PreparedPicture
{
    private PreparedPicture(int width, int height, int levels, byte[] data, int firstLevel = 0)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Data = data;
        FirstLevel = firstLevel;
    }

    /// <summary>The finest size held: sizes above it were left out, as a draw at the size foreseen never reads them.</summary>
    public int FirstLevel { get; }

    /// <summary>
    /// As <see cref="Of(Sprite)"/> without the <paramref name="firstLevel"/> finest sizes, for a picture made ahead of
    /// a draw at a size known (a die of a panel not open yet): held ready, it weighs what its texture will.
    /// </summary>
    public static PreparedPicture Of(Sprite sprite, int firstLevel)
    {
        var whole = Of(sprite);
        if (firstLevel <= 0) return whole;
        firstLevel = Math.Min(firstLevel, whole.Levels - 1);
        int offset = whole.Level(firstLevel).Offset;
        return new PreparedPicture(whole.Width, whole.Height, whole.Levels, whole.Data[offset..], firstLevel);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Sizes in <see cref="Data"/>, the full one first, each half the one before (at least 1), down to 1x1.</summary>
    public int Levels { get; }
    /// <summary>RGBA8 rows of every size, one after the other.</summary>
    public byte[] Data { get; }

    public static PreparedPicture Of(Sprite sprite) => Of(sprite.Width, sprite.Height, sprite.Pixels);

    public static PreparedPicture Of(int width, int height, byte[] rgba, bool mipmaps = true)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA8 pixels of the given size are expected.", nameof(rgba));
        int levels = mipmaps ? LevelCount(width, height) : 1;
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var data = new byte[total];
        Buffer.BlockCopy(rgba, 0, data, 0, rgba.Length);
        int src = 0, dst = rgba.Length;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            Halve(data, src, w, h, dst, w2, h2);
            src = dst;
            dst += w2 * h2 * 4;
            w = w2;
            h = h2;
        }
        return new PreparedPicture(width, height, levels, data);
    }

    /// <summary>Where size <paramref name="level"/> (of the full picture's) starts in <see cref="Data"/>, and its width and height.</summary>
    public (int Offset, int Width, int Height) Level(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, FirstLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        int offset = 0, w = Width, h = Height;
        for (int i = 0; i < level; i++)
        {
            if (i >= FirstLevel) offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return (offset, w, h);
    }

    /// <summary>
    /// How many of the finest sizes a draw at <paramref name="shownRatio"/> (window pixels per picture pixel, the larger
    /// of the two axes) never reads, so a texture may leave them out and draw the very same pixels. Trilinear filtering
    /// reads size k and finer only where a texel of size k spans a pixel or less, i.e. where the ratio is above 1/2^k; and
    /// only a size that halves the picture exactly keeps every smaller size (and the texels' places) as they are.
    /// </summary>
    public static int UnreadLevels(int width, int height, int levels, float shownRatio)
    {
        int k = 0;
        while (k + 1 < levels && shownRatio * (1 << (k + 1)) <= 1f && width % (1 << (k + 1)) == 0 && height % (1 << (k + 1)) == 0) k++;
        return k;
    }

    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int m = Math.Max(width, height); m > 1; m /= 2) levels++;
        return levels;
    }

    private static void Halve(byte[] d, int src, int w, int h, int dst, int w2, int h2)
    {
        for (int y = 0; y < h2; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < w2; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, e = src + (y1 * w + x1) * 4;
                int o = dst + (y * w2 + x) * 4;
                for (int k = 0; k < 4; k++) d[o + k] = (byte)((d[a + k] + d[b + k] + d[c + k] + d[e + k] + 2) >> 2);
            }
        }
    }
}

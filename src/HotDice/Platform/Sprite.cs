namespace HotDice.Platform;

/// <summary>
/// A named picture drawn in code. Pixels are RGBA8, row-major from the top-left, made on first use so
/// headless games never pay for art they do not draw. The name is data the rules read back (dice faces).
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]> _paint;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, Func<byte[]> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Text drawn over the picture by the renderer (pop-up pictures that explain themselves).</summary>
    public string? Caption { get; init; }
    public Rgba CaptionColor { get; init; } = Rgba.White;

    /// <summary>The same picture under another caption (the caption in another language); painted alike.</summary>
    public Sprite WithCaption(string caption) => new(Name, Width, Height, _paint) { Caption = caption, CaptionColor = CaptionColor };

    public byte[] Pixels
    {
        get
        {
            // Read once: a host painting ahead on another thread may see the pixels released meanwhile, and paints them again.
            var pixels = _pixels;
            if (pixels is null)
            {
                pixels = _paint();
                if (pixels.Length != Width * Height * 4)
                    throw new InvalidOperationException($"Sprite '{Name}' painted {pixels.Length} bytes, expected {Width * Height * 4}.");
                _pixels = pixels;
            }
            return pixels;
        }
    }

    /// <summary>
    /// Forgets the painted pixels, for a host that keeps the picture on the GPU; they are painted again, the
    /// same, if asked for. Not for sprites being read on another thread.
    /// </summary>
    public void ReleasePixels() => _pixels = null;

    public override string ToString() => Name;
}

using HotDice.Platform;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Font atlases rasterised off the main thread before the first frame: the glyphs of each face and size the first
/// screen's texts are expected to use are drawn while the window opens, so that frame only uploads them. A size
/// guessed wrong costs only the work; one not guessed is rasterised when first drawn, as before.
/// </summary>
internal sealed unsafe class FontPrefetch : IDisposable
{
    /// <summary>The glyphs of one atlas, in raylib's own form, not yet on the graphics card.</summary>
    internal sealed class Atlas(GlyphInfo* glyphs, Rectangle* recs, int count, int size, RayImage image)
    {
        public GlyphInfo* Glyphs { get; private set; } = glyphs;
        public Rectangle* Recs { get; private set; } = recs;
        public int Count { get; } = count;
        public int Size { get; } = size;
        public RayImage Image { get; private set; } = image;

        /// <summary>Uploads the atlas and hands its glyphs to the font, which owns them from now on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(Image),
                Recs = Recs,
                Glyphs = Glyphs,
            };
            Raylib.UnloadImage(Image);
            Forget();
            return font;
        }

        /// <summary>Whether every glyph with pixels found a place in the atlas (raylib leaves one it could not place empty).</summary>
        public bool AllPacked()
        {
            for (int i = 0; i < Count; i++)
                if (Glyphs[i].Image.Width > 0 && Glyphs[i].Image.Height > 0 && Glyphs[i].Value != ' ' && (Recs[i].Width <= 0 || Recs[i].Height <= 0)) return false;
            return true;
        }

        public void Free()
        {
            if (Image.Data != null) Raylib.UnloadImage(Image);
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            Forget();
        }

        private void Forget()
        {
            Glyphs = null;
            Recs = null;
            Image = default;
        }
    }

    // As raylib's own LoadFontEx: 4 pixels round each glyph, the default packing.
    private const int Padding = 4;
    private readonly Dictionary<(bool Bold, int Size), Atlas> _atlases;

    private FontPrefetch(Dictionary<(bool Bold, int Size), Atlas> atlases) => _atlases = atlases;

    public static readonly FontPrefetch None = new([]);

    /// <summary>
    /// The (bold, atlas size) pairs the texts of a draw list ask for in a window of this size; not the large sizes, whose
    /// atlases hold only the letters drawn (<see cref="FontSet.SparseFromSize"/>), a few quick glyphs at first draw.
    /// </summary>
    public static HashSet<(bool Bold, int Size)> Expected(IEnumerable<DrawItem> items, int windowWidth, int windowHeight)
    {
        var box = Letterbox.For(windowWidth, windowHeight);
        var wanted = new HashSet<(bool, int)>();
        foreach (var item in items)
        {
            float scale = box.Scale * item.Scale;
            if (item.Object.Get<TextLabel>() is { } label && !string.IsNullOrEmpty(label.Text))
                wanted.Add((label.Bold, FontSet.AtlasSizeFor(label.FontSize * scale)));
            if (item.Object.Get<HotDice.Platform.Image>()?.Sprite is { Caption.Length: > 0 })
                wanted.Add((true, FontSet.AtlasSizeFor(item.Bounds.Height * scale * 0.3f)));
        }
        wanted.RemoveWhere(k => k.Item2 >= FontSet.SparseFromSize);
        return wanted;
    }

    /// <summary>Rasterises the wanted atlases of the two faces, each on a thread of its own; a face that cannot be read is left out.</summary>
    public static FontPrefetch Rasterise(string? regularFile, string? boldFile, IReadOnlyCollection<(bool Bold, int Size)> wanted, int[] codepoints)
    {
        if (regularFile is null || wanted.Count == 0) return None;
        var files = new Dictionary<bool, byte[]?> { [false] = Read(regularFile), [true] = Read(boldFile ?? regularFile) };
        var done = new Dictionary<(bool, int), Atlas>();
        Parallel.ForEach(wanted, key =>
        {
            if (files[key.Bold] is not { } data) return;
            var atlas = Rasterise(data, key.Size, codepoints);
            if (atlas is null) return;
            lock (done) done[key] = atlas;
        });
        return new FontPrefetch(done);
    }

    private static byte[]? Read(string file) => FontFile.Read(file);

    /// <summary>
    /// An atlas of just <paramref name="codepoints"/> from a font file, packed by raylib's skyline packer (its row packer
    /// leaves out a glyph of a short list of large ones); null when the file cannot be read or a glyph did not fit.
    /// </summary>
    public static Atlas? RasteriseFew(string file, int size, int[] codepoints) => RasteriseFew(Read(file), size, codepoints);

    /// <summary>As <see cref="RasteriseFew(string, int, int[])"/>, from a face's bytes read already.</summary>
    public static Atlas? RasteriseFew(byte[]? data, int size, int[] codepoints)
    {
        if (data is null || Rasterise(data, size, codepoints, packMethod: 1) is not { } atlas) return null;
        if (atlas.AllPacked()) return atlas;
        atlas.Free();
        return null;
    }

    internal static Atlas? Rasterise(byte[] data, int size, int[] codepoints, int packMethod = 0)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, packMethod);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        return new Atlas(glyphs, recs, codepoints.Length, size, image);
    }

    /// <summary>Takes the prefetched atlas for a face and size out, for the font set to upload; null if none was made.</summary>
    public Atlas? Take(bool bold, int size)
    {
        lock (_atlases)
        {
            if (!_atlases.Remove((bold, size), out var atlas)) return null;
            return atlas;
        }
    }

    /// <summary>Whether an atlas for that face and size waits here.</summary>
    public bool Holds(bool bold, int size)
    {
        lock (_atlases) return _atlases.ContainsKey((bold, size));
    }

    /// <summary>Moves the other set's atlases into this one; one this set holds already is kept and the other's freed.</summary>
    public void TakeOver(FontPrefetch other)
    {
        if (ReferenceEquals(other, this) || ReferenceEquals(other, None)) return;
        lock (other._atlases)
        lock (_atlases)
        {
            foreach (var (key, atlas) in other._atlases)
                if (!_atlases.TryAdd(key, atlas)) atlas.Free();
            other._atlases.Clear();
        }
    }

    /// <summary>The bytes of the atlas images still waiting for the graphics card, for the debug log.</summary>
    public long Bytes
    {
        get
        {
            lock (_atlases)
            {
                long bytes = 0;
                foreach (var a in _atlases.Values) bytes += (long)a.Image.Width * a.Image.Height * 2;
                return bytes;
            }
        }
    }

    public int Count
    {
        get { lock (_atlases) return _atlases.Count; }
    }

    /// <summary>The atlases still waiting, for the log: "bold 96, regular 24".</summary>
    public override string ToString()
    {
        lock (_atlases)
            return string.Join(", ", _atlases.OrderBy(k => k.Key.Size).Select(k => $"{(k.Key.Bold ? "bold" : "regular")} {k.Key.Size} ({k.Value.Image.Width}x{k.Value.Image.Height})"));
    }

    /// <summary>Frees what no frame asked for.</summary>
    public void Dispose()
    {
        lock (_atlases)
        {
            foreach (var atlas in _atlases.Values) atlas.Free();
            _atlases.Clear();
        }
    }
}

using HotDice.Platform;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Every texture the renderer draws with, made once and kept: one a picture, and the small white masks
/// (disc, rings, confetti square, chart stroke) that shapes are tinted from.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Rows of the chart's stroke mask; its top and bottom rows are clear.</summary>
    public const int StrokeTexels = 8;
    private const int MaxRings = 64;

    private readonly Dictionary<Sprite, (Texture2D Texture, int Skipped)> _textures = [];
    private readonly Dictionary<Sprite, PreparedPicture> _prepared = [];
    private readonly Dictionary<(int Radius, int Thick), Texture2D> _rings = [];
    private Texture2D? _disc;
    private Texture2D? _square;
    private Texture2D? _stroke;

    /// <summary>Textures made so far (pictures, discs, rings), for the debug log's account of a slow frame.</summary>
    public int Uploads { get; private set; }

    /// <summary>The picture uploaded last, by name.</summary>
    public string LastUpload { get; private set; } = "";

    /// <summary>Textures held now (pictures, rings and the shapes' masks), for the debug log's memory line.</summary>
    public int Held => _textures.Count + _rings.Count + (_disc is null ? 0 : 1) + (_square is null ? 0 : 1) + (_stroke is null ? 0 : 1);

    /// <summary>Drops a sprite's painted pixels once its texture is up.</summary>
    public bool ReleasePixelsAfterUpload { get; set; }

    /// <summary>Pictures made ahead (off the main thread), used instead of painting at first draw.</summary>
    public void Adopt(IReadOnlyDictionary<Sprite, PreparedPicture> pictures)
    {
        // One drawn while it was being made already has its texture: the copy made ahead is dropped.
        foreach (var (sprite, picture) in pictures)
            if (!_textures.ContainsKey(sprite)) _prepared[sprite] = picture;
    }

    /// <summary>Drops the pictures made ahead that are not among <paramref name="wanted"/>: a screen left behind does not keep them in memory.</summary>
    public void KeepPrepared(HashSet<Sprite> wanted)
    {
        List<Sprite>? gone = null;
        foreach (var sprite in _prepared.Keys)
            if (!wanted.Contains(sprite)) (gone ??= []).Add(sprite);
        if (gone is null) return;
        foreach (var sprite in gone) _prepared.Remove(sprite);
    }

    /// <summary>Whether a picture is on the graphics card or made ready for it.</summary>
    public bool Has(Sprite sprite) => _textures.ContainsKey(sprite) || _prepared.ContainsKey(sprite);

    /// <summary>Pictures made ahead and not drawn yet, and their bytes, for the debug log.</summary>
    public (int Count, long Bytes) Waiting
    {
        get
        {
            long bytes = 0;
            foreach (var p in _prepared.Values) bytes += p.Data.Length;
            return (_prepared.Count, bytes);
        }
    }

    /// <summary>What this frame made, for the debug log.</summary>
    public FirstUses Made { get; } = new();

    /// <summary>Pictures uploaded again whole because they came to be drawn larger than when first drawn.</summary>
    public int Refinements { get; private set; }

    /// <summary>
    /// The picture's texture for a draw <paramref name="shownWidth"/> by <paramref name="shownHeight"/> window pixels.
    /// Its finest sizes that the draw does not read are left out (a picture shown at half its size or less never reads
    /// the full one, a third of its memory with the smaller sizes): the smaller sizes are the full picture's own, so the
    /// pixels drawn are the same. Drawn larger later (a bigger window), it is uploaded whole, painted again if need be.
    /// </summary>
    public Texture2D Picture(Sprite sprite, float shownWidth, float shownHeight)
    {
        float ratio = Math.Max(shownWidth / sprite.Width, shownHeight / sprite.Height);
        bool refine = false;
        if (_textures.TryGetValue(sprite, out var held))
        {
            if (held.Skipped == 0 || ratio * (1 << held.Skipped) <= 1f) return held.Texture;
            // Draws queued from it this frame go first: a freed texture's name can come back as the new one's.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(held.Texture);
            _textures.Remove(sprite);
            Refinements++;
            refine = true;
        }
        Made.Begin();
        bool ready = _prepared.Remove(sprite, out var picture);
        if (!ready) picture = PreparedPicture.Of(sprite);
        // Once drawn larger than at first, the picture may grow again: it is kept whole from then on.
        int skip = refine ? 0 : PreparedPicture.UnreadLevels(picture!.Width, picture.Height, picture.Levels, ratio);
        // Made ahead for a smaller draw than this one: painted again whole.
        if (skip < picture!.FirstLevel)
        {
            picture = PreparedPicture.Of(sprite);
            ready = false;
        }
        var tex = Upload(picture!, skip);
        Made.End(ready ? $"picture '{sprite.Name}' uploaded" : $"picture '{sprite.Name}' painted and uploaded{(refine ? " whole" : "")}");
        LastUpload = sprite.Name;
        if (ReleasePixelsAfterUpload) sprite.ReleasePixels();
        _textures[sprite] = (tex, skip);
        return tex;
    }

    /// <summary>A smooth white disc, its alpha the share of each pixel it covers, with mipmaps.</summary>
    public Texture2D Disc => _disc ??= MakeDisc();

    /// <summary>A white square with a soft one-texel rim, so rotated confetti has smooth edges.</summary>
    public Texture2D Square => _square ??= MakeSquare();

    /// <summary>White, opaque but for a clear row at the top and the bottom.</summary>
    public Texture2D Stroke => _stroke ??= MakeStroke();

    /// <summary>
    /// A ring drawn at the pixel size it is shown at: a thin line minified from a big texture fades, so each
    /// radius and thickness (in quarter pixels) gets its own small texture.
    /// </summary>
    public Texture2D Ring(float radius, float thick)
    {
        var key = ((int)MathF.Round(radius * 4), (int)MathF.Round(thick * 4));
        if (_rings.TryGetValue(key, out var ring)) return ring;
        if (_rings.Count >= MaxRings)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var t in _rings.Values) Raylib.UnloadTexture(t);
            _rings.Clear();
        }
        int size = 2 * Math.Max(2, (int)MathF.Ceiling(radius));
        float scale = size / (2f * radius);
        return _rings[key] = MakeDisc(size, Math.Max(0f, 1f - thick / radius), mipmaps: false, edge: scale);
    }

    /// <summary>White, with alpha = how much of each pixel a disc covers (minus a hole, for a ring).</summary>
    private Texture2D MakeDisc(int size = 256, float holeShare = 0f, bool mipmaps = true, float edge = 1f)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, hole = c * holeShare;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp((c - dist) / edge + 0.5f, 0f, 1f);
                if (hole > 0) cover = Math.Min(cover, Math.Clamp((dist - hole) / edge + 0.5f, 0f, 1f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        return Upload(size, size, px, mipmaps);
    }

    private Texture2D MakeSquare()
    {
        const int size = 8;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                bool rim = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = rim ? (byte)0 : (byte)255;
            }
        return Upload(size, size, px, mipmaps: false);
    }

    private Texture2D MakeStroke()
    {
        const int width = 4;
        var px = new byte[width * StrokeTexels * 4];
        for (int y = 0; y < StrokeTexels; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = y == 0 || y == StrokeTexels - 1 ? (byte)0 : (byte)255;
            }
        return Upload(width, StrokeTexels, px, mipmaps: false);
    }

    private Texture2D Upload(int width, int height, byte[] rgba, bool mipmaps = true) =>
        Upload(PreparedPicture.Of(width, height, rgba, mipmaps));

    private unsafe Texture2D Upload(PreparedPicture picture, int skip = 0)
    {
        Uploads++;
        Texture2D tex;
        var (offset, width, height) = picture.Level(skip);
        fixed (byte* data = picture.Data)
        {
            var image = new RlImage
            {
                Data = data + offset,
                Width = width,
                Height = height,
                Mipmaps = picture.Levels - skip,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        if (_disc is { } disc) Raylib.UnloadTexture(disc);
        if (_square is { } square) Raylib.UnloadTexture(square);
        if (_stroke is { } stroke) Raylib.UnloadTexture(stroke);
        foreach (var ring in _rings.Values) Raylib.UnloadTexture(ring);
        _rings.Clear();
        _disc = _square = _stroke = null;
    }
}

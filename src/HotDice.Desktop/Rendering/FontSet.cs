using System.Diagnostics;
using HotDice.Desktop.Systems;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// TrueType faces (found the system's way, see Systems/SystemFonts), rasterised lazily at a few sizes: each text is drawn from the
/// nearest atlas at or above its pixel size, so it is only ever scaled down a little and stays crisp.
/// </summary>
public sealed partial class FontSet : IDisposable
{
    internal static readonly int[] AtlasSizes = [16, 24, 32, 48, 64, 96, 128, 192];
    private string? _regularFile;
    private string? _boldFile;
    /// <summary>The characters every atlas holds before a language asks for more.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();
    private int[] _codepoints = Codepoints;
    private ITextLanguage? _language;
    private readonly Dictionary<string, HashSet<int>?> _coverage = [];
    private FontPrefetch _prefetch = FontPrefetch.None;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = [];
    private Font? _fallback;

    private readonly string? _baseRegular;
    private readonly string? _baseBold;
    private readonly Dictionary<string, byte[]?> _faceData = [];

    public FontSet(string? regularFile, string? boldFile)
    {
        _regularFile = _baseRegular = regularFile;
        _boldFile = _baseBold = boldFile ?? regularFile;
    }

    public static FontSet FromFontconfig()
    {
        var (regular, bold) = FindFiles();
        return new FontSet(regular, bold);
    }

    /// <summary>The regular and bold faces' files; both look-ups run at once, as each is a process of its own.</summary>
    public static (string? Regular, string? Bold) FindFiles()
    {
        var bold = Task.Run(() => FindFontFile("DejaVu Sans:bold") ?? KnownFile("DejaVuSans-Bold.ttf"));
        var regular = FindFontFile("DejaVu Sans") ?? KnownFile("DejaVuSans.ttf");
        return (regular, bold.Result);
    }

    public bool HasTrueType => _regularFile is not null;

    /// <summary>Where the font's choices and the characters no font has are said (the debug log).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Asks fontconfig for a face that has a language's letters ("DejaVu Sans:lang=ru"); null where there is none.</summary>
    public Func<string, string?>? FindByPattern { get; init; }

    /// <summary>
    /// The system's own faces for a language its first faces cannot write (Chinese, Japanese), by the language's
    /// code; asked before <see cref="FindByPattern"/>. Null faces: the system has none.
    /// </summary>
    public Func<string, (string? Regular, string? Bold)>? FindForLanguage { get; init; }

    /// <summary>
    /// Where a language most of whose letters no face has is said to the person running the game (standard error),
    /// once a language: its texts are then mostly '?', which the debug log alone would leave unexplained.
    /// </summary>
    public Action<string>? Notice { get; init; }

    private readonly HashSet<string> _noticed = [];

    /// <summary>The characters the language in use needs that no font found has; drawn as '?', never as nothing.</summary>
    public IReadOnlyList<int> Missing { get; private set; } = [];

    /// <summary>The faces lack the narrow no-break space (U+202F, French "10 350", "57 %"): it is drawn as U+00A0.</summary>
    public bool NarrowSpaceStandIn { get; private set; }

    /// <summary>The text as these faces draw it: a narrow space they lack becomes a no-break space (allocates only then).</summary>
    public string Shown(string text) =>
        NarrowSpaceStandIn && text.AsSpan().IndexOfAny('\u202F', '\u2009') >= 0 ? text.Replace('\u202F', '\u00A0').Replace('\u2009', '\u00A0') : text;

    /// <summary>The characters the atlases hold now.</summary>
    public IReadOnlyList<int> HeldCodepoints => _codepoints;

    /// <summary>
    /// Makes the atlases hold what <paramref name="language"/>'s texts need (and English's, the fallback). A face
    /// that lacks some of them gives way to one fontconfig finds for the language; what no face has is said once
    /// and left out, so raylib draws its '?' there. Cheap when the language is the one already in use.
    /// </summary>
    public void UseLanguage(ITextLanguage language)
    {
        if (ReferenceEquals(language, _language)) return;
        _language = language;
        var needed = GlyphSet.For(language);
        // Each language starts from the first faces: back from Japanese, English is drawn in them again.
        bool switched = _regularFile != _baseRegular || _boldFile != _baseBold;
        (_regularFile, _boldFile) = (_baseRegular, _baseBold);
        var missing = MissingFrom(needed, _regularFile, _boldFile);
        if (missing.Count > 0 && _regularFile is not null && FacesFor(language) is ({ } regular, var found))
        {
            var bold = found ?? regular;
            if (MissingFrom(needed, regular, bold) is { } other && other.Count < missing.Count)
            {
                Log?.Invoke($"fonts: {Path.GetFileName(_regularFile)} lacks {missing.Count} letters of {language.Code}; {regular} and {bold} have them");
                (_regularFile, _boldFile, missing, switched) = (regular, bold, other, true);
            }
        }
        // A narrow or thin no-break space the faces lack is drawn as the plain no-break space: the same unbroken gap, a little wider.
        NarrowSpaceStandIn = missing.RemoveAll(c => c is 0x202F or 0x2009) > 0;
        // Left out of these faces' atlases; what the first faces have is drawn with them (a mark Japanese's face lacks).
        var kept = new HashSet<int>(missing);
        if (missing.Count > 0 && (_regularFile != _baseRegular || _boldFile != _baseBold) && _baseRegular is not null
            && CoverageOf(_baseRegular) is not null && CoverageOf(_baseBold ?? _baseRegular) is not null)
            missing = MissingFrom([.. missing], _baseRegular, _baseBold);
        Missing = missing;
        _missingSet = [.. missing];
        if (missing.Count > 0)
        {
            const int listed = 24;
            var some = string.Join(" ", missing.Take(listed).Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})"));
            var rest = missing.Count > listed ? $" and {missing.Count - listed} more" : "";
            Log?.Invoke($"fonts: no font found has {some}{rest}, needed by {language.Code}; drawn as ?");
            // A few letters short is a detail of the log; a language's own script missing is said plainly.
            int own = needed.Count(c => c > 0xFF);
            if (missing.Count * 4 >= own && own > 0 && _noticed.Add(language.Code))
                Notice?.Invoke($"Hot Dice found no font with the letters of {language.Code} ({missing.Count} of them); they are drawn as ?. A font that has them is found once installed, at the next start.");
        }
        if (switched) _faceData.Clear();
        var codepoints = needed.Where(c => !kept.Contains(c)).ToArray();
        if (codepoints.AsSpan().SequenceEqual(_codepoints) && !switched) return;
        UnloadAtlases();
        _prefetch = FontPrefetch.None;
        _codepoints = codepoints;
        _sparseAtEverySize = SparseAtEverySize(codepoints);
    }

    /// <summary>The faces the system offers for <paramref name="language"/>'s letters, or null.</summary>
    private (string? Regular, string? Bold)? FacesFor(ITextLanguage language) => FacesFor(language.Code);

    private (string? Regular, string? Bold)? FacesFor(string code)
    {
        if (FindForLanguage is { } forLanguage && forLanguage(code) is ({ } r, var b)) return (r, b);
        if (FindByPattern is not { } find) return null;
        var lang = code.ToLowerInvariant();
        return find("DejaVu Sans:lang=" + lang) is { } regular ? (regular, find("DejaVu Sans:bold:lang=" + lang)) : null;
    }

    /// <summary>The characters of <paramref name="needed"/> that the faces lack (all but ASCII without a TrueType face).</summary>
    private List<int> MissingFrom(int[] needed, string? regular, string? bold)
    {
        if (regular is null) return [.. needed.Where(c => c > 126)];
        var have = CoverageOf(regular);
        var haveBold = bold is null ? have : CoverageOf(bold);
        // A face that cannot be read is trusted: raylib reads it, and nothing better is known.
        if (have is null || haveBold is null) return [];
        return [.. needed.Where(c => c != ' ' && c != 0xA0 && (!have.Contains(c) || !haveBold.Contains(c)))];
    }

    private HashSet<int>? CoverageOf(string file)
    {
        if (!_coverage.TryGetValue(file, out var set)) _coverage[file] = set = FontCoverage.Read(file);
        return set;
    }

    /// <summary>
    /// Atlases rasterised before the window was up, holding <paramref name="codepoints"/>: those asked for are only
    /// uploaded. The set owns them from now on; a language that needs other letters drops them.
    /// </summary>
    internal void Adopt(FontPrefetch prefetch, int[]? codepoints = null)
    {
        _prefetch.Dispose();
        _prefetch = prefetch;
        _codepoints = codepoints ?? Codepoints;
        _sparseAtEverySize = SparseAtEverySize(_codepoints);
        _codepointSet = null;
    }

    /// <summary>
    /// More atlases rasterised off the main thread, holding <paramref name="codepoints"/>: kept beside those waiting
    /// already, unless the atlases have come to hold other letters since (a language picked meanwhile), when they go.
    /// </summary>
    internal void AdoptMore(FontPrefetch more, int[] codepoints)
    {
        if (!ReferenceEquals(codepoints, _codepoints))
        {
            more.Dispose();
            return;
        }
        foreach (var key in _loaded.Keys) more.Take(key.Bold, key.Size)?.Free();
        if (ReferenceEquals(_prefetch, FontPrefetch.None)) _prefetch = more;
        else _prefetch.TakeOver(more);
    }

    /// <summary>Whether the atlas of a face and size is up or rasterised and waiting.</summary>
    internal bool Has(bool bold, int size) => _loaded.ContainsKey((bold, size)) || _prefetch.Holds(bold, size);

    /// <summary>The faces' files and the letters the atlases hold, for rasterising more of them elsewhere.</summary>
    internal (string? Regular, string? Bold, int[] Codepoints) Source => (_regularFile, _boldFile, _codepoints);

    /// <summary>What this frame made, for the debug log; the renderer shares its own.</summary>
    public FirstUses Made { get; set; } = new();

    /// <summary>Which characters faces have, read ahead off the main thread; a face not among them is read when first asked about.</summary>
    internal void AdoptCoverage(IReadOnlyDictionary<string, HashSet<int>?> coverage)
    {
        foreach (var (file, set) in coverage) _coverage[file] = set;
    }

    /// <summary>Reads which characters the given faces have (a face that cannot be read has null).</summary>
    internal static Dictionary<string, HashSet<int>?> ReadCoverage(params string?[] files)
    {
        var read = new Dictionary<string, HashSet<int>?>();
        foreach (var file in files)
            if (file is not null && !read.ContainsKey(file)) read[file] = FontCoverage.Read(file);
        return read;
    }

    /// <summary>Atlases rasterised so far.</summary>
    public int Loaded => _loaded.Count + StandInAtlasCount;

    /// <summary>
    /// The atlases up now and the letters each holds, for the debug log: "regular 24: 37 letters 'CPUと対戦…',
    /// bold 32: all 458". Only the small sets are spelled out.
    /// </summary>
    public string AtlasSummary()
    {
        var parts = new List<string>();
        foreach (var (key, _) in _loaded.OrderBy(k => k.Key.Size).ThenBy(k => k.Key.Bold))
        {
            var face = $"{(key.Bold ? "bold" : "regular")} {key.Size}";
            parts.Add(_sparse.TryGetValue(key, out var held)
                ? $"{face}: {held.Length} letters '{string.Concat(held.Select(char.ConvertFromUtf32))}'"
                : $"{face}: all {_codepoints.Length}");
        }
        parts.AddRange(StandInSummary());
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
    public string? RegularFile => _regularFile;
    public string? BoldFile => _boldFile;

    /// <summary>Extra spacing raylib's built-in bitmap font needs; TrueType faces carry their own.</summary>
    public float SpacingFor(float pixelSize) => HasTrueType ? 0f : pixelSize / 10f;

    /// <summary>
    /// Screen pixels to a window unit (2 on a screen scaled to 200 %): glyphs are rasterised this much larger
    /// than the size they are drawn at, so the window layer's scaling up shows them sharp, not stretched.
    /// </summary>
    public float PixelScale
    {
        get => _pixelScale;
        set => _pixelScale = float.IsFinite(value) && value >= 1f ? Math.Min(value, 4f) : 1f;
    }

    private float _pixelScale = 1f;

    /// <summary>
    /// Atlases this size and larger hold only the letters asked of them so far: every letter at 96 pixels is a 4 MB
    /// atlas, where the titles drawn that large need a dozen. A glyph is drawn alike from either atlas.
    /// </summary>
    internal const int SparseFromSize = 64;

    /// <summary>
    /// Whether a language's letters are of a script of thousands (Chinese, Japanese): then every atlas holds only
    /// the letters asked of it so far, at every size, and none is made ahead with all of them.
    /// </summary>
    internal static bool SparseAtEverySize(int[] codepoints) => codepoints.Any(c => c <= 0xFFFF && LineBreaks.IsWide((char)c));

    private bool _sparseAtEverySize;

    /// <summary>Whether the atlases of this size hold only the letters drawn with them.</summary>
    internal bool IsSparse(int size) => size >= SparseFromSize || _sparseAtEverySize;

    /// <summary>The letters each atlas of <see cref="SparseFromSize"/> and up holds, sorted; an atlas not listed holds them all.</summary>
    private readonly Dictionary<(bool Bold, int Size), int[]> _sparse = [];
    private HashSet<int>? _codepointSet;

    /// <summary>The atlas for any text at this size: one holding every letter.</summary>
    public Font Get(bool bold, float pixelSize) => Get(bold, pixelSize, default, whole: true);

    /// <summary>The atlas for <paramref name="text"/> at this size, holding at least its letters.</summary>
    public Font Get(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        HoldStandIns(bold, pixelSize, text);
        return Get(bold, pixelSize, text, whole: false);
    }

    private Font Get(bool bold, float pixelSize, ReadOnlySpan<char> text, bool whole)
    {
        var file = bold ? _boldFile : _regularFile;
        if (file is null) return Fallback();
        int size = AtlasSizeFor(pixelSize * _pixelScale);
        var key = (bold, size);
        bool loaded = _loaded.TryGetValue(key, out var font);
        int[]? held = null;
        if (loaded && !_sparse.TryGetValue(key, out held)) return font;
        int[]? letters = null;
        if (IsSparse(size))
        {
            if (!whole && (held is null || !Holds(held, text))) letters = Union(held, text);
            if (loaded && letters is null && !whole) return font;
        }
        if (loaded)
        {
            // Asked for letters it lacks (or for all of them): made again with them. Text drawn from it earlier in
            // this frame is still queued in the batch: drawn now, or it would read the new atlas (which may get the
            // freed texture's name) at the old glyphs' places.
            Rlgl.DrawRenderBatchActive();
            if (_fallback is null || font.Texture.Id != _fallback.Value.Texture.Id) Raylib.UnloadFont(font);
            _loaded.Remove(key);
            _sparse.Remove(key);
        }
        Made.Begin();
        var atlas = letters is null ? _prefetch.Take(bold, size) : FontPrefetch.RasteriseFew(Data(file), size, letters);
        // Letters that would not pack into a small atlas are given the whole one.
        if (atlas is null)
        {
            letters = null;
            atlas = Data(file) is { } data ? FontPrefetch.Rasterise(data, size, _codepoints) : null;
        }
        font = atlas is not null ? atlas.Upload() : default;
        Made.End($"atlas {(bold ? "bold" : "regular")} {size} {(atlas is not null ? "uploaded" : "rasterised")}{(letters is null ? "" : $" ({letters.Length} letters)")}");
        if (letters is not null) _sparse[key] = letters;
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) font = Fallback();
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(font);
            WidenBlankSpaces(font);
        }
        _loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>
    /// Each glyph's own picture is only the atlas's source; drawing and measuring read the atlas and the glyphs'
    /// metrics. Freed, they no longer stay in memory beside the atlas (about 0.2 MB an atlas at the larger sizes).
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Image.Data != null) Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// The no-break spaces as wide as their kind: raylib gives a glyph without pixels no advance unless it is the plain
    /// space, so "10 350" and "57 %" were drawn "10350" and "57%". A no-break space takes the space's width, a narrow
    /// or thin one three fifths of it, a figure space a digit's.
    /// </summary>
    internal static unsafe void WidenBlankSpaces(Font font)
    {
        if (font.Glyphs == null) return;
        int space = 0, digit = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == ' ') space = font.Glyphs[i].AdvanceX;
            else if (font.Glyphs[i].Value == '0') digit = font.Glyphs[i].AdvanceX;
        }
        if (space <= 0) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            if (g.AdvanceX > 0 && font.Recs[i].Width > 0) continue;
            int width = g.Value switch
            {
                0xA0 => space,
                0x202F or 0x2009 => Math.Max(1, space * 3 / 5),
                0x2007 => digit > 0 ? digit : space,
                _ => 0,
            };
            if (width > 0) g.AdvanceX = width;
        }
    }

    /// <summary>Whether a sparse atlas holds every letter of <paramref name="text"/> that any atlas would; allocates nothing.</summary>
    private bool Holds(int[] held, ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Array.BinarySearch(held, rune.Value) < 0 && Drawable(rune.Value)) return false;
        return true;
    }

    /// <summary>The letters held so far with those of <paramref name="text"/>, and '?' (what raylib draws for a letter no atlas has).</summary>
    private int[] Union(int[]? held, ReadOnlySpan<char> text)
    {
        var set = new SortedSet<int>(held ?? []) { '?' };
        foreach (var rune in text.EnumerateRunes())
            if (Drawable(rune.Value)) set.Add(rune.Value);
        return [.. set];
    }

    private bool Drawable(int codepoint) => (_codepointSet ??= [.. _codepoints]).Contains(codepoint);

    internal static int AtlasSizeFor(float pixelSize)
    {
        foreach (var s in AtlasSizes)
            if (s >= pixelSize) return s;
        return AtlasSizes[^1];
    }

    private Font Fallback() => _fallback ??= Raylib.GetFontDefault();

    /// <summary>
    /// A face's bytes, kept while atlases grow: a collection's face is 20 MB, read again for every atlas a
    /// language with sparse atlases grows, as each new screen does in its first frames.
    /// </summary>
    private byte[]? Data(string file)
    {
        _lastRead = Stopwatch.GetTimestamp();
        if (!_faceData.TryGetValue(file, out var data)) _faceData[file] = data = FontFile.Read(file);
        return data;
    }

    private long _lastRead;

    /// <summary>How long the faces' bytes are kept once no atlas has needed them: a screen's atlases are all made by then.</summary>
    internal static readonly TimeSpan KeepFaceData = TimeSpan.FromSeconds(5);

    /// <summary>Lets the faces' bytes go once atlases have stopped growing; asked every frame, drawn or not, at the cost of one comparison.</summary>
    internal void ForgetIdleFaceData()
    {
        if (_faceData.Count == 0 || Stopwatch.GetElapsedTime(_lastRead) < KeepFaceData) return;
        Log?.Invoke($"fonts: the faces' bytes ({_faceData.Values.Sum(d => d?.LongLength ?? 0) / (1024 * 1024)} MB) let go, no atlas having grown for {KeepFaceData.TotalSeconds:0} s");
        _faceData.Clear();
        // Tens of MB in the large object heap, given back to the system now (a few ms, once, the live heap being
        // small) rather than kept committed until some later full collection.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The file fontconfig picks for a pattern; only TrueType/OpenType files raylib can read.</summary>
    public static string? FindFontFile(string pattern)
    {
        try
        {
            // By its absolute path: a bare name would run an fc-match lying in the working folder first.
            if (ProgramPath.Find("fc-match", Environment.GetEnvironmentVariable("PATH")) is not { } fcMatch) return null;
            var psi = new ProcessStartInfo(fcMatch)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}#%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = ChildOutput.ReadToEndAsync(p.StandardOutput);
            _ = ChildOutput.ReadToEndAsync(p.StandardError);
            if (!p.WaitForExit(3000))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            var (path, index) = FontFile.Split(output.Result.Trim());
            var file = FontFile.Name(path, index);
            return IsUsable(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string? KnownFile(string name)
    {
        var f = Path.Combine("/usr/share/fonts/truetype/dejavu", name);
        return IsUsable(f) ? f : null;
    }

    private static bool IsUsable(string file) => FontFile.Exists(file);

    internal static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212, 0x2605]);
        return [.. list];
    }

    public void Dispose() => UnloadAtlases();

    private void UnloadAtlases()
    {
        _faceData.Clear();
        _prefetch.Dispose();
        foreach (var f in _loaded.Values)
            if (_fallback is null || f.Texture.Id != _fallback.Value.Texture.Id) Raylib.UnloadFont(f);
        _loaded.Clear();
        _sparse.Clear();
        _codepointSet = null;
        UnloadStandIns();
    }
}

using System.Collections;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// Letters the language's own faces do not hold (another language's name in its own words on the language list,
/// a typed name) are drawn and measured in a face that has them: the language's face itself where it has them
/// beyond the language's letters, the first faces, then the faces the system has for the language whose name holds
/// them (Chinese, Japanese). Each such face has atlases of its own holding only the letters drawn with it, at every
/// size; its bytes are let go with the others' once its atlases stop growing.
/// </summary>
public sealed partial class FontSet
{
    private sealed class StandIn(string regular, string bold)
    {
        public readonly string Regular = regular, Bold = bold;
        public readonly Dictionary<(bool Bold, int Size), (Font Font, int[] Held)> Atlases = [];
    }

    private readonly List<StandIn> _standIns = [];
    /// <summary>Which stand-in draws a letter the language's atlases do not hold: its place in the list, or -1 (drawn as '?').</summary>
    private readonly Dictionary<int, int> _standInOf = [];
    private readonly Dictionary<string, (string? Regular, string? Bold)?> _languageFaces = new(StringComparer.OrdinalIgnoreCase);
    // A face's characters as one bit each (136 KB), not a set of tens of thousands of numbers kept for a few names.
    private readonly Dictionary<string, BitArray?> _standInCoverage = [];
    private readonly Dictionary<string, float> _baselines = [];
    private HashSet<int> _missingSet = [];
    private IReadOnlyList<(string Code, string Name)>? _names;

    /// <summary>Each language's code and own name: a letter of a name is first looked for in its language's faces.</summary>
    public IReadOnlyList<(string Code, string Name)> Names
    {
        get => _names ??= HotDiceApp.LanguageNames;
        init => _names = value;
    }

    /// <summary>The face files letters outside the language's atlases are drawn with, for the tests and the log.</summary>
    public IReadOnlyList<string> StandInFaces => [.. _standIns.SelectMany(s => s.Regular == s.Bold ? [s.Regular] : new[] { s.Regular, s.Bold })];

    /// <summary>The face file <paramref name="codepoint"/> is drawn with in that weight: the language's own, a stand-in's, or null where none has it.</summary>
    public string? FaceOf(int codepoint, bool bold)
    {
        if (!HasTrueType) return null;
        if (codepoint < 0x80 || Drawable(codepoint)) return bold ? _boldFile : _regularFile;
        int k = StandInFor(codepoint);
        return k < 0 ? null : bold ? _standIns[k].Bold : _standIns[k].Regular;
    }

    private int StandInFor(int c)
    {
        if (_standInOf.TryGetValue(c, out int known)) return known;
        int found = -1;
        if (!_missingSet.Contains(c))
        {
            foreach (var (regular, bold) in Candidates(c))
            {
                if (!Covers(regular, c) || !Covers(bold, c)) continue;
                found = _standIns.FindIndex(s => s.Regular == regular && s.Bold == bold);
                if (found < 0)
                {
                    _standIns.Add(new StandIn(regular, bold));
                    found = _standIns.Count - 1;
                    Log?.Invoke($"fonts: letters outside {_language?.Code ?? "the language"}'s atlases drawn with {regular} and {bold}");
                }
                break;
            }
            if (found < 0) Log?.Invoke($"fonts: no face found has {char.ConvertFromUtf32(c)} (U+{c:X4}); drawn as ?");
        }
        _standInOf[c] = found;
        return found;
    }

    /// <summary>Faces to try for a letter, most wanted first; the system's are asked only when the ones before lack it.</summary>
    private IEnumerable<(string Regular, string Bold)> Candidates(int c)
    {
        if (_regularFile is { } r) yield return (r, _boldFile ?? r);
        if (_baseRegular is { } b && (b != _regularFile || _baseBold != _boldFile)) yield return (b, _baseBold ?? b);
        var letter = char.ConvertFromUtf32(c);
        foreach (var (code, name) in Names)
            if (name.Contains(letter, StringComparison.Ordinal) && LanguageFaces(code) is ({ } lr, var lb)) yield return (lr, lb ?? lr);
        // Of a script of thousands and in no name (typed): the faces of such languages.
        if (c >= 0x2E80)
            foreach (var (code, _) in Names)
                if (SystemFonts.FontconfigLanguage(code) is not null && LanguageFaces(code) is ({ } lr, var lb)) yield return (lr, lb ?? lr);
    }

    private (string? Regular, string? Bold)? LanguageFaces(string code)
    {
        if (!_languageFaces.TryGetValue(code, out var faces)) _languageFaces[code] = faces = FacesFor(code);
        return faces;
    }

    private bool Covers(string file, int c)
    {
        // A language's own face, read already; one that cannot be read stands in for nothing.
        if (_coverage.TryGetValue(file, out var set)) return set?.Contains(c) == true;
        if (!_standInCoverage.TryGetValue(file, out var bits))
        {
            var read = FontCoverage.Read(file);
            if (read is not null)
            {
                bits = new BitArray(read.Count == 0 ? 1 : read.Max() + 1);
                foreach (var k in read) bits[k] = true;
            }
            _standInCoverage[file] = bits;
        }
        return bits is not null && c < bits.Length && bits[c];
    }

    /// <summary>The stand-in of the rune at <paramref name="at"/> (-1: the language's atlas) and how many chars of the same face follow.</summary>
    private int RunAt(ReadOnlySpan<char> line, int at, out int length)
    {
        int face = FaceAt(line, at, out int n);
        length = n;
        while (at + length < line.Length && FaceAt(line, at + length, out n) == face) length += n;
        return face;
    }

    private int FaceAt(ReadOnlySpan<char> line, int at, out int chars)
    {
        if (Rune.DecodeFromUtf16(line[at..], out var rune, out chars) != System.Buffers.OperationStatus.Done) return -1;
        int c = rune.Value;
        return c < 0x80 || Drawable(c) ? -1 : StandInFor(c);
    }

    /// <summary>Whether any letter of the text is drawn with a stand-in; allocates nothing.</summary>
    private bool HasStandIns(ReadOnlySpan<char> text)
    {
        if (!HasTrueType) return false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80 && !Drawable(rune.Value) && StandInFor(rune.Value) >= 0) return true;
        return false;
    }

    /// <summary>Makes each stand-in's atlas of this size hold the text's letters it draws.</summary>
    private void HoldStandIns(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        if (!HasStandIns(text)) return;
        int size = AtlasSizeFor(pixelSize * _pixelScale);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x80 || Drawable(c) || StandInFor(c) is not (>= 0 and var k)) continue;
            var face = _standIns[k];
            if (face.Atlases.TryGetValue((bold, size), out var atlas) && Array.BinarySearch(atlas.Held, c) >= 0) continue;
            Grow(k, bold, size, text);
        }
    }

    /// <summary>The stand-in's atlas made again with the letters it held and the text's that it draws.</summary>
    private void Grow(int k, bool bold, int size, ReadOnlySpan<char> text)
    {
        var face = _standIns[k];
        var key = (bold, size);
        var letters = new SortedSet<int>(face.Atlases.TryGetValue(key, out var old) ? old.Held : []);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80 && !Drawable(rune.Value) && StandInFor(rune.Value) == k) letters.Add(rune.Value);
        int[] held = [.. letters];
        if (old.Held is not null)
        {
            // Text drawn from the old atlas this frame is still queued: drawn now, before its texture goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(old.Font);
            face.Atlases.Remove(key);
        }
        var file = bold ? face.Bold : face.Regular;
        Made.Begin();
        var data = Data(file);
        var atlas = FontPrefetch.RasteriseFew(data, size, held) ?? (data is null ? null : FontPrefetch.Rasterise(data, size, held));
        var font = atlas?.Upload() ?? default;
        Made.End($"atlas {Path.GetFileName(file)} {(bold ? "bold" : "regular")} {size} ({held.Length} letters)");
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            // Nothing to draw them with after all: the language's atlas draws its '?'.
            foreach (var c in held) _standInOf[c] = -1;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        face.Atlases[key] = (font, held);
    }

    private Font StandInAtlas(int k, bool bold, float pixelSize, Font otherwise) =>
        _standIns[k].Atlases.TryGetValue((bold, AtlasSizeFor(pixelSize * _pixelScale)), out var a) ? a.Font : otherwise;

    /// <summary>
    /// How far down a stand-in's glyphs are drawn so they stand on the language face's baseline: raylib puts a face's
    /// baseline its ascent's share of the size below the line's top, and faces' shares differ.
    /// </summary>
    private float BaselineShift(int k, bool bold, float px)
    {
        var own = bold ? _boldFile : _regularFile;
        var face = bold ? _standIns[k].Bold : _standIns[k].Regular;
        if (own is null || own == face) return 0;
        float shift = px * (BaselineOf(own) - BaselineOf(face));
        return float.IsFinite(shift) ? MathF.Round(shift) : 0;
    }

    private float BaselineOf(string file)
    {
        if (_baselines.TryGetValue(file, out var share)) return share;
        _baselines[file] = share = Data(file) is { } data ? FontFile.BaselineShare(data) : float.NaN;
        return share;
    }

    /// <summary>A line's width as drawn: each run in the face that draws it.</summary>
    internal float Measure(Font font, bool bold, ReadOnlySpan<char> line, float px, float spacing)
    {
        if (!HasStandIns(line)) return TextDrawer.MeasureRun(font, line, px, spacing);
        HoldStandIns(bold, px, line);
        float width = 0;
        for (int at = 0; at < line.Length;)
        {
            int k = RunAt(line, at, out int length);
            width += TextDrawer.MeasureRun(k < 0 ? font : StandInAtlas(k, bold, px, font), line.Slice(at, length), px, spacing);
            at += length;
        }
        return width;
    }

    /// <summary>Draws a line, each run in the face that has its letters, on the language face's baseline.</summary>
    internal void DrawLine(Font font, bool bold, ReadOnlySpan<char> line, Vector2 at, float px, float spacing, Color color)
    {
        if (!HasStandIns(line))
        {
            TextDrawer.DrawRun(font, line, at, px, spacing, color);
            return;
        }
        HoldStandIns(bold, px, line);
        float x = at.X;
        for (int i = 0; i < line.Length;)
        {
            int k = RunAt(line, i, out int length);
            var run = line.Slice(i, length);
            var f = k < 0 ? font : StandInAtlas(k, bold, px, font);
            TextDrawer.DrawRun(f, run, new Vector2(x, at.Y + (k < 0 ? 0 : BaselineShift(k, bold, px))), px, spacing, color);
            x += TextDrawer.MeasureRun(f, run, px, spacing);
            i += length;
        }
    }

    private int StandInAtlasCount => _standIns.Sum(s => s.Atlases.Count);

    private IEnumerable<string> StandInSummary() =>
        _standIns.SelectMany(s => s.Atlases.OrderBy(a => a.Key.Size).ThenBy(a => a.Key.Bold).Select(a =>
            $"{Path.GetFileName(a.Key.Bold ? s.Bold : s.Regular)} {(a.Key.Bold ? "bold" : "regular")} {a.Key.Size}: {a.Value.Held.Length} letters '{string.Concat(a.Value.Held.Select(char.ConvertFromUtf32))}'"));

    private void UnloadStandIns()
    {
        foreach (var s in _standIns)
            foreach (var (font, _) in s.Atlases.Values) Raylib.UnloadFont(font);
        _standIns.Clear();
        _standInOf.Clear();
    }
}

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
    private sealed class StandIn(string file)
    {
        public readonly string File = file;
        public readonly Dictionary<int, (Font Font, int[] Held)> Atlases = [];
    }

    private readonly List<StandIn> _standIns = [];
    /// <summary>Which stand-in draws a letter, in a weight, the language's atlases do not hold: its place in the list, or -1 (drawn as '?').</summary>
    private readonly Dictionary<(int Letter, bool Bold), int> _standInOf = [];
    private readonly Dictionary<string, (string? Regular, string? Bold)?> _languageFaces = new(StringComparer.OrdinalIgnoreCase);
    // A face's characters as one bit each (136 KB), not a set of tens of thousands of numbers kept for a few names.
    private readonly Dictionary<string, BitArray?> _standInCoverage = [];
    private readonly Dictionary<string, float> _baselines = [];
    private HashSet<int> _missingSet = [];
    private IReadOnlyList<(string Code, string Name)>? _names;

    /// <summary>Each language's code and own name: a letter of a name is first looked for in its language's faces.</summary>
    public IReadOnlyList<(string Code, string Name)> Names
    {
        get
        {
            TakeLookedUp();
            return _names ??= HotDiceApp.LanguageNames;
        }
        init => _names = value;
    }

    /// <summary>The face file <paramref name="codepoint"/> is drawn with in that weight: the language's own, a stand-in, or null where none has it.</summary>
    public string? FaceOf(int codepoint, bool bold)
    {
        if (!HasTrueType) return null;
        if (codepoint < 0x80 || Drawable(codepoint)) return bold ? _boldFile : _regularFile;
        int k = StandInFor(codepoint, bold);
        return k < 0 ? null : _standIns[k].File;
    }

    private int StandInFor(int c, bool bold)
    {
        if (_standInOf.TryGetValue((c, bold), out int known)) return known;
        int found = -1;
        if (!_missingSet.Contains(c))
        {
            foreach (var file in Candidates(c, bold))
            {
                if (!Covers(file, c)) continue;
                found = _standIns.FindIndex(s => s.File == file);
                if (found < 0)
                {
                    _standIns.Add(new StandIn(file));
                    found = _standIns.Count - 1;
                    Log?.Invoke($"fonts: letters outside {_language?.Code ?? "the language"}'s atlases drawn with {file}");
                }
                break;
            }
            if (found < 0) Log?.Invoke($"fonts: no face found has {char.ConvertFromUtf32(c)} (U+{c:X4}); drawn as ?");
        }
        _standInOf[(c, bold)] = found;
        return found;
    }

    /// <summary>Faces to try for a letter, most wanted first; the system's are asked only when the ones before lack it.</summary>
    private IEnumerable<string> Candidates(int c, bool bold)
    {
        string? Weight((string? Regular, string? Bold) pair) => bold ? pair.Bold ?? pair.Regular : pair.Regular;
        if (Weight((_regularFile, _boldFile)) is { } own) yield return own;
        if (Weight((_baseRegular, _baseBold)) is { } first) yield return first;
        var letter = char.ConvertFromUtf32(c);
        foreach (var (code, name) in Names)
            if (name.Contains(letter, StringComparison.Ordinal) && LanguageFaces(code) is { } faces && Weight(faces) is { } named) yield return named;
        // Of a script of thousands and in no name (typed): the faces of such languages.
        if (c >= 0x2E80)
            foreach (var (code, _) in Names)
                if (SystemFonts.FontconfigLanguage(code) is not null && LanguageFaces(code) is { } faces && Weight(faces) is { } wide) yield return wide;
    }

    private (string? Regular, string? Bold)? LanguageFaces(string code)
    {
        TakeLookedUp();
        if (!_languageFaces.TryGetValue(code, out var faces)) _languageFaces[code] = faces = FacesFor(code);
        return faces;
    }

    private sealed record LookedUp(IReadOnlyList<(string Code, string Name)> Names, Dictionary<string, (string? Regular, string? Bold)?> Faces,
        Dictionary<string, BitArray?> Coverage);

    private Task<LookedUp>? _lookingUp;

    /// <summary>
    /// Off the main thread, once the first screen is up: the languages' names, the faces the system has for the
    /// languages of thousands of letters, and which letters those have, so a list of names in their own letters
    /// opens without asking the system then. Their bytes are read only when drawn with. Not in a language of such
    /// letters, whose own face has the others' too.
    /// </summary>
    internal void LookUpStandInsAhead()
    {
        if (_lookingUp is not null || !HasTrueType || _language is null || SystemFonts.FontconfigLanguage(_language.Code) is not null) return;
        var codes = HotDiceApp.LanguageCodes.Where(c => SystemFonts.FontconfigLanguage(c) is not null).ToArray();
        _lookingUp = Task.Run(() =>
        {
            var faces = new Dictionary<string, (string? Regular, string? Bold)?>(StringComparer.OrdinalIgnoreCase);
            var coverage = new Dictionary<string, BitArray?>();
            foreach (var code in codes)
            {
                var found = faces[code] = FacesFor(code);
                foreach (var file in new[] { found?.Regular, found?.Bold })
                    if (file is not null && !coverage.ContainsKey(file)) coverage[file] = Bits(FontCoverage.Read(file));
            }
            return new LookedUp(HotDiceApp.LanguageNames, faces, coverage);
        });
    }

    /// <summary>What was looked up ahead, taken in (waited for, if it is still on its way: asking again would take longer).</summary>
    private void TakeLookedUp()
    {
        if (_lookingUp is not { } task) return;
        _lookingUp = Task.FromResult<LookedUp>(null!);
        if (!task.Wait(TimeSpan.FromSeconds(5)) || !task.IsCompletedSuccessfully || task.Result is not { } found) return;
        _names ??= found.Names;
        foreach (var (code, faces) in found.Faces) _languageFaces.TryAdd(code, faces);
        foreach (var (file, bits) in found.Coverage) _standInCoverage.TryAdd(file, bits);
    }

    private static BitArray? Bits(HashSet<int>? read)
    {
        if (read is null) return null;
        var bits = new BitArray(read.Count == 0 ? 1 : read.Max() + 1);
        foreach (var k in read) bits[k] = true;
        return bits;
    }

    private bool Covers(string file, int c)
    {
        // A language's own face, read already; one that cannot be read stands in for nothing.
        if (_coverage.TryGetValue(file, out var set)) return set?.Contains(c) == true;
        if (!_standInCoverage.TryGetValue(file, out var bits))
        {
            _standInCoverage[file] = bits = Bits(FontCoverage.Read(file));
        }
        return bits is not null && c < bits.Length && bits[c];
    }

    /// <summary>The stand-in of the rune at <paramref name="at"/> (-1: the language's atlas) and how many chars of the same face follow.</summary>
    private int RunAt(ReadOnlySpan<char> line, int at, bool bold, out int length)
    {
        int face = FaceAt(line, at, bold, out int n);
        length = n;
        while (at + length < line.Length && FaceAt(line, at + length, bold, out n) == face) length += n;
        return face;
    }

    private int FaceAt(ReadOnlySpan<char> line, int at, bool bold, out int chars)
    {
        if (Rune.DecodeFromUtf16(line[at..], out var rune, out chars) != System.Buffers.OperationStatus.Done) return -1;
        int c = rune.Value;
        return c < 0x80 || Drawable(c) ? -1 : StandInFor(c, bold);
    }

    /// <summary>Whether any letter of the text is drawn with a stand-in; allocates nothing.</summary>
    private bool HasStandIns(ReadOnlySpan<char> text, bool bold)
    {
        if (!HasTrueType) return false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80 && !Drawable(rune.Value) && StandInFor(rune.Value, bold) >= 0) return true;
        return false;
    }

    /// <summary>Makes each stand-in's atlas of this size hold the text's letters it draws.</summary>
    private void HoldStandIns(bool bold, float pixelSize, ReadOnlySpan<char> text)
    {
        if (!HasStandIns(text, bold)) return;
        int size = AtlasSizeFor(pixelSize * _pixelScale);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x80 || Drawable(c) || StandInFor(c, bold) is not (>= 0 and var k)) continue;
            if (_standIns[k].Atlases.TryGetValue(size, out var atlas) && Array.BinarySearch(atlas.Held, c) >= 0) continue;
            Grow(k, bold, size, text);
        }
    }

    /// <summary>The stand-in's atlas made again with the letters it held and the text's that it draws.</summary>
    private void Grow(int k, bool bold, int size, ReadOnlySpan<char> text)
    {
        var face = _standIns[k];
        var letters = new SortedSet<int>(face.Atlases.TryGetValue(size, out var old) ? old.Held : []);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80 && !Drawable(rune.Value) && StandInFor(rune.Value, bold) == k) letters.Add(rune.Value);
        int[] held = [.. letters];
        if (old.Held is not null)
        {
            // Text drawn from the old atlas this frame is still queued: drawn now, before its texture goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(old.Font);
            face.Atlases.Remove(size);
        }
        Made.Begin();
        var data = Data(face.File);
        var atlas = FontPrefetch.RasteriseFew(data, size, held) ?? (data is null ? null : FontPrefetch.Rasterise(data, size, held));
        var font = atlas?.Upload() ?? default;
        Made.End($"atlas {Path.GetFileName(face.File)} {size} ({held.Length} letters)");
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            // Nothing to draw them with after all: the language's atlas draws its '?'.
            foreach (var c in held) _standInOf[(c, bold)] = -1;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        face.Atlases[size] = (font, held);
    }

    private Font StandInAtlas(int k, float pixelSize, Font otherwise) =>
        _standIns[k].Atlases.TryGetValue(AtlasSizeFor(pixelSize * _pixelScale), out var a) ? a.Font : otherwise;

    /// <summary>
    /// How far down a stand-in's glyphs are drawn so they stand on the language face's baseline: raylib puts a face's
    /// baseline its ascent's share of the size below the line's top, and faces' shares differ.
    /// </summary>
    private float BaselineShift(int k, bool bold, float px)
    {
        var own = bold ? _boldFile : _regularFile;
        var face = _standIns[k].File;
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
        if (!HasStandIns(line, bold)) return TextDrawer.MeasureRun(font, line, px, spacing);
        HoldStandIns(bold, px, line);
        float width = 0;
        for (int at = 0; at < line.Length;)
        {
            int k = RunAt(line, at, bold, out int length);
            width += TextDrawer.MeasureRun(k < 0 ? font : StandInAtlas(k, px, font), line.Slice(at, length), px, spacing);
            at += length;
        }
        return width;
    }

    /// <summary>Draws a line, each run in the face that has its letters, on the language face's baseline.</summary>
    internal void DrawLine(Font font, bool bold, ReadOnlySpan<char> line, Vector2 at, float px, float spacing, Color color)
    {
        if (!HasStandIns(line, bold))
        {
            TextDrawer.DrawRun(font, line, at, px, spacing, color);
            return;
        }
        HoldStandIns(bold, px, line);
        float x = at.X;
        for (int i = 0; i < line.Length;)
        {
            int k = RunAt(line, i, bold, out int length);
            var run = line.Slice(i, length);
            var f = k < 0 ? font : StandInAtlas(k, px, font);
            TextDrawer.DrawRun(f, run, new Vector2(x, at.Y + (k < 0 ? 0 : BaselineShift(k, bold, px))), px, spacing, color);
            x += TextDrawer.MeasureRun(f, run, px, spacing);
            i += length;
        }
    }

    private int StandInAtlasCount => _standIns.Sum(s => s.Atlases.Count);

    private IEnumerable<string> StandInSummary() =>
        _standIns.SelectMany(s => s.Atlases.OrderBy(a => a.Key).Select(a =>
            $"{Path.GetFileName(s.File)} {a.Key}: {a.Value.Held.Length} letters '{string.Concat(a.Value.Held.Select(char.ConvertFromUtf32))}'"));

    private void UnloadStandIns()
    {
        foreach (var s in _standIns)
            foreach (var (font, _) in s.Atlases.Values) Raylib.UnloadFont(font);
        _standIns.Clear();
        _standInOf.Clear();
    }
}

using System.Buffers.Binary;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// The characters a TrueType or OpenType file has glyphs for, read from its character map (formats 4 and 12),
/// so a character no font has is known before it is drawn.
/// </summary>
public static class FontCoverage
{
    /// <summary>The covered characters of a face (a file, or one face of a collection: "path#N"), or null when it cannot be read as a font.</summary>
    public static HashSet<int>? Read(string file)
    {
        try
        {
            // Only the character map is read: a collection's face is 20 MB, its map a few hundred KB.
            // A map whose length the directory does not give is read with the whole face.
            return FontFile.ReadTable(file, "cmap"u8) is { Length: > 0 } map ? ParseMap(map) : FontFile.Read(file) is { } face ? Parse(face) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    public static HashSet<int>? Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return null;
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > font.Length) return null;
            if (font.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(font, rec + 8);
        }
        if (cmap < 0 || cmap + 4 > font.Length) return null;
        return ParseMap(font[cmap..]);
    }

    /// <summary>The covered characters of a character map table alone, or null when it has no Unicode map.</summary>
    public static HashSet<int>? ParseMap(ReadOnlySpan<byte> font)
    {
        const int cmap = 0;
        if (font.Length < 4) return null;
        int best = -1, bestRank = 0;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int at = cmap + (int)U32(font, rec + 4);
            int format = U16(font, at);
            // Full Unicode first, then the basic plane; symbol maps are not text.
            int rank = format == 12 && (platform == 0 || platform == 3 && encoding == 10) ? 3
                : format == 4 && (platform == 0 || platform == 3 && encoding == 1) ? 2 : 0;
            if (rank > bestRank) (best, bestRank) = (at, rank);
        }
        if (best < 0) return null;
        return U16(font, best) == 12 ? Format12(font, best) : Format4(font, best);
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        int segs = U16(f, at + 6) / 2;
        // Four parallel arrays of 16-bit words, with one padding word after the ends: for 2
        // segments they begin at +14, +20, +24 and +28.
        int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(f, rangeAt);
            // 0xFFFF is left out because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Without a range offset the delta gives the glyph: 0x41 with delta -29 is glyph
                // 36. Otherwise the offset counts from its own word's position, not from the
                // table's start.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // Glyphs run in step with characters, so a group starting at glyph 0 loses only its
            // first one.
            for (long c = start; c <= end && c <= 0x10FFFF; c++, glyph++)
                if (glyph != 0) set.Add((int)c);
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static long U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}

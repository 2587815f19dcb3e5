using System.Buffers.Binary;
using System.Globalization;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// One face of a font file, named as its path, as "path#N" for the N-th face of a collection (.ttc), or as
/// "path#PostScriptName" for the face of that name (macOS' collections, whose order is not known ahead): the
/// Chinese and Japanese faces of most systems come only as collections, which raylib cannot open by name.
/// </summary>
public static class FontFile
{
    /// <summary>The file and the face's number in it (0 for a plain .ttf or .otf; -1 for a face named by its PostScript name).</summary>
    public static (string Path, int Index) Split(string face)
    {
        var (path, index, _) = Parse(face);
        return (path, index);
    }

    /// <summary>The file, the face's number in it, and its PostScript name where it is named by that instead (the number then -1).</summary>
    private static (string Path, int Index, string? Named) Parse(string face)
    {
        int hash = face.LastIndexOf('#');
        if (hash > 0 && hash < face.Length - 1)
        {
            var path = face[..hash];
            if (int.TryParse(face.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return (path, index, null);
            if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return (path, -1, face[(hash + 1)..]);
        }
        return (face, 0, null);
    }

    /// <summary>The name of face <paramref name="index"/> of <paramref name="path"/>: the bare path for a single face's file.</summary>
    public static string Name(string path, int index) =>
        index == 0 && !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? path : path + "#" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the face names a kind of file whose faces can be read here: TrueType, OpenType or a collection of them.</summary>
    public static bool IsReadableKind(string face)
    {
        var path = Split(face).Path;
        return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the face's file is there and of a kind read here.</summary>
    public static bool Exists(string face) => face.Length > 0 && IsReadableKind(face) && File.Exists(Split(face).Path);

    /// <summary>
    /// The face's bytes as a single-face font raylib can read, or null when the file cannot be read or has no such face.
    /// A collection's face is read straight in behind its directory: one copy of a 20 MB file, not two.
    /// </summary>
    public static byte[]? Read(string face)
    {
        var (path, index, named) = Parse(face);
        try
        {
            // A face named, not numbered: the collection read whole to find it (its first face, if none has the name).
            if (named is not null) return File.ReadAllBytes(path) is var all ? Single(all, Math.Max(0, IndexOf(all, named))) : null;
            using var file = File.OpenRead(path);
            long length = file.Length;
            var start = new byte[(int)Math.Min(length, 64 * 1024)];
            file.ReadExactly(start);
            if (length < 12 || !start.AsSpan(0, 4).SequenceEqual("ttcf"u8))
            {
                if (index != 0) return null;
                var whole = new byte[length];
                start.CopyTo(whole, 0);
                file.ReadExactly(whole.AsSpan(start.Length));
                return whole;
            }
            if (DirectoryOf(start, index) is not (int at, int head))
            {
                // A directory past the first bytes (never in the systems' collections): the whole file, then the face.
                var all = new byte[length];
                start.CopyTo(all, 0);
                file.ReadExactly(all.AsSpan(start.Length));
                return Single(all, index);
            }
            var single = new byte[head + length];
            start.CopyTo(single, head);
            file.ReadExactly(single.AsSpan(head + start.Length));
            return Moved(single, at, head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// One table of a face (its character map, say) read alone from the file, or null when the face or the table is
    /// not there. A face named by its PostScript name is found in the collection read whole.
    /// </summary>
    public static byte[]? ReadTable(string face, ReadOnlySpan<byte> tag)
    {
        var (path, index, named) = Parse(face);
        if (named is not null) return Read(face) is { } whole ? TableOf(whole, 0, tag) : null;
        try
        {
            using var file = File.OpenRead(path);
            var start = new byte[(int)Math.Min(file.Length, 64 * 1024)];
            file.ReadExactly(start);
            int at = 0;
            if (start.Length >= 12 && start.AsSpan(0, 4).SequenceEqual("ttcf"u8))
            {
                if (DirectoryOf(start, index) is not (int dir, _)) return Read(face) is { } whole ? TableOf(whole, 0, tag) : null;
                at = dir;
            }
            else if (index != 0) return null;
            if (at + 12 > start.Length) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(start.AsSpan(at + 4));
            for (int t = 0; t < tables; t++)
            {
                int rec = at + 12 + 16 * t;
                if (rec + 16 > start.Length) return null;
                if (!start.AsSpan(rec, 4).SequenceEqual(tag)) continue;
                long offset = BinaryPrimitives.ReadUInt32BigEndian(start.AsSpan(rec + 8)), length = BinaryPrimitives.ReadUInt32BigEndian(start.AsSpan(rec + 12));
                if (offset + length > file.Length || length > int.MaxValue) return null;
                var table = new byte[length];
                file.Position = offset;
                file.ReadExactly(table);
                return table;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>A table of the single face held whole in <paramref name="font"/> (its directory at <paramref name="at"/>), copied out.</summary>
    private static byte[]? TableOf(byte[] font, int at, ReadOnlySpan<byte> tag)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at + 4));
            for (int t = 0; t < tables; t++)
            {
                var rec = font.AsSpan(at + 12 + 16 * t, 16);
                if (!rec[..4].SequenceEqual(tag)) continue;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
                return font.AsSpan(offset, length).ToArray();
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return null;
    }

    /// <summary>
    /// Where a single face's baseline lies as a share of the size raylib draws it at (its ascent over ascent less
    /// descent, from the hhea table, as stb_truetype scales a face); NaN when the face has no such table.
    /// </summary>
    public static float BaselineShare(ReadOnlySpan<byte> face)
    {
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
            for (int t = 0; t < tables; t++)
            {
                var rec = face.Slice(12 + 16 * t, 16);
                if (!rec[..4].SequenceEqual("hhea"u8)) continue;
                int at = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                float ascent = BinaryPrimitives.ReadInt16BigEndian(face[(at + 4)..]), descent = BinaryPrimitives.ReadInt16BigEndian(face[(at + 6)..]);
                return ascent - descent > 0 ? ascent / (ascent - descent) : float.NaN;
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return float.NaN;
    }

    /// <summary>The number of the collection's face whose PostScript name (name 6) is <paramref name="name"/>, or -1.</summary>
    public static int IndexOf(byte[] collection, string name)
    {
        try
        {
            if (collection.Length < 12 || !collection.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return -1;
            long faces = BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(8));
            for (int i = 0; i < faces && i < 256; i++)
                if (DirectoryOf(collection, i) is (int at, int head) && PostScriptName(collection, at, head) == name) return i;
        }
        catch (ArgumentOutOfRangeException) { }
        return -1;
    }

    /// <summary>The PostScript name in the name table of the face whose directory is at <paramref name="at"/>, or null.</summary>
    private static string? PostScriptName(byte[] f, int at, int head)
    {
        for (int t = 0; t < (head - 12) / 16; t++)
        {
            int rec = at + 12 + 16 * t;
            if (!f.AsSpan(rec, 4).SequenceEqual("name"u8)) continue;
            int table = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
            int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(table + 2));
            int strings = table + BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(table + 4));
            for (int n = 0; n < count; n++)
            {
                var r = f.AsSpan(table + 6 + 12 * n, 12);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(r), id = BinaryPrimitives.ReadUInt16BigEndian(r[6..]);
                if (id != 6) continue;
                var text = f.AsSpan(strings + BinaryPrimitives.ReadUInt16BigEndian(r[10..]), BinaryPrimitives.ReadUInt16BigEndian(r[8..]));
                return platform is 0 or 3 ? System.Text.Encoding.BigEndianUnicode.GetString(text) : System.Text.Encoding.ASCII.GetString(text);
            }
        }
        return null;
    }

    /// <summary>Where face <paramref name="index"/>'s directory starts in a collection, and its length; null when there is no such face.</summary>
    private static (int At, int Head)? DirectoryOf(ReadOnlySpan<byte> file, int index)
    {
        if (file.Length < 12) return null;
        long faces = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (index < 0 || index >= faces || 12 + 4L * (index + 1) > file.Length) return null;
        long at = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]);
        if (at + 12 > file.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[((int)at + 4)..]);
        int head = 12 + 16 * tables;
        if (at + head > file.Length) return null;
        return ((int)at, head);
    }

    /// <summary>Copies the directory at <paramref name="at"/> (of the collection held from <paramref name="head"/> on) to the front, its offsets moved past it.</summary>
    private static byte[]? Moved(byte[] single, int at, int head)
    {
        single.AsSpan(head + at, head).CopyTo(single);
        int tables = (head - 12) / 16;
        for (int t = 0; t < tables; t++)
        {
            var offset = single.AsSpan(12 + 16 * t + 8, 4);
            long moved = BinaryPrimitives.ReadUInt32BigEndian(offset) + head;
            if (moved > uint.MaxValue) return null;
            BinaryPrimitives.WriteUInt32BigEndian(offset, (uint)moved);
        }
        return single;
    }

    /// <summary>
    /// A collection's face as a font of its own: that face's table directory, its offsets moved past the directory
    /// itself, ahead of the whole collection (the tables stay where they are, shared with its other faces). A
    /// single face's file is returned as it is.
    /// </summary>
    public static byte[]? Single(byte[] file, int index)
    {
        if (file.Length < 12) return null;
        if (!file.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return index == 0 ? file : null;
        if (DirectoryOf(file, index) is not (int at, int head)) return null;
        var single = new byte[head + file.Length];
        file.CopyTo(single, head);
        return Moved(single, at, head);
    }

}

using System.Buffers.Binary;
using System.Globalization;

namespace HotDice.Desktop.Rendering;

/// <summary>
/// One face of a font file, named as its path, or as "path#N" for the N-th face of a collection (.ttc): the
/// Chinese and Japanese faces of most systems come only as collections, which raylib cannot open by name.
/// </summary>
public static class FontFile
{
    /// <summary>The file and the face's number in it (0 for a plain .ttf or .otf).</summary>
    public static (string Path, int Index) Split(string face)
    {
        int hash = face.LastIndexOf('#');
        if (hash > 0 && int.TryParse(face.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return (face[..hash], index);
        return (face, 0);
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

    /// <summary>The face's bytes as a single-face font raylib can read, or null when the file cannot be read or has no such face.</summary>
    public static byte[]? Read(string face)
    {
        var (path, index) = Split(face);
        try
        {
            return Single(File.ReadAllBytes(path), index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        long faces = U32(file, 8);
        if (index < 0 || index >= faces || 12 + 4L * (index + 1) > file.Length) return null;
        long at = U32(file, 12 + 4 * index);
        if (at + 12 > file.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)at + 4, 2));
        int head = 12 + 16 * tables;
        if (at + head > file.Length) return null;
        var single = new byte[head + file.Length];
        file.AsSpan((int)at, head).CopyTo(single);
        for (int t = 0; t < tables; t++)
        {
            var offset = single.AsSpan(12 + 16 * t + 8, 4);
            long moved = BinaryPrimitives.ReadUInt32BigEndian(offset) + head;
            if (moved > uint.MaxValue) return null;
            BinaryPrimitives.WriteUInt32BigEndian(offset, (uint)moved);
        }
        file.CopyTo(single, head);
        return single;
    }

    private static long U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}

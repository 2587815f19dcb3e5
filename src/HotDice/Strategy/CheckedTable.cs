using System.Buffers.Binary;

namespace HotDice.Strategy;

/// <summary>
/// The one format of the tables shipped inside the game, and its one reader. A table is a header (a magic number,
/// the format's version, the figures that say what it was made for, the stamp of the rules it was made from, its
/// number of entries), the entries, and a checksum over everything before it. Data that differs in any part is
/// not the table asked for: damaged, cut short, another table, or made from other rules.
/// </summary>
internal static class CheckedTable
{
    private static int HeaderBytes(int keys) => 4 + 4 + 4 * keys + 8 + 4;

    /// <summary>The entries of <paramref name="data"/> when every part of it is the table described; false otherwise.</summary>
    public static bool TryOpen(ReadOnlySpan<byte> data, uint magic, int version, ReadOnlySpan<int> keys, ulong rulesStamp, int count, int entryBytes,
        out ReadOnlySpan<byte> entries)
    {
        entries = default;
        int header = HeaderBytes(keys.Length);
        if (data.Length != header + (long)count * entryBytes + 8) return false;
        var h = new ExpertTable.Fnv();
        h.Add(data[..^8]);
        if (h.Value != BinaryPrimitives.ReadUInt64LittleEndian(data[^8..])) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != magic) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != version) return false;
        for (int k = 0; k < keys.Length; k++)
            if (BinaryPrimitives.ReadInt32LittleEndian(data[(8 + 4 * k)..]) != keys[k]) return false;
        int at = 8 + 4 * keys.Length;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[at..]) != rulesStamp) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[(at + 8)..]) != count) return false;
        entries = data.Slice(header, count * entryBytes);
        return true;
    }

    /// <summary>Writes the entries a table is made of.</summary>
    public delegate void EntryWriter(Span<byte> entries);

    /// <summary>A table as bytes: the header, the entries <paramref name="write"/> puts in, the checksum.</summary>
    public static byte[] Write(uint magic, int version, ReadOnlySpan<int> keys, ulong rulesStamp, int count, int entryBytes, EntryWriter write)
    {
        int header = HeaderBytes(keys.Length);
        var data = new byte[header + count * entryBytes + 8];
        BinaryPrimitives.WriteUInt32LittleEndian(data, magic);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), version);
        for (int k = 0; k < keys.Length; k++) BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8 + 4 * k), keys[k]);
        int at = 8 + 4 * keys.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(at), rulesStamp);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at + 8), count);
        write(data.AsSpan(header, count * entryBytes));
        var h = new ExpertTable.Fnv();
        h.Add(data.AsSpan(0, data.Length - 8));
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(data.Length - 8), h.Value);
        return data;
    }

    /// <summary>The bytes of a table shipped inside the library; null when the resource is missing.</summary>
    public static byte[]? Shipped(string resource)
    {
        using var stream = typeof(CheckedTable).Assembly.GetManifestResourceStream(resource);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The bytes of a table written as base64 text; null when the text is not base64.</summary>
    public static byte[]? FromBase64(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

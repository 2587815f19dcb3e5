using System.Buffers.Binary;

namespace HotDice.Strategy;

/// <summary>
/// Where the single-player solution comes from: the data generated ahead of time and shipped as source
/// (<see cref="SoloTableData"/>), checked before use. Data that is damaged, cut short, or made from other rules
/// than the ones compiled in is never trusted: the table is then computed afresh (a fraction of a second, once).
/// </summary>
internal static class SoloTableStore
{
    public const int TargetUnits = 10000 / ExpertRolls.Unit;

    private const uint Magic = 0x4f534448; // "HDSO" little-endian
    private const int FormatVersion = 1;
    private const int HeaderBytes = 4 + 4 + 4 + 8 + 4;

    private static readonly Lazy<SoloTable> Shipped = new(() => LoadShipped(SoloTableData.Base64));

    /// <summary>The solution from the library's data, said to be a damaged install when it does not pass.</summary>
    internal static SoloTable LoadShipped(string? base64) =>
        ShippedTables.Checked(LoadOrBuild(base64, TargetUnits, out var rebuilt), rebuilt, "single-player solution");

    public static SoloTable Current => Shipped.Value;

    public static SoloTable LoadOrBuild(string? base64, int targetUnits, out bool rebuilt)
    {
        var table = TryDecode(base64, targetUnits);
        rebuilt = table is null;
        return table ?? SoloTable.Build(targetUnits);
    }

    public static SoloTable? TryDecode(string? base64, int targetUnits)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        try
        {
            return TryRead(Convert.FromBase64String(base64), targetUnits);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The table in <paramref name="data"/> when its header, stamp, length, checksum and figures all hold; else null.</summary>
    public static SoloTable? TryRead(ReadOnlySpan<byte> data, int targetUnits)
    {
        if (data.Length != HeaderBytes + 8 * targetUnits + 8) return null;
        var h = new ExpertTable.Fnv();
        h.Add(data[..^8]);
        if (h.Value != BinaryPrimitives.ReadUInt64LittleEndian(data[^8..])) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != FormatVersion) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[8..]) != targetUnits) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[12..]) != SoloTable.RulesStamp(targetUnits)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[20..]) != targetUnits) return null;
        var turns = new double[targetUnits];
        for (var i = 0; i < targetUnits; i++)
        {
            turns[i] = BinaryPrimitives.ReadDoubleLittleEndian(data[(HeaderBytes + 8 * i)..]);
            // A whole turn at the least; more turns from a lower total is not required (a farkle-prone top), but a figure is finite.
            if (!double.IsFinite(turns[i]) || turns[i] < 1 || turns[i] > SoloTable.Scale) return null;
        }
        return new SoloTable(targetUnits, turns);
    }

    /// <summary>The table as bytes: header with the rules stamp, the figures as doubles, checksum.</summary>
    public static byte[] Write(SoloTable table)
    {
        var turns = table.Turns;
        var data = new byte[HeaderBytes + 8 * turns.Length + 8];
        BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), table.TargetUnits);
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(12), SoloTable.RulesStamp(table.TargetUnits));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(20), turns.Length);
        for (var i = 0; i < turns.Length; i++) BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(HeaderBytes + 8 * i), turns[i]);
        var h = new ExpertTable.Fnv();
        h.Add(data.AsSpan(0, data.Length - 8));
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(data.Length - 8), h.Value);
        return data;
    }
}

using System.Buffers.Binary;

namespace HotDice.Strategy;

/// <summary>
/// Where the single-player solution comes from: the data generated ahead of time and shipped inside the library as
/// the resource <see cref="ResourceName"/>, read and checked by <see cref="CheckedTable"/> as the expert's tables are.
/// Data that is missing, damaged, cut short, or made from other rules than the ones compiled in is never trusted:
/// the table is then computed afresh (a fraction of a second, once).
/// </summary>
internal static class SoloTableStore
{
    public const int TargetUnits = 10000 / ExpertRolls.Unit;

    private const uint Magic = 0x4f534448; // "HDSO" little-endian
    private const int FormatVersion = 1;

    /// <summary>The shipped solution inside the library (written by the bench's solo-table).</summary>
    public const string ResourceName = "HotDice.Strategy.SoloTable.bin";

    private static readonly Lazy<SoloTable> Shipped = new(() => LoadShipped(CheckedTable.Shipped(ResourceName)));

    /// <summary>The solution from the library's data, said to be a damaged install when it does not pass.</summary>
    internal static SoloTable LoadShipped(ReadOnlySpan<byte> data) =>
        ShippedTables.Checked(LoadOrBuild(data, TargetUnits, out var rebuilt), rebuilt, "single-player solution");

    public static SoloTable Current => Shipped.Value;

    /// <summary>The bytes of the shipped solution as the library holds them; null when the resource is missing.</summary>
    public static byte[]? ShippedBytes() => CheckedTable.Shipped(ResourceName);

    public static SoloTable LoadOrBuild(ReadOnlySpan<byte> data, int targetUnits, out bool rebuilt)
    {
        var table = TryRead(data, targetUnits);
        rebuilt = table is null;
        return table ?? SoloTable.Build(targetUnits);
    }

    /// <summary>The table in <paramref name="data"/> when its header, stamp, length, checksum and figures all hold; else null.</summary>
    public static SoloTable? TryRead(ReadOnlySpan<byte> data, int targetUnits)
    {
        if (!CheckedTable.TryOpen(data, Magic, FormatVersion, [targetUnits], SoloTable.RulesStamp(targetUnits), targetUnits, 8, out var entries)) return null;
        var turns = new double[targetUnits];
        for (var i = 0; i < targetUnits; i++)
        {
            turns[i] = BinaryPrimitives.ReadDoubleLittleEndian(entries[(8 * i)..]);
            // A whole turn at the least; more turns from a lower total is not required (a farkle-prone top), but a figure is finite.
            if (!double.IsFinite(turns[i]) || turns[i] < 1 || turns[i] > SoloTable.Scale) return null;
        }
        return new SoloTable(targetUnits, turns);
    }

    /// <summary>The table as bytes: header with the rules stamp, the figures as doubles, checksum.</summary>
    public static byte[] Write(SoloTable table)
    {
        var turns = table.Turns.ToArray();
        return CheckedTable.Write(Magic, FormatVersion, [table.TargetUnits], SoloTable.RulesStamp(table.TargetUnits), turns.Length, 8, entries =>
        {
            for (var i = 0; i < turns.Length; i++) BinaryPrimitives.WriteDoubleLittleEndian(entries[(8 * i)..], turns[i]);
        });
    }
}

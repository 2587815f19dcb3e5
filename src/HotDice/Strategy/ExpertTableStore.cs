using System.Buffers.Binary;

namespace HotDice.Strategy;

/// <summary>
/// Where the expert's tables come from: the data generated ahead of time and shipped inside the library as the
/// resources <see cref="ResourceName"/> (best play by both) and <see cref="ClassicResourceName"/> (the best answer
/// to the Classic computer's fixed play, which the coach weighs a match against Classic by), read and checked by <see cref="CheckedTable"/>. Data that is missing, damaged, cut short, or made
/// from other rules than the ones compiled in is never trusted: the table is then computed afresh (seconds, once).
/// </summary>
internal static class ExpertTableStore
{
    /// <summary>The shipped table's model and size: the real match to 10000.</summary>
    public const ExpertModel Model = ExpertModel.BestReply;
    public const int TargetUnits = 10000 / ExpertRolls.Unit;

    private const uint Magic = 0x54584448; // "HDXT" little-endian
    private const int FormatVersion = 1;

    /// <summary>The shipped table inside the library (written by the bench's expert-table).</summary>
    public const string ResourceName = "HotDice.Strategy.ExpertTable.bin";

    /// <summary>The shipped best answer to Classic (written by the bench's classic-reply-table).</summary>
    public const string ClassicResourceName = "HotDice.Strategy.ClassicReplyTable.bin";

    private static readonly Lazy<ExpertTable> Shipped = new(() => LoadShipped(ShippedBytes()));
    private static readonly Lazy<ExpertTable> ShippedClassic = new(() => LoadShipped(ShippedBytes(ClassicResourceName), ExpertModel.Classic));

    /// <summary>The table from the library's data, said to be a damaged install when it does not pass.</summary>
    internal static ExpertTable LoadShipped(ReadOnlySpan<byte> data, ExpertModel model = Model) =>
        ShippedTables.Checked(LoadOrBuild(data, TargetUnits, model, out var rebuilt), rebuilt,
            model == ExpertModel.Classic ? "table of the best answer to the Classic computer" : "expert's table of win chances");

    /// <summary>The table the expert plays by.</summary>
    public static ExpertTable Current => Shipped.Value;

    /// <summary>The chances of the side that plays its best against Classic, at the start of its turn.</summary>
    public static ExpertTable AgainstClassic => ShippedClassic.Value;

    /// <summary>The bytes of a shipped table as the library holds them; null when the resource is missing.</summary>
    public static byte[]? ShippedBytes(string resource = ResourceName) => CheckedTable.Shipped(resource);

    /// <summary>The checked table from <paramref name="data"/>, or a freshly computed one when it does not pass.</summary>
    public static ExpertTable LoadOrBuild(ReadOnlySpan<byte> data, int targetUnits, ExpertModel model, out bool rebuilt)
    {
        var table = TryRead(data, targetUnits, model);
        rebuilt = table is null;
        return table ?? ExpertTable.Build(targetUnits, model);
    }

    /// <summary>As the other overload, from the data written as base64 text.</summary>
    public static ExpertTable LoadOrBuild(string? base64, int targetUnits, ExpertModel model, out bool rebuilt) =>
        LoadOrBuild(CheckedTable.FromBase64(base64), targetUnits, model, out rebuilt);

    public static ExpertTable? TryDecode(string? base64, int targetUnits, ExpertModel model) =>
        CheckedTable.FromBase64(base64) is { } bytes ? TryRead(bytes, targetUnits, model) : null;

    /// <summary>The table in <paramref name="data"/> when its header, stamp, length and checksum all hold; else null.</summary>
    public static ExpertTable? TryRead(ReadOnlySpan<byte> data, int targetUnits, ExpertModel model)
    {
        var count = targetUnits * targetUnits;
        if (!CheckedTable.TryOpen(data, Magic, FormatVersion, [targetUnits, (int)model], ExpertTable.RulesStamp(targetUnits, model), count, 2, out var entries))
            return null;
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadUInt16LittleEndian(entries[(2 * i)..]) / (float)ushort.MaxValue;
        return new ExpertTable(targetUnits, model, values);
    }

    /// <summary>The table as bytes: header with the rules stamp, chances in 1/65535ths, checksum.</summary>
    public static byte[] Write(ExpertTable table)
    {
        return CheckedTable.Write(Magic, FormatVersion, [table.TargetUnits, (int)table.Model], ExpertTable.RulesStamp(table.TargetUnits, table.Model), table.Values.Length, 2,
            entries =>
            {
                var values = table.Values;
                for (var i = 0; i < values.Length; i++)
                    BinaryPrimitives.WriteUInt16LittleEndian(entries[(2 * i)..], (ushort)Math.Round(Math.Clamp(values[i], 0f, 1f) * ushort.MaxValue));
            });
    }
}

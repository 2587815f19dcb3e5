/*
 * Checks the solo, expert and classic tables through their readers, which return null for data
 * they refuse. Damage pairs each table with each kind of harm; the test first proves the shipped
 * bytes pass, then spoils a copy and expects a refusal. A last test rebuilds the solo table and
 * compares it with the shipped one.
 */
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

/// <summary>Every table shipped inside the game is read by the one checked reader: sound, it passes; damaged anywhere, cut short or grown, it does not.</summary>
public class CheckedTableTests
{
    /// <summary>
    /// Expert and classic share one reader and differ only in the model asked for.
    /// </summary>
    private static bool Reads(string table, ReadOnlySpan<byte> data) => table switch
    {
        "solo" => SoloTableStore.TryRead(data, SoloTableStore.TargetUnits) is not null,
        "expert" => ExpertTableStore.TryRead(data, ExpertTableStore.TargetUnits, ExpertModel.BestReply) is not null,
        "classic" => ExpertTableStore.TryRead(data, ExpertTableStore.TargetUnits, ExpertModel.Classic) is not null,
        _ => throw new ArgumentException(table),
    };

    /// <summary>
    /// A missing resource throws here with the table's name, so it is not mistaken for a refused
    /// table.
    /// </summary>
    private static byte[] Shipped(string table) => table switch
    {
        "solo" => SoloTableStore.ShippedBytes(),
        "expert" => ExpertTableStore.ShippedBytes(),
        _ => ExpertTableStore.ShippedBytes(ExpertTableStore.ClassicResourceName),
    } ?? throw new InvalidOperationException($"the {table} table is not shipped");

    public static TheoryData<string, string> Damage()
    {
        var rows = new TheoryData<string, string>();
        foreach (var table in new[] { "solo", "expert", "classic" })
            foreach (var damage in new[] { "magic", "version", "target", "stamp", "first entry", "last entry", "checksum", "cut short", "grown" })
                rows.Add(table, damage);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_shipped_table_passes_and_any_damage_to_it_does_not(string table, string damage)
    {
        var data = Shipped(table);
        // Without this, a reader that refused everything would pass the damage check.
        Assert.True(Reads(table, data), $"the shipped {table} table does not pass");
        // The header: magic, version, the target (and the model), the rules stamp, the count; then the entries, the checksum.
        int stampAt = table == "solo" ? 12 : 16;
        // Each branch makes a new array, so the sound bytes stay as they were.
        var bad = damage switch
        {
            "cut short" => data[..^1],
            "grown" => [.. data, 0],
            _ => (byte[])data.Clone(),
        };
        // Stamp and count take 12 bytes together, so entries start at 24 for solo and 28 for the
        // others. The last entry ends just before the 8 closing bytes of the checksum. Cut short
        // and grown give -1, as their length is already the damage.
        int at = damage switch
        {
            "magic" => 0, "version" => 4, "target" => 8, "stamp" => stampAt + 3,
            "first entry" => stampAt + 12, "last entry" => data.Length - 9, "checksum" => data.Length - 1, _ => -1,
        };
        // Flipping one bit always changes the byte, whatever it held.
        if (at >= 0) bad[at] ^= 0x10;
        Assert.False(Reads(table, bad), $"the {table} table passed with its {damage} damaged");
    }

    [Fact]
    public void The_solo_table_the_game_ships_is_the_one_the_rules_give()
    {
        // Compared byte for byte, so a change to the rules, the solver or the written format that
        // alters the result fails here until the shipped table is rebuilt.
        Assert.Equal(SoloTableStore.Write(SoloTable.Build(SoloTableStore.TargetUnits)), SoloTableStore.ShippedBytes());
    }
}

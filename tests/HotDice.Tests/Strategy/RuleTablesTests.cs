/*
 * Checks that a rule set's tables survive being written to bytes and read back, and that unsound
 * bytes are refused and replaced by a new build. One set of tables is built on first use and
 * shared, both as objects and as bytes, so a test that alters the bytes works on a clone. Some
 * tests hand bytes straight to the reader; others put them in an in-memory cache and load through
 * it, then look at the flags, the write count and the log.
 */
using System.Text;
using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

/// <summary>A rule set's tables kept in the cache: read back when sound, refused and computed afresh when not.</summary>
public class RuleTablesTests
{
    // The smallest target with an opening score: its tables take about a second.
    private static readonly RuleSet Small = RuleSet.Default with { Target = 5000, Opening = 500 };

    /// <summary>
    /// The build runs once, when a test first asks for the value, and later tests get the same
    /// parts and the same array. Changing that array in place would spoil the other tests.
    /// </summary>
    private static readonly Lazy<(RuleTables.Parts Parts, byte[] Bytes)> Built = new(() =>
    {
        var parts = RuleTables.Build(Small, null);
        return (parts, RuleTables.Write(parts, Small));
    });

    /// <summary>
    /// Tests seed Files directly, which leaves Writes at zero, so the count shows only what the
    /// loading code itself stored.
    /// </summary>
    private sealed class MemoryCache : ITableCache
    {
        public readonly Dictionary<string, byte[]> Files = [];
        public int Writes;

        public byte[]? Read(string name) => Files.GetValueOrDefault(name);

        public void Write(string name, byte[] data)
        {
            Writes++;
            Files[name] = data;
        }
    }

    [Fact]
    public void Kept_tables_are_read_back_as_they_were_written()
    {
        var (parts, bytes) = Built.Value;
        var read = RuleTables.TryRead(bytes, Small);
        Assert.NotNull(read);
        // The win chances are compared within 1e-4, while the solo turns below must come back
        // exactly.
        Assert.Equal(parts.Expert.WinChance(0, 0), read.Expert.WinChance(0, 0), 1e-4);
        Assert.Equal(parts.AgainstClassic.WinChance(40, 60), read.AgainstClassic.WinChance(40, 60), 1e-4);
        Assert.Equal(parts.Solo.TurnsFrom(0), read.Solo.TurnsFrom(0));

        var cache = new MemoryCache();
        cache.Files[RuleTables.FileName(Small)] = bytes;
        var tables = RuleTables.Detached(Small);
        tables.Load(cache);
        Assert.True(tables.Ready);
        Assert.True(tables.FromCache);
        // A sound entry is used as it stands and not stored again.
        Assert.Equal(0, cache.Writes);
    }

    /// <summary>
    /// A flip of -1 means the last byte, which lies in the checksum; a cut above zero takes
    /// precedence and the flip is ignored.
    /// </summary>
    public static TheoryData<string, int, int> Damages => new()
    {
        { "a flipped byte in the body", 200, -1 },
        { "a flipped byte in the checksum", -1, -1 },
        { "cut short", 0, 100 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_tables_are_refused(string what, int flip, int cut)
    {
        var bytes = (byte[])Built.Value.Bytes.Clone();
        // A cut of 100 drops the last 100 bytes, checksum included; otherwise the XOR turns over a
        // single bit.
        if (cut > 0) bytes = bytes[..^cut];
        else bytes[flip >= 0 ? flip : bytes.Length - 1] ^= 0x10;
        Assert.True(RuleTables.TryRead(bytes, Small) is null, what);
    }

    [Fact]
    public void Tables_under_another_set_id_or_stamp_are_refused_though_their_checksum_holds()
    {
        var bytes = Built.Value.Bytes;
        // Another set's id, everything else as written (the checksum made good again).
        var otherId = Resealed(bytes, b => Encoding.ASCII.GetBytes((Small with { Dice = DiceRule.Fair }).Id, b.AsSpan(8)));
        Assert.Null(RuleTables.TryRead(otherId, Small));
        // Computed from other rules: the stamp differs.
        var otherStamp = Resealed(bytes, b => b[8 + RuleSet.OptionCount + 4] ^= 1);
        Assert.Null(RuleTables.TryRead(otherStamp, Small));
        // And read as another set of the same size.
        Assert.Null(RuleTables.TryRead(bytes, Small with { Dice = DiceRule.Fair }));
    }

    [Fact]
    public void Damaged_kept_tables_are_computed_afresh_and_kept_again()
    {
        var cache = new MemoryCache();
        var damaged = (byte[])Built.Value.Bytes.Clone();
        // The checksum is left as it was, so it no longer matches the body.
        damaged[300] ^= 0xff;
        cache.Files[RuleTables.FileName(Small)] = damaged;
        var lines = new List<string>();
        // The log hook is static, so the finally block clears it, even after a failed assertion,
        // to keep later tests from writing into this list.
        RuleTables.Log = lines.Add;
        try
        {
            var tables = RuleTables.Detached(Small);
            var builds = 0;
            // The build itself is the one the other tests share; what is checked is that it is asked for.
            tables.Load(cache, (rules, progress) =>
            {
                builds++;
                Assert.Equal(Small, rules);
                progress(0.5);
                return Built.Value.Parts;
            });
            Assert.Equal(1, builds);
            Assert.True(tables.Ready);
            Assert.False(tables.FromCache);
            // The build reported only 0.5; loading itself brings the progress to 1.
            Assert.Equal(1, tables.Progress);
            Assert.Equal(1, cache.Writes);
            Assert.Equal(Built.Value.Bytes, cache.Files[RuleTables.FileName(Small)]);
            Assert.Contains(lines, l => l.Contains(Small.Id) && l.Contains("failed their check"));
        }
        finally
        {
            RuleTables.Log = null;
        }
    }

    [Fact]
    public void The_games_own_set_is_the_shipped_tables_at_once()
    {
        var tables = RuleTables.For(RuleSet.Default);
        Assert.True(tables.Ready);
        Assert.Same(ExpertTableStore.Current, tables.Expert);
        Assert.Same(SoloTableStore.Current, tables.Solo);
    }

    [Fact]
    public void An_expert_by_another_set_plays_legal_keeps_of_that_set()
    {
        var expert = new ExpertOpponent(Small);
        // Not yet on the board with an opening 500: 300 is no bank.
        var thrown = new OpponentThrow(0, 0, 200, [1, 2, 3, 4, 6], Landed: true, Playable: true);
        // Keeping the 1 adds 100 to the 200 in the round, and leaves four of the five dice: the
        // 300 and 4 passed to Bank below.
        var keep = expert.Keep(thrown, _ => { });
        Assert.NotNull(keep);
        Assert.False(expert.Bank(thrown, 300, 4, _ => { }));
    }

    /// <summary>
    /// Applies a change to a clone and recomputes the checksum, an FNV hash of everything before
    /// the last eight bytes, stored in those eight. A refusal must then come from the changed
    /// content, not from the checksum. The change has to keep the array's length, and anything it
    /// writes to the last eight bytes is overwritten.
    /// </summary>
    private static byte[] Resealed(byte[] original, Action<byte[]> change)
    {
        var bytes = (byte[])original.Clone();
        change(bytes);
        var h = new ExpertTable.Fnv();
        h.Add(bytes.AsSpan(0, bytes.Length - 8));
        BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 8), h.Value);
        return bytes;
    }
}

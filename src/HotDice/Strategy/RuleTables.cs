using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using HotDice.Rules;

namespace HotDice.Strategy;

/// <summary>Where the tables of a rule set other than the game's own are kept between runs (the host's cache folder).</summary>
public interface ITableCache
{
    /// <summary>The bytes kept under <paramref name="name"/>, or null when there are none or they cannot be read.</summary>
    byte[]? Read(string name);

    /// <summary>Keeps the bytes under <paramref name="name"/>; a cache that cannot be written costs only a rebuild next time.</summary>
    void Write(string name, byte[] data);
}

/// <summary>
/// The exact tables of one rule set: the Expert's win chances, the best answer to the Classic computer, and the
/// single-player solution. The game's own set has them shipped; any other set's are read from the cache, checked
/// (format, set id, rules stamp, checksum), or computed on a background thread the first time the set is used and
/// then kept there. A match that needs them waits on <see cref="Progress"/>.
/// </summary>
public sealed class RuleTables
{
    private const uint Magic = 0x54524448; // "HDRT" little-endian
    private const int FormatVersion = 1;
    private const int HeaderBytes = 4 + 4 + RuleSet.OptionCount + 4 + 8 + 4;

    private static readonly ConcurrentDictionary<RuleSet, RuleTables> BySet = new();

    private readonly Lazy<Task> _work;
    private Parts? _parts;
    private double _progress;

    /// <summary>The host's cache; null keeps nothing between runs (headless, or no cache folder).</summary>
    public static ITableCache? Cache { get; set; }

    /// <summary>
    /// True lets a set's first use start its build on a background thread (the window host). Off, as in headless games,
    /// a set's tables are there only once something has waited for them, so what a game does never hangs on a clock.
    /// </summary>
    public static bool BuildInBackground { get; set; }

    /// <summary>True while the tables are being computed in the background, for a bar to show.</summary>
    public bool Building => !Ready && _work.IsValueCreated;

    /// <summary>One line for the person running the game when a kept table is refused or cannot be kept.</summary>
    public static Action<string>? Log { get; set; }

    public RuleSet Rules { get; }

    /// <summary>True once the tables can be used.</summary>
    public bool Ready => Volatile.Read(ref _parts) is not null;

    /// <summary>How far the build has gone, 0 to 1 (1 when ready).</summary>
    public double Progress => Ready ? 1 : Volatile.Read(ref _progress);

    /// <summary>True when the tables came from the cache rather than being computed in this run.</summary>
    public bool FromCache { get; private set; }

    private RuleTables(RuleSet rules, Parts? ready)
    {
        Rules = rules;
        _parts = ready;
        _work = new(() => ready is not null ? Task.CompletedTask : Task.Run(() => Load(Cache)));
    }

    /// <summary>The tables of a set, their build started in the background (when allowed) if they are not at hand.</summary>
    public static RuleTables For(RuleSet rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var tables = BySet.GetOrAdd(rules, static r => r.IsDefault
            ? new RuleTables(r, new Parts(ExpertTableStore.Current, ExpertTableStore.AgainstClassic, SoloTableStore.Current))
            : new RuleTables(r, null));
        if (BuildInBackground) _ = tables._work.Value;
        return tables;
    }

    /// <summary>Waits for the tables (a caller that cannot go on without them).</summary>
    public void Wait() => _work.Value.GetAwaiter().GetResult();

    internal ExpertTable Expert => Get().Expert;
    internal ExpertTable AgainstClassic => Get().AgainstClassic;
    internal SoloTable Solo => Get().Solo;

    private Parts Get()
    {
        if (Volatile.Read(ref _parts) is { } p) return p;
        Wait();
        return _parts!;
    }

    /// <summary>Reads the tables from the cache or computes and keeps them (the work of the background thread).</summary>
    internal void Load(ITableCache? cache, Func<RuleSet, Action<double>, Parts>? build = null)
    {
        var name = FileName(Rules);
        Parts? parts = null;
        if (cache?.Read(name) is { } bytes)
        {
            parts = TryRead(bytes, Rules);
            if (parts is null) Log?.Invoke($"Hot Dice: the kept tables of the rules {Rules.Id} failed their check; they are computed afresh.");
        }
        FromCache = parts is not null;
        if (parts is null)
        {
            parts = (build ?? Build)(Rules, p => Volatile.Write(ref _progress, p));
            try
            {
                cache?.Write(name, Write(parts, Rules));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log?.Invoke($"Hot Dice: the tables of the rules {Rules.Id} could not be kept ({e.Message.TrimEnd('.')}); they will be computed again next time.");
            }
        }
        Volatile.Write(ref _parts, parts);
    }

    /// <summary>The cache file of a set.</summary>
    public static string FileName(RuleSet rules) => $"tables-{rules.Id}.bin";

    internal sealed record Parts(ExpertTable Expert, ExpertTable AgainstClassic, SoloTable Solo);

    /// <summary>Every table of a set, computed; <paramref name="progress"/> hears how far (the two match tables are most of it).</summary>
    internal static Parts Build(RuleSet rules, Action<double>? progress)
    {
        var rolls = RollSet.For(rules);
        var t = rolls.TargetUnits;
        var expert = ExpertTable.Build(rolls, t, ExpertModel.BestReply, progress: p => progress?.Invoke(0.55 * p));
        var classic = ExpertTable.Build(rolls, t, ExpertModel.Classic, progress: p => progress?.Invoke(0.55 + 0.44 * p));
        var solo = SoloTable.Build(rolls, t);
        progress?.Invoke(1);
        return new Parts(expert, classic, solo);
    }

    /// <summary>Everything the kept tables were computed from, the three tables' stamps together.</summary>
    internal static ulong Stamp(RuleSet rules)
    {
        var rolls = RollSet.For(rules);
        var t = rolls.TargetUnits;
        var h = new ExpertTable.Fnv();
        h.Add((long)ExpertTable.RulesStamp(rolls, t, ExpertModel.BestReply));
        h.Add((long)ExpertTable.RulesStamp(rolls, t, ExpertModel.Classic));
        h.Add((long)SoloTable.RulesStamp(rolls, t));
        return h.Value;
    }

    /// <summary>The tables as bytes: header (format, set id, target, stamp), the two match tables in 1/65535ths, the solution, checksum.</summary>
    internal static byte[] Write(Parts parts, RuleSet rules)
    {
        var t = parts.Expert.TargetUnits;
        var count = t * t;
        var data = new byte[HeaderBytes + 4 * count + 8 * t + 8];
        var at = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), FormatVersion);
        Encoding.ASCII.GetBytes(rules.Id, data.AsSpan(8));
        at = 8 + RuleSet.OptionCount;
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), t);
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(at + 4), Stamp(rules));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at + 12), count);
        at = HeaderBytes;
        foreach (var table in new[] { parts.Expert, parts.AgainstClassic })
            foreach (var v in table.Values)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), (ushort)Math.Round(Math.Clamp(v, 0f, 1f) * ushort.MaxValue));
                at += 2;
            }
        foreach (var turns in parts.Solo.Turns)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(at), turns);
            at += 8;
        }
        var h = new ExpertTable.Fnv();
        h.Add(data.AsSpan(0, data.Length - 8));
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(data.Length - 8), h.Value);
        return data;
    }

    /// <summary>The tables in <paramref name="data"/> when its format, set id, target, stamp, length and checksum all hold; else null.</summary>
    internal static Parts? TryRead(ReadOnlySpan<byte> data, RuleSet rules)
    {
        var rolls = RollSet.For(rules);
        var t = rolls.TargetUnits;
        var count = t * t;
        if (data.Length != HeaderBytes + 4 * count + 8 * t + 8) return null;
        var h = new ExpertTable.Fnv();
        h.Add(data[..^8]);
        if (h.Value != BinaryPrimitives.ReadUInt64LittleEndian(data[^8..])) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != FormatVersion) return null;
        if (Encoding.ASCII.GetString(data.Slice(8, RuleSet.OptionCount)) != rules.Id) return null;
        var at = 8 + RuleSet.OptionCount;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[at..]) != t) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[(at + 4)..]) != Stamp(rules)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(data[(at + 12)..]) != count) return null;
        at = HeaderBytes;
        var tables = new float[2][];
        for (var k = 0; k < 2; k++)
        {
            tables[k] = new float[count];
            for (var i = 0; i < count; i++, at += 2)
                tables[k][i] = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]) / (float)ushort.MaxValue;
        }
        var turns = new double[t];
        for (var i = 0; i < t; i++, at += 8)
        {
            turns[i] = BinaryPrimitives.ReadDoubleLittleEndian(data[at..]);
            if (!double.IsFinite(turns[i]) || turns[i] < 1 || turns[i] > SoloTable.Scale) return null;
        }
        return new Parts(new ExpertTable(rolls, t, ExpertModel.BestReply, tables[0]), new ExpertTable(rolls, t, ExpertModel.Classic, tables[1]),
            new SoloTable(rolls, t, turns));
    }

    /// <summary>A fresh instance for a test, not shared with the game's.</summary>
    internal static RuleTables Detached(RuleSet rules) => new(rules, null);
}

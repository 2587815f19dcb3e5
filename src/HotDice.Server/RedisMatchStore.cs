using System.Collections.Concurrent;
using System.Text.Json;
using HotDice.Online;
using StackExchange.Redis;

namespace HotDice.Server;

/// <summary>
/// Matches in Redis, so any instance can carry on one whose instance died: a small record and the log as a list.
/// Each instance keeps the matches it has seen with the record as it last stood in Redis, and lets one change of
/// a match at a time through itself. A change is judged on the record as it stands, then written by a script that
/// sets the record only if Redis still holds what was read (one round trip, and nothing held on the connection
/// meanwhile, as a watched transaction would); if another instance moved in between, the script hands back what
/// Redis holds, and the change is judged again on it. A record unchanged since this instance saw it is not parsed
/// again, and of a changed one only the entries added are read (from the record itself when it is one save behind).
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, ILogger<RedisMatchStore> log) : IMatchStore
{
    private static readonly TimeSpan KeepFor = TimeSpan.FromDays(2);
    private static readonly string KeepSeconds = ((long)KeepFor.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // KEYS: the record, the log. ARGV: the record as known, the record to write, seconds to keep, entries to add.
    // {1} when written; {0, what Redis holds ("" for nothing)} when the record had changed.
    private const string SetIfUnchanged = """
        local now = redis.call('GET', KEYS[1])
        if now ~= ARGV[1] then return {0, now or ''} end
        redis.call('SET', KEYS[1], ARGV[2], 'EX', ARGV[3])
        if #ARGV > 3 then
            redis.call('RPUSH', KEYS[2], unpack(ARGV, 4))
            redis.call('EXPIRE', KEYS[2], ARGV[3])
        end
        return {1}
        """;

    private sealed record Known(MatchRecord Record, string Raw);

    private readonly ConcurrentDictionary<string, Known> _seen = new();
    private readonly ConcurrentDictionary<string, SemaphoreSlim> _gates = new();
    private IDatabase Db => redis.GetDatabase();

    private static RedisKey Key(string code) => $"hotdice:match:{code}";
    private static RedisKey LogKey(string code) => $"hotdice:log:{code}";

    public async Task<bool> TryCreate(MatchRecord record)
    {
        record.Count = record.Entries.Count;
        return await Db.StringSetAsync(Key(record.Code), Serialize(record), KeepFor, When.NotExists);
    }

    public Task<MatchRecord?> Get(string code) => Update(code, r => (false, r));

    public async Task<T> Update<T>(string code, Func<MatchRecord?, (bool Save, T Result)> change)
    {
        if (_gates.Count > 200_000) _gates.Clear();
        if (_seen.Count > 200_000) _seen.Clear();
        var gate = _gates.GetOrAdd(code, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync();
        try
        {
            string? raw = await Db.StringGetAsync(Key(code));
            // Unchanged since this instance last saw it: nothing to read or parse.
            var known = _seen.TryGetValue(code, out var k) && k.Raw == raw ? k : await Load(code, raw);
            // Bounded: two seats of one match seldom move at once, so a second try nearly always settles it.
            for (var attempt = 0; attempt < 50; attempt++)
            {
                try
                {
                    if (known is null) return change(null).Result;
                    var record = known.Record;
                    var before = record.Entries.Count;
                    var (save, result) = change(record);
                    if (!save) return result;
                    record.Count = record.Entries.Count;
                    record.Tail = record.Entries.GetRange(before, record.Count - before);
                    var written = Serialize(record);
                    var reply = (RedisResult[])(await Save(record, before, known.Raw, written))!;
                    if ((long)reply[0] == 1)
                    {
                        _seen[code] = known with { Raw = written };
                        return result;
                    }
                    raw = (string?)reply[1];
                }
                catch
                {
                    _seen.TryRemove(code, out _);
                    throw;
                }
                // Another instance changed the match first: forget what this one made of it and judge again.
                _seen.TryRemove(code, out _);
                known = await Load(code, raw);
            }
        }
        finally
        {
            gate.Release();
        }
        log.LogWarning("match {Code}: changed elsewhere on every try", code);
        throw new TimeoutException($"match {code} is busy");
    }

    /// <summary>The match as Redis holds it in <paramref name="raw"/>, built on what this instance already had of it.</summary>
    private async Task<Known?> Load(string code, string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            _seen.TryRemove(code, out _);
            return null;
        }
        var stored = JsonSerializer.Deserialize(raw, ServerJson.Default.MatchRecord)!;
        var known = _seen.TryGetValue(code, out var k) ? k.Record : null;
        if (known is null || known.ServerSeed != stored.ServerSeed || known.Entries.Count > stored.Count)
            known = stored;
        else
        {
            known.Names = stored.Names;
            known.Commitments = stored.Commitments;
            known.SecretHashes = stored.SecretHashes;
            known.GoneSince = stored.GoneSince;
        }
        var missing = stored.Count - known.Entries.Count;
        if (missing > 0 && stored.Tail is { } tail && tail.Count >= missing)
            known.Entries.AddRange(tail.Skip(tail.Count - missing));
        else if (missing > 0)
            foreach (var e in await Db.ListRangeAsync(LogKey(code), known.Entries.Count, stored.Count - 1))
                known.Entries.Add(JsonSerializer.Deserialize((string)e!, OnlineJson.Default.LogEntry)!);
        known.Count = known.Entries.Count;
        var result = new Known(known, raw);
        _seen[code] = result;
        return result;
    }

    private Task<RedisResult> Save(MatchRecord record, int before, string read, string written)
    {
        var args = new List<RedisValue> { read, written, KeepSeconds };
        foreach (var e in record.Entries.Skip(before)) args.Add(JsonSerializer.Serialize(e, OnlineJson.Default.LogEntry));
        return Db.ScriptEvaluateAsync(SetIfUnchanged, [Key(record.Code), LogKey(record.Code)], [.. args]);
    }

    private static string Serialize(MatchRecord r) => JsonSerializer.Serialize(r, ServerJson.Default.MatchRecord);
}

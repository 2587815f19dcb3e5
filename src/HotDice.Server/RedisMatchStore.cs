using System.Collections.Concurrent;
using System.Text.Json;
using HotDice.Online;
using StackExchange.Redis;

namespace HotDice.Server;

/// <summary>
/// Matches in Redis, so any instance can carry on one whose instance died: a small record and the log as a list.
/// A change reads the record, applies, and writes back only if the record is still as it was read (otherwise
/// another instance moved first, and the change is judged again on what it did). Each instance keeps the
/// matches it has seen, so it reads only the entries added elsewhere since, and lets one change of a match at
/// a time through itself.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, ILogger<RedisMatchStore> log) : IMatchStore
{
    private static readonly TimeSpan KeepFor = TimeSpan.FromDays(2);
    private readonly ConcurrentDictionary<string, MatchRecord> _seen = new();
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
        var gate = _gates.GetOrAdd(code, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync();
        try
        {
            // Bounded: two seats of one match seldom move at once, so a second try nearly always settles it.
            for (var attempt = 0; attempt < 50; attempt++)
            {
                try
                {
                    var raw = await Db.StringGetAsync(Key(code));
                    var record = await Load(code, raw);
                    var before = record?.Entries.Count ?? 0;
                    var (save, result) = change(record);
                    if (!save || record is null) return result;
                    if (await Save(record, before, raw)) return result;
                }
                catch
                {
                    _seen.TryRemove(code, out _);
                    throw;
                }
                // Another instance changed the match first: forget what this one made of it and judge again.
                _seen.TryRemove(code, out _);
            }
        }
        finally
        {
            gate.Release();
        }
        log.LogWarning("match {Code}: changed elsewhere on every try", code);
        throw new TimeoutException($"match {code} is busy");
    }

    private async Task<MatchRecord?> Load(string code, RedisValue v)
    {
        if (v.IsNullOrEmpty)
        {
            _seen.TryRemove(code, out _);
            return null;
        }
        var stored = JsonSerializer.Deserialize((string)v!, ServerJson.Default.MatchRecord)!;
        if (!_seen.TryGetValue(code, out var known) || known.ServerSeed != stored.ServerSeed || known.Entries.Count > stored.Count)
            known = stored;
        else
        {
            known.Names = stored.Names;
            known.Commitments = stored.Commitments;
            known.SecretHashes = stored.SecretHashes;
            known.GoneSince = stored.GoneSince;
        }
        if (known.Entries.Count < stored.Count)
            foreach (var e in await Db.ListRangeAsync(LogKey(code), known.Entries.Count, stored.Count - 1))
                known.Entries.Add(JsonSerializer.Deserialize((string)e!, OnlineJson.Default.LogEntry)!);
        known.Count = known.Entries.Count;
        _seen[code] = known;
        return known;
    }

    private async Task<bool> Save(MatchRecord record, int before, RedisValue read)
    {
        record.Count = record.Entries.Count;
        var added = record.Entries.Skip(before).Select(e => (RedisValue)JsonSerializer.Serialize(e, OnlineJson.Default.LogEntry)).ToArray();
        var batch = Db.CreateTransaction();
        batch.AddCondition(Condition.StringEqual(Key(record.Code), read));
        _ = batch.StringSetAsync(Key(record.Code), Serialize(record), KeepFor);
        if (added.Length > 0)
        {
            _ = batch.ListRightPushAsync(LogKey(record.Code), added);
            _ = batch.KeyExpireAsync(LogKey(record.Code), KeepFor);
        }
        return await batch.ExecuteAsync();
    }

    private static string Serialize(MatchRecord r) => JsonSerializer.Serialize(r, ServerJson.Default.MatchRecord);
}

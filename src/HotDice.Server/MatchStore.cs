using System.Collections.Concurrent;
using System.Text.Json;
using StackExchange.Redis;

namespace HotDice.Server;

/// <summary>Where matches live. Every change goes through <see cref="Update{T}"/>, one at a time per match.</summary>
public interface IMatchStore
{
    Task<bool> TryCreate(MatchRecord record);
    Task<MatchRecord?> Get(string code);
    /// <summary>Runs <paramref name="change"/> on the match alone; the record is saved when it returns true.</summary>
    Task<T> Update<T>(string code, Func<MatchRecord?, (bool Save, T Result)> change);
}

public sealed class MemoryMatchStore : IMatchStore
{
    private readonly ConcurrentDictionary<string, MatchRecord> _matches = new();

    public Task<bool> TryCreate(MatchRecord record) => Task.FromResult(_matches.TryAdd(record.Code, record));

    public Task<MatchRecord?> Get(string code) => Task.FromResult(_matches.GetValueOrDefault(code));

    public Task<T> Update<T>(string code, Func<MatchRecord?, (bool Save, T Result)> change)
    {
        var record = _matches.GetValueOrDefault(code);
        if (record is null) return Task.FromResult(change(null).Result);
        lock (record) return Task.FromResult(change(record).Result);
    }
}

/// <summary>
/// Matches in Redis, so any instance can carry on one whose instance died. A change takes the match's lock key
/// (with an expiry, so a dead instance's lock lapses), reads, applies and writes back.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, ILogger<RedisMatchStore> log) : IMatchStore
{
    private static readonly TimeSpan LockFor = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan KeepFor = TimeSpan.FromDays(2);
    private readonly string _me = Guid.NewGuid().ToString("N");
    private IDatabase Db => redis.GetDatabase();

    private static RedisKey Key(string code) => $"hotdice:match:{code}";

    public async Task<bool> TryCreate(MatchRecord record) =>
        await Db.StringSetAsync(Key(record.Code), Serialize(record), KeepFor, When.NotExists);

    public async Task<MatchRecord?> Get(string code)
    {
        var v = await Db.StringGetAsync(Key(code));
        return v.IsNullOrEmpty ? null : JsonSerializer.Deserialize((string)v!, ServerJson.Default.MatchRecord);
    }

    public async Task<T> Update<T>(string code, Func<MatchRecord?, (bool Save, T Result)> change)
    {
        RedisKey lockKey = $"hotdice:lock:{code}";
        // Bounded: a lock held past this is a stuck instance, and its expiry frees it.
        for (var attempt = 0; attempt < 400; attempt++)
        {
            if (await Db.LockTakeAsync(lockKey, _me, LockFor))
            {
                try
                {
                    var record = await Get(code);
                    var (save, result) = change(record);
                    if (save && record is not null) await Db.StringSetAsync(Key(code), Serialize(record), KeepFor);
                    return result;
                }
                finally
                {
                    await Db.LockReleaseAsync(lockKey, _me);
                }
            }
            await Task.Delay(attempt < 20 ? 2 : 15);
        }
        log.LogWarning("match {Code}: its lock stayed taken", code);
        throw new TimeoutException($"match {code} is busy");
    }

    private static string Serialize(MatchRecord r) => JsonSerializer.Serialize(r, ServerJson.Default.MatchRecord);
}

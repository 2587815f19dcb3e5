using System.Collections.Concurrent;
using HotDice.Online;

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

namespace HotDice.Platform;

/// <summary>
/// Where games in progress are kept between runs, one text a slot (a mode). Each write replaces the slot's
/// text whole; a reader finds the old text or the new one, never a mix.
/// </summary>
public interface ISavedGameStore
{
    /// <summary>The slot's text, or null when nothing is kept there (or it cannot be read).</summary>
    string? Read(string slot);
    void Write(string slot, string text);
    void Remove(string slot);

    /// <summary>The slot's text cannot be used: it is moved out of the way (kept for a look), with <paramref name="why"/> logged.</summary>
    void SetAside(string slot, string why);
}

/// <summary>The headless store: slots in memory.</summary>
public sealed class MemorySavedGameStore : ISavedGameStore
{
    private readonly Dictionary<string, string> _slots = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Slots => _slots;
    public List<(string Slot, string Text, string Why)> SetAsideTexts { get; } = [];

    public string? Read(string slot) => _slots.GetValueOrDefault(slot);
    public void Write(string slot, string text) => _slots[slot] = text;
    public void Remove(string slot) => _slots.Remove(slot);

    public void SetAside(string slot, string why)
    {
        if (_slots.Remove(slot, out var text)) Recent.Add(SetAsideTexts, (slot, text, why), 64);
    }
}

/// <summary>A random source whose place in its sequence can be written down and taken up again, so a kept game throws the same dice.</summary>
public interface IKeptRandom : IRandomSource
{
    /// <summary>Where the source stands, as text.</summary>
    string Save();

    /// <summary>Goes back to a place <see cref="Save"/> wrote; false (and nothing changes) for text it cannot read.</summary>
    bool Restore(string state);
}

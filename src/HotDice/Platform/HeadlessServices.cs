namespace HotDice.Platform;

public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, int> Values => _values;
    /// <summary>The most recent writes, at most <see cref="Kept"/>.</summary>
    public List<(string Key, int Value)> Writes { get; } = [];
    public const int Kept = 4096;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Recent.Add(Writes, (key, value), Kept);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool SetMax(string key, int value)
    {
        if (GetInt(key) >= value) return false;
        SetInt(key, value);
        return true;
    }

    public int Increment(string key, int delta = 1)
    {
        int now = GetInt(key) + delta;
        SetInt(key, now);
        return now;
    }
}

/// <summary>Audio that makes no sound and remembers what it was asked to play.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly HashSet<AudioSource> _playing = [];

    public sealed record OneShot(AudioSource Source, AudioClip Clip, float VolumeScale, float SourceVolume)
    {
        public float Loudness => VolumeScale * SourceVolume;
    }

    /// <summary>The most recent one-shots, at most <see cref="Kept"/>; <see cref="Played"/> counts them all.</summary>
    public List<OneShot> OneShots { get; } = [];
    public const int Kept = 4096;
    public long Played { get; private set; }
    public void Play(AudioSource source) => _playing.Add(source);
    public void Stop(AudioSource source) => _playing.Remove(source);
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        Recent.Add(OneShots, new OneShot(source, clip, volumeScale, source.Volume), Kept);
        Played++;
    }
}

public sealed class FixedPlatformInfo(RuntimePlatform platform = RuntimePlatform.Desktop, int screenHeight = Canvas.Height) : IPlatformInfo
{
    public RuntimePlatform Platform { get; set; } = platform;
    public int ScreenHeight { get; set; } = screenHeight;
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];
    public void Open(string url) => Opened.Add(url);
}

public sealed class MemoryLog : IDebugLog
{
    /// <summary>The most recent lines, at most <see cref="Kept"/>.</summary>
    public List<string> Lines { get; } = [];
    public const int Kept = 16384;
    public void Log(string line) => Recent.Add(Lines, line, Kept);
}

/// <summary>A seeded source: the same seed plays the same game.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}

/// <summary>
/// Answers from a script first (each value must lie in the asked range), then from a fallback.
/// Tests use it to make dice land on chosen faces.
/// </summary>
public sealed class ScriptedRandom(IRandomSource? fallback = null) : IRandomSource
{
    private readonly Queue<int> _script = new();
    private readonly IRandomSource _fallback = fallback ?? new SeededRandom(12345);

    public int Remaining => _script.Count;

    public ScriptedRandom Enqueue(params int[] values)
    {
        foreach (var v in values) _script.Enqueue(v);
        return this;
    }

    public void Clear() => _script.Clear();

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_script.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        var v = _script.Dequeue();
        if (v < minInclusive || v >= maxExclusive)
            throw new InvalidOperationException($"Scripted value {v} is outside the asked range [{minInclusive}, {maxExclusive}).");
        return v;
    }
}

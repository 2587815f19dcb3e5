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

/// <summary>A seeded source: the same seed plays the same game. Its place is the seed and the draws made since.</summary>
public sealed class SeededRandom(int seed) : IKeptRandom
{
    private Random _random = new(seed);
    private int _seed = seed;
    private long _draws;

    /// <summary>Past this many draws a kept place is not taken up again: replaying it would stall the start.</summary>
    public const long MaxReplay = 50_000_000;

    public int Range(int minInclusive, int maxExclusive)
    {
        _draws++;
        return _random.Next(minInclusive, maxExclusive);
    }

    public string Save() => FormattableString.Invariant($"{_seed}:{_draws}");

    public bool Restore(string state)
    {
        var parts = state.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var s)
            || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > MaxReplay)
            return false;
        var random = new Random(s);
        // A seeded source's every small-range draw takes one step of its sequence, so the same number of steps puts it back.
        for (long i = 0; i < n; i++) random.Next(0, 6);
        (_random, _seed, _draws) = (random, s, n);
        return true;
    }
}

/// <summary>
/// Answers from a script first (each value must lie in the asked range), then from a fallback.
/// Tests use it to make dice land on chosen faces.
/// </summary>
public sealed class ScriptedRandom(IRandomSource? fallback = null) : IKeptRandom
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

    /// <summary>The values still scripted, then the fallback's place (when it keeps one).</summary>
    public string Save() => string.Join(",", _script) + "|" + (_fallback is IKeptRandom kept ? kept.Save() : "");

    public bool Restore(string state)
    {
        int bar = state.IndexOf('|');
        if (bar < 0) return false;
        var values = new List<int>();
        foreach (var part in state[..bar].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
            values.Add(v);
        }
        var rest = state[(bar + 1)..];
        if (rest.Length > 0 && (_fallback is not IKeptRandom kept || !kept.Restore(rest))) return false;
        _script.Clear();
        foreach (var v in values) _script.Enqueue(v);
        return true;
    }
}

namespace HotDice.Platform;

/// <summary>A mono sound in 32-bit float samples (-1..1), synthesized in code.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private readonly Lock _gate = new();
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, (samples ?? throw new ArgumentNullException(nameof(samples))).Length, null, samples) { }

    /// <summary>
    /// A clip whose samples are made only when first asked for, so a machine with no sound device never holds
    /// them; <paramref name="make"/> must give the same <paramref name="sampleCount"/> samples every time.
    /// </summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> make)
        : this(name, sampleRate, sampleCount, make ?? throw new ArgumentNullException(nameof(make)), null) { }

    private AudioClip(string name, int sampleRate, int sampleCount, Func<float[]>? make, float[]? samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _make = make;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }

    public float[] Samples
    {
        get
        {
            lock (_gate)
            {
                if (_samples is { } made) return made;
                var samples = _make!();
                if (samples.Length != SampleCount)
                    throw new InvalidOperationException($"Clip '{Name}' made {samples.Length} samples where {SampleCount} were promised.");
                return _samples = samples;
            }
        }
    }

    /// <summary>Whether the samples are held now.</summary>
    public bool HoldsSamples
    {
        get { lock (_gate) return _samples is not null; }
    }

    /// <summary>
    /// Lets go of samples that can be made again (a sound device keeps its own copy once loaded); a clip built
    /// from given samples keeps them.
    /// </summary>
    public void ReleaseSamples()
    {
        lock (_gate)
            if (_make is not null) _samples = null;
    }

    public float Length => (float)SampleCount / SampleRate;

    public override string ToString() => Name;
}

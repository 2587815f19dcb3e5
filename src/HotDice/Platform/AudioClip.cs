namespace HotDice.Platform;

/// <summary>
/// A mono sound in 32-bit float samples (-1..1), synthesized in code. A clip may be made on first use: its length
/// is known at once, and its samples are made by whichever thread reads them first (the others wait for that one).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, samples.Length, new Lazy<float[]>(samples))
    {
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> synthesizes when first read.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> make)
        : this(name, sampleRate, sampleCount, new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private AudioClip(string name, int sampleRate, int sampleCount, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }

    /// <summary>The samples, made now if they are not yet (by this thread, or by waiting for the one making them).</summary>
    public float[] Samples
    {
        get
        {
            var samples = _samples.Value;
            // A clip that promised one length and made another would be cut short or padded unheard: a fault in its maker.
            if (samples.Length != SampleCount)
                throw new InvalidOperationException($"The clip '{Name}' was to have {SampleCount} samples but was made with {samples.Length}.");
            return samples;
        }
    }

    /// <summary>Whether the samples are made, so reading them will not wait.</summary>
    public bool IsMade => _samples.IsValueCreated;

    public float Length => (float)SampleCount / SampleRate;

    public override string ToString() => Name;
}

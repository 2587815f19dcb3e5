using System.Runtime.CompilerServices;

namespace HotDice.Shell.Audio;

/// <summary>
/// Loudness over a note's life: a smooth attack, an exponential fall toward <see cref="Sustain"/>
/// (time constant <see cref="Decay"/> seconds, 0 holds) and a linear release that lands on zero at the note's end.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release);

/// <summary>One oscillator voice. The pitch glides exponentially from Frequency to EndFrequency over the note.</summary>
internal readonly record struct Tone(double Start, double Duration, double Frequency, double Amplitude, Envelope Envelope)
{
    public double EndFrequency { get; init; } = Frequency;
    public double VibratoRate { get; init; }
    /// <summary>Pitch wobble as a fraction of the frequency.</summary>
    public double VibratoDepth { get; init; }
    public double TremoloRate { get; init; }
    /// <summary>How far the tremolo dips, 0..1.</summary>
    public double TremoloDepth { get; init; }
}

/// <summary>White noise through a band between LowCut and HighCut (one-pole each side, so the edges are gentle).</summary>
internal readonly record struct NoiseBurst(double Start, double Duration, double Amplitude, double LowCut, double HighCut, Envelope Envelope);

/// <summary>Tiny additive synthesizer: every voice mixes straight into the clip's one buffer.</summary>
internal static class SoundSynth
{
    private const double TwoPi = 2 * Math.PI;

    // Harmonic amplitudes, fundamental first. Kept to a few partials so nothing folds back past Nyquist.
    public static ReadOnlySpan<float> Sine => [1f];
    public static ReadOnlySpan<float> Triangle => [1f, 0f, -1f / 9, 0f, 1f / 25, 0f, -1f / 49];
    // Odd harmonics rolled off faster than a true square: hollow and reedy without the buzz.
    public static ReadOnlySpan<float> SoftSquare => [1f, 0f, 0.28f, 0f, 0.14f, 0f, 0.07f, 0f, 0.035f];

    public static float[] Buffer(int sampleRate, double seconds) => new float[ToSamples(seconds, sampleRate)];

    public static double MidiToHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Mixes a tone into <paramref name="buffer"/>. With <paramref name="wrap"/> a tail past the end
    /// continues from the start, which is what makes a loop ring across its seam.</summary>
    public static void AddTone(float[] buffer, int sampleRate, in Tone tone, ReadOnlySpan<float> partials, bool wrap = false)
    {
        int first = ToSamples(tone.Start, sampleRate);
        int count = ToSamples(tone.Duration, sampleRate);
        if (count == 0 || buffer.Length == 0 || partials.IsEmpty) return;
        if (!wrap) count = Math.Min(count, buffer.Length - first);
        if (tone.EndFrequency == tone.Frequency && tone.VibratoDepth == 0)
            AddSteady(buffer, sampleRate, tone, partials, first, count);
        else
            AddGliding(buffer, sampleRate, tone, partials, first, count);
    }

    // Fixed pitch: the phase turns by a constant rotation, so there is no trig in the loop at all.
    // Sounds are built once at start-up, so these loops skip the slow first-tier JIT.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSteady(float[] buffer, int sampleRate, in Tone tone, ReadOnlySpan<float> partials, int first, int count)
    {
        Span<double> weights = stackalloc double[partials.Length];
        int used = Weigh(partials, tone.Frequency, sampleRate, weights);
        if (used == 0) return;
        weights = weights[..used];

        double dt = 1.0 / sampleRate, step = TwoPi * tone.Frequency * dt;
        double turnSin = Math.Sin(step), turnCos = Math.Cos(step), sin = 0, cos = 1;
        var envelope = new EnvelopeRun(tone.Envelope, tone.Duration, sampleRate);
        int index = first % buffer.Length;
        double amplitude = tone.Amplitude;
        bool tremolo = tone.TremoloDepth > 0;

        for (int i = 0; i < count; i++)
        {
            double level = amplitude * envelope.Next(i * dt);
            if (tremolo) level *= Tremolo(tone, i * dt);
            buffer[index] += (float)(level * Harmonics(weights, sin, cos));
            if (++index == buffer.Length) index = 0;

            (sin, cos) = (sin * turnCos + cos * turnSin, cos * turnCos - sin * turnSin);
            if ((i & 1023) == 1023)
            {
                // Rounding would slowly grow or shrink the rotating pair; pull it back onto the unit circle.
                double norm = 1 / Math.Sqrt(sin * sin + cos * cos);
                sin *= norm;
                cos *= norm;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddGliding(float[] buffer, int sampleRate, in Tone tone, ReadOnlySpan<float> partials, int first, int count)
    {
        Span<double> weights = stackalloc double[partials.Length];
        double dt = 1.0 / sampleRate, glide = tone.Frequency, phase = 0;
        double glideStep = Math.Exp(Math.Log(tone.EndFrequency / tone.Frequency) / count);
        var envelope = new EnvelopeRun(tone.Envelope, tone.Duration, sampleRate);
        int index = first % buffer.Length;

        for (int i = 0; i < count; i++)
        {
            double t = i * dt, frequency = glide;
            if (tone.VibratoDepth > 0) frequency *= 1 + tone.VibratoDepth * Math.Sin(TwoPi * tone.VibratoRate * t);
            int used = Weigh(partials, frequency, sampleRate, weights);
            var (sin, cos) = Math.SinCos(phase);

            double level = tone.Amplitude * envelope.Next(t);
            if (tone.TremoloDepth > 0) level *= Tremolo(tone, t);
            buffer[index] += (float)(level * Harmonics(weights[..used], sin, cos));
            if (++index == buffer.Length) index = 0;

            phase += TwoPi * frequency * dt;
            if (phase >= TwoPi) phase -= TwoPi;
            glide *= glideStep;
        }
    }

    /// <summary>Partials fade out approaching Nyquist instead of switching off, so a glide never clicks or aliases.</summary>
    private static int Weigh(ReadOnlySpan<float> partials, double frequency, int sampleRate, Span<double> weights)
    {
        double ceiling = 0.45 * sampleRate, taper = 1 / (0.05 * sampleRate);
        for (int k = 1; k <= partials.Length; k++)
        {
            double room = (ceiling - k * frequency) * taper;
            if (room <= 0) return k - 1;
            weights[k - 1] = partials[k - 1] * Math.Min(1, room);
        }
        return partials.Length;
    }

    // sin(kx) from the two below it: one sine per sample however many partials.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Harmonics(ReadOnlySpan<double> weights, double sin, double cos)
    {
        if (weights.IsEmpty) return 0;
        double sum = weights[0] * sin, previous = 0, current = sin, twoCos = 2 * cos;
        for (int k = 1; k < weights.Length; k++)
        {
            double next = twoCos * current - previous;
            previous = current;
            current = next;
            sum += weights[k] * current;
        }
        return sum;
    }

    private static double Tremolo(in Tone tone, double t) =>
        1 - tone.TremoloDepth * 0.5 * (1 - Math.Cos(TwoPi * tone.TremoloRate * t));

    /// <summary>Mixes a burst of band-limited noise. Amplitude is roughly the burst's loudness whatever the band width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buffer, int sampleRate, in NoiseBurst burst, Random random, bool wrap = false)
    {
        int first = ToSamples(burst.Start, sampleRate);
        int count = ToSamples(burst.Duration, sampleRate);
        if (count == 0 || buffer.Length == 0) return;

        double lowCoefficient = OnePole(burst.LowCut, sampleRate);
        double highCoefficient = OnePole(burst.HighCut, sampleRate);
        // A narrow band keeps little of white noise's energy; lift it back so bursts mix at their stated level.
        double gain = Math.Min(6, Math.Sqrt(0.5 * sampleRate / Math.Max(50, burst.HighCut - burst.LowCut)));
        double dt = 1.0 / sampleRate, rumble = 0, band = 0;
        var envelope = new EnvelopeRun(burst.Envelope, burst.Duration, sampleRate);

        int index = first % buffer.Length;
        if (!wrap) count = Math.Min(count, buffer.Length - first);

        for (int i = 0; i < count; i++)
        {
            double white = random.NextDouble() * 2 - 1;
            rumble += lowCoefficient * (white - rumble);
            band += highCoefficient * (white - rumble - band);
            buffer[index] += (float)(burst.Amplitude * gain * band * envelope.Next(i * dt));
            if (++index == buffer.Length) index = 0;
        }
    }

    public static void LowPass(Span<float> samples, int sampleRate, double cutoff)
    {
        double coefficient = OnePole(cutoff, sampleRate), state = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            state += coefficient * (samples[i] - state);
            samples[i] = (float)state;
        }
    }

    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max == 0) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>Raised-cosine ramps so a clip starts and stops on exactly zero.</summary>
    public static void FadeEnds(Span<float> samples, int sampleRate, double fadeIn, double fadeOut)
    {
        int rampIn = Math.Min(samples.Length, Math.Max(1, ToSamples(fadeIn, sampleRate)));
        int rampOut = Math.Min(samples.Length, Math.Max(1, ToSamples(fadeOut, sampleRate)));
        for (int i = 0; i < rampIn; i++)
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / rampIn));
        for (int i = 0; i < rampOut; i++)
            samples[samples.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / rampOut));
    }

    public static int ToSamples(double seconds, int sampleRate) => Math.Max(0, (int)Math.Round(seconds * sampleRate));

    private static double OnePole(double cutoff, int sampleRate) =>
        1 - Math.Exp(-TwoPi * Math.Clamp(cutoff, 1, 0.49 * sampleRate) / sampleRate);

    /// <summary>Walks an envelope sample by sample; the decay is a running product rather than an exp per sample.</summary>
    private struct EnvelopeRun
    {
        private readonly Envelope _shape;
        private readonly double _duration;
        private readonly double _step;
        private double _fall;

        public EnvelopeRun(Envelope shape, double duration, int sampleRate)
        {
            _shape = shape;
            _duration = duration;
            _step = shape.Decay > 0 ? Math.Exp(-1 / (shape.Decay * sampleRate)) : 1;
            _fall = 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Next(double t)
        {
            double level = 1;
            if (t < _shape.Attack)
            {
                double x = t / _shape.Attack;
                level = x * x * (3 - 2 * x);
            }
            else
            {
                _fall *= _step;
            }

            double remaining = _duration - t;
            if (remaining < _shape.Release) level *= Math.Max(0, remaining / _shape.Release);
            return level * (_shape.Sustain + (1 - _shape.Sustain) * _fall);
        }
    }
}

using HotDice.Platform;
using static HotDice.Shell.Audio.SoundSynth;

namespace HotDice.Shell.Audio;

/// <summary>
/// Every sound in the game, made in code. Each clip is synthesized when its samples are first read (the host makes
/// them beside its start-up, so building the game never waits for them). Fixed seeds keep each clip identical run to run.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private const int R = SampleRate;

    // 105 beats a minute lands on a whole number of samples, so the loop's bars never drift off the grid.
    private const int BeatSamples = 12600;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    /// <summary>click, diceroll, diceselect, farkle, lose, win, power — callers index by this order.</summary>
    public static AudioClip[] CreateEffects() => [Click(), DiceRoll(), DiceSelect(), Farkle(), Lose(), Win(), Power()];

    private static AudioClip Click() => Effect("click", 0.05, 0.7f, 0.0003, 0.01, s =>
    {
        AddTone(s, R, new Tone(0, 0.03, 3200, 0.6, new Envelope(0.0004, 0.004, 0, 0.01)) { EndFrequency = 2400 }, Sine);
        AddTone(s, R, new Tone(0, 0.045, 1100, 0.3, new Envelope(0.0006, 0.008, 0, 0.015)), Sine);
        AddNoise(s, R, new NoiseBurst(0, 0.012, 0.35, 2500, 9000, new Envelope(0.0002, 0.0015, 0, 0.004)), new Random(11));
    });

    private static AudioClip DiceRoll() => Effect("diceroll", 0.5, 0.8f, 0.0003, 0.03, s =>
    {
        var random = new Random(2024);
        // The dice slide on felt under the clacks.
        AddNoise(s, R, new NoiseBurst(0, 0.48, 0.06, 80, 600, new Envelope(0.01, 0.15, 0, 0.1)), random);

        // Three dice tumbling: each lands face after face, slowing down, so the clacks thin out and soften.
        for (int die = 0; die < 3; die++)
        {
            double t = 0.003 + die * 0.021 + random.NextDouble() * 0.012;
            double gap = 0.035 + random.NextDouble() * 0.015;
            double force = 1 - die * 0.15;
            while (t < 0.43 && force > 0.07)
            {
                Clack(s, t, force, random);
                t += gap * (0.75 + 0.5 * random.NextDouble());
                gap *= 1.18 + 0.14 * random.NextDouble();
                force *= 0.68 + 0.12 * random.NextDouble();
            }
        }
    });

    private static void Clack(float[] s, double t, double force, Random random)
    {
        // A hard plastic ping with an inharmonic second mode, a snap of bright noise, and a dull felt thump.
        double pitch = 2200 + 1400 * random.NextDouble();
        AddTone(s, R, new Tone(t, 0.03, pitch, 0.3 * force, new Envelope(0.0002, 0.004 + 0.003 * random.NextDouble(), 0, 0.006)), Sine);
        AddTone(s, R, new Tone(t, 0.025, pitch * 1.58, 0.18 * force, new Envelope(0.0002, 0.0025, 0, 0.005)), Sine);
        AddNoise(s, R, new NoiseBurst(t, 0.02, 0.35 * force, 1200, 7000, new Envelope(0.0002, 0.003, 0, 0.005)), random);
        AddTone(s, R, new Tone(t, 0.045, 150 + 60 * random.NextDouble(), 0.25 * force, new Envelope(0.001, 0.01, 0, 0.01)) { EndFrequency = 110 }, Sine);
    }

    private static AudioClip DiceSelect() => Effect("diceselect", 0.12, 0.6f, 0.0005, 0.02, s =>
    {
        // A small wooden block; the slight upward bend reads as lifting rather than dropping.
        AddTone(s, R, new Tone(0, 0.11, 540, 0.6, new Envelope(0.001, 0.028, 0, 0.02)) { EndFrequency = 620 }, Sine);
        AddTone(s, R, new Tone(0, 0.05, 1430, 0.22, new Envelope(0.0008, 0.01, 0, 0.01)) { EndFrequency = 1520 }, Sine);
        AddNoise(s, R, new NoiseBurst(0, 0.012, 0.12, 400, 3000, new Envelope(0.0005, 0.002, 0, 0.004)), new Random(7));
    });

    private static AudioClip Farkle() => Effect("farkle", 0.9, 0.6f, 0.002, 0.05, s =>
    {
        // G4, E-flat 4, then C4 sagging to B-flat 3: three muted "wah"s, each brightening then closing.
        Wah(s, 0.00, 0.25, 392, 392, false);
        Wah(s, 0.22, 0.25, 311, 311, false);
        Wah(s, 0.44, 0.46, 262, 233, true);
        LowPass(s, R, 3200);
    });

    private static void Wah(float[] s, double start, double length, double from, double to, bool last)
    {
        var body = new Envelope(0.03, 0.15, 0.7, last ? 0.2 : 0.05);
        var bloom = new Envelope(last ? 0.09 : 0.06, last ? 0.12 : 0.07, 0.1, 0.05);
        double wobble = last ? 0.012 : 0;
        AddTone(s, R, new Tone(start, length, from, 0.5, body) { EndFrequency = to, VibratoRate = 5.5, VibratoDepth = wobble }, SoftSquare);
        AddTone(s, R, new Tone(start, length, from, 0.35, bloom) { EndFrequency = to, VibratoRate = 5.5, VibratoDepth = wobble }, [0f, 0f, 0.35f, 0.3f, 0.22f, 0.15f, 0.1f]);
    }

    private static AudioClip Lose() => Effect("lose", 1.3, 0.7f, 0.002, 0.06, s =>
    {
        // E5 C5 G4 falling through C major, then E-flat turns it minor before the low C settles.
        ReadOnlySpan<(double At, double Note)> steps = [(0.00, 76), (0.15, 72), (0.30, 67), (0.45, 63)];
        foreach (var (at, note) in steps)
            AddTone(s, R, new Tone(at, 0.3, MidiToHz(note), 0.5, new Envelope(0.006, 0.18, 0.2, 0.08)), Triangle);
        var final = new Envelope(0.01, 0.45, 0.15, 0.25);
        AddTone(s, R, new Tone(0.6, 0.7, MidiToHz(60), 0.6, final) { VibratoRate = 5, VibratoDepth = 0.006 }, Triangle);
        AddTone(s, R, new Tone(0.6, 0.7, MidiToHz(48), 0.22, final), Sine);
    });

    private static AudioClip Win() => Effect("win", 1.4, 0.8f, 0.002, 0.08, s =>
    {
        // G4 C5 E5 G5 climbing to a held C6, with a soft chord under it and a sparkle above.
        ReadOnlySpan<float> brass = [1f, 0.45f, 0.3f, 0.2f, 0.12f, 0.08f];
        ReadOnlySpan<(double At, double Note)> steps = [(0.00, 67), (0.08, 72), (0.16, 76), (0.24, 79)];
        foreach (var (at, note) in steps)
            AddTone(s, R, new Tone(at, 0.12, MidiToHz(note), 0.45, new Envelope(0.008, 0.1, 0.5, 0.04)), brass);
        var held = new Envelope(0.012, 0.5, 0.45, 0.35);
        AddTone(s, R, new Tone(0.32, 1.08, MidiToHz(84), 0.5, held) { VibratoRate = 6, VibratoDepth = 0.004 }, brass);
        AddTone(s, R, new Tone(0.32, 1.08, MidiToHz(79), 0.18, held), Triangle);
        AddTone(s, R, new Tone(0.32, 1.08, MidiToHz(76), 0.15, held), Triangle);
        AddTone(s, R, new Tone(0.35, 1.05, MidiToHz(96), 0.06, new Envelope(0.15, 0, 1, 0.5)) { TremoloRate = 9, TremoloDepth = 0.8 }, Sine);
    });

    private static AudioClip Power() => Effect("power", 0.6, 0.7f, 0.002, 0.04, s =>
    {
        // Three octaves up, 220 to 1760 Hz, with a fifth riding above and a fast flutter for shimmer.
        var swell = new Envelope(0.06, 0, 1, 0.18);
        AddTone(s, R, new Tone(0, 0.6, 220, 0.5, swell) { EndFrequency = 1760, TremoloRate = 18, TremoloDepth = 0.35 }, Triangle);
        AddTone(s, R, new Tone(0, 0.6, 330, 0.25, swell) { EndFrequency = 2640, TremoloRate = 13, TremoloDepth = 0.5 }, Sine);
        AddNoise(s, R, new NoiseBurst(0.1, 0.5, 0.08, 3000, 9000, new Envelope(0.3, 0, 1, 0.15)), new Random(5));
    });

    /// <summary>
    /// "music": eight bars of Cmaj7 Am7 Dm7 G7 Cmaj7 Am7 Fmaj7 G over a soft bass, with a marimba tune and its echo.
    /// Notes that ring past the last bar wrap onto the first, so the loop has no seam to hear.
    /// </summary>
    public static AudioClip CreateMusicLoop() => new("music", R, BeatSamples * BeatsPerBar * Bars, MusicSamples);

    private static float[] MusicSamples()
    {
        double beat = (double)BeatSamples / R;
        double bar = beat * BeatsPerBar;
        var s = new float[BeatSamples * BeatsPerBar * Bars];

        ReadOnlySpan<float> pad = [1f, 0.2f, 0.12f, 0.05f];
        ReadOnlySpan<float> bass = [1f, 0.35f, 0.1f];
        var padShape = new Envelope(0.4, 1.2, 0.55, 0.5);
        var bassShape = new Envelope(0.008, 0.5, 0.25, 0.08);

        for (int b = 0; b < Bars; b++)
        {
            double start = b * bar;
            // The last chord is let go inside its bar so the seam starts from near silence.
            double padLength = b == Bars - 1 ? bar : bar + 0.35;
            foreach (int note in Chord(b))
                AddTone(s, R, new Tone(start, padLength, MidiToHz(note), 0.05, padShape), pad, wrap: true);

            int root = BassRoots[b];
            AddTone(s, R, new Tone(start, 2 * beat, MidiToHz(root), 0.22, bassShape), bass, wrap: true);
            AddTone(s, R, new Tone(start + 2 * beat, 1.5 * beat, MidiToHz(root + 7), 0.2, bassShape), bass, wrap: true);
            AddTone(s, R, new Tone(start + 3.5 * beat, 0.5 * beat, MidiToHz(root + 12), 0.14, bassShape), bass, wrap: true);
        }

        var ring = new Envelope(0.002, 0.32, 0, 0.05);
        var strike = new Envelope(0.001, 0.04, 0, 0.02);
        foreach (var (at, note) in Melody)
        {
            double start = at * beat, hz = MidiToHz(note);
            // Marimba bars sound two octaves over the fundamental, briefly.
            AddTone(s, R, new Tone(start, 1.4, hz, 0.22, ring), Sine, wrap: true);
            AddTone(s, R, new Tone(start, 0.25, hz * 4, 0.04, strike), Sine, wrap: true);
            AddTone(s, R, new Tone(start + 0.75 * beat, 1.4, hz, 0.066, ring), Sine, wrap: true);
        }

        Normalize(s, 0.5f);
        return s;
    }

    private static readonly int[] BassRoots = [48, 45, 50, 43, 48, 45, 41, 43];

    private static ReadOnlySpan<int> Chord(int bar) => bar switch
    {
        0 or 4 => [60, 64, 67, 71],
        1 or 5 => [57, 60, 64, 67],
        2 => [57, 60, 62, 65],
        3 => [55, 59, 62, 65],
        6 => [53, 57, 60, 64],
        _ => [55, 59, 62, 67],
    };

    // (beat, MIDI note); a phrase that climbs in the first half and answers itself lower in the second.
    private static readonly (double Beat, int Note)[] Melody =
    [
        (0, 76), (1, 79), (2, 72), (2.5, 74), (3, 76),
        (4, 72), (5.5, 69), (6, 67), (7, 69),
        (8, 72), (9, 74), (9.5, 77), (10, 76), (11, 74),
        (12, 74), (13.5, 71), (14, 67),
        (16, 76), (17, 79), (18, 84), (19, 83),
        (20, 81), (21.5, 79), (22, 76), (23, 72),
        (24, 77), (25, 76), (25.5, 72), (26, 69), (27, 72),
        (28, 74), (30, 71),
    ];

    /// <summary>A clip of <paramref name="seconds"/> that <paramref name="compose"/> mixes into, then normalised and faded at both ends.</summary>
    private static AudioClip Effect(string name, double seconds, float peak, double fadeIn, double fadeOut, Action<float[]> compose) =>
        new(name, R, ToSamples(seconds, R), () =>
        {
            var s = Buffer(R, seconds);
            compose(s);
            Normalize(s, peak);
            FadeEnds(s, R, fadeIn, fadeOut);
            return s;
        });
}

/*
 * Measures the synthesised effects and music loop as signals, and checks the tone generator under
 * them. Most tests look a clip up by name among shared static clips, then judge its samples with
 * the helpers at the end: loudness by RMS and peak, pitch or brightness by sign changes, melody by
 * a frame-by-frame pitch track, and separate hits by jumps in peak. Tests about when samples are
 * made, or whether they repeat, create new clips instead. The tone tests write into their own
 * buffers and compare the result with calculated values.
 */
using HotDice.Platform;
using HotDice.Shell.Audio;

namespace HotDice.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Shared by all the test cases, so a clip read by one case is already made for the next; a
    /// test that needs an unmade clip has to create its own.
    /// </summary>
    private static readonly AudioClip[] Effects = SoundBank.CreateEffects();
    private static readonly AudioClip Music = SoundBank.CreateMusicLoop();

    /// <summary>
    /// These names must match the clips' own, since the lookup throws on an unknown one. A new
    /// effect gets the per-clip checks only once its name is added here.
    /// </summary>
    public static TheoryData<string> AllClips => ["click", "diceroll", "diceselect", "farkle", "lose", "win", "power", "music"];

    [Fact]
    public void Effects_ComeInTheOrderTheGameIndexesThem()
    {
        // Order matters as well as content: the duration test below picks effects by index, so 0
        // must be the click and 6 the power sound.
        Assert.Equal(["click", "diceroll", "diceselect", "farkle", "lose", "win", "power"], Effects.Select(c => c.Name));
    }

    [Theory]
    [InlineData(0, 0.01, 0.1)]
    [InlineData(1, 0.35, 0.6)]
    [InlineData(2, 0.02, 0.15)]
    [InlineData(3, 0.6, 1.0)]
    [InlineData(4, 1.0, 1.5)]
    [InlineData(5, 1.0, 1.6)]
    [InlineData(6, 0.4, 0.8)]
    public void Effect_LastsItsIntendedTime(int index, double min, double max)
    {
        Assert.InRange(Effects[index].Length, min, max);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_IsAtTheBankRateAndNeverClips(string name)
    {
        var clip = Clip(name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1, $"sample {s}"));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_IsClearlyAudible(string name)
    {
        double rms = Rms(Clip(name).Samples);
        Assert.True(rms > 0.03, $"{name} RMS {rms:F4}");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_StartsAndEndsNearSilence(string name)
    {
        var s = Clip(name).Samples;
        int millisecond = SoundBank.SampleRate / 1000;
        Assert.InRange(s[0], -0.01f, 0.01f);
        // The whole last millisecond is checked, not just the final sample, because a loud wave
        // can pass through zero at any single point.
        Assert.InRange(Peak(s.AsSpan(s.Length - millisecond)), 0, 0.02);
    }

    [Fact]
    public void Effects_AreAllDifferentSounds()
    {
        for (int a = 0; a < Effects.Length; a++)
        for (int b = a + 1; b < Effects.Length; b++)
        {
            var (x, y) = (Effects[a], Effects[b]);
            double lengths = Math.Abs(x.Length - y.Length);
            // Larger over smaller makes the ratio at least 1 whichever clip is brighter, so one
            // threshold serves both orders.
            double brightness = Math.Max(Crossings(x.Samples), Crossings(y.Samples)) / Math.Min(Crossings(x.Samples), Crossings(y.Samples));
            Assert.True(lengths > 0.02 || brightness > 1.15, $"{x.Name} and {y.Name} are too alike");
        }
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_IsMadeOnlyWhenItsSamplesAreRead_AtTheLengthItAnnounced(string name)
    {
        var fresh = name == "music" ? SoundBank.CreateMusicLoop() : SoundBank.CreateEffects().Single(c => c.Name == name);
        // Length is read before the IsMade check, which shows that asking for the length does not
        // make the samples.
        float length = fresh.Length;
        Assert.False(fresh.IsMade);

        var samples = fresh.Samples;

        Assert.True(fresh.IsMade);
        Assert.Equal(fresh.SampleCount, samples.Length);
        Assert.Equal(Clip(name).Length, length);
    }

    [Fact]
    public void Creation_GivesTheSameSamplesEveryTime()
    {
        var again = SoundBank.CreateEffects();
        for (int i = 0; i < Effects.Length; i++)
            Assert.Equal(Effects[i].Samples, again[i].Samples);
        Assert.Equal(Music.Samples, SoundBank.CreateMusicLoop().Samples);
    }

    [Theory]
    [InlineData("win", true)]
    [InlineData("power", true)]
    [InlineData("farkle", false)]
    [InlineData("lose", false)]
    public void Phrase_MovesInPitchTheWayItsMoodDoes(string name, bool rises)
    {
        var track = PitchTrack(Clip(name).Samples);
        // The track needs at least three sounding frames; with fewer, a third is zero frames long
        // and the median of an empty slice throws.
        int third = track.Length / 3;
        double early = Median(track[..third]), late = Median(track[^third..]);
        // The ratio is turned so that moving the expected way gives more than 1. The 1.15 limit
        // lies between two semitones (about 1.12) and three (about 1.19), so a drift of one or two
        // steps on the pitch grid does not pass.
        double ratio = rises ? late / early : early / late;
        Assert.True(ratio > 1.15, $"{name}: {early:F0} Hz then {late:F0} Hz");
    }

    [Fact]
    public void DiceRoll_IsARattleOfSeparateClacksThatDieAway()
    {
        var s = Clip("diceroll").Samples.AsSpan();
        var onsets = Onsets(s);
        Assert.True(onsets.Count >= 6, $"only {onsets.Count} clacks");

        var gaps = onsets.Zip(onsets.Skip(1), (p, q) => (double)(q - p)).ToArray();
        // The spread is the standard deviation of the gaps. Perfectly even clacks give 0, and the
        // roll must exceed a fifth of the mean gap.
        double mean = gaps.Average(), spread = Math.Sqrt(gaps.Average(g => (g - mean) * (g - mean)));
        Assert.True(spread > 0.2 * mean, "clacks are evenly spaced, like a machine");

        int half = s.Length / 2;
        Assert.True(Rms(s[half..]) < 0.7 * Rms(s[..half]), "the rattle does not fade");
    }

    [Fact]
    public void MusicLoop_IsAQuietBedOfTheRightLength()
    {
        Assert.Equal("music", Music.Name);
        Assert.InRange(Music.Length, 12, 20);
        Assert.InRange(Peak(Music.Samples), 0.4, 0.6);
        Assert.All(Effects, e => Assert.True(Peak(e.Samples) > Peak(Music.Samples), $"{e.Name} would drown under the music"));
    }

    [Fact]
    public void MusicLoop_SeamIsSmooth()
    {
        var s = Music.Samples;
        Assert.InRange(s[0], -0.02f, 0.02f);
        Assert.InRange(s[^1], -0.02f, 0.02f);
        // The two ranges above would still allow a step of 0.04 between the last sample and the
        // first, so the step itself is limited too.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 0.01);

        // Tails cut at the end instead of ringing on into the start would bend the wave at the seam
        // more sharply than it bends anywhere else in the loop.
        var bends = new double[s.Length - 2];
        // The second difference is zero on a straight line and grows with curvature. It needs a
        // neighbour on each side, hence two fewer bends than samples.
        for (int i = 1; i < s.Length - 1; i++) bends[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Array.Sort(bends);
        // The same measure centred on the last sample, with the first sample as its next
        // neighbour, as when the loop repeats.
        double seam = Math.Abs(s[0] - 2 * s[^1] + s[^2]);
        Assert.True(seam <= bends[bends.Length / 2], $"seam bends {seam:F5}, the loop's median bend is {bends[bends.Length / 2]:F5}");
    }

    [Theory]
    [InlineData(110, 110)]
    [InlineData(440, 440)]
    [InlineData(1760, 1760)]
    [InlineData(200, 800)]
    public void Tone_SoundsAtItsPitchFromStartToEnd(double from, double to)
    {
        var s = new float[SoundBank.SampleRate];
        SoundSynth.AddTone(s, SoundBank.SampleRate, new Tone(0, 1, from, 0.5, new Envelope(0, 0, 1, 0)) { EndFrequency = to }, SoundSynth.Sine);
        int quarter = s.Length / 4;
        // A tone changes sign twice a cycle, so half the crossings is its pitch. Over a quarter of
        // a second one crossing is worth 2 Hz, which the 3% margin (3.3 Hz) still covers at 110
        // Hz.
        Assert.InRange(Crossings(s.AsSpan(0, quarter)) / 2, MeanPitch(0, 0.25) * 0.97, MeanPitch(0, 0.25) * 1.03);
        Assert.InRange(Crossings(s.AsSpan(s.Length - quarter)) / 2, MeanPitch(0.75, 1) * 0.97, MeanPitch(0.75, 1) * 1.03);

        // An exponential glide's average pitch between two points of the note.
        double MeanPitch(double a, double b) =>
            from == to ? from : from * (Math.Pow(to / from, b) - Math.Pow(to / from, a)) / ((b - a) * Math.Log(to / from));
    }

    [Fact]
    public void Tone_HeldForLongKeepsItsLoudness()
    {
        var s = new float[SoundBank.SampleRate * 20];
        SoundSynth.AddTone(s, SoundBank.SampleRate, new Tone(0, 20, 523.25, 0.5, new Envelope(0, 0, 1, 0)), SoundSynth.Triangle);
        // Comparing the first second's peak with the last second's exposes slow growth or decay
        // that a short tone would not show.
        double early = Peak(s.AsSpan(0, SoundBank.SampleRate)), late = Peak(s.AsSpan(s.Length - SoundBank.SampleRate));
        Assert.InRange(late / early, 0.99, 1.01);
    }

    [Fact]
    public void Tone_WrappedPastTheEndContinuesFromTheStart()
    {
        var s = new float[1000];
        SoundSynth.AddTone(s, SoundBank.SampleRate, new Tone(900.0 / SoundBank.SampleRate, 200.0 / SoundBank.SampleRate, 300, 0.5, new Envelope(0, 0, 1, 0)), SoundSynth.Sine, wrap: true);
        // 300 Hz advances about 0.0855 rad a sample; sample 0 is the tone's 100th.
        Assert.Equal(0.5 * Math.Sin(100 * 2 * Math.PI * 300 / SoundBank.SampleRate), s[0], 3);
        // The tone fills samples 900 to 999 and then 0 to 99, so 150 must stay untouched.
        Assert.Equal(0, s[150]);
    }

    private static AudioClip Clip(string name) => name == "music" ? Music : Effects.Single(c => c.Name == name);

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / s.Length);
    }

    private static double Peak(ReadOnlySpan<float> s)
    {
        double peak = 0;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>Sign changes a second: tracks pitch for a clear tone and brightness for noisy ones.</summary>
    private static double Crossings(ReadOnlySpan<float> s)
    {
        int count = 0;
        // Zero counts as positive, so 0.1, 0, -0.1 is one change and 0.1, 0, 0.1 is none.
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) count++;
        return count * (double)SoundBank.SampleRate / s.Length;
    }

    /// <summary>The strongest pitch of each sounding 40 ms frame, on a semitone grid from 100 Hz to 4 kHz.</summary>
    private static double[] PitchTrack(ReadOnlySpan<float> s)
    {
        const int frame = SoundBank.SampleRate / 25;
        var track = new List<double>();
        for (int start = 0; start + frame <= s.Length; start += frame)
        {
            var chunk = s.Slice(start, frame);
            // Quiet frames are left out, so positions in the track count sounding frames rather
            // than time.
            if (Rms(chunk) < 0.01) continue;
            double best = 0, bestPower = 0;
            // Each step is a semitone, giving 64 pitches from 100 Hz up to about 3805 Hz.
            for (double f = 100; f <= 4000; f *= Math.Pow(2, 1.0 / 12))
            {
                // Goertzel over a Hann-windowed frame.
                double coefficient = 2 * Math.Cos(2 * Math.PI * f / SoundBank.SampleRate), q1 = 0, q2 = 0;
                for (int i = 0; i < frame; i++)
                {
                    // The window fades the frame in and out, so cutting the sound at the frame's
                    // edges spreads less false energy to other pitches.
                    double q0 = coefficient * q1 - q2 + (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frame)) * chunk[i];
                    q2 = q1;
                    q1 = q0;
                }
                // Gives the squared strength at f from the last two states alone; only its size
                // relative to the other pitches matters.
                double power = q1 * q1 + q2 * q2 - coefficient * q1 * q2;
                if (power > bestPower) (best, bestPower) = (f, power);
            }
            track.Add(best);
        }
        return [.. track];
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        // An even count takes the upper of the two middle values: 1, 2, 3, 4 gives 3.
        return sorted[sorted.Length / 2];
    }

    /// <summary>Starts of 4 ms windows that jump well above the window before and stand out from the floor.</summary>
    private static List<int> Onsets(ReadOnlySpan<float> s)
    {
        const int window = SoundBank.SampleRate / 250;
        // The floor is a tenth of the clip's own peak, so detection does not depend on overall
        // loudness. Starting from 0 lets a sound in the first window count as an onset.
        double floor = 0.1 * Peak(s), previous = 0;
        var onsets = new List<int>();
        for (int start = 0; start + window <= s.Length; start += window)
        {
            double peak = Peak(s.Slice(start, window));
            // With a clip peak of 0.5, window peaks of 0.04, 0.4, 0.5, 0.1, 0.3 give onsets at the
            // second and fifth: 0.5 is not 2.5 times 0.4, but 0.3 is more than 2.5 times 0.1.
            if (peak > floor && peak > 2.5 * previous) onsets.Add(start);
            previous = peak;
        }
        return onsets;
    }
}

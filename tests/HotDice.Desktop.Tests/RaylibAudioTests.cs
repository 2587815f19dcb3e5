/*
 * Runs the raylib playback code on one opened audio device, and its sample conversion and two gain
 * stages on plain numbers that need no device. A fixture opens the device once, and the tests that
 * play sound take it through the Audio property, which skips them when the opening failed. They
 * share that one output, so its clip and voice counts carry over from test to test and are
 * compared with counts read earlier in the same test. A test that starts a loop also stops it or
 * destroys its owner, so the loop does not sound on into the next test.
 */
using System.Runtime.InteropServices;
using HotDice.Desktop.Audio;
using HotDice.Desktop.Tests.Support;
using HotDice.Platform;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Opens raylib's audio device once for the class. Where the machine has no sound card, ALSA's null output
/// stands in (a ~/.asoundrc made for this process), so the real playback code runs without a speaker.
/// </summary>
public sealed class AudioDeviceFixture : IDisposable
{
    /// <summary>
    /// Set only when HOME was pointed at a made directory, so a value here also tells Dispose that
    /// HOME has to be put back.
    /// </summary>
    private readonly TempDir? _home;

    /// <summary>
    /// A failure here is kept in Why instead of thrown, so the tests that need a device are skipped
    /// and the others still run. HOME has to be changed before the device is opened, because ALSA
    /// looks for its configuration when it is first used.
    /// </summary>
    public AudioDeviceFixture()
    {
        if (!OperatingSystem.IsLinux()) { Why = "the null sound output used here is ALSA's, on Linux"; return; }
        if (!NativeLibrary.TryLoad("libasound.so.2", out _)) { Why = "ALSA's library (libasound2) is not installed"; return; }
        // This is the playback node of card 0, device 0. A machine whose only output has another
        // number gets the null output too.
        if (!File.Exists("/dev/snd/pcmC0D0p"))
        {
            _home = new TempDir();
            File.WriteAllText(_home.File(".asoundrc"), "pcm.!default { type null }\n");
            // ALSA reads HOME from the native environment, which Environment.SetEnvironmentVariable does not change.
            SetEnv("HOME", _home.Path, 1);
        }
        AlsaQuiet.Install();
        // Set before the opening, so raylib's information lines about the device stay out of the
        // test output.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Output = RaylibAudioOutput.TryOpen();
        if (Output is null) Why = "raylib found no audio device, not even ALSA's null output";
    }

    /// <summary>
    /// Just one of Output and Why is null once the constructor is done: each path that leaves
    /// Output null gives a reason.
    /// </summary>
    public RaylibAudioOutput? Output { get; }
    public string? Why { get; }

    /// <summary>
    /// The device is closed while its home directory still exists; HOME is put back next, and the
    /// directory is deleted last.
    /// </summary>
    public void Dispose()
    {
        Output?.Dispose();
        if (_home is not null)
        {
            // The managed environment was never changed, so it still holds the HOME from before
            // and can be copied back to the native one.
            if (Environment.GetEnvironmentVariable("HOME") is { } home) SetEnv("HOME", home, 1);
            _home.Dispose();
        }
    }

    /// <summary>
    /// A non-zero overwrite replaces a HOME that is already set; with 0 the old one would stay and
    /// ALSA would not find the made .asoundrc.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}

/// <summary>
/// xUnit runs the tests of one class one after another, so no other test here changes the shared
/// counts between two readings.
/// </summary>
public class RaylibAudioOutputTests(AudioDeviceFixture device) : IClassFixture<AudioDeviceFixture>
{
    private RaylibAudioOutput Audio
    {
        get
        {
            // Assert.Skip throws, so the return below is reached only with an open device.
            if (device.Output is null) Assert.Skip($"No audio here: {device.Why}.");
            return device.Output;
        }
    }

    /// <summary>
    /// The scale is 32767 both ways, so -1 gives -32767 and not -32768. 0.5 gives 16383.5, which
    /// rounds to 16384. Finite values beyond 1 are clamped, but NaN and infinity become silence and
    /// not a full-scale click.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void FloatSamples_BecomeClampedPcm16(float sample, short pcm) =>
        Assert.Equal(pcm, RaylibAudioOutput.ToPcm16(sample));

    /// <summary>
    /// A quiet sine of about 211 Hz. The sample count is cut to a whole number: 0.05 s gives 1102
    /// samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        new(name, 22050, [.. Enumerable.Range(0, (int)(seconds * 22050)).Select(i => 0.2f * MathF.Sin(i * 0.06f))]);

    /// <summary>
    /// Each call makes a new object for its source, so destroying source.Owner silences that one
    /// source. A null clip suits a source used only for one-shots.
    /// </summary>
    private static AudioSource Source(Game game, AudioClip? clip, bool loop = false, float volume = 1f) =>
        game.SceneRoot.AddChild("speaker").Add(new AudioSource { Clip = clip, Loop = loop, Volume = volume });

    // Loops only: ALSA's null output swallows a clip as fast as it is fed, so a clip that ends may already have.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(7f)]
    [InlineData(float.NaN)]
    public void ALoop_PlaysUntilStopped_RestartingWhenItEnds(float volume)
    {
        var audio = Audio;
        var game = new Game();
        var source = Source(game, Tone("loop", 0.05f), loop: true, volume: volume);

        audio.Play(source);
        // Five updates stand for about 83 ms, longer than the 50 ms clip, so the loop has to come
        // round again to count as playing. The volume must not matter, whether it is silent, too
        // large or NaN.
        for (int i = 0; i < 5; i++)
        {
            audio.Update(1f / 60);
            Assert.True(audio.IsPlaying(source));
        }

        audio.Stop(source);
        audio.Update(1f / 60);
        Assert.False(audio.IsPlaying(source));
    }

    /// <summary>A loop whose samples are made only when the test opens the gate, as the music is at start-up.</summary>
    private static AudioClip Unmade(string name, ManualResetEventSlim gate) =>
        new(name, 22050, 2205, () =>
        {
            // Holds up whichever thread makes the samples. A test must open the gate before it
            // waits for the load, or it would wait for ever.
            gate.Wait();
            return [.. Enumerable.Range(0, 2205).Select(i => 0.2f * MathF.Sin(i * 0.06f))];
        });

    [Fact]
    public async Task ALoopWhoseClipIsStillBeingMade_CountsAsPlaying_AndSoundsOnceItIsMade()
    {
        var audio = Audio;
        var game = new Game();
        using var gate = new ManualResetEventSlim();
        var clip = Unmade("being made", gate);
        var source = Source(game, clip, loop: true);
        int loaded = audio.LoadedClips, voices = audio.Voices;

        audio.Play(source);
        audio.Update(1f / 60);

        Assert.True(audio.IsPlaying(source));
        // Zero asks for the next update at once, as a load is pending. Until it is taken in,
        // neither a clip nor a voice is counted.
        Assert.Equal(0, audio.SecondsUntilAttention());
        Assert.Equal((loaded, voices), (audio.LoadedClips, audio.Voices));

        gate.Set();
        // Without this wait the update below could come before the samples are ready, and the
        // counts would be read too early.
        await audio.Loading(clip);
        audio.Update(1f / 60);

        Assert.Equal((loaded + 1, voices + 1), (audio.LoadedClips, audio.Voices));
        Assert.True(audio.IsPlaying(source));
        audio.Stop(source);
        Assert.False(audio.IsPlaying(source));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ASourceStoppedOrGoneWhileItsClipIsMade_StaysQuiet(bool destroyed)
    {
        var audio = Audio;
        var game = new Game();
        using var gate = new ManualResetEventSlim();
        var clip = Unmade(destroyed ? "gone" : "stopped", gate);
        var source = Source(game, clip, loop: true);
        int voices = audio.Voices, loaded = audio.LoadedClips;

        audio.Play(source);
        // The gate is still shut here, so the source is surely stopped or gone before its clip is
        // ready.
        if (destroyed) game.Destroy(source.Owner);
        else audio.Stop(source);
        gate.Set();
        await audio.Loading(clip);
        audio.Update(1f / 60);

        Assert.False(audio.IsPlaying(source));
        Assert.Equal(voices, audio.Voices);
        // The load is taken in all the same, so the device frees it with the rest.
        Assert.Equal(loaded + 1, audio.LoadedClips);
    }

    [Fact]
    public async Task AOneShotOfAClipBeingLoadedForALoop_WaitsForThatLoad_RatherThanMakingASecond()
    {
        var audio = Audio;
        var game = new Game();
        using var gate = new ManualResetEventSlim();
        var clip = Unmade("shared load", gate);
        var loop = Source(game, clip, loop: true);
        var shot = Source(game, null);
        int loaded = audio.LoadedClips;

        audio.Play(loop);
        // Opened before the one-shot, which waits for the samples on this very thread; with the
        // gate shut the call would not return.
        gate.Set();
        audio.PlayOneShot(shot, clip, 1f);

        // No update has run yet, so it was the one-shot's own call that took in the load. The
        // loop's later start must leave this count as it is.
        Assert.Equal(loaded + 1, audio.LoadedClips);
        Assert.Equal(1, audio.OneShotVoices(clip));
        await audio.Loading(clip);
        audio.Update(1f / 60);
        Assert.Equal(loaded + 1, audio.LoadedClips);
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
    }

    [Fact]
    public void EachClip_IsUploadedOnce_AndEachSourceHasItsOwnVoice()
    {
        var audio = Audio;
        var game = new Game();
        var clip = Tone("shared", 1f);
        int before = audio.LoadedClips, voices = audio.Voices;
        var a = Source(game, clip, loop: true);
        var b = Source(game, clip, loop: true, volume: 0.3f);

        audio.Play(a);
        audio.Play(b);
        // Playing a source again reuses its voice: three calls to Play add two voices.
        audio.Play(a);

        Assert.Equal(before + 1, audio.LoadedClips);
        Assert.Equal(voices + 2, audio.Voices);
        Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b));
        audio.Stop(a);
        Assert.False(audio.IsPlaying(a));
        Assert.True(audio.IsPlaying(b));
        audio.Stop(b);
    }

    [Fact]
    public void ChangingTheClip_PlaysTheNewOne()
    {
        var audio = Audio;
        var game = new Game();
        var source = Source(game, Tone("first", 1f), loop: true);
        audio.Play(source);
        // Read after the first Play, so the source's voice is already counted. A new clip must
        // replace that voice, not add one, while the first clip stays loaded.
        int voices = audio.Voices, clips = audio.LoadedClips;

        source.Clip = Tone("second", 1f);
        audio.Play(source);

        Assert.Equal(voices, audio.Voices);
        Assert.Equal(clips + 1, audio.LoadedClips);
        Assert.True(audio.IsPlaying(source));
        audio.Stop(source);
    }

    [Fact]
    public void OneShots_Overlap_FromASmallPoolPerClip()
    {
        var audio = Audio;
        var game = new Game();
        var click = Tone("click", 1f);
        var source = Source(game, clip: null);

        // Three times what the pool holds, with no update between, so the later calls must make do
        // with voices already there.
        for (int i = 0; i < RaylibAudioOutput.OneShotVoicesPerClip * 3; i++) audio.PlayOneShot(source, click, 0.5f);
        audio.Update(1f / 60);

        // How many voices it took depends on how fast the device plays them out; never more than the pool.
        Assert.InRange(audio.OneShotVoices(click), 1, RaylibAudioOutput.OneShotVoicesPerClip);
        Assert.InRange(audio.OneShotsSounding, 0, RaylibAudioOutput.OneShotVoicesPerClip);
        Assert.False(audio.IsPlaying(source), "one-shots are not the source's own clip");
    }

    [Fact]
    public void ASourceWhoseObjectIsDestroyed_FallsSilent()
    {
        var audio = Audio;
        var game = new Game();
        var source = Source(game, Tone("music", 3f), loop: true);
        audio.Play(source);
        int voices = audio.Voices;

        // Stop is not called: the update after the destruction must free the voice by itself.
        game.Destroy(source.Owner);
        audio.Update(1f / 60);

        Assert.Equal(voices - 1, audio.Voices);
        Assert.False(audio.IsPlaying(source));
    }

    /// <summary>
    /// 0 stands for a clip without samples, 1 for no clip at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASourceWithNothingToPlay_StaysQuiet(int samples)
    {
        var audio = Audio;
        var game = new Game();
        var source = Source(game, samples == 0 ? new AudioClip("empty", 22050, []) : null);
        audio.Play(source);
        Assert.False(audio.IsPlaying(source));
    }

    // The two gains inside the mixer, fed blocks of a full-scale signal as raylib's mixer would hand them over.

    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(0.7f, 0f)]
    [InlineData(0.2f, 0.7f)]
    public void ASwitchedLoopsVolume_GlidesSampleBySample_AndSettlesOnItsTarget(float from, float to)
    {
        float gain = from, last = from;
        int frames = 0;
        while (frames < 48000)
        {
            var block = Enumerable.Repeat(1f, 2 * 441).ToArray();
            // The input is all ones, so each output sample is the gain itself. The returned gain
            // goes into the next block, and last is kept as well, so a jump at a block's edge
            // would be caught too.
            gain = SmoothGain.Glide(block, gain, to);
            for (int i = 0; i < block.Length; i += 2)
            {
                // Samples are interleaved stereo, and both channels of a frame must get the same
                // gain.
                Assert.Equal(block[i], block[i + 1]);
                Assert.True(MathF.Abs(block[i] - last) <= SmoothGain.StepPerSample * 1.001f, $"a step of {block[i] - last} at frame {frames + i / 2}");
                Assert.InRange(block[i], MathF.Min(from, to), MathF.Max(from, to));
                last = block[i];
            }
            frames += 441;
        }
        // Exact equality: the glide must land on its target, not just come near it.
        Assert.Equal(to, gain);
        Assert.Equal(to, last);
    }

    [Fact]
    public void AtClose_TheOutputFadesToSilence_AndIsHeardOutOnlyAfterTheSilenceAfterIt()
    {
        const int rate = 48000, block = 480;
        MasterFade.Start(RaylibAudioOutput.CloseFade, RaylibAudioOutput.CloseSilence);
        float last = 1f;
        int frames = 0, silentFrom = -1, heardAt = -1;
        // Gives up after one second of frames. heardAt then stays -1, and the check of the
        // silence's length fails.
        while (frames < rate && heardAt < 0)
        {
            var samples = Enumerable.Repeat(1f, 2 * block).ToArray();
            MasterFade.Apply(samples);
            for (int i = 0; i < samples.Length; i += 2)
            {
                Assert.True(samples[i] <= last, "the gain never rises again");
                // Steps below 0.001 mean the way from 1 to 0 takes more than 1000 frames, about 21
                // ms.
                Assert.True(last - samples[i] < 0.001f, $"a step of {last - samples[i]} at frame {frames + i / 2}");
                if (samples[i] == 0 && silentFrom < 0) silentFrom = frames + i / 2;
                last = samples[i];
            }
            frames += block;
            // Asked once per block, so heardAt is a block's end and can be up to 480 frames late.
            if (MasterFade.HeardOut) heardAt = frames;
        }
        Assert.InRange(silentFrom, 0.9 * RaylibAudioOutput.CloseFade.TotalSeconds * rate, 1.1 * RaylibAudioOutput.CloseFade.TotalSeconds * rate);
        Assert.True(heardAt - silentFrom >= RaylibAudioOutput.CloseSilence.TotalSeconds * rate,
            $"heard out {heardAt - silentFrom} frames after the silence began");
        // With no time to wait, this passes only if the silence already counts as heard out.
        Assert.True(MasterFade.WaitSilent(TimeSpan.Zero));
    }
}

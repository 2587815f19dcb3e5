using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Audio;

/// <summary>
/// Plays the game's synthesized clips through raylib. Each clip is uploaded once; every source gets its own
/// alias of it (so its volume is its own), and one-shots come from a small pool of aliases per clip so they
/// can overlap. Nothing that sounds is changed at once, which would be heard as a click: a volume moves to its
/// new value over <see cref="RampSeconds"/>, a loop wraps inside the mixer without a gap, and at close
/// everything fades out first.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IHostAudio
{
    public const int OneShotVoicesPerClip = 6;

    /// <summary>How long a sounding volume takes to reach a new value: short to hear, long enough to leave no step.</summary>
    public const float RampSeconds = 0.35f;

    /// <summary>How long everything fades before the device closes.</summary>
    public static readonly TimeSpan CloseFade = TimeSpan.FromMilliseconds(25);

    /// <summary>
    /// Silence mixed after the fade before the device closes. The mixer works ahead of what is heard by the
    /// output's buffer (about 20 ms on a sound server), and closing drops that buffer unplayed: without this
    /// the fade itself would be dropped and the sound cut where playback stood.
    /// </summary>
    public static readonly TimeSpan CloseSilence = TimeSpan.FromMilliseconds(50);

    /// <summary>The longest a close waits for the fade and its silence to be mixed; a device that stalls is closed anyway.</summary>
    public static readonly TimeSpan CloseWaitLimit = TimeSpan.FromMilliseconds(150);

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public bool Wanted { get; set; }
        /// <summary>The volume raylib has now; Update moves it towards the source's.</summary>
        public float Applied { get; set; }
        /// <summary>The mixer wraps it; no restart from Update.</summary>
        public bool LoopsInMixer { get; set; }
        /// <summary>Its <see cref="SmoothGain"/> slot, which moves its volume sample by sample; -1 for none.</summary>
        public int GainSlot { get; set; } = -1;
    }

    private sealed class OneShot(Sound sound, AudioSource source, float scale, float applied)
    {
        public Sound Sound { get; } = sound;
        public AudioSource Source { get; } = source;
        public float Scale { get; } = scale;
        public float Applied { get; set; } = applied;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly Dictionary<AudioClip, List<Sound>> _pools = [];
    private readonly List<OneShot> _oneShots = [];
    /// <summary>Sources asked to play a clip still being made or loaded; each starts once it is.</summary>
    private readonly HashSet<AudioSource> _awaiting = [];
    private readonly List<AudioSource> _awaitingWalk = [];
    /// <summary>Clips being made and loaded off the main thread, until the loop takes their sounds in.</summary>
    private readonly Dictionary<AudioClip, Task<Sound>> _loading = [];
    private readonly List<AudioClip> _loaded = [];
    /// <summary>Reused each frame to walk the voices while changing the table.</summary>
    private readonly List<KeyValuePair<AudioSource, Voice>> _walk = [];

    private readonly HotDice.Platform.IDebugLog? _log;

    private RaylibAudioOutput(HotDice.Platform.IDebugLog? log) => _log = log;

    /// <summary>Opens the sound device; null when there is none (servers, CI).</summary>
    public static RaylibAudioOutput? TryOpen(HotDice.Platform.IDebugLog? log = null)
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput(log) : null;
    }

    internal int LoadedClips => _clips.Count;
    internal int Voices => _voices.Count;
    internal int OneShotVoices(AudioClip clip) => _pools.TryGetValue(clip, out var pool) ? pool.Count : 0;
    internal int OneShotsSounding => _oneShots.Count;

    public void Play(AudioSource source)
    {
        // The music starts with the first screen, before its samples are made: it is made and loaded off the main
        // thread (its 18 s take about 25 ms to convert to the device's format) and heard a few frames late rather
        // than holding the first picture back.
        if (source.Clip is { IsMade: false } later && !_clips.ContainsKey(later))
        {
            Stop(source);
            _awaiting.Add(source);
            if (!_loading.ContainsKey(later)) _loading[later] = Task.Run(() => Upload(later));
            return;
        }
        _awaiting.Remove(source);
        if (source.Clip is not { } clip || !TryGetSound(clip, out var baseSound)) return;
        if (_voices.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Raylib.StopSound(voice.Sound);
            Unload(voice);
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice(clip, Raylib.LoadSoundAlias(baseSound));
            // A loop is switched on and off while it sounds (the music button): its volume must glide.
            if (source.Loop && SmoothGain.Take() is var slot and >= 0)
            {
                voice.GainSlot = slot;
                Raylib.AttachAudioStreamProcessor(voice.Sound.Stream, SmoothGain.Processor(slot));
            }
            _voices[source] = voice;
        }
        bool sounding = Raylib.IsSoundPlaying(voice.Sound);
        _log?.Log($"audio: play '{clip.Name}' on '{source.Owner.Name}'{(sounding ? " (from the start again)" : "")}");
        if (sounding) FadeOut(voice.Sound, RaylibVolume(voice));
        Raylib.StopSound(voice.Sound);
        voice.LoopsInMixer = MixerLoop.TrySet(voice.Sound, source.Loop) && source.Loop;
        if (source.Loop) _log?.Log(voice.LoopsInMixer ? "audio: the loop wraps in the mixer" : "audio: the loop is restarted each time it ends");
        // A clip starts from silence, so it may start at its full volume.
        voice.Applied = Volume(source.HeardVolume);
        if (voice.GainSlot >= 0) SmoothGain.Set(voice.GainSlot, voice.Applied, atOnce: true);
        Raylib.SetSoundVolume(voice.Sound, RaylibVolume(voice));
        Raylib.PlaySound(voice.Sound);
        voice.Wanted = true;
    }

    /// <summary>The volume raylib applies a block at a time: all of it for a voice whose slot applies the rest.</summary>
    private static float RaylibVolume(Voice voice) => voice.GainSlot >= 0 ? 1f : voice.Applied;

    private static void Unload(Voice voice)
    {
        if (voice.GainSlot >= 0)
        {
            Raylib.DetachAudioStreamProcessor(voice.Sound.Stream, SmoothGain.Processor(voice.GainSlot));
            SmoothGain.Release(voice.GainSlot);
            voice.GainSlot = -1;
        }
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        _awaiting.Remove(source);
        if (!_voices.TryGetValue(source, out var voice)) return;
        voice.Wanted = false;
        if (Raylib.IsSoundPlaying(voice.Sound)) FadeOut(voice.Sound, RaylibVolume(voice));
        Raylib.StopSound(voice.Sound);
    }

    /// <summary>
    /// Brings a sounding voice down to silence before it is cut: a few volume steps a couple of milliseconds
    /// apart, each one small, so the cut that follows is from near silence.
    /// </summary>
    private static void FadeOut(Sound sound, float from)
    {
        const int steps = 4;
        for (int i = steps - 1; i >= 0 && from > 0.01f; i--)
        {
            Raylib.SetSoundVolume(sound, from * i / steps);
            Thread.Sleep(2);
        }
    }

    public bool IsPlaying(AudioSource source) => _awaiting.Contains(source) ||
        _voices.TryGetValue(source, out var v) && v.Wanted && (source.Loop || Raylib.IsSoundPlaying(v.Sound));

    /// <summary>A clip not made yet is made here (or waited for): a short effect, and only ever in the first moments.</summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!TryGetSound(clip, out var baseSound)) return;
        if (!_pools.TryGetValue(clip, out var pool)) _pools[clip] = pool = [];
        Sound? free = null;
        foreach (var s in pool)
            if (!Raylib.IsSoundPlaying(s)) { free = s; break; }
        if (free is null && pool.Count < OneShotVoicesPerClip)
        {
            free = Raylib.LoadSoundAlias(baseSound);
            pool.Add(free.Value);
        }
        // All voices busy: the one that started first gives way, faded rather than cut.
        if (free is null)
        {
            var oldest = OldestOf(pool);
            free = oldest?.Sound ?? pool[0];
            if (oldest is not null && Raylib.IsSoundPlaying(oldest.Sound)) FadeOut(oldest.Sound, oldest.Applied);
        }
        var sound = free.Value;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (Same(_oneShots[i].Sound, sound)) _oneShots.RemoveAt(i);
        float volume = Volume(volumeScale * source.HeardVolume);
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _oneShots.Add(new OneShot(sound, source, volumeScale, volume));
    }

    private OneShot? OldestOf(List<Sound> pool)
    {
        foreach (var o in _oneShots)
            foreach (var p in pool)
                if (Same(p, o.Sound)) return o;
        return null;
    }

    /// <summary>Moves an applied volume towards its target by at most one ramp step for this frame.</summary>
    private static float Toward(float applied, float target, float deltaSeconds)
    {
        float step = Math.Max(0f, deltaSeconds) / RampSeconds;
        return applied < target ? Math.Min(target, applied + step) : Math.Max(target, applied - step);
    }

    private bool _suspended;

    public void Suspend(bool suspended)
    {
        if (suspended == _suspended) return;
        _suspended = suspended;
        _log?.Log($"audio: {(suspended ? "held in the background" : "playing on")}");
        foreach (var (_, voice) in _voices)
            if (voice.Wanted)
            {
                if (suspended) Raylib.PauseSound(voice.Sound);
                else Raylib.ResumeSound(voice.Sound);
            }
        foreach (var o in _oneShots)
        {
            if (suspended) Raylib.PauseSound(o.Sound);
            else Raylib.ResumeSound(o.Sound);
        }
    }

    public double SecondsUntilAttention()
    {
        if (_suspended) return double.PositiveInfinity;
        // A clip being made is looked for every frame; it takes a few of them.
        if (_awaiting.Count > 0) return 0;
        double next = double.PositiveInfinity;
        foreach (var (source, voice) in _voices)
        {
            if (!voice.Wanted) continue;
            if (voice.Applied != Volume(source.HeardVolume)) return 0;
            // A loop the mixer cannot wrap is restarted by Update, which must run when it ends.
            if (source.Loop && !voice.LoopsInMixer) return 0;
        }
        foreach (var o in _oneShots)
            if (o.Applied != Volume(o.Scale * o.Source.HeardVolume)) return 0;
        return next;
    }

    public void Update(float deltaSeconds)
    {
        // Held sounds are not playing and must not be restarted as loops that ended.
        if (_suspended) return;
        if (_loading.Count > 0) TakeLoaded(wait: TimeSpan.Zero);
        if (_awaiting.Count > 0) StartAwaited();
        _walk.Clear();
        foreach (var pair in _voices) _walk.Add(pair);
        foreach (var (source, voice) in _walk)
        {
            if (source.IsAttached && source.Owner.IsDestroyed)
            {
                Raylib.StopSound(voice.Sound);
                Unload(voice);
                _voices.Remove(source);
                continue;
            }
            if (!voice.Wanted) continue;
            float target = Volume(source.HeardVolume);
            if (voice.GainSlot >= 0)
            {
                // The mixer glides there itself; nothing to do frame by frame.
                voice.Applied = target;
                SmoothGain.Set(voice.GainSlot, target, atOnce: false);
            }
            else if (voice.Applied != target)
            {
                voice.Applied = Toward(voice.Applied, target, deltaSeconds);
                Raylib.SetSoundVolume(voice.Sound, voice.Applied);
            }
            if (Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (source.Loop) Raylib.PlaySound(voice.Sound);
            else voice.Wanted = false;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            if (!Raylib.IsSoundPlaying(o.Sound))
            {
                _oneShots.RemoveAt(i);
                continue;
            }
            float target = Volume(o.Scale * o.Source.HeardVolume);
            if (o.Applied == target) continue;
            o.Applied = Toward(o.Applied, target, deltaSeconds);
            Raylib.SetSoundVolume(o.Sound, o.Applied);
        }
    }

    /// <summary>Plays what waited for its clip, once the clip is loaded; a source gone or stopped meanwhile stays quiet.</summary>
    private void StartAwaited()
    {
        _awaitingWalk.Clear();
        _awaitingWalk.AddRange(_awaiting);
        foreach (var source in _awaitingWalk)
        {
            if ((source.IsAttached && source.Owner.IsDestroyed) || source.Clip is not { } clip)
                _awaiting.Remove(source);
            else if (_clips.ContainsKey(clip))
                Play(source);
            else if (!_loading.ContainsKey(clip))
                _awaiting.Remove(source);
        }
    }

    /// <summary>Takes in the sounds loaded off the main thread (waiting up to <paramref name="wait"/> for the rest).</summary>
    private void TakeLoaded(TimeSpan wait)
    {
        // WaitAny, unlike WaitAll, never throws for a load that failed: that is said below.
        if (wait > TimeSpan.Zero && _loading.Count > 0) Task.WaitAny([Task.WhenAll(_loading.Values)], wait);
        _loaded.Clear();
        foreach (var (clip, task) in _loading)
            if (task.IsCompleted) _loaded.Add(clip);
        foreach (var clip in _loaded)
        {
            var task = _loading[clip];
            _loading.Remove(clip);
            if (task.IsCompletedSuccessfully) Keep(clip, task.Result);
            else _log?.Log($"audio: the clip '{clip.Name}' could not be made ({task.Exception?.InnerException?.Message})");
        }
    }

    /// <summary>A clip's sound, uploaded once; false when raylib refused it.</summary>
    private bool Keep(AudioClip clip, Sound sound)
    {
        if (!Raylib.IsSoundValid(sound))
        {
            _log?.Log($"audio: could not load clip '{clip.Name}'");
            return false;
        }
        _clips[clip] = sound;
        _log?.Log($"audio: loaded clip '{clip.Name}' ({clip.Length:F2} s at {clip.SampleRate} Hz)");
        return true;
    }

    /// <summary>For tests: the load of a clip played before it was made, or a finished task when there is none.</summary>
    internal Task Loading(AudioClip clip) => _loading.TryGetValue(clip, out var task) ? task : Task.CompletedTask;

    private static bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) return true;
        if (clip.SampleCount == 0) return false;
        // Being loaded for a source that waits: a one-shot of it waits for that load rather than making a second.
        if (_loading.TryGetValue(clip, out var loading))
        {
            Task.WaitAny(loading);
            TakeLoaded(TimeSpan.Zero);
            return _clips.TryGetValue(clip, out sound);
        }
        return Keep(clip, Upload(clip)) && _clips.TryGetValue(clip, out sound);
    }

    /// <summary>Float samples to 16-bit PCM; raylib copies the wave, so the buffer is freed at once.</summary>
    internal static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    internal static short ToPcm16(float sample) =>
        float.IsFinite(sample) ? (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue) : (short)0;

    private System.Diagnostics.Stopwatch? _fading;

    /// <summary>
    /// Starts fading everything that sounds, sample by sample on the mixed output, so closing the device cuts
    /// nothing audible; it returns at once. Managed code runs on the audio thread only for these few milliseconds.
    /// </summary>
    public void BeginFadeOut()
    {
        if (_fading is not null) return;
        bool any = _oneShots.Count > 0;
        foreach (var v in _voices.Values) any |= v.Wanted && Raylib.IsSoundPlaying(v.Sound);
        if (!any) return;
        _fading = System.Diagnostics.Stopwatch.StartNew();
        MasterFade.Start(CloseFade, CloseSilence);
        Raylib.AttachAudioMixedProcessor(&MasterFade.Process);
    }

    public void Dispose()
    {
        // A load still running would touch the device as it closes; one that takes too long is left to the process's end.
        TakeLoaded(CloseWaitLimit);
        BeginFadeOut();
        if (_fading is { } fading)
        {
            // A device that is not running yet plays nothing to cut, and exit must not wait on it.
            bool silent = MasterFade.WaitSilent(CloseWaitLimit);
            _log?.Log($"audio: {(silent ? "faded out" : "still fading")} after {fading.Elapsed.TotalMilliseconds:F0} ms");
        }
        // Every voice stops while the fade still holds the output at zero: detached first, the mixer could
        // send one more period at full gain before the stops.
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        foreach (var pool in _pools.Values)
            foreach (var s in pool) Raylib.StopSound(s);
        if (_fading is not null) Raylib.DetachAudioMixedProcessor(&MasterFade.Process);
        foreach (var v in _voices.Values) Unload(v);
        foreach (var pool in _pools.Values)
            foreach (var s in pool) Raylib.UnloadSoundAlias(s);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _pools.Clear();
        _oneShots.Clear();
        _clips.Clear();
        _awaiting.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// A gain on raylib's mixed output that falls to silence over a set time, one step a sample, then holds
/// silence for a set time more: the close waits until that silence is mixed, so the fade has been heard.
/// </summary>
internal static unsafe class MasterFade
{
    /// <summary>raylib mixes in 32-bit float at two channels; the rate is the device's, 48 kHz or below.</summary>
    private const int Channels = 2;
    private const int AssumedRate = 48000;
    private static float s_gain = 1f;
    private static float s_step;
    private static long s_silenceLeft;
    private static readonly ManualResetEventSlim s_silent = new();

    public static void Start(TimeSpan fade, TimeSpan silence)
    {
        s_gain = 1f;
        s_step = 1f / (float)Math.Max(1, fade.TotalSeconds * AssumedRate);
        // Counted at the highest rate, so at a lower one the silence lasts longer, never shorter.
        s_silenceLeft = (long)Math.Ceiling(silence.TotalSeconds * AssumedRate);
        s_silent.Reset();
    }

    public static bool WaitSilent(TimeSpan limit) => s_silent.Wait(limit);

    /// <summary>True once the fade and its silence have been mixed.</summary>
    public static bool HeardOut => s_silent.IsSet;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Process(void* buffer, uint frames) => Apply(new Span<float>(buffer, (int)frames * Channels));

    /// <summary>Fades one interleaved stereo block of the mixed output in place.</summary>
    internal static void Apply(Span<float> samples)
    {
        float gain = s_gain, step = s_step;
        int frames = samples.Length / Channels;
        for (int i = 0; i < frames; i++)
        {
            if (gain <= 0f)
            {
                // Silence from here on: nothing is mixed in again whatever the voices do.
                samples[(i * Channels)..].Clear();
                s_silenceLeft -= frames - i;
                break;
            }
            gain = Math.Max(0f, gain - step);
            samples[i * Channels] *= gain;
            samples[i * Channels + 1] *= gain;
        }
        s_gain = gain;
        if (gain <= 0f && s_silenceLeft <= 0) s_silent.Set();
    }
}

/// <summary>
/// Volumes that move sample by sample inside raylib's mixer, for the voices switched while they sound.
/// raylib applies a sound's volume once a mixed block, so a volume moved a frame at a time steps sixty
/// times a second, and coming out of silence into a loud part of the music the first step is a click.
/// Each slot is a processor on one voice's stream with its own gain, which walks towards the slot's target
/// by at most one step a sample (the whole range in <see cref="RaylibAudioOutput.RampSeconds"/>).
/// </summary>
internal static unsafe class SmoothGain
{
    public const int Slots = 4;
    private const int Channels = 2;
    private const int AssumedRate = 48000;
    private static readonly float Step = 1f / (RaylibAudioOutput.RampSeconds * AssumedRate);
    private static readonly float[] s_gain = new float[Slots];
    private static readonly float[] s_target = new float[Slots];
    private static readonly bool[] s_taken = new bool[Slots];

    /// <summary>A free slot, or -1 when all are taken (that voice then steps a frame at a time, as before).</summary>
    public static int Take()
    {
        lock (s_taken)
        {
            for (int i = 0; i < Slots; i++)
            {
                if (s_taken[i]) continue;
                s_taken[i] = true;
                return i;
            }
            return -1;
        }
    }

    public static void Release(int slot)
    {
        lock (s_taken) s_taken[slot] = false;
    }

    /// <summary>Sets where the slot's gain heads; at once only where nothing sounds yet (a clip's start).</summary>
    public static void Set(int slot, float target, bool atOnce)
    {
        s_target[slot] = target;
        if (atOnce) s_gain[slot] = target;
    }

    public static float Gain(int slot) => s_gain[slot];

    public static delegate* unmanaged[Cdecl]<void*, uint, void> Processor(int slot) => slot switch
    {
        0 => &Process0,
        1 => &Process1,
        2 => &Process2,
        _ => &Process3,
    };

    // The mixer's callback carries no user data, so each slot has its own entry point.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process0(void* buffer, uint frames) => Apply(0, new Span<float>(buffer, (int)frames * Channels));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process1(void* buffer, uint frames) => Apply(1, new Span<float>(buffer, (int)frames * Channels));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process2(void* buffer, uint frames) => Apply(2, new Span<float>(buffer, (int)frames * Channels));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process3(void* buffer, uint frames) => Apply(3, new Span<float>(buffer, (int)frames * Channels));

    /// <summary>Applies a slot's gain to one interleaved stereo block in place, gliding towards its target.</summary>
    private static void Apply(int slot, Span<float> samples) => s_gain[slot] = Glide(samples, s_gain[slot], s_target[slot]);

    /// <summary>Scales a block by a gain that moves one step a sample towards the target; returns where it ended.</summary>
    internal static float Glide(Span<float> samples, float gain, float target)
    {
        for (int i = 0; i + 1 < samples.Length; i += Channels)
        {
            if (gain != target) gain = gain < target ? Math.Min(target, gain + Step) : Math.Max(target, gain - Step);
            samples[i] *= gain;
            samples[i + 1] *= gain;
        }
        return gain;
    }

    /// <summary>The most a gain moves from one sample to the next.</summary>
    internal static float StepPerSample => Step;
}

/// <summary>
/// Makes a sound wrap around inside raylib's mixer, as its music streams do, so a loop has no gap at its
/// seam. raylib keeps that switch in its audio buffer without a function for sounds; the switch is found
/// once by its neighbours (volume, pitch and pan floats, then the playing, paused and looping flags) and
/// checked against raylib's own view of playing before it is ever written. Where it cannot be found, loops
/// are restarted by the host as before.
/// </summary>
internal static unsafe class MixerLoop
{
    private const int SearchBytes = 2048;
    private const float Marker = 0.3173828125f; // exact in binary, unlikely by chance
    private static int s_offset = -1;
    private static bool s_searched;

    public static bool Found => s_offset >= 0;

    public static bool TrySet(Sound sound, bool loop)
    {
        var buffer = (byte*)sound.Stream.Buffer;
        if (buffer == null) return false;
        if (!s_searched)
        {
            s_searched = true;
            s_offset = Find(sound);
        }
        if (s_offset < 0) return false;
        buffer[s_offset] = loop ? (byte)1 : (byte)0;
        return true;
    }

    /// <summary>The looping flag's offset in the buffer, or -1. The sound must be stopped.</summary>
    private static int Find(Sound sound)
    {
        var buffer = (byte*)sound.Stream.Buffer;
        Raylib.SetSoundVolume(sound, Marker);
        int found = -1;
        for (int o = 0; o + 15 <= SearchBytes; o += 4)
        {
            if (*(float*)(buffer + o) != Marker || *(float*)(buffer + o + 4) != 1f || *(float*)(buffer + o + 8) != 0.5f) continue;
            if (buffer[o + 12] != 0 || buffer[o + 13] != 0 || buffer[o + 14] != 0) continue;
            found = o + 14;
            break;
        }
        if (found < 0) return -1;
        // The playing flag must follow raylib's own answer, or this is not the layout it seems.
        Raylib.SetSoundVolume(sound, 0f);
        Raylib.PlaySound(sound);
        bool playing = buffer[found - 2] == 1 && Raylib.IsSoundPlaying(sound);
        Raylib.StopSound(sound);
        bool stopped = buffer[found - 2] == 0 && !Raylib.IsSoundPlaying(sound);
        return playing && stopped ? found : -1;
    }
}

using System.Runtime.InteropServices;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Audio;

/// <summary>
/// Plays the game's synthesized clips through raylib. Each clip is uploaded once; every source gets its own
/// alias of it (so its volume is its own), and one-shots come from a small pool of aliases per clip so they
/// can overlap.
/// </summary>
public sealed class RaylibAudioOutput : IHostAudio
{
    public const int OneShotVoicesPerClip = 6;

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public bool Wanted { get; set; }
    }

    private sealed record OneShot(Sound Sound, AudioSource Source, float Scale);

    private readonly Dictionary<AudioClip, Sound> _clips = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly Dictionary<AudioClip, List<Sound>> _pools = [];
    private readonly List<OneShot> _oneShots = [];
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
        if (source.Clip is not { } clip || !TryGetSound(clip, out var baseSound)) return;
        if (_voices.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice(clip, Raylib.LoadSoundAlias(baseSound));
            _voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.Sound, Volume(source.Volume));
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
        voice.Wanted = true;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        voice.Wanted = false;
        Raylib.StopSound(voice.Sound);
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var v) && v.Wanted && (source.Loop || Raylib.IsSoundPlaying(v.Sound));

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
        // All voices busy: the one that started first gives way.
        free ??= _oneShots.FirstOrDefault(o => pool.Exists(p => Same(p, o.Sound)))?.Sound ?? pool[0];
        var sound = free.Value;
        _oneShots.RemoveAll(o => Same(o.Sound, sound));
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Volume(volumeScale * source.Volume));
        Raylib.PlaySound(sound);
        _oneShots.Add(new OneShot(sound, source, volumeScale));
    }

    public void Update(float deltaSeconds)
    {
        _walk.Clear();
        foreach (var pair in _voices) _walk.Add(pair);
        foreach (var (source, voice) in _walk)
        {
            if (source.IsAttached && source.Owner.IsDestroyed)
            {
                Raylib.StopSound(voice.Sound);
                Raylib.UnloadSoundAlias(voice.Sound);
                _voices.Remove(source);
                continue;
            }
            if (!voice.Wanted) continue;
            Raylib.SetSoundVolume(voice.Sound, Volume(source.Volume));
            if (Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (source.Loop) Raylib.PlaySound(voice.Sound);
            else voice.Wanted = false;
        }
        _oneShots.RemoveAll(o => !Raylib.IsSoundPlaying(o.Sound));
        for (int i = 0; i < _oneShots.Count; i++) Raylib.SetSoundVolume(_oneShots[i].Sound, Volume(_oneShots[i].Scale * _oneShots[i].Source.Volume));
    }

    private static bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) return true;
        if (clip.Samples.Length == 0) return false;
        sound = Upload(clip);
        if (!Raylib.IsSoundValid(sound))
        {
            _log?.Log($"audio: could not load clip '{clip.Name}'");
            return false;
        }
        _clips[clip] = sound;
        _log?.Log($"audio: loaded clip '{clip.Name}' ({clip.Length:F2} s at {clip.SampleRate} Hz)");
        return true;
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

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var pool in _pools.Values)
            foreach (var s in pool) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _pools.Clear();
        _oneShots.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

using HotDice.Platform;

namespace HotDice.Desktop.Audio;

/// <summary>
/// Output for machines without a sound device. It plays nothing, but a played clip still counts as playing
/// for its length (a loop until stopped), so game logic that waits on sounds behaves as it would with audio.
/// </summary>
public sealed class SilentAudioOutput : IHostAudio
{
    private readonly Dictionary<AudioSource, float> _remaining = [];
    /// <summary>Reused each frame to walk the sources while changing the table.</summary>
    private readonly List<AudioSource> _sources = [];

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip) return;
        _remaining[source] = source.Loop ? float.PositiveInfinity : clip.Length;
    }

    public void Stop(AudioSource source) => _remaining.Remove(source);

    public bool IsPlaying(AudioSource source) => _remaining.TryGetValue(source, out var left) && left > 0;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    public void Update(float deltaSeconds)
    {
        _sources.Clear();
        foreach (var source in _remaining.Keys) _sources.Add(source);
        foreach (var source in _sources)
        {
            var left = _remaining[source] - Math.Max(0, deltaSeconds);
            if (left <= 0 || (source.IsAttached && source.Owner.IsDestroyed)) _remaining.Remove(source);
            else _remaining[source] = left;
        }
    }

    public void Dispose() => _remaining.Clear();
}

namespace HotDice.Platform;

/// <summary>A voice on a view object: an assigned clip that plays and stops, plus overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>0..1; applies live to the assigned clip and to one-shots still sounding.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>What the output plays it at: its volume under the game's fade (silent while the game is hidden).</summary>
    public float HeardVolume => IsAttached ? Volume * Game.AudioFade : Volume;

    public bool IsPlaying => IsAttached && Game.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is not null) Game.Audio.Play(this);
    }

    public void Stop() => Game.Audio.Stop(this);

    /// <summary>Plays a clip over whatever sounds already; heard at <paramref name="volumeScale"/> × Volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale) => Game.Audio.PlayOneShot(this, clip, volumeScale);

    internal override Component CloneComponent() => new AudioSource { Clip = Clip, Loop = Loop, PlayOnAwake = PlayOnAwake, Volume = Volume };
}

using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The one player of sound: seven effects as one-shots on the effects source and the music on a
/// second source. A switch that is off mutes its source by volume; effects are still started.
/// </summary>
public sealed class SoundManagerScript : Controller
{
    public const float OnVolume = 0.7f;
    public const float EffectScale = 0.3f;

    public AudioClip[] sounds = [];
    public AudioSource audioSource = null!;
    public AudioSource? audioSource2;
    public bool musicEnabled = true;
    public bool sfxEnabled = true;

    public static SoundManagerScript? Instance => Singleton<SoundManagerScript>.Instance;

    protected internal override void Awake() => Singleton<SoundManagerScript>.Register(this);

    protected internal override void Start()
    {
        var sources = Owner.GetAll<AudioSource>().ToList();
        audioSource2 = sources[1];
        musicEnabled = Game.Preferences.GetInt(PrefKeys.Bgm, PrefKeys.BgmDefault) == 1;
        audioSource2.Volume = musicEnabled ? OnVolume : 0f;
        sfxEnabled = Game.Preferences.GetInt(PrefKeys.Sfx, PrefKeys.SfxDefault) == 1;
        audioSource.Volume = sfxEnabled ? OnVolume : 0f;
    }

    public void ClickSound() => PlayEffect(0);
    public void DiceRollSound() => PlayEffect(1);
    public void DiceSelectSound() => PlayEffect(2);
    public void FarkleSound() => PlayEffect(3);
    public void LoseSound() => PlayEffect(4);
    public void WinSound() => PlayEffect(5);
    public void PowerSound() => PlayEffect(6);

    private void PlayEffect(int index) => audioSource.PlayOneShot(sounds[index], EffectScale);

    public void MusicOnOff()
    {
        musicEnabled = !musicEnabled;
        Game.Preferences.SetInt(PrefKeys.Bgm, musicEnabled ? 1 : 0);
        if (audioSource2 is not null) audioSource2.Volume = musicEnabled ? OnVolume : 0f;
    }

    public void SoundEffectsOnOff()
    {
        sfxEnabled = !sfxEnabled;
        Game.Preferences.SetInt(PrefKeys.Sfx, sfxEnabled ? 1 : 0);
        audioSource.Volume = sfxEnabled ? OnVolume : 0f;
    }

    /// <summary>Starts the effects source's own clip if it is silent (for layouts that bind it).</summary>
    public void PlayMusic()
    {
        if (!audioSource.IsPlaying) audioSource.Play();
    }

    public void StopMusic() => audioSource.Stop();
}

namespace HotDice.Platform;

/// <summary>The persistent store: 32-bit ints under case-sensitive text keys.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>
    /// Raises the stored value to <paramref name="value"/> when that is greater (a key never written counts as 0),
    /// read and written in one step, so another window's higher value is never written over. True when raised.
    /// </summary>
    bool SetMax(string key, int value);

    /// <summary>
    /// Adds <paramref name="delta"/> to the stored value (a key never written counts as 0), read and written in one
    /// step, so another window's count is added to, not replaced. Returns the value now stored.
    /// </summary>
    int Increment(string key, int delta = 1);
}

/// <summary>Plays sources; the desktop mixes them, headless games only record what was asked.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}

public enum RuntimePlatform { Desktop, Android, IPhonePlayer }

public interface IPlatformInfo
{
    RuntimePlatform Platform { get; }
    /// <summary>Height of the screen in pixels, as the layout sees it (the logical canvas).</summary>
    int ScreenHeight { get; }
}

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Developer diagnostics; nothing reads it back and players never see it.</summary>
public interface IDebugLog
{
    void Log(string line);
}

/// <summary>Uniform integers in [minInclusive, maxExclusive).</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Shows a short message over the game for a moment; never blocks.</summary>
public interface IToastPresenter
{
    void Show(string message);
}

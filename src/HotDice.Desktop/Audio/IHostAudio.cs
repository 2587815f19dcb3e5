using HotDice.Platform;

namespace HotDice.Desktop.Audio;

/// <summary>The host's audio output; the loop calls Update once a frame for live volumes and loops.</summary>
public interface IHostAudio : IAudioOutput, IDisposable
{
    void Update(float deltaSeconds);

    /// <summary>Real seconds until Update must run again (a volume on its way, a loop to restart); infinity when never.</summary>
    double SecondsUntilAttention() => double.PositiveInfinity;

    /// <summary>Starts silencing what sounds, without waiting, so the close that follows cuts nothing audible.</summary>
    void BeginFadeOut() { }

    /// <summary>
    /// Holds every sound where it is (true), once the game has faded them to silence in the background, so the
    /// mixer has nothing to play; false plays them on from there.
    /// </summary>
    void Suspend(bool suspended) { }
}

using HotDice.Platform;

namespace HotDice.Desktop.Audio;

/// <summary>The host's audio output; the loop calls Update once a frame for live volumes and loops.</summary>
public interface IHostAudio : IAudioOutput, IDisposable
{
    void Update(float deltaSeconds);
}

namespace HotDice.Platform;

/// <summary>The platform services of one running game; every default is the headless one.</summary>
public sealed class GameServices
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();
    public IAudioOutput Audio { get; init; } = new RecordingAudioOutput();
    public IPlatformInfo Platform { get; init; } = new FixedPlatformInfo();
    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();
    public IDebugLog Log { get; init; } = new MemoryLog();
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public IAdSdk Ads { get; init; } = new HeadlessAdSdk();
    public BuildSettings Settings { get; init; } = new();
    /// <summary>The Java bridge on Android; null elsewhere.</summary>
    public IJavaBridge? Java { get; init; }
    /// <summary>Null: the game keeps its own toast board, which the renderer draws.</summary>
    public IToastPresenter? Toasts { get; init; }
}

/// <summary>Builds the view tree and controllers of one scene.</summary>
public interface ISceneLayout
{
    string Name { get; }
    void Build(Game game, ViewObject root);
}

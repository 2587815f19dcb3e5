namespace HotDice.Platform;

/// <summary>The platform services of one running game; every default is the headless one.</summary>
public sealed class GameServices
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();
    public IAudioOutput Audio { get; init; } = new RecordingAudioOutput();
    public IPlatformInfo Platform { get; init; } = new FixedPlatformInfo();
    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();
    public IDebugLog Log { get; init; } = new MemoryLog();
    /// <summary>Decides what matters: where the dice land.</summary>
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    /// <summary>Decides only looks (the faces a die flickers through), so a new cosmetic draw never shifts a game.</summary>
    public IRandomSource CosmeticRandom { get; init; } = new SeededRandom(2);
    /// <summary>Games in progress, kept so that a closed window can carry on.</summary>
    public ISavedGameStore SavedGames { get; init; } = new MemorySavedGameStore();
    public IAdSdk Ads { get; init; } = new HeadlessAdSdk();
    public BuildSettings Settings { get; init; } = new();
    /// <summary>The Java bridge on Android; null elsewhere.</summary>
    public IJavaBridge? Java { get; init; }
    /// <summary>The language code the host was told to use (a scripted run's <c>--lang</c>); null lets the game choose.</summary>
    public string? ForcedLanguage { get; init; }
    /// <summary>The system's language as a locale or culture name ("de_DE.UTF-8", "pt-BR"); null when it has none.</summary>
    public string? SystemLanguage { get; init; }
    /// <summary>How wide a text is drawn: the desktop's fonts, else an estimate from its letters.</summary>
    public ITextMeasure TextMeasure { get; init; } = new EstimatedTextMeasure();
    /// <summary>The network client for online tables; null where the host has none (the menu then says so).</summary>
    public IOnlineTables? Online { get; init; }
    /// <summary>Null: the game keeps its own toast board, which the renderer draws.</summary>
    public IToastPresenter? Toasts { get; init; }
}

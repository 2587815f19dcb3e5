namespace HotDice.Platform;

public enum BannerPosition { Top, Bottom }

/// <summary>The advertising SDK as the ad manager uses it. Its events must arrive on the game's thread.</summary>
public interface IAdSdk
{
    void ValidateIntegration();
    string EngineVersion { get; }
    void Init(string appKey);
    void LoadBanner(BannerPosition position);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    void SetManualLoadRewardedVideo(bool manual);
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);
}

/// <summary>An SDK with no inventory: nothing is ever ready. It records what it was asked.</summary>
public sealed class HeadlessAdSdk : IAdSdk
{
    public List<string> Calls { get; } = [];
    public string EngineVersion => "headless";
    public void ValidateIntegration() => Calls.Add(nameof(ValidateIntegration));
    public void Init(string appKey) => Calls.Add($"{nameof(Init)}:{appKey}");
    public void LoadBanner(BannerPosition position) => Calls.Add($"{nameof(LoadBanner)}:{position}");
    public void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public void SetManualLoadRewardedVideo(bool manual) => Calls.Add($"{nameof(SetManualLoadRewardedVideo)}:{manual}");
    public void LoadRewardedVideo() => Calls.Add(nameof(LoadRewardedVideo));
    public void ShowRewardedVideo() => Calls.Add(nameof(ShowRewardedVideo));
    public void OnApplicationPause(bool paused) => Calls.Add($"{nameof(OnApplicationPause)}:{paused}");
}

/// <summary>Values the build supplies (settings file on the desktop), never hard-coded in the game.</summary>
public sealed record BuildSettings
{
    public string AdAppKey { get; init; } = "";
    public string DeveloperPageUrl { get; init; } = "";
    public string IosStorePageUrl { get; init; } = "";
    public string AndroidStorePageUrl { get; init; } = "";
}

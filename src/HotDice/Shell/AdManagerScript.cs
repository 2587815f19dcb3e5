using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The one object that talks to the ad SDK: it starts the SDK, keeps an interstitial and a rewarded video
/// loading, shows them when a board or the rating prompt asks, and grants a watched video's reward by
/// undoing the farkle of the board in play. Every SDK event is handled on the game's thread.
/// </summary>
public sealed class AdManagerScript : Controller
{
    public const float InterstitialRetrySeconds = 15f;
    public const float InterstitialReloadSeconds = 20f;
    public const float RewardedRetrySeconds = 10f;

    /// <summary>Set the first time a rewarded video is available; never cleared (a failed show answers for itself).</summary>
    public bool rewardAdReady;

    private bool _subscribed;

    public static AdManagerScript? Instance => Singleton<AdManagerScript>.Instance;

    private IAdSdk Sdk => Game.Services.Ads;

    protected internal override void Awake() => Singleton<AdManagerScript>.Register(this);

    protected internal override void OnEnable()
    {
        // Once for the process: a duplicate never gets here, and showing the object again must not add a second set.
        if (_subscribed || Instance != this) return;
        _subscribed = true;
        Subscribe(Sdk, Game.MainThread);
    }

    /// <summary>Each event is posted to the game's thread, whatever thread the SDK raised it on.</summary>
    private void Subscribe(IAdSdk sdk, MainThreadQueue main)
    {
        sdk.InitializationCompleted += () => main.Post(SdkInitializationCompletedEvent);
        sdk.InterstitialReady += i => main.Post(() => InterstitialOnAdReadyEvent(i));
        sdk.InterstitialLoadFailed += e => main.Post(() => InterstitialOnAdLoadFailed(e));
        sdk.InterstitialOpened += i => main.Post(() => InterstitialOnAdOpenedEvent(i));
        sdk.InterstitialClicked += i => main.Post(() => InterstitialOnAdClickedEvent(i));
        sdk.InterstitialShowSucceeded += i => main.Post(() => InterstitialOnAdShowSucceededEvent(i));
        sdk.InterstitialShowFailed += (e, i) => main.Post(() => InterstitialOnAdShowFailedEvent(e, i));
        sdk.InterstitialClosed += i => main.Post(() => InterstitialOnAdClosedEvent(i));
        sdk.BannerLoaded += i => main.Post(() => BannerOnAdLoadedEvent(i));
        sdk.BannerLoadFailed += e => main.Post(() => BannerOnAdLoadFailedEvent(e));
        sdk.BannerClicked += i => main.Post(() => BannerOnAdClickedEvent(i));
        sdk.BannerScreenPresented += i => main.Post(() => BannerOnAdScreenPresentedEvent(i));
        sdk.BannerScreenDismissed += i => main.Post(() => BannerOnAdScreenDismissedEvent(i));
        sdk.BannerLeftApplication += i => main.Post(() => BannerOnAdLeftApplicationEvent(i));
        sdk.RewardedOpened += i => main.Post(() => RewardedVideoOnAdOpenedEvent(i));
        sdk.RewardedClosed += i => main.Post(() => RewardedVideoOnAdClosedEvent(i));
        sdk.RewardedAvailable += i => main.Post(() => RewardedVideoOnAdAvailable(i));
        sdk.RewardedUnavailable += () => main.Post(RewardedVideoOnAdUnavailable);
        sdk.RewardedShowFailed += (e, i) => main.Post(() => RewardedVideoOnAdShowFailedEvent(e, i));
        sdk.RewardedRewarded += (p, i) => main.Post(() => RewardedVideoOnAdRewardedEvent(p, i));
        sdk.RewardedClicked += (p, i) => main.Post(() => RewardedVideoOnAdClickedEvent(p, i));
    }

    protected internal override void Start()
    {
        Log("ads: validating integration");
        Sdk.ValidateIntegration();
        Log("ads: engine version " + Sdk.EngineVersion);
        Log("ads: initialising");
        Sdk.Init(Game.Services.Settings.AdAppKey);
    }

    protected internal override void OnApplicationPause(bool paused) => Sdk.OnApplicationPause(paused);

    public bool IsInterstitialReady() => Sdk.IsInterstitialReady();

    /// <summary>Shows an interstitial if one is ready; otherwise the frozen game runs on at once.</summary>
    public void ShowInterstitialAd()
    {
        if (Sdk.IsInterstitialReady())
        {
            // The caller's time scale stays until the closed or show-failed event.
            Sdk.ShowInterstitial();
            return;
        }
        Game.Clock.TimeScale = 1;
        Log("ads: no interstitial ready");
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial();

    public void LoadBannerAd()
    {
        Log("ads: banner requested");
        Sdk.LoadBanner(BannerPosition.Top);
    }

    public void LoadRewardedAd()
    {
        Sdk.SetManualLoadRewardedVideo(true);
        Sdk.LoadRewardedVideo();
    }

    public void ShowAd() => Sdk.ShowRewardedVideo();

    /// <summary>
    /// One reload waits at a time. Board starts and un-farkle presses also load, and if each of their
    /// failures scheduled its own retry, an offline session would ask ever more often.
    /// </summary>
    private void Reload(string method, float delay)
    {
        if (!IsInvoking(method)) Invoke(method, delay);
    }

    public void SdkInitializationCompletedEvent()
    {
        Log("SdkInitializationCompletedEvent");
        LoadBannerAd();
        LoadInterstitial();
    }

    public void InterstitialOnAdReadyEvent(AdInfo adInfo) => Log("InterstitialOnAdReadyEvent " + adInfo);

    public void InterstitialOnAdLoadFailed(AdError error)
    {
        Log("InterstitialOnAdLoadFailed " + error);
        Reload(nameof(LoadInterstitial), InterstitialRetrySeconds);
    }

    public void InterstitialOnAdOpenedEvent(AdInfo adInfo) => Log("InterstitialOnAdOpenedEvent " + adInfo);

    public void InterstitialOnAdClickedEvent(AdInfo adInfo) => Log("InterstitialOnAdClickedEvent " + adInfo);

    public void InterstitialOnAdShowSucceededEvent(AdInfo adInfo) => Log("InterstitialOnAdShowSucceededEvent " + adInfo);

    public void InterstitialOnAdShowFailedEvent(AdError error, AdInfo adInfo)
    {
        Game.Clock.TimeScale = 1;
        Log("InterstitialOnAdShowFailedEvent " + error + " " + adInfo);
        LoadInterstitial();
    }

    public void InterstitialOnAdClosedEvent(AdInfo adInfo)
    {
        Game.Clock.TimeScale = 1;
        Log("InterstitialOnAdClosedEvent " + adInfo);
        Reload(nameof(LoadInterstitial), InterstitialReloadSeconds);
    }

    public void BannerOnAdLoadedEvent(AdInfo adInfo) => Log("BannerOnAdLoadedEvent " + adInfo);

    public void BannerOnAdLoadFailedEvent(AdError error) => Log("BannerOnAdLoadFailedEvent " + error);

    public void BannerOnAdClickedEvent(AdInfo adInfo) => Log("BannerOnAdClickedEvent " + adInfo);

    public void BannerOnAdScreenPresentedEvent(AdInfo adInfo) => Log("BannerOnAdScreenPresentedEvent " + adInfo);

    public void BannerOnAdScreenDismissedEvent(AdInfo adInfo) => Log("BannerOnAdScreenDismissedEvent " + adInfo);

    public void BannerOnAdLeftApplicationEvent(AdInfo adInfo) => Log("BannerOnAdLeftApplicationEvent " + adInfo);

    public void RewardedVideoOnAdOpenedEvent(AdInfo adInfo) { }

    public void RewardedVideoOnAdClosedEvent(AdInfo adInfo) => LoadRewardedAd();

    public void RewardedVideoOnAdAvailable(AdInfo adInfo) => rewardAdReady = true;

    public void RewardedVideoOnAdUnavailable() => Reload(nameof(LoadRewardedAd), RewardedRetrySeconds);

    public void RewardedVideoOnAdShowFailedEvent(AdError error, AdInfo adInfo)
    {
        _ShowAndroidToastMessage(Texts.Get(TextKey.AdsFailed));
        LoadRewardedAd();
    }

    /// <summary>The reward of a watched video: undo the farkle of the board in play, found again by name.</summary>
    public void RewardedVideoOnAdRewardedEvent(AdPlacement placement, AdInfo adInfo)
    {
        if (Game.ActiveSceneName is not (SceneNames.Game or SceneNames.AiGame)) return;
        // A reward that comes after the farkle panel was left undoes nothing and says nothing.
        if (FindBoard() is { } board && board.UnFarkle()) _ShowAndroidToastMessage(Texts.Get(TextKey.UnFarkled));
    }

    public void RewardedVideoOnAdClickedEvent(AdPlacement placement, AdInfo adInfo) { }

    private IUnFarkleBoard? FindBoard()
    {
        if (Game.Find("dices") is not { } dices) return null;
        foreach (var c in dices.GetAll<Controller>())
            if (c is IUnFarkleBoard b) return b;
        return null;
    }

    private void Log(string line) => Game.Log.Log(line);

    private void _ShowAndroidToastMessage(string message) => Toast.Show(Game, message);
}

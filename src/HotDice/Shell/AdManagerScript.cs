using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>Talks to the ad SDK: keeps an interstitial and a rewarded video loading and shows them on request.</summary>
public sealed class AdManagerScript : Controller
{
    public bool rewardAdReady;

    public static AdManagerScript? Instance => Singleton<AdManagerScript>.Instance;

    private IAdSdk Sdk => Game.Services.Ads;

    protected internal override void Awake() => Singleton<AdManagerScript>.Register(this);

    protected internal override void Start()
    {
        Game.Log.Log("ads: validating integration");
        Sdk.ValidateIntegration();
        Game.Log.Log("ads: engine version " + Sdk.EngineVersion);
        Game.Log.Log("ads: initialising");
        Sdk.Init(Game.Services.Settings.AdAppKey);
    }

    public bool IsInterstitialReady() => Sdk.IsInterstitialReady();

    public void ShowInterstitialAd()
    {
        if (Sdk.IsInterstitialReady())
        {
            Sdk.ShowInterstitial();
            return;
        }
        Game.Clock.TimeScale = 1;
        Game.Log.Log("ads: no interstitial ready");
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial();

    public void LoadBannerAd()
    {
        Game.Log.Log("ads: banner requested");
        Sdk.LoadBanner(BannerPosition.Top);
    }

    public void LoadRewardedAd()
    {
        Sdk.SetManualLoadRewardedVideo(true);
        Sdk.LoadRewardedVideo();
    }

    public void ShowAd() => Sdk.ShowRewardedVideo();

    private IUnFarkleBoard? FindBoard()
    {
        if (Game.Find("dices") is not { } dices) return null;
        foreach (var c in dices.GetAll<Controller>())
            if (c is IUnFarkleBoard b) return b;
        return null;
    }

    private void _ShowAndroidToastMessage(string message) => Toast.Show(Game, message);

    /// <summary>The reward of a watched video: undo the farkle of the board in play.</summary>
    public void RewardedVideoOnAdRewardedEvent()
    {
        var scene = Game.ActiveSceneName;
        if (scene is SceneNames.Game or SceneNames.AiGame && FindBoard() is { } board)
        {
            board.UnFarkle();
            _ShowAndroidToastMessage("UnFarkled!!");
        }
    }
}

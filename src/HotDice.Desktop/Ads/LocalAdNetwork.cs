using HotDice.Desktop.Services;
using HotDice.Platform;

namespace HotDice.Desktop.Ads;

/// <summary>
/// The desktop's ad network: house ads about this game, served on the machine itself. Loads answer after
/// the settings' latency and find an ad at the settings' fill rate, so every failure path can be played.
/// Time is its own, advanced by <see cref="Tick"/> with real seconds (ads run while the game is frozen).
/// All of it runs on the game's thread; its events go to the ad manager, which queues them anyway.
/// </summary>
public sealed class LocalAdNetwork : AdSdkBase, IHostAdNetwork, IHouseAdNetwork
{
    public enum Slot { Empty, Loading, Ready, Showing }

    public static readonly AdError NoFill = new(509, "no fill");
    public static readonly AdError NothingLoaded = new(520, "no ad loaded");

    private readonly double _fillRate;
    private readonly double _latency;
    private readonly Func<double> _roll;
    private readonly DesktopLog? _log;
    private readonly TimedQueue _timers = new();
    private int _served;
    private bool _paused;
    private bool _manualRewarded;
    private AdInfo _interstitialAd = AdInfo.None;
    private AdInfo _rewardedAd = AdInfo.None;
    private AdInfo _bannerAd = AdInfo.None;

    /// <param name="roll">Uniform numbers in [0, 1) that decide whether a load finds an ad.</param>
    public LocalAdNetwork(BuildSettings settings, Func<double> roll, DesktopLog? log = null)
    {
        _fillRate = Math.Clamp(settings.AdFillRate, 0, 1);
        _latency = Math.Max(0, settings.AdLatencySeconds);
        VideoSeconds = Math.Max(0.1, settings.RewardedVideoSeconds);
        _roll = roll;
        _log = log;
    }

    /// <summary>Seconds of this network's own clock.</summary>
    public double Now { get; private set; }
    public double VideoSeconds { get; }
    /// <summary>Started with a good app key: until then, and for good after a bad key, nothing loads.</summary>
    public bool Initialised { get; private set; }
    public bool Off { get; private set; }
    public Slot Interstitial { get; private set; }
    public Slot Rewarded { get; private set; }
    public bool BannerShown { get; private set; }
    public bool BannerLoading { get; private set; }
    /// <summary>Seconds of the video watched so far.</summary>
    public double VideoElapsed { get; private set; }
    /// <summary>The video on show was watched to its end and its reward paid.</summary>
    public bool VideoWatched { get; private set; }

    public override string EngineVersion => "local house ads 1.0";

    public override void ValidateIntegration() => _log?.Log("local ads: integration is in the game itself, nothing to check");

    public override void Init(string appKey)
    {
        if (!AdAppKey.IsValid(appKey))
        {
            Off = true;
            _log?.Notice($"Hot Dice: the ad app key '{Printable(appKey)}' is not {AdAppKey.Length} lowercase hexadecimal digits; ads are off.");
            return;
        }
        After(() =>
        {
            Initialised = true;
            RaiseInitializationCompleted();
            if (!_manualRewarded) LoadRewardedVideo();
        });
    }

    private bool CanLoad(string what)
    {
        if (Initialised) return true;
        _log?.Log($"local ads: {what} load ignored, the network is {(Off ? "off" : "not started yet")}");
        return false;
    }

    private bool Fills() => _fillRate >= 1 || (_fillRate > 0 && _roll() < _fillRate);

    private AdInfo NextAd(string kind) => new($"local {kind} #{++_served}");

    public override void LoadBanner(BannerPosition position)
    {
        // One banner a process, at the top; a second request while it loads or shows changes nothing.
        if (!CanLoad("banner") || BannerShown || BannerLoading) return;
        BannerLoading = true;
        After(() =>
        {
            BannerLoading = false;
            if (!Fills())
            {
                RaiseBannerLoadFailed(NoFill);
                return;
            }
            BannerShown = true;
            _bannerAd = NextAd("banner");
            RaiseBannerLoaded(_bannerAd);
        });
    }

    public override void LoadInterstitial()
    {
        if (!CanLoad("interstitial")) return;
        if (Interstitial == Slot.Ready)
        {
            // Already loaded: say so again, as an answer to this request.
            After(() => { if (Interstitial == Slot.Ready) RaiseInterstitialReady(_interstitialAd); });
            return;
        }
        if (Interstitial != Slot.Empty) return;
        Interstitial = Slot.Loading;
        After(() =>
        {
            if (Interstitial != Slot.Loading) return;
            if (!Fills())
            {
                Interstitial = Slot.Empty;
                RaiseInterstitialLoadFailed(NoFill);
                return;
            }
            Interstitial = Slot.Ready;
            _interstitialAd = NextAd("interstitial");
            RaiseInterstitialReady(_interstitialAd);
        });
    }

    public override bool IsInterstitialReady() => Interstitial == Slot.Ready;

    public override void ShowInterstitial()
    {
        if (Interstitial != Slot.Ready)
        {
            RaiseInterstitialShowFailed(NothingLoaded, AdInfo.None);
            return;
        }
        Interstitial = Slot.Showing;
        RaiseInterstitialOpened(_interstitialAd);
        RaiseInterstitialShowSucceeded(_interstitialAd);
    }

    /// <summary>The player tapped the house ad's body.</summary>
    public void ClickInterstitial()
    {
        if (Interstitial == Slot.Showing) RaiseInterstitialClicked(_interstitialAd);
    }

    public void CloseInterstitial()
    {
        if (Interstitial != Slot.Showing) return;
        Interstitial = Slot.Empty;
        RaiseInterstitialClosed(_interstitialAd);
    }

    public override void SetManualLoadRewardedVideo(bool manual) => _manualRewarded = manual;

    public override void LoadRewardedVideo()
    {
        if (!CanLoad("rewarded video")) return;
        if (Rewarded == Slot.Ready)
        {
            After(() => { if (Rewarded == Slot.Ready) RaiseRewardedAvailable(_rewardedAd); });
            return;
        }
        if (Rewarded != Slot.Empty) return;
        Rewarded = Slot.Loading;
        After(() =>
        {
            if (Rewarded != Slot.Loading) return;
            if (!Fills())
            {
                Rewarded = Slot.Empty;
                RaiseRewardedUnavailable();
                return;
            }
            Rewarded = Slot.Ready;
            _rewardedAd = NextAd("rewarded video");
            RaiseRewardedAvailable(_rewardedAd);
        });
    }

    public override void ShowRewardedVideo()
    {
        if (Rewarded != Slot.Ready)
        {
            RaiseRewardedShowFailed(NothingLoaded, AdInfo.None);
            return;
        }
        Rewarded = Slot.Showing;
        VideoElapsed = 0;
        VideoWatched = false;
        RaiseRewardedOpened(_rewardedAd);
    }

    public void ClickRewarded()
    {
        if (Rewarded == Slot.Showing) RaiseRewardedClicked(AdPlacement.Default, _rewardedAd);
    }

    /// <summary>Closes the video: after its end the reward has been paid; before it, there is none.</summary>
    public void CloseRewarded()
    {
        if (Rewarded != Slot.Showing) return;
        Rewarded = Slot.Empty;
        RaiseRewardedClosed(_rewardedAd);
        if (!_manualRewarded) LoadRewardedVideo();
    }

    public void ClickBanner()
    {
        if (BannerShown) RaiseBannerClicked(_bannerAd);
    }

    public override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        _log?.Log($"local ads: {(paused ? "paused" : "resumed")}");
    }

    /// <summary>Advances the network's clock: answers that fall due, and the video on show. Nothing moves while paused.</summary>
    /// <summary>
    /// Real seconds until the network next needs a tick: its next timer, or 0 while a video plays (its bar and
    /// countdown move); infinity when nothing is pending or the network is paused (its time stands still).
    /// </summary>
    public double SecondsUntilNextEvent()
    {
        if (_paused) return double.PositiveInfinity;
        if (Rewarded == Slot.Showing && !VideoWatched) return 0;
        return Math.Max(0, _timers.NextDue() - Now);
    }

    public void Tick(double realSeconds)
    {
        if (_paused || !double.IsFinite(realSeconds) || realSeconds <= 0) return;
        Now += realSeconds;
        _timers.RunDue(Now);
        if (Rewarded == Slot.Showing && !VideoWatched)
        {
            VideoElapsed = Math.Min(VideoSeconds, VideoElapsed + realSeconds);
            if (VideoElapsed >= VideoSeconds - 1e-9)
            {
                VideoWatched = true;
                RaiseRewardedRewarded(AdPlacement.Default, _rewardedAd);
            }
        }
    }

    private void After(Action run) => _timers.Add(Now + _latency, run);

    /// <summary>Puts the network's overlays (banner, interstitial, video) on top of every scene of the game.</summary>
    public Controller Attach(Game game) => HotDiceApp.ShowHouseAds(game, this);

    bool IHouseAdNetwork.InterstitialShowing => Interstitial == Slot.Showing;
    bool IHouseAdNetwork.RewardedShowing => Rewarded == Slot.Showing;

    void IHostAdNetwork.Attach(Game game) => Attach(game);

    private static string Printable(string s) => new([.. s.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
}

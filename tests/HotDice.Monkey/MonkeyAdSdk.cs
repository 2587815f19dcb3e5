using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Monkey;

/// <summary>
/// An ad SDK that really shows ads, with every answer decided by the monkey's seeded random: loads take
/// a while and find an ad or not, a show may fail, an interstitial stays up until its close is tapped or
/// it closes itself, a rewarded video runs for a few seconds and is watched to its end or skipped, and
/// its reward may come only after the video was closed. The ads are view objects over every scene, so
/// the monkey reaches their buttons by hit testing like any other. Time is the game's unscaled time:
/// ads run while the game is frozen.
/// </summary>
public sealed class MonkeyAdSdk : AdSdkBase
{
    public enum Slot { Empty, Loading, Ready, Showing }

    public static readonly AdInfo Ad = new("monkey ad");
    public static readonly AdError NoFill = new(509, "no fill");
    public static readonly AdError NotReady = new(520, "nothing loaded");

    private readonly Random _random;
    private readonly TimedQueue _timers = new();
    private bool _initialised;
    private double _videoLength, _videoElapsed;
    private bool _videoWatched, _rewardAfterClose;
    private double _closableAt, _selfCloseAt;
    private ViewObject _overlay = null!, _interstitialClose = null!, _rewardedClose = null!;

    /// <param name="random">The monkey's own seeded random: it decides every answer.</param>
    public MonkeyAdSdk(Random random) => _random = random;

    /// <summary>For a test of the monkey itself: closed events are never sent, as from a broken SDK.</summary>
    public bool DropClosedEvents { get; init; }

    public double Now { get; private set; }
    public Slot Interstitial { get; private set; }
    public Slot Rewarded { get; private set; }
    /// <summary>An interstitial or a rewarded video covers the game.</summary>
    public bool Showing => Interstitial == Slot.Showing || Rewarded == Slot.Showing;
    /// <summary>What happened how often: ads shown, failed, closed, rewards paid on time or late.</summary>
    public Dictionary<string, long> Counts { get; } = [];

    private void Count(string what) => Counts[what] = Counts.GetValueOrDefault(what) + 1;

    // ---- Answers in time ------------------------------------------------------------------------

    /// <summary>Mostly a short wait, sometimes none, now and then a slow network.</summary>
    private double Latency() => _random.NextDouble() switch
    {
        < 0.2 => 0,
        < 0.85 => _random.NextDouble() * 1.5,
        _ => 1.5 + _random.NextDouble() * 6,
    };

    private bool Fills(double rate) => _random.NextDouble() < rate;

    private void After(double seconds, Action run) => _timers.Add(Now + seconds, run);

    /// <summary>Advances the SDK's clock by real seconds: answers fall due, the video plays, an ad may close itself.</summary>
    public void Tick(double seconds)
    {
        Now += seconds;
        _timers.RunDue(Now);
        if (Interstitial == Slot.Showing && Now >= _selfCloseAt) CloseInterstitial();
        if (Rewarded == Slot.Showing && !_videoWatched)
        {
            _videoElapsed += seconds;
            if (_videoElapsed >= _videoLength)
            {
                _videoWatched = true;
                if (!_rewardAfterClose)
                {
                    Count("rewards paid during the video");
                    RaiseRewardedRewarded(AdPlacement.Default, Ad);
                }
            }
        }
        Sync();
    }

    // ---- The SDK's operations ---------------------------------------------------------------------

    public override string EngineVersion => "monkey ads 1.0";
    public override void ValidateIntegration() { }

    public override void Init(string appKey) => After(Latency(), () =>
    {
        _initialised = true;
        RaiseInitializationCompleted();
    });

    public override void LoadBanner(BannerPosition position) => After(Latency(), () =>
    {
        if (_initialised && Fills(0.7)) RaiseBannerLoaded(Ad);
        else RaiseBannerLoadFailed(NoFill);
    });

    public override void LoadInterstitial()
    {
        if (!_initialised)
        {
            After(Latency(), () => RaiseInterstitialLoadFailed(NotReady));
            return;
        }
        if (Interstitial == Slot.Ready)
        {
            After(Latency(), () => { if (Interstitial == Slot.Ready) RaiseInterstitialReady(Ad); });
            return;
        }
        if (Interstitial != Slot.Empty) return;
        Interstitial = Slot.Loading;
        After(Latency(), () =>
        {
            if (Interstitial != Slot.Loading) return;
            if (Fills(0.65))
            {
                Interstitial = Slot.Ready;
                RaiseInterstitialReady(Ad);
            }
            else
            {
                Interstitial = Slot.Empty;
                RaiseInterstitialLoadFailed(NoFill);
            }
        });
    }

    public override bool IsInterstitialReady() => Interstitial == Slot.Ready;

    public override void ShowInterstitial()
    {
        if (Interstitial != Slot.Ready || _random.NextDouble() < 0.12)
        {
            // Not loaded, or the show fails on the way up: the answer may come a little later.
            if (Interstitial == Slot.Ready) Interstitial = Slot.Empty;
            Count("interstitial shows failed");
            After(_random.NextDouble() * 0.4, () => RaiseInterstitialShowFailed(NotReady, Ad));
            return;
        }
        Interstitial = Slot.Showing;
        Count("interstitials shown");
        _closableAt = Now + (_random.NextDouble() < 0.5 ? 0 : _random.NextDouble() * 4);
        // A few close themselves after a while; the others wait for the close button.
        _selfCloseAt = _random.NextDouble() < 0.25 ? Now + 2 + _random.NextDouble() * 6 : double.PositiveInfinity;
        After(_random.NextDouble() * 0.3, () =>
        {
            RaiseInterstitialOpened(Ad);
            RaiseInterstitialShowSucceeded(Ad);
        });
        Sync();
    }

    public void CloseInterstitial()
    {
        if (Interstitial != Slot.Showing || Now < _closableAt) return;
        Interstitial = Slot.Empty;
        Count("interstitials closed");
        if (!DropClosedEvents) After(_random.NextDouble() * 0.3, () => RaiseInterstitialClosed(Ad));
        Sync();
    }

    public override void SetManualLoadRewardedVideo(bool manual) { }

    public override void LoadRewardedVideo()
    {
        if (!_initialised)
        {
            After(Latency(), RaiseRewardedUnavailable);
            return;
        }
        if (Rewarded == Slot.Ready)
        {
            After(Latency(), () => { if (Rewarded == Slot.Ready) RaiseRewardedAvailable(Ad); });
            return;
        }
        if (Rewarded != Slot.Empty) return;
        Rewarded = Slot.Loading;
        After(Latency(), () =>
        {
            if (Rewarded != Slot.Loading) return;
            if (Fills(0.65))
            {
                Rewarded = Slot.Ready;
                RaiseRewardedAvailable(Ad);
            }
            else
            {
                Rewarded = Slot.Empty;
                RaiseRewardedUnavailable();
            }
        });
    }

    public override void ShowRewardedVideo()
    {
        if (Rewarded != Slot.Ready || _random.NextDouble() < 0.08)
        {
            if (Rewarded == Slot.Ready) Rewarded = Slot.Empty;
            Count("rewarded shows failed");
            After(_random.NextDouble() * 0.4, () => RaiseRewardedShowFailed(NotReady, Ad));
            return;
        }
        Rewarded = Slot.Showing;
        Count("rewarded videos shown");
        _videoLength = 0.5 + _random.NextDouble() * 5;
        _videoElapsed = 0;
        _videoWatched = false;
        _rewardAfterClose = _random.NextDouble() < 0.4;
        After(_random.NextDouble() * 0.2, () => RaiseRewardedOpened(Ad));
        Sync();
    }

    /// <summary>The skip or close button: before the end there is no reward; after it, a late reward comes now.</summary>
    public void CloseRewarded()
    {
        if (Rewarded != Slot.Showing) return;
        Rewarded = Slot.Empty;
        Count(_videoWatched ? "rewarded videos watched to the end" : "rewarded videos closed early");
        bool late = _videoWatched && _rewardAfterClose;
        double closedAfter = _random.NextDouble() * 0.3;
        if (!DropClosedEvents) After(closedAfter, () => RaiseRewardedClosed(Ad));
        if (late)
        {
            // Sometimes before the closed event, mostly after it, now and then seconds later.
            double delay = _random.NextDouble() < 0.7 ? closedAfter + _random.NextDouble() * 3 : _random.NextDouble() * closedAfter;
            After(delay, () =>
            {
                Count("rewards paid after the close");
                RaiseRewardedRewarded(AdPlacement.Default, Ad);
            });
        }
        Sync();
    }

    public override void OnApplicationPause(bool paused) { }

    public void BodyTapped()
    {
        if (Interstitial == Slot.Showing) RaiseInterstitialClicked(Ad);
        else if (Rewarded == Slot.Showing) RaiseRewardedClicked(AdPlacement.Default, Ad);
    }

    // ---- On screen --------------------------------------------------------------------------------

    /// <summary>Puts the ad overlay over every scene of the game; it runs the SDK's clock on the game's frames.</summary>
    public void Attach(Game game)
    {
        using var _ = game.Enter();
        var host = game.PersistentRoot.AddChild("[monkey ads]");
        var view = host.Add(new View(this));
        _overlay = Ui.Panel(host, "adOverlay", 0, 0, Canvas.Width, Canvas.Height, Rgba.FromBytes(0x10, 0x10, 0x16), blocksInput: true).Owner;
        _overlay.Add(new AdSurface());
        _overlay.Add(new Button()).Bind(view, nameof(View.Body));
        _interstitialClose = Ui.TextButton(_overlay, "adInterstitialClose", 920, 40, 120, 120, Palette.WoodDark, "X", 60, view, nameof(View.CloseInterstitial));
        _rewardedClose = Ui.TextButton(_overlay, "adRewardedClose", 920, 40, 120, 120, Palette.WoodDark, "X", 60, view, nameof(View.CloseRewarded));
        Sync();
    }

    private void Sync()
    {
        if (_overlay is null) return;
        _overlay.SetActive(Showing);
        _interstitialClose.SetActive(Interstitial == Slot.Showing && Now >= _closableAt);
        _rewardedClose.SetActive(Rewarded == Slot.Showing);
    }

    /// <summary>The overlay's controller: the SDK's clock on real frame time, and its buttons.</summary>
    private sealed class View(MonkeyAdSdk sdk) : Controller
    {
        protected override void Update() => sdk.Tick(Game.Clock.UnscaledDeltaTime);
        public void Body() => sdk.BodyTapped();
        public void CloseInterstitial() => sdk.CloseInterstitial();
        public void CloseRewarded() => sdk.CloseRewarded();
    }
}

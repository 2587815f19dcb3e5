/*
 * Defines the boundary between the game and an advertising SDK, so that a real SDK and a silent
 * substitute can stand behind the same interface. Requests go in through the methods of IAdSdk,
 * which mostly return nothing; outcomes come back later as events carrying small immutable
 * records. AdSdkBase holds the event storage and gives derived classes protected methods to raise
 * them, leaving the operations abstract. HeadlessAdSdk fills in those operations by logging each
 * request to a list, and raises nothing. AdAppKey stands apart as a pure check on the text form of
 * a key.
 */
namespace HotDice.Platform;

/// <summary>
/// The member names end up in the text that HeadlessAdSdk records, so renaming one changes entries
/// such as "LoadBanner:Top".
/// </summary>
public enum BannerPosition { Top, Bottom }

/// <summary>What the SDK says about an ad; the game only writes its text to the debug log.</summary>
public sealed record AdInfo(string Text)
{
    /// <summary>
    /// A shared instance for when there is nothing to report: callers pass it instead of null, and
    /// it prints as an empty string.
    /// </summary>
    public static readonly AdInfo None = new("");
    /// <summary>
    /// Replaces the text a record generates for itself, which would be "AdInfo { Text = ... }", so
    /// that logs show the bare message.
    /// </summary>
    public override string ToString() => Text;
}

/// <summary>Why a load or show failed; the game only writes its text to the debug log.</summary>
public sealed record AdError(int Code, string Text)
{
    /// <summary>
    /// Code first, then a space and the text: code 7 with text "timeout" prints as "7 timeout".
    /// </summary>
    public override string ToString() => $"{Code} {Text}";
}

/// <summary>The placement a rewarded video was shown for; the game never looks at it.</summary>
public sealed record AdPlacement(string Name)
{
    public static readonly AdPlacement Default = new("default");
    public override string ToString() => Name;
}

/// <summary>
/// The advertising SDK as the ad manager uses it: operations, and the events that answer them.
/// An SDK may raise its events on any thread; the ad manager brings them onto the game's thread.
/// </summary>
public interface IAdSdk
{
    void ValidateIntegration();
    string EngineVersion { get; }
    void Init(string appKey);
    void LoadBanner(BannerPosition position);
    /// <summary>
    /// Returns before the outcome is known; that arrives as InterstitialReady or
    /// InterstitialLoadFailed.
    /// </summary>
    void LoadInterstitial();
    /// <summary>
    /// Answers at once from the current state, unlike the load, so it can be asked just before
    /// showing.
    /// </summary>
    bool IsInterstitialReady();
    void ShowInterstitial();
    void SetManualLoadRewardedVideo(bool manual);
    /// <summary>
    /// Rewarded videos have no load-failed event of their own: the outcome is visible only through
    /// RewardedAvailable and RewardedUnavailable, and the latter carries no error.
    /// </summary>
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);

    event Action? InitializationCompleted;
    event Action<AdInfo>? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdInfo>? InterstitialOpened;
    event Action<AdInfo>? InterstitialClicked;
    event Action<AdInfo>? InterstitialShowSucceeded;
    event Action<AdError, AdInfo>? InterstitialShowFailed;
    event Action<AdInfo>? InterstitialClosed;
    event Action<AdInfo>? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action<AdInfo>? BannerClicked;
    event Action<AdInfo>? BannerScreenPresented;
    event Action<AdInfo>? BannerScreenDismissed;
    event Action<AdInfo>? BannerLeftApplication;
    event Action<AdInfo>? RewardedOpened;
    event Action<AdInfo>? RewardedClosed;
    event Action<AdInfo>? RewardedAvailable;
    event Action? RewardedUnavailable;
    event Action<AdError, AdInfo>? RewardedShowFailed;
    /// <summary>
    /// Separate from RewardedClosed, and nothing in this contract fixes which of the two comes
    /// first, so a handler should not rely on an order.
    /// </summary>
    event Action<AdPlacement, AdInfo>? RewardedRewarded;
    event Action<AdPlacement, AdInfo>? RewardedClicked;
}

/// <summary>The events of an SDK, with one raise method each for the implementations.</summary>
public abstract class AdSdkBase : IAdSdk
{
    public abstract void ValidateIntegration();
    public abstract string EngineVersion { get; }
    public abstract void Init(string appKey);
    public abstract void LoadBanner(BannerPosition position);
    public abstract void LoadInterstitial();
    public abstract bool IsInterstitialReady();
    public abstract void ShowInterstitial();
    public abstract void SetManualLoadRewardedVideo(bool manual);
    public abstract void LoadRewardedVideo();
    public abstract void ShowRewardedVideo();
    public abstract void OnApplicationPause(bool paused);

    /// <summary>
    /// C# lets only the declaring class invoke such an event, which is why each has a protected
    /// raise method below. An event added here needs its declaration in IAdSdk, its raise method
    /// and its entry in SubscriberCounts, which is a list kept by hand.
    /// </summary>
    public event Action? InitializationCompleted;
    public event Action<AdInfo>? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdInfo>? InterstitialOpened;
    public event Action<AdInfo>? InterstitialClicked;
    public event Action<AdInfo>? InterstitialShowSucceeded;
    public event Action<AdError, AdInfo>? InterstitialShowFailed;
    public event Action<AdInfo>? InterstitialClosed;
    public event Action<AdInfo>? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action<AdInfo>? BannerClicked;
    public event Action<AdInfo>? BannerScreenPresented;
    public event Action<AdInfo>? BannerScreenDismissed;
    public event Action<AdInfo>? BannerLeftApplication;
    public event Action<AdInfo>? RewardedOpened;
    public event Action<AdInfo>? RewardedClosed;
    public event Action<AdInfo>? RewardedAvailable;
    public event Action? RewardedUnavailable;
    public event Action<AdError, AdInfo>? RewardedShowFailed;
    public event Action<AdPlacement, AdInfo>? RewardedRewarded;
    public event Action<AdPlacement, AdInfo>? RewardedClicked;

    /// <summary>How many handlers listen to each of the 21 events, in the order declared.</summary>
    public int[] SubscriberCounts() =>
        new Delegate?[]
        {
            InitializationCompleted, InterstitialReady, InterstitialLoadFailed, InterstitialOpened, InterstitialClicked,
            InterstitialShowSucceeded, InterstitialShowFailed, InterstitialClosed, BannerLoaded, BannerLoadFailed, BannerClicked,
            BannerScreenPresented, BannerScreenDismissed, BannerLeftApplication, RewardedOpened, RewardedClosed, RewardedAvailable,
            RewardedUnavailable, RewardedShowFailed, RewardedRewarded, RewardedClicked,
        }.Select(d => d?.GetInvocationList().Length ?? 0).ToArray();

    /// <summary>
    /// The ?. reads the handler list once, so an event without listeners does nothing and a handler
    /// removed meanwhile on another thread cannot turn the call into a null one. Handlers run one
    /// after another on the raising thread; if one throws, the later ones are skipped and the
    /// exception reaches the raiser.
    /// </summary>
    protected void RaiseInitializationCompleted() => InitializationCompleted?.Invoke();
    protected void RaiseInterstitialReady(AdInfo info) => InterstitialReady?.Invoke(info);
    protected void RaiseInterstitialLoadFailed(AdError error) => InterstitialLoadFailed?.Invoke(error);
    protected void RaiseInterstitialOpened(AdInfo info) => InterstitialOpened?.Invoke(info);
    protected void RaiseInterstitialClicked(AdInfo info) => InterstitialClicked?.Invoke(info);
    protected void RaiseInterstitialShowSucceeded(AdInfo info) => InterstitialShowSucceeded?.Invoke(info);
    protected void RaiseInterstitialShowFailed(AdError error, AdInfo info) => InterstitialShowFailed?.Invoke(error, info);
    protected void RaiseInterstitialClosed(AdInfo info) => InterstitialClosed?.Invoke(info);
    protected void RaiseBannerLoaded(AdInfo info) => BannerLoaded?.Invoke(info);
    protected void RaiseBannerLoadFailed(AdError error) => BannerLoadFailed?.Invoke(error);
    protected void RaiseBannerClicked(AdInfo info) => BannerClicked?.Invoke(info);
    protected void RaiseBannerScreenPresented(AdInfo info) => BannerScreenPresented?.Invoke(info);
    protected void RaiseBannerScreenDismissed(AdInfo info) => BannerScreenDismissed?.Invoke(info);
    protected void RaiseBannerLeftApplication(AdInfo info) => BannerLeftApplication?.Invoke(info);
    protected void RaiseRewardedOpened(AdInfo info) => RewardedOpened?.Invoke(info);
    protected void RaiseRewardedClosed(AdInfo info) => RewardedClosed?.Invoke(info);
    protected void RaiseRewardedAvailable(AdInfo info) => RewardedAvailable?.Invoke(info);
    protected void RaiseRewardedUnavailable() => RewardedUnavailable?.Invoke();
    protected void RaiseRewardedShowFailed(AdError error, AdInfo info) => RewardedShowFailed?.Invoke(error, info);
    protected void RaiseRewardedRewarded(AdPlacement placement, AdInfo info) => RewardedRewarded?.Invoke(placement, info);
    protected void RaiseRewardedClicked(AdPlacement placement, AdInfo info) => RewardedClicked?.Invoke(placement, info);
}

/// <summary>An SDK with no inventory: nothing is ever ready and no event is raised. It records what it was asked.</summary>
public sealed class HeadlessAdSdk : AdSdkBase
{
    /// <summary>
    /// Entries stand in call order, with an argument after a colon where there is one. Nothing here
    /// clears the list, so it grows for as long as the instance lives.
    /// </summary>
    public List<string> Calls { get; } = [];
    public override string EngineVersion => "headless";
    public override void ValidateIntegration() => Calls.Add(nameof(ValidateIntegration));
    public override void Init(string appKey) => Calls.Add($"{nameof(Init)}:{appKey}");
    public override void LoadBanner(BannerPosition position) => Calls.Add($"{nameof(LoadBanner)}:{position}");
    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    /// <summary>
    /// The question is answered without being recorded, so polling for an ad leaves no entries in
    /// Calls.
    /// </summary>
    public override bool IsInterstitialReady() => false;
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    /// <summary>
    /// A bool is written with a capital, so the entry reads "SetManualLoadRewardedVideo:True".
    /// </summary>
    public override void SetManualLoadRewardedVideo(bool manual) => Calls.Add($"{nameof(SetManualLoadRewardedVideo)}:{manual}");
    public override void LoadRewardedVideo() => Calls.Add(nameof(LoadRewardedVideo));
    public override void ShowRewardedVideo() => Calls.Add(nameof(ShowRewardedVideo));
    public override void OnApplicationPause(bool paused) => Calls.Add($"{nameof(OnApplicationPause)}:{paused}");
}

/// <summary>The app key's form: nine lowercase hexadecimal digits.</summary>
public static class AdAppKey
{
    /// <summary>
    /// Has to stay a constant, because the pattern in IsValid matches against it.
    /// </summary>
    public const int Length = 9;

    /// <summary>
    /// A null key fails the pattern, so the character test runs only on a string of the right
    /// length. In the character pattern "and" binds tighter than "or", giving two ranges, 0-9 and
    /// a-f. "0123abcde" passes, "0123ABCDE" fails on its capitals and "0123abcd" on its length of
    /// eight. Only the form is tested, not whether an SDK knows the key.
    /// </summary>
    public static bool IsValid(string? key) =>
        key is { Length: Length } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}

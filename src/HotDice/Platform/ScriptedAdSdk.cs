/*
 * Lets a test play both sides of an ad SDK. The overridden methods append a line of text to a
 * shared list, and the test reads that list back as a copy. No event follows from a call: the test
 * picks a Fire method, which passes fixed sample data to the matching Raise method of the base
 * class. The ready flag joins the two sides, since firing interstitial-ready sets it and showing
 * an interstitial clears it.
 */
namespace HotDice.Platform;

/// <summary>
/// An SDK for tests: it records every call, says an interstitial is ready when told, and raises each
/// event only when the test fires it (from any thread, as a real SDK may).
/// </summary>
public sealed class ScriptedAdSdk : AdSdkBase
{
    /// <summary>
    /// Doubles as the lock object: recording, clearing and copying all hold it, so one thread may
    /// record while another reads.
    /// </summary>
    private readonly List<string> _calls = [];

    /// <summary>What the SDK was asked, oldest first ("LoadInterstitial", "Init:1a2b3c4d5", ...).</summary>
    public IReadOnlyList<string> Calls { get { lock (_calls) return [.. _calls]; } }

    /// <summary>
    /// Matches the whole recorded text, argument included: after Init("abc"), Count("Init") is 0
    /// and Count("Init:abc") is 1.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Whether an interstitial can be shown now; a show uses it up.</summary>
    public bool InterstitialIsReady { get; set; }

    private void Record(string call)
    {
        lock (_calls) _calls.Add(call);
    }

    public void ClearCalls()
    {
        lock (_calls) _calls.Clear();
    }

    public override string EngineVersion => "scripted 1.0";
    public override void ValidateIntegration() => Record(nameof(ValidateIntegration));
    public override void Init(string appKey) => Record($"{nameof(Init)}:{appKey}");
    public override void LoadBanner(BannerPosition position) => Record($"{nameof(LoadBanner)}:{position}");
    public override void LoadInterstitial() => Record(nameof(LoadInterstitial));
    /// <summary>
    /// Leaves no entry in Calls, so polling does not disturb a test that compares the list.
    /// </summary>
    public override bool IsInterstitialReady() => InterstitialIsReady;

    public override void ShowInterstitial()
    {
        Record(nameof(ShowInterstitial));
        // Cleared whether or not an ad was ready, and the call is recorded in both cases.
        InterstitialIsReady = false;
    }

    /// <summary>
    /// The flag is written as .NET formats a bool, with a capital:
    /// "SetManualLoadRewardedVideo:True".
    /// </summary>
    public override void SetManualLoadRewardedVideo(bool manual) => Record($"{nameof(SetManualLoadRewardedVideo)}:{manual}");
    public override void LoadRewardedVideo() => Record(nameof(LoadRewardedVideo));
    public override void ShowRewardedVideo() => Record(nameof(ShowRewardedVideo));
    public override void OnApplicationPause(bool paused) => Record($"{nameof(OnApplicationPause)}:{paused}");

    public static readonly AdInfo Info = new("scripted ad");
    public static readonly AdError Error = new(509, "no fill");

    public void FireInitializationCompleted() => RaiseInitializationCompleted();

    public void FireInterstitialReady()
    {
        // Set before the raise, so a handler that checks readiness sees true, and one that shows
        // the ad at once does not have its clearing of the flag overwritten.
        InterstitialIsReady = true;
        RaiseInterstitialReady(Info);
    }

    /// <summary>
    /// Leaves InterstitialIsReady as it was; a test that needs it false sets it itself.
    /// </summary>
    public void FireInterstitialLoadFailed() => RaiseInterstitialLoadFailed(Error);
    public void FireInterstitialOpened() => RaiseInterstitialOpened(Info);
    public void FireInterstitialClicked() => RaiseInterstitialClicked(Info);
    public void FireInterstitialShowSucceeded() => RaiseInterstitialShowSucceeded(Info);
    public void FireInterstitialShowFailed() => RaiseInterstitialShowFailed(Error, Info);
    public void FireInterstitialClosed() => RaiseInterstitialClosed(Info);
    public void FireBannerLoaded() => RaiseBannerLoaded(Info);
    public void FireBannerLoadFailed() => RaiseBannerLoadFailed(Error);
    public void FireBannerClicked() => RaiseBannerClicked(Info);
    public void FireBannerScreenPresented() => RaiseBannerScreenPresented(Info);
    public void FireBannerScreenDismissed() => RaiseBannerScreenDismissed(Info);
    public void FireBannerLeftApplication() => RaiseBannerLeftApplication(Info);
    public void FireRewardedOpened() => RaiseRewardedOpened(Info);
    public void FireRewardedClosed() => RaiseRewardedClosed(Info);
    public void FireRewardedAvailable() => RaiseRewardedAvailable(Info);
    public void FireRewardedUnavailable() => RaiseRewardedUnavailable();
    public void FireRewardedShowFailed() => RaiseRewardedShowFailed(Error, Info);
    public void FireRewardedRewarded() => RaiseRewardedRewarded(AdPlacement.Default, Info);
    public void FireRewardedClicked() => RaiseRewardedClicked(AdPlacement.Default, Info);
}

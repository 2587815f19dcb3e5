namespace HotDice.Platform;

/// <summary>An ad network whose ads the game draws itself: what shows, how far its video has run, and the presses on them.</summary>
public interface IHouseAdNetwork
{
    bool BannerShown { get; }
    bool InterstitialShowing { get; }
    bool RewardedShowing { get; }
    double VideoElapsed { get; }
    double VideoSeconds { get; }
    bool VideoWatched { get; }
    /// <summary>Runs the network's clock on real (unscaled) time.</summary>
    void Tick(double realSeconds);
    void ClickBanner();
    void ClickInterstitial();
    void CloseInterstitial();
    void ClickRewarded();
    void CloseRewarded();
}

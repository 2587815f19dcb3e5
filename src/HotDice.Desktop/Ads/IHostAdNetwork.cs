using HotDice.Platform;

namespace HotDice.Desktop.Ads;

/// <summary>An ad network as the desktop host drives it: the game's SDK, shown over a game, with timed answers.</summary>
public interface IHostAdNetwork : IAdSdk
{
    /// <summary>Puts the network's own overlays into the game.</summary>
    void Attach(Game game);

    /// <summary>Seconds until the network next answers on its own, so an idle frame sleeps no longer.</summary>
    double SecondsUntilNextEvent();
}

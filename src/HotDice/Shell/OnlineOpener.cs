using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>The menu's PLAY ONLINE button: it opens the online panel, built after the buttons, over them.</summary>
public sealed class OnlineOpener : Controller
{
    public OnlineMenuScript menu = null!;

    public void Open() => menu.Open();
}

using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The toast routine that message-showing classes share. Off Android it is the toast presenter
/// (2 s, bottom centre); this build has no Android bridge, so Android shows it the same way.
/// </summary>
internal static class Toast
{
    public static void Show(Game game, string message) => game.Toasts.Show(message);
}

using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>
/// The toast routine that message-showing classes share. Off Android the game's toast presenter shows it
/// (2 s, black, bottom centre). On Android the system's own short toast is made on the UI thread.
/// </summary>
internal static class Toast
{
    /// <summary>The app's activity class on Android, whose static field holds the running activity.</summary>
    public const string PlayerActivityClass = "org.hotdice.app.HotDiceActivity";
    public const string AndroidToastClass = "android.widget.Toast";
    /// <summary>Android's short toast length.</summary>
    public const int LengthShort = 0;

    public static void Show(Game game, string message)
    {
        // Without a bridge there is no way to the system's toast; the presenter is the next best thing.
        if (game.Services.Platform.Platform != RuntimePlatform.Android || game.Services.Java is not { } java)
        {
            game.Toasts.Show(message);
            return;
        }
        var activity = java.FindClass(PlayerActivityClass).GetStaticObject("currentActivity");
        if (activity is null) return;
        var toastClass = java.FindClass(AndroidToastClass);
        // The job runs later on Android's UI thread and reads only these three captured values.
        activity.Call("runOnUiThread", java.Runnable(() =>
        {
            var toast = toastClass.CallStaticObject("makeText", activity, message, LengthShort);
            toast?.Call("show");
        }));
    }
}

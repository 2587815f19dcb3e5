using HotDice.Desktop.Services;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Windowing;

/// <summary>
/// The window's size, place and fullscreen state: fitted to the screen the first time, restored from the
/// preferences after, written back when the player has moved or resized it, and F11 or Alt+Enter between
/// a window and borderless fullscreen.
/// </summary>
internal sealed class WindowKeeper(IPreferenceStore prefs, DesktopLog log, bool remember)
{
    /// <summary>A moved or resized window is written once it has held still this long, not on every step of a drag.</summary>
    public const double SaveAfterSeconds = 1.0;

    private ScreenRect _windowed;
    private ScreenRect _lastSeen;
    private double _changedAt = double.NaN;

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Sizes and places the hidden window, shows it, and fills the screen again if it was left so.</summary>
    public void Open()
    {
        var screens = Monitors.All();
        if (screens.Count > 0)
        {
            ScreenRect rect;
            bool full = false;
            if (remember && prefs.HasKey(WindowPrefKeys.WindowWidth) && prefs.HasKey(WindowPrefKeys.WindowHeight))
            {
                var saved = new ScreenRect(prefs.GetInt(WindowPrefKeys.WindowX), prefs.GetInt(WindowPrefKeys.WindowY),
                    prefs.GetInt(WindowPrefKeys.WindowWidth), prefs.GetInt(WindowPrefKeys.WindowHeight));
                rect = WindowFit.Restore(saved, screens.Select(s => s.WorkArea).ToList());
                full = prefs.GetInt(WindowPrefKeys.Fullscreen) == 1;
                log.Log($"window: restored {rect} (left at {saved}){(full ? ", fullscreen" : "")}");
            }
            else
            {
                int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, screens.Count - 1);
                var screen = screens[current];
                float dpi = Raylib.GetWindowScaleDPI().X;
                rect = WindowFit.FirstWindow(screen.WorkArea, screen.Monitor, dpi);
                log.Log($"window: first opened at {rect} on a screen of {screen.Monitor.Width}x{screen.Monitor.Height} (work area {screen.WorkArea}, scale {dpi:F2})");
            }
            Raylib.SetWindowSize(rect.Width, rect.Height);
            Raylib.SetWindowPosition(rect.X, rect.Y);
            _windowed = _lastSeen = rect;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (full) ToggleFullscreen();
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Between a window and borderless fullscreen on its monitor; the window comes back where it was.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        bool full = Fullscreen;
        log.Log($"window: {(full ? "fullscreen" : "windowed")} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        if (remember) prefs.SetInt(WindowPrefKeys.Fullscreen, full ? 1 : 0);
    }

    /// <summary>Once a frame: notes a windowed move or resize and writes it once it has held still.</summary>
    public void Track(double now)
    {
        if (!remember || Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var seen = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (seen != _lastSeen)
        {
            _lastSeen = seen;
            _changedAt = now;
        }
        if (!double.IsNaN(_changedAt) && now - _changedAt >= SaveAfterSeconds) Save();
    }

    /// <summary>Writes the windowed size and place (the fullscreen switch is written as it changes).</summary>
    public void Save()
    {
        if (!remember) return;
        _changedAt = double.NaN;
        if (!Fullscreen && !Raylib.IsWindowMinimized() && _lastSeen.Width > 0) _windowed = _lastSeen;
        if (_windowed.Width <= 0 || _windowed.Height <= 0) return;
        prefs.SetInt(WindowPrefKeys.WindowX, _windowed.X);
        prefs.SetInt(WindowPrefKeys.WindowY, _windowed.Y);
        prefs.SetInt(WindowPrefKeys.WindowWidth, _windowed.Width);
        prefs.SetInt(WindowPrefKeys.WindowHeight, _windowed.Height);
    }

    /// <summary>F11, or Enter with Alt held: the fullscreen switch, which the game never sees.</summary>
    public static bool IsFullscreenKey(KeyboardKey key, bool altDown) =>
        key == KeyboardKey.F11 || (altDown && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using HotDice.Desktop.Input;
using HotDice.Desktop.Rendering;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>One frame after another: input, the game's step, drawing when something changed, then rest.</summary>
internal sealed class FrameLoop(FrameLoopParts parts)
{
    /// <summary>
    /// The longest an idle frame sleeps, whatever the game says is due: the periodic refresh. Everything that
    /// moves on its own says when (the game's timers, the ads, the audio), so a shorter cap would only wake the
    /// process to find nothing to do.
    /// </summary>
    public const double MaxIdleSeconds = FrameChangeDetector.RefreshSeconds;

    /// <summary>The longest a hidden window's loop sleeps: showing it again wakes it at once, so this only bounds a stray wait.</summary>
    public const double MaxHiddenIdleSeconds = 5;

    /// <summary>Frames that change nothing before the loop sleeps: a controller may answer a change a frame later.</summary>
    public const int QuietFramesBeforeSleep = 3;

    private readonly HostOptions _options = parts.Options;
    private readonly Game _game = parts.Game;
    private readonly FramePacer _pacer = parts.Pacer;
    private readonly List<DrawItem> _items = new(256);
    private readonly List<DrawItem> _hits = new(256);
    private readonly DamageTracker _damage = new();
    private const int SwapsAfterResize = 2;
    private (int W, int H) _swappedSize = (-1, -1);
    private int _swapsLeft;
    private int _quiet;
    private long _lastVersion = -1;
    private double _slept;
    private bool _sleptInBackground;
    // Real seconds since this frame's start that the game was already given on waking from an idle sleep.
    private double _givenOnWaking;
    private float _gameSecondsOnWaking;
    private (int Gen0, int Gen1, int Gen2) _gcs;
    private int _uploads, _atlases;
    private bool _restarted;
    private string? _drawnAs;
    private ViewObject? _pressedBefore;
    private long _frameBytes;
    private readonly MemoryAccount _memory = new(parts.Log.Log);

    /// <summary>A frame that allocates more than this is named in the debug log like a slow one.</summary>
    public const long HeavyFrameBytes = 64 * 1024;

    /// <summary>
    /// Compiled optimised at once: a loop that runs for the whole game would otherwise be recompiled on the
    /// stack while it runs, and that one compile is a frame of 20-30 ms. The work of a frame is a method of
    /// its own, which the runtime tiers up in the background like any other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Run()
    {
        for (int frame = 1; ; frame++)
        {
            int code = Frame(frame);
            if (code >= 0) return code;
        }
    }

    /// <summary>One frame; the exit code when the game is over, else -1.</summary>
    public int Frame(int frame)
    {
        if (Raylib.WindowShouldClose() || parts.StopRequested()) return 0;
        float realDelta = _pacer.BeginFrame();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // On a scaled screen the window layer scales the picture up; text is rasterised for its real pixels.
        parts.Fonts.PixelScale = Raylib.GetWindowScaleDPI().X;
        // A window wider than tall gets the landscape canvas; the boards lay themselves out for it in their step.
        _game.SetCanvasSize(Canvas.For(width, height));
        _pressedBefore = _game.LastClicked;
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
        var scene = _game.SceneRoot;
        TakeInput(frame, Letterbox.For(width, height, _game.CanvasSize));
        TakePad(realDelta);

        Background();
        // After a sleep the game already had the time asleep; this frame's step is the rest of it.
        float dt = FrameDelta.For((float)(realDelta - _givenOnWaking), _givenOnWaking > 0 ? 0 : _slept, _sleptInBackground, _options.Scripted);
        float audioDt = dt + _gameSecondsOnWaking;
        (_givenOnWaking, _gameSecondsOnWaking) = (0, 0);
        double beforeStep = _pacer.WorkSeconds;
        _game.Step(dt);
        double stepped = _pacer.WorkSeconds;

        bool last = frame == _options.LastFrame;
        if (DrawIfChanged(frame, last, width, height) is not { } draw) return 1;
        parts.LookAhead?.Frame(_game, Letterbox.For(width, height, _game.CanvasSize).Scale);
        parts.Audio.Update(audioDt);
        // Faded to silence in the background: the mixer is given nothing to play until the window is back.
        if (_game.InBackground && !_game.Fading) parts.Audio.Suspend(true);
        double work = _pacer.WorkSeconds;
        ReportSlowFrame(frame, work, beforeStep, stepped, draw);
        Rest(draw);
        if (parts.Heap?.Tend(_pacer.Now) == true) parts.Log.Log($"heap: spare memory given back (trim {parts.Heap.Trims}, {parts.Heap.FreeAfterTrim / 1024} KB left free)");
        _memory.Tend(_pacer.Now, parts.Renderer);
        parts.Window.Track(_pacer.Now);
        parts.Stats.EndFrame(draw, work * 1000, sceneLoaded: scene != _game.SceneRoot);
        if (_slept == 0) _pacer.EndFrame();

        if (frame == 1) FirstFrameShown();
        return last ? 0 : -1;
    }

    /// <summary>Taps, the wheel, keys, scripted clicks and the autoplayer, in that order.</summary>
    private void TakeInput(int frame, Letterbox box)
    {
        var presses = parts.Presses;
        if (parts.EveryPress)
        {
            while (presses.TryTake(out var at)) Tap(box, at);
            if (presses.TakeExposed()) Invalidate();
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Tap(box, Raylib.GetMousePosition());
        }
        float wheel = parts.EveryPress ? presses.TakeWheel() : Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            // Wheel up shows what is above: the content moves down.
            _game.ScrollViewAt(box.ToCanvas(Raylib.GetMousePosition()), _hits)?.ScrollBy(-wheel * 60f);
        }
        // Every key pressed since the last frame, in order; raylib queues them.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Windowing.WindowKeeper.IsFullscreenKey((KeyboardKey)k, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            {
                parts.Window.ToggleFullscreen();
                Invalidate();
                continue;
            }
            if (KeyMap.From((KeyboardKey)k) is not { } key) continue;
            bool taken = _game.Keys.Press(key);
            if (parts.Log.Echo) parts.Log.Log($"key {key} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
        }
        var clicks = _options.Clicks;
        for (int i = 0; i < clicks.Count; i++)
            if (clicks[i].Frame == frame) _game.ClickAt(clicks[i].CanvasPoint, _hits);
        if (parts.AutoPlayer is { } auto)
        {
            if (auto.DoneLooking(_game))
            {
                auto.Restart(_game);
                _restarted = true;
            }
            else auto.Act(_game);
        }
    }

    /// <summary>A press goes to the button under the point where it was pressed, whatever the pointer did since.</summary>
    private void Tap(Letterbox box, Vector2 windowPoint)
    {
        var p = box.ToCanvas(windowPoint);
        if (!box.OnCanvas(p)) return;
        bool taken = _game.ClickAt(p, _hits);
        if (parts.Log.Echo) parts.Log.Log($"tap at {p.X:F0},{p.Y:F0} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
    }

    /// <summary>Whether the frame was drawn; null when the screenshot asked for could not be written.</summary>
    private bool? DrawIfChanged(int frame, bool last, int width, int height)
    {
        _game.BuildDrawList(_items);
        bool hidden = _game.InBackground;
        if (hidden) Invalidate();
        // Whole frames still owed after a change of size are drawn even when nothing in the game moved: the one
        // swapped at the new size may have landed in the old, smaller buffer.
        bool draw = !hidden && (_swapsLeft > 0 || parts.Changes.NeedsDraw(_game, _items, ToastDrawer.ToastsShowing(_game), width, height, _pacer.Now) || last || frame == 1);
        if (!draw) return false;
        var renderer = parts.Renderer;
        var shot = last ? _options.ScreenshotPath : null;
        // The GL library fits its back buffer to a new window size only at a swap: the first frames and those
        // after any change of size are whole and swapped in, and only then are frames shown by regions again.
        if (parts.Presenter is { } p && ((width, height) != _swappedSize || p.DrawableSize() != (width, height)))
        {
            _swappedSize = (width, height);
            _swapsLeft = SwapsAfterResize;
        }
        if (parts.Presenter is not { } presenter || _swapsLeft > 0)
        {
            if (_swapsLeft > 0) _swapsLeft--;
            _damage.Invalidate();
            _drawnAs = "whole, swapped in";
            Raylib.BeginDrawing();
            renderer.Draw(_game, _items, width, height);
            if (shot is not null && !parts.SaveScreenshot(shot, false)) return null;
            Raylib.EndDrawing();
            return true;
        }
        // The back buffer is never swapped away, so it still holds the last frame: only what changed is drawn and shown.
        bool whole = _damage.Find(_game, _items, renderer, width, height, _pacer.Now);
        _drawnAs = null;
        var regions = _damage.Regions;
        if (regions.Count == 0 && shot is null) return false;
        Raylib.BeginDrawing();
        if (whole && _damage.Under is { Count: > 0 } under) renderer.DrawOver(_game, _items, under.Count, under.Remake, _damage.UnderRegions, width, height);
        else if (whole) renderer.Draw(_game, _items, width, height);
        else renderer.DrawRegions(_game, _items, width, height, regions);
        presenter.Present(regions, height);
        // Read from the window when asked, so a region drawn but never shown fails the comparison with whole frames.
        if (shot is not null && !parts.SaveScreenshot(shot, _options.ScreenshotFromWindow)) return null;
        // What ending a frame does besides the swap: input comes in for the next one.
        Raylib.PollInputEvents();
        return regions.Count > 0;
    }

    /// <summary>For the debug log at exit.</summary>
    public string DrawingSummary => _damage.ToString();

    /// <summary>Forgets what the window shows, so the next frame is drawn whole.</summary>
    private void Invalidate()
    {
        parts.Changes.Invalidate();
        _damage.Invalidate();
    }

    private void ReportSlowFrame(int frame, double work, double beforeStep, double stepped, bool draw)
    {
        var renderer = parts.Renderer;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameBytes;
        bool slow = work * 1000 > FrameStats.StallMs, heavy = allocated > HeavyFrameBytes;
        if ((slow || heavy) && frame > 1)
            parts.Log.Log($"{(slow ? "slow" : "heavy")} frame {frame} at {_pacer.Now:F1} s on {_game.ActiveSceneName}{(_restarted ? ", a new game" : "")}: {work * 1000:F1} ms, {allocated / 1024} KB allocated ({beforeStep * 1000:F1} ms input, {(stepped - beforeStep) * 1000:F1} ms step), {(draw ? "drawn " + (_drawnAs ?? _damage.LastFrame) : "not drawn")}{(_game.LastClicked is { } pressed && pressed != _pressedBefore ? $", after a press of '{pressed.Name}'" : "")}; garbage collections {GC.CollectionCount(0) - _gcs.Gen0}/{GC.CollectionCount(1) - _gcs.Gen1}/{GC.CollectionCount(2) - _gcs.Gen2} (gen 0/1/2), {renderer.Uploads - _uploads} texture(s) (last '{renderer.LastUpload}') and {renderer.FontAtlases - _atlases} font atlas(es) made{(renderer.Made.Any ? ": " + renderer.Made.Take() : "")}");
        renderer.Made.Clear();
        _restarted = false;
        _gcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _uploads = renderer.Uploads;
        _atlases = renderer.FontAtlases;
    }

    /// <summary>The first pad's buttons and its left stick, through the same presses as the keys.</summary>
    private void TakePad(float realDelta)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _game.Keys.PadConnected)
        {
            _game.Keys.PadConnected = connected;
            parts.Log.Log(connected ? $"pad: connected ({Raylib.GetGamepadName_(0)})" : "pad: disconnected");
        }
        if (!connected) return;
        foreach (var (raylibButton, button) in PadMap.Buttons)
            if (Raylib.IsGamepadButtonPressed(0, raylibButton)) PressPad(button);
        if (_stick.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), realDelta) is { } push)
            PressPad(push);
    }

    private void PressPad(PadButton button)
    {
        bool taken = _game.Keys.Press(button);
        if (parts.Log.Echo) parts.Log.Log($"pad {button} on {(taken && _game.LastClicked is { } o ? o.Name : "nothing")}");
    }

    private readonly PadStick _stick = new();

    /// <summary>
    /// Minimised or hidden, the game pauses whole and its sound fades; a window behind another rests the menu's
    /// pulse. Scripted runs leave the focus alone, so they play the same on any desktop.
    /// </summary>
    private void Background()
    {
        bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (hidden != _game.InBackground)
        {
            if (!hidden) parts.Audio.Suspend(false);
            _game.SetBackground(hidden);
        }
        if (!_options.Scripted) _game.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>After a frame that showed nothing new: sleep until something is due, or just take in input.</summary>
    private void Rest(bool draw)
    {
        _slept = 0;
        if (draw || _game.ViewVersion != _lastVersion || parts.Changes.Moving) _quiet = 0;
        else _quiet++;
        _lastVersion = _game.ViewVersion;
        if (draw) return;
        double idle = _options.Scripted || parts.AutoPlayer is not null || _quiet < QuietFramesBeforeSleep ? 0 : IdleSeconds();
        if (idle > _pacer.Period && parts.Waiter is { } waiter)
        {
            // Nothing moves and nothing is due before then: sleep in the window layer until input or the deadline.
            waiter.Wait(idle);
            _slept = idle;
            _sleptInBackground = _game.InBackground;
            StepOverSleep();
        }
        else
        {
            // Nothing new to show: keep the picture on screen and only take in input.
            Raylib.PollInputEvents();
        }
    }

    /// <summary>
    /// The time asleep passes in the game as the sleep ends, before the press that ended it is taken in: so each
    /// press comes at the game time it was made. Taken in first and stepped after, a press woke into the clock of
    /// before the sleep, and the step that followed gave a turn started by it the whole sleep in one frame (the
    /// computer looked at its throw before a die had landed) and put the sleep between two taps of a double tap.
    /// A sleep in the background is no game time at all.
    /// </summary>
    private void StepOverSleep()
    {
        if (_sleptInBackground || _options.Scripted) return;
        double sinceStart = _pacer.WorkSeconds;
        float asleep = FrameDelta.For((float)sinceStart, _slept, sleptInBackground: false, scripted: false);
        _game.Step(asleep);
        (_givenOnWaking, _gameSecondsOnWaking) = (sinceStart, asleep);
    }

    private void FirstFrameShown()
    {
        parts.Startup.Mark("first frame");
        parts.Log.Log($"first frame drawn {parts.Startup.TotalMs:F0} ms after start ({parts.Startup}); " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled by the JIT in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} of them on this thread in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms; " +
            $"{GC.CollectionCount(0)} garbage collections before it, {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms paused");
        // Start-up's garbage (painted pixels now on the GPU, synthesis buffers) is given back to the
        // system once, while the first picture is already up.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        parts.Heap?.TrimNow(_pacer.Now);
    }

    /// <summary>A pad is read by polling, not by events that end a sleep: with one connected, idle frames wake often enough to feel it.</summary>
    public const double MaxIdleWithPadSeconds = 1.0 / 30;

    private double MaxIdle() =>
        _game.InBackground && !_game.Fading ? MaxHiddenIdleSeconds : _game.Keys.PadConnected ? MaxIdleWithPadSeconds : MaxIdleSeconds;

    /// <summary>How long the loop may sleep: until the game, the ads or the audio next need a frame.</summary>
    private double IdleSeconds() =>
        Math.Min(Math.Min(MaxIdle(), _game.SecondsUntilNextWork()),
            Math.Min(parts.Ads.SecondsUntilNextEvent(), parts.Audio.SecondsUntilAttention()));
}

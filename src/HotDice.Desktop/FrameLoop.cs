using System.Runtime.CompilerServices;
using HotDice.Desktop.Rendering;
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>One frame after another: input, the game's step, drawing when something changed, then rest.</summary>
internal sealed class FrameLoop(FrameLoopParts parts)
{
    private readonly HostOptions _options = parts.Options;
    private readonly Game _game = parts.Game;
    private readonly FramePacer _pacer = parts.Pacer;
    private readonly IFramePresenter _presenter = parts.Presenter;
    private readonly List<DrawItem> _items = new(256);
    private readonly FrameRest _rest = new(parts);

    /// <summary>
    /// Compiled optimised at once: a loop that runs for the whole game would otherwise be recompiled on the
    /// stack while it runs, and that one compile is a frame of 20-30 ms. The work of a frame is a method of
    /// its own, which the runtime tiers up in the background like any other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Run()
    {
        var input = new FrameInput(parts, Invalidate);
        var after = new FrameAftercare(parts, input);
        for (int frame = 1; ; frame++)
        {
            int code = Frame(frame, input, after);
            if (code >= 0) return code;
        }
    }

    /// <summary>One frame: input, the game's step, the picture shown if it changed, then rest. The exit code when the game is over, else -1.</summary>
    private int Frame(int frame, FrameInput input, FrameAftercare after)
    {
        if (Raylib.WindowShouldClose() || parts.StopRequested()) return 0;
        float realDelta = _pacer.BeginFrame();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // On a scaled screen the window layer scales the picture up; text is rasterised for its real pixels.
        parts.Fonts.PixelScale = Raylib.GetWindowScaleDPI().X;
        // A window wider than tall gets the landscape canvas; the boards lay themselves out for it in their step.
        _game.SetCanvasSize(Canvas.For(width, height));
        after.Begin();
        var scene = _game.SceneRoot;
        input.Take(frame, Letterbox.For(width, height, _game.CanvasSize), realDelta);

        Background();
        var (dt, audioDt) = _rest.Delta(realDelta);
        double beforeStep = _pacer.WorkSeconds;
        _game.Step(dt);
        after.Stepped(beforeStep, _pacer.WorkSeconds);

        bool last = frame == _options.LastFrame;
        if (Present(frame, last, width, height) is not { } draw) return 1;
        double work = after.Shown(frame, Letterbox.For(width, height, _game.CanvasSize).Scale, audioDt, draw, _presenter.LastFrame);
        bool slept = _rest.Rest(draw);
        after.Rested(draw, work, sceneLoaded: scene != _game.SceneRoot);
        if (!slept) _pacer.EndFrame();

        if (frame == 1) after.FirstFrameShown();
        return last ? 0 : -1;
    }

    /// <summary>Whether the frame was drawn; null when the screenshot asked for could not be written.</summary>
    private bool? Present(int frame, bool last, int width, int height)
    {
        _game.BuildDrawList(_items);
        bool hidden = _game.InBackground;
        if (hidden) Invalidate();
        bool draw = !hidden && (_presenter.Owes || parts.Changes.NeedsDraw(_game, _items, ToastDrawer.ToastsShowing(_game), width, height, _pacer.Now) || last || frame == 1);
        if (!draw) return false;
        return _presenter.Present(new FrameToShow(_game, _items, width, height, _pacer.Now, last ? _options.ScreenshotPath : null));
    }

    /// <summary>For the debug log at exit; null when frames are drawn whole.</summary>
    public string? DrawingSummary => _presenter.Summary;

    /// <summary>Forgets what the window shows, so the next frame is drawn whole.</summary>
    private void Invalidate()
    {
        parts.Changes.Invalidate();
        _presenter.Invalidate();
    }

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
}

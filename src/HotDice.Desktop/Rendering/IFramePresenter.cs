using HotDice.Platform;

namespace HotDice.Desktop.Rendering;

/// <summary>What a frame to be shown is: its items in drawing order, the window's size, the time, and where to write its picture if asked.</summary>
internal readonly record struct FrameToShow(Game Game, IReadOnlyList<DrawItem> Items, int Width, int Height, double Now, string? Screenshot);

/// <summary>Puts a frame that changed on the screen, whole or in the regions that changed.</summary>
internal interface IFramePresenter
{
    /// <summary>Frames are owed even when nothing in the game moved (after a change of size).</summary>
    bool Owes { get; }

    /// <summary>Draws and shows the frame; whether anything new was shown, null when the screenshot asked for could not be written.</summary>
    bool? Present(in FrameToShow frame);

    /// <summary>Forgets what the window shows, so the next frame is drawn whole.</summary>
    void Invalidate();

    /// <summary>How the last frame was drawn, for the debug log's account of a slow frame.</summary>
    string LastFrame { get; }

    /// <summary>For the debug log at exit; null when there is nothing to tell.</summary>
    string? Summary { get; }
}

/// <summary>Every drawn frame whole and swapped in: works on every system.</summary>
internal sealed class WholeFrames(CanvasRenderer renderer, Func<string, bool, bool> saveScreenshot) : IFramePresenter
{
    public bool Owes => false;
    public string LastFrame => "whole, swapped in";
    public string? Summary => null;
    public void Invalidate() { }

    public bool? Present(in FrameToShow frame)
    {
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Draw(frame.Game, frame.Items, frame.Width, frame.Height);
        if (frame.Screenshot is { } shot && !saveScreenshot(shot, false)) return null;
        Raylib_cs.Raylib.EndDrawing();
        return true;
    }
}

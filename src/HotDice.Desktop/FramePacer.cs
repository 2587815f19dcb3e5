using System.Diagnostics;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>Holds frames to a steady rate with the host's own clock, whether a frame was drawn or not.</summary>
internal sealed class FramePacer(int fps)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _period = 1.0 / fps;
    private double _frameStart;
    private double _lastStart = double.NaN;

    public double Now => _clock.Elapsed.TotalSeconds;
    public double Period => _period;

    /// <summary>Seconds since this frame began: its work so far (and its sleep, once it has slept).</summary>
    public double WorkSeconds => Now - _frameStart;

    /// <summary>Starts a frame; returns the real time since the previous one began.</summary>
    public float BeginFrame()
    {
        _frameStart = Now;
        float delta = double.IsNaN(_lastStart) ? 0f : (float)(_frameStart - _lastStart);
        _lastStart = _frameStart;
        return delta;
    }

    /// <summary>Waits out the rest of the frame (vsync may already have).</summary>
    public void EndFrame()
    {
        double left = _frameStart + _period - Now;
        // Sleep through most of it; raylib's wait spins for a share of what it is given, so it gets only the end.
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        left = _frameStart + _period - Now;
        if (left > 0.0002) Raylib.WaitTime(left);
    }
}

using System.Diagnostics;

namespace HotDice.Desktop;

/// <summary>
/// What the loop costs, for the debug log at exit: bytes the frame thread allocates a frame, the share of
/// one core the process uses and the longest frame's work (input to the end of drawing, not the wait for
/// the next frame), all counted after a warm-up (textures, fonts and first-time paths are made then).
/// </summary>
internal sealed class FrameStats(int warmUpFrames)
{
    private long _allocStart;
    private TimeSpan _cpuStart;
    private double _wallStart;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _lastAlloc;
    private long _maxFrame;
    private int _frames;
    private int _drawn;
    private int _seen;
    private double _worstMs;
    private int _over20;
    private int _sceneFrames;
    private long _sceneBytes;

    /// <summary>Frames whose work took longer than this count as stalls.</summary>
    public const double StallMs = 20;

    /// <param name="sceneLoaded">The frame loaded a scene (a new game, a menu): counted apart from the steady frames.</param>
    public void EndFrame(bool drawn, double workMs = 0, bool sceneLoaded = false)
    {
        _seen++;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_seen == warmUpFrames)
        {
            _allocStart = now;
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _wallStart = _wall.Elapsed.TotalSeconds;
        }
        else if (_seen > warmUpFrames)
        {
            _frames++;
            if (drawn) _drawn++;
            _maxFrame = Math.Max(_maxFrame, now - _lastAlloc);
            if (sceneLoaded)
            {
                _sceneFrames++;
                _sceneBytes += now - _lastAlloc;
            }
            _worstMs = Math.Max(_worstMs, workMs);
            if (workMs > StallMs) _over20++;
        }
        _lastAlloc = now;
    }

    public override string ToString()
    {
        if (_frames == 0) return $"frames: {_seen} (too few to measure after {warmUpFrames} of warm-up)";
        double bytes = (double)(_lastAlloc - _allocStart) / _frames;
        double steady = (double)(_lastAlloc - _allocStart - _sceneBytes) / Math.Max(1, _frames - _sceneFrames);
        double wall = _wall.Elapsed.TotalSeconds - _wallStart;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalSeconds;
        return $"frames: {_frames} after warm-up, {_drawn} drawn; {bytes:F1} B allocated a frame (most in one: {_maxFrame} B; " +
            $"{steady:F1} B a frame without the {_sceneFrames} that loaded a scene, {_sceneBytes / Math.Max(1, _sceneFrames) / 1024} KB each); " +
            $"CPU {100 * cpu / Math.Max(wall, 1e-9):F1}% of one core over {wall:F1} s; " +
            $"longest frame {_worstMs:F1} ms, {_over20} over {StallMs:F0} ms";
    }
}

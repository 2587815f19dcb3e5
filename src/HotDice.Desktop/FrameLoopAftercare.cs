using HotDice.Desktop.Rendering;
using HotDice.Platform;

namespace HotDice.Desktop;

/// <summary>What follows a frame once it is shown: the look-ahead painting, the sound, the slow-frame report, the heap and the window kept.</summary>
internal sealed class FrameAftercare(FrameLoopParts parts, FrameInput input)
{
    /// <summary>A frame that allocates more than this is named in the debug log like a slow one.</summary>
    public const long HeavyFrameBytes = 64 * 1024;

    private readonly Game _game = parts.Game;
    private readonly FramePacer _pacer = parts.Pacer;
    private readonly MemoryAccount _memory = new(parts.Log.Log);
    private (int Gen0, int Gen1, int Gen2) _gcs;
    private int _uploads, _atlases;
    private ViewObject? _pressedBefore;
    private long _frameBytes;
    private double _beforeStep, _stepped;

    /// <summary>Before the frame's input is read.</summary>
    public void Begin()
    {
        _pressedBefore = _game.LastClicked;
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The work seconds of the frame when its step began and ended, for the report.</summary>
    public void Stepped(double before, double after) => (_beforeStep, _stepped) = (before, after);

    /// <summary>After the frame is shown, before the loop rests; the frame's work in seconds.</summary>
    public double Shown(int frame, float scale, float audioDt, bool draw, string drawnAs)
    {
        parts.LookAhead?.Frame(_game, scale);
        parts.Audio.Update(audioDt);
        // Faded to silence in the background: the mixer is given nothing to play until the window is back.
        if (_game.InBackground && !_game.Fading) parts.Audio.Suspend(true);
        double work = _pacer.WorkSeconds;
        ReportSlowFrame(frame, work, draw, drawnAs);
        return work;
    }

    /// <summary>After the rest: memory given back, the window's place kept, the frame counted.</summary>
    public void Rested(bool draw, double work, bool sceneLoaded)
    {
        if (parts.Heap?.Tend(_pacer.Now) == true) parts.Log.Log($"heap: spare memory given back (trim {parts.Heap.Trims}, {parts.Heap.FreeAfterTrim / 1024} KB left free)");
        _memory.Tend(_pacer.Now, parts.Renderer);
        parts.Window.Track(_pacer.Now);
        parts.Stats.EndFrame(draw, work * 1000, sceneLoaded);
    }

    private void ReportSlowFrame(int frame, double work, bool draw, string drawnAs)
    {
        var renderer = parts.Renderer;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameBytes;
        bool slow = work * 1000 > FrameStats.StallMs, heavy = allocated > HeavyFrameBytes;
        if ((slow || heavy) && frame > 1)
            parts.Log.Log($"{(slow ? "slow" : "heavy")} frame {frame} at {_pacer.Now:F1} s on {_game.ActiveSceneName}{(input.Restarted ? ", a new game" : "")}: {work * 1000:F1} ms, {allocated / 1024} KB allocated ({_beforeStep * 1000:F1} ms input, {(_stepped - _beforeStep) * 1000:F1} ms step), {(draw ? "drawn " + drawnAs : "not drawn")}{(_game.LastClicked is { } pressed && pressed != _pressedBefore ? $", after a press of '{pressed.Name}'" : "")}; garbage collections {GC.CollectionCount(0) - _gcs.Gen0}/{GC.CollectionCount(1) - _gcs.Gen1}/{GC.CollectionCount(2) - _gcs.Gen2} (gen 0/1/2), {renderer.Uploads - _uploads} texture(s) (last '{renderer.LastUpload}') and {renderer.FontAtlases - _atlases} font atlas(es) made{(renderer.Made.Any ? ": " + renderer.Made.Take() : "")}");
        renderer.Made.Clear();
        input.Restarted = false;
        _gcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _uploads = renderer.Uploads;
        _atlases = renderer.FontAtlases;
    }

    /// <summary>Once, when the first picture is up.</summary>
    public void FirstFrameShown()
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
}

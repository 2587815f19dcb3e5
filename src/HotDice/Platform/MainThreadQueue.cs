using System.Collections.Concurrent;

namespace HotDice.Platform;

/// <summary>
/// Work handed to the game's thread from anywhere (the ad SDK's events). The frame step runs it; nothing
/// waits on a lock, and what is posted while the queue runs waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    internal void RunPending()
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var work); n--) work();
    }
}

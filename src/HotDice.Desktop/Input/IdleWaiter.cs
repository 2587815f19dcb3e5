using System.Diagnostics;
using HotDice.Desktop.Systems;
using Raylib_cs;

namespace HotDice.Desktop.Input;

/// <summary>
/// Lets an idle frame sleep in the window layer until an input event comes or a time is up, whichever is
/// first. raylib's event waiting has no timeout, so a small thread posts an empty event at the deadline.
/// Input that arrives during the wait is queued by raylib as usual (its per-frame reset runs before the wait).
/// </summary>
internal sealed class IdleWaiter : IDisposable
{
    private readonly Action _postEmptyEvent;
    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private double _deadline = double.PositiveInfinity;
    private bool _disposed;

    private IdleWaiter(Action postEmptyEvent)
    {
        _postEmptyEvent = postEmptyEvent;
        _thread = new Thread(Run) { IsBackground = true, Name = "idle wake" };
        _thread.Start();
    }

    /// <summary>A waiter for the open window, or null (with the reason) where its wait cannot be ended from outside.</summary>
    public static IdleWaiter? TryCreate(HostSystem system, out string why) =>
        WindowEvents.EmptyEventPoster(system, out why) is { } post ? new IdleWaiter(post) : null;

    /// <summary>Takes in input events, waiting up to <paramref name="seconds"/> for the first one.</summary>
    public void Wait(double seconds)
    {
        lock (_gate)
        {
            _deadline = _clock.Elapsed.TotalSeconds + seconds;
            Monitor.Pulse(_gate);
        }
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        lock (_gate) _deadline = double.PositiveInfinity;
    }

    /// <summary>Ends a wait now, from any thread.</summary>
    public void WakeNow()
    {
        lock (_gate)
        {
            if (_disposed) return;
        }
        _postEmptyEvent();
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_disposed)
                {
                    double left = _deadline - _clock.Elapsed.TotalSeconds;
                    if (left <= 0) break;
                    if (double.IsPositiveInfinity(left)) Monitor.Wait(_gate);
                    else Monitor.Wait(_gate, TimeSpan.FromSeconds(left));
                }
                if (_disposed) return;
                _deadline = double.PositiveInfinity;
            }
            // Thread-safe in the window layer; a post after the frame already woke is taken in by the next poll.
            _postEmptyEvent();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.Pulse(_gate);
        }
    }
}

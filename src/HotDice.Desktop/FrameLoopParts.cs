using HotDice.Desktop.Ads;
using HotDice.Desktop.Audio;
using HotDice.Desktop.Input;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Services;
using HotDice.Platform;

namespace HotDice.Desktop;

/// <summary>What the frame loop works with, made once by the host before the first frame.</summary>
internal sealed class FrameLoopParts
{
    public required HostOptions Options { get; init; }
    public required Game Game { get; init; }
    public required DesktopLog Log { get; init; }
    public required FramePacer Pacer { get; init; }
    public required IHostAudio Audio { get; init; }
    public required CanvasRenderer Renderer { get; init; }
    public required FontSet Fonts { get; init; }
    public required FrameChangeDetector Changes { get; init; }
    public required FrameStats Stats { get; init; }
    public required IHostAdNetwork Ads { get; init; }
    public required StartupTimer Startup { get; init; }

    /// <summary>Presses gathered between frames by the window layer's hook; read once a frame when <see cref="EveryPress"/> is false.</summary>
    public required PointerPresses Presses { get; init; }
    public required bool EveryPress { get; init; }

    /// <summary>Sleeps an idle frame in the window layer; null where it cannot, and idle frames sleep a frame at a time.</summary>
    public IdleWaiter? Waiter { get; init; }

    /// <summary>True once a signal asked the game to end.</summary>
    public required Func<bool> StopRequested { get; init; }

    /// <summary>Draws and shows a frame that changed: whole, or only its changed regions where the window layer can.</summary>
    public required IFramePresenter Presenter { get; init; }

    public AutoPlayer? AutoPlayer { get; init; }

    /// <summary>Makes the pictures and atlases a screen may show ready off the main thread; null leaves them to their first draw.</summary>
    public LookAhead? LookAhead { get; init; }

    /// <summary>Gives the C allocator's spare pages back; null where nothing is trimmed.</summary>
    public HeapKeeper? Heap { get; init; }

    /// <summary>The window's size, place and fullscreen switch.</summary>
    public required Windowing.WindowKeeper Window { get; init; }
}

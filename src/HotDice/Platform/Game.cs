using System.Numerics;

namespace HotDice.Platform;

/// <summary>
/// One running game: its clock, scheduler, scenes, singletons and class-wide state. Nothing is
/// process-wide, so any number of games may run side by side (parallel tests, simulations).
/// Controllers reach their game through <see cref="Current"/>, which is set while the game runs.
/// </summary>
public sealed class Game
{
    [ThreadStatic] private static Game? _current;

    private readonly Dictionary<string, ISceneLayout> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _classState = [];
    private readonly List<Controller> _controllers = [];
    private List<Controller>? _awaitingBuild;
    private string? _pendingScene;
    private double _fixedAccumulator;
    private ViewObject _sceneRoot;

    /// <summary>
    /// Caps the fixed ticks of one frame, so a stall is not followed by a spiral of catch-up. Eight ticks
    /// are 0.16 s of game time, a little more than the host's largest frame step (0.1 s, five ticks), so
    /// a frame the host lets through is never cut short; only a longer stall loses ticks.
    /// </summary>
    public const int MaxFixedTicksPerFrame = 8;

    public Game(GameServices? services = null, IEnumerable<ISceneLayout>? scenes = null)
    {
        Services = services ?? new GameServices();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Tweens = new Tweens(Clock);
        Toasts = Services.Toasts ?? new ToastBoard(Clock);
        Keys = new KeyboardInput(this);
        PersistentRoot = new ViewObject(this, "[persistent]") { IsRoot = true };
        _sceneRoot = new ViewObject(this, "[no scene]") { IsRoot = true };
        foreach (var s in scenes ?? []) RegisterScene(s);
    }

    /// <summary>The game whose code is running on this thread.</summary>
    public static Game Current => _current ?? throw new InvalidOperationException("No game is running on this thread.");

    public GameServices Services { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public Tweens Tweens { get; }
    public IToastPresenter Toasts { get; }
    public KeyboardInput Keys { get; }
    /// <summary>Work from other threads (ad SDK events), run by the frame step.</summary>
    public MainThreadQueue MainThread { get; } = new();
    public IPreferenceStore Preferences => Services.Preferences;
    public IAudioOutput Audio => Services.Audio;
    public IRandomSource Random => Services.Random;
    public IRandomSource CosmeticRandom => Services.CosmeticRandom;
    public IDebugLog Log => Services.Log;

    public ViewObject PersistentRoot { get; }
    public ViewObject SceneRoot => _sceneRoot;
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>
    /// Grows whenever anything the screen shows changes (a widget, a position, a node shown or hidden,
    /// a scene load), so a renderer can skip frames that would look the same without comparing them.
    /// </summary>
    public long ViewVersion { get; private set; }

    internal void ViewChanged() => ViewVersion++;

    /// <summary>
    /// Real seconds until the game has something to do by itself (a delayed call, a task, a tween, a scene
    /// load, posted work): 0 when it is busy every frame, infinity when only input can change it. A host may
    /// wait that long for input without stepping.
    /// </summary>
    public double SecondsUntilNextWork()
    {
        if (Fading) return 0;
        if (InBackground) return double.PositiveInfinity;
        if (_pendingScene is not null || MainThread.Pending > 0 || Tweens.AnyRunning) return 0;
        double due = Scheduler.NextDue;
        if (double.IsPositiveInfinity(due)) return double.PositiveInfinity;
        // Frozen game time brings nothing due; an unscaled wait (an ad) is the host's to time.
        if (Clock.TimeScale <= 0) return double.PositiveInfinity;
        return Math.Max(0, (due - Clock.Time) / Clock.TimeScale);
    }

    /// <summary>The view object that received the last click.</summary>
    public ViewObject? LastClicked { get; private set; }

    public void RegisterScene(ISceneLayout layout) => _scenes[layout.Name] = layout;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly Game? _previous;
        internal Scope(Game game)
        {
            _previous = _current;
            _current = game;
        }
        public void Dispose() => _current = _previous;
    }

    /// <summary>State that the game's code treats as class-wide; one copy per game.</summary>
    public T ClassState<T>() where T : class, new()
    {
        if (!_classState.TryGetValue(typeof(T), out var s)) _classState[typeof(T)] = s = new T();
        return (T)s;
    }

    /// <summary>Queues a scene load; it happens before the next frame, after the current one finishes.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        using var _ = Enter();
        ApplyPendingScene();
    }

    private void ApplyPendingScene()
    {
        var name = _pendingScene;
        if (name is null) return;
        _pendingScene = null;
        DestroyTree(_sceneRoot);
        Tweens.ForgetEnded();
        _sceneRoot = new ViewObject(this, name) { IsRoot = true };
        ViewChanged();
        ActiveSceneName = name;
        LastClicked = null;
        Keys.Reset();
        _awaitingBuild = [];
        _scenes[name].Build(this, _sceneRoot);
        var built = _awaitingBuild;
        _awaitingBuild = null;
        LayoutCheck.Verify(name, built);
        foreach (var c in built)
            if (!c.Owner.IsDestroyed && c.Owner.ActiveInHierarchy && !c.Awoken) WakeUp(c);
        // Sources set to play on their own start once the scene's duplicates have removed themselves.
        foreach (var node in _sceneRoot.SelfAndDescendants().Concat(PersistentRoot.SelfAndDescendants()))
            foreach (var source in node.GetAll<AudioSource>())
                if (source.PlayOnAwake && node.ActiveInHierarchy && !source.IsPlaying) source.Play();
    }

    /// <summary>One frame: scene load, starts, posted work, fixed ticks, frame step, delayed calls, timed tasks, tweens.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        bool fading = Fading;
        if (fading) StepFade(realDeltaSeconds);
        // In the background only the fade moves: a computer's turn, an ad's timer or a round's delay waits for the player.
        if (InBackground)
        {
            // From here a hidden game has nothing left to do until it is shown again.
            if (fading && !Fading) Log.Log("background: faded to silence; nothing runs until the window is back");
            return;
        }
        using var _ = Enter();
        ApplyPendingScene();
        RunStarts();
        MainThread.RunPending();

        float scaled = realDeltaSeconds * Clock.TimeScale;
        Clock.Frame++;
        Clock.UnscaledTime += realDeltaSeconds;
        Clock.UnscaledDeltaTime = realDeltaSeconds;

        _fixedAccumulator += scaled;
        int ticks = 0;
        while (_fixedAccumulator >= GameClock.FixedStep - 1e-9 && ticks < MaxFixedTicksPerFrame)
        {
            _fixedAccumulator -= GameClock.FixedStep;
            ticks++;
            Clock.FixedTicks++;
            Clock.DeltaTime = GameClock.FixedStep;
            foreach (var c in LiveControllers()) if (c.IsLive) c.FixedUpdate();
        }
        if (ticks == MaxFixedTicksPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, GameClock.FixedStep);

        Clock.Time += scaled;
        Clock.DeltaTime = scaled;
        foreach (var c in LiveControllers()) if (c.IsLive) c.Update();
        Scheduler.RunDueCalls();
        Scheduler.ResumeTasks();
        Tweens.Advance();
        _controllers.RemoveAll(c => c.Owner.IsDestroyed);
        // The game time the fade took, after this frame's: the time away itself must not count.
        if (fading && !Fading) Log.Log($"background: sound back in full at {Clock.Time:F2} s of game time");
    }

    private void RunStarts()
    {
        foreach (var c in LiveControllers())
        {
            if (c.Started || !c.IsLive) continue;
            c.Started = true;
            c.Start();
        }
    }

    private readonly List<Controller> _live = [];

    /// <summary>A snapshot of the controllers to call, reused so the loop allocates nothing per frame.</summary>
    private List<Controller> LiveControllers()
    {
        _live.Clear();
        foreach (var c in _controllers)
            if (c.IsLive) _live.Add(c);
        return _live;
    }

    internal void OnControllerAdded(Controller c)
    {
        _controllers.Add(c);
        if (_awaitingBuild is not null) { _awaitingBuild.Add(c); return; }
        if (c.Owner.ActiveInHierarchy)
        {
            using var _ = Enter();
            WakeUp(c);
        }
    }

    private static void WakeUp(Controller c)
    {
        c.Awoken = true;
        c.Awake();
        if (c.Enabled && !c.Owner.IsDestroyed && c.Owner.ActiveInHierarchy) c.OnEnable();
    }

    internal void OnActiveChanged(ViewObject obj, bool wasActive)
    {
        if (_awaitingBuild is not null) return;
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        using var _ = Enter();
        Propagate(obj, now);
    }

    private void Propagate(ViewObject obj, bool nowActive)
    {
        // Callbacks may add or remove components and children: each level walks a copy, from a pool, so showing and
        // hiding allocates nothing once the pool holds as many copies as the deepest nesting needed.
        var components = RentCopy(_componentCopies, obj.Components);
        try
        {
            foreach (var comp in components)
            {
                if (comp is not Controller c || obj.IsDestroyed) continue;
                if (nowActive)
                {
                    if (!c.Awoken) WakeUp(c);
                    else if (c.Enabled) c.OnEnable();
                }
                else if (c.Awoken && c.Enabled)
                {
                    c.OnDisable();
                    Scheduler.StopTasks(c);
                }
            }
        }
        finally
        {
            Return(_componentCopies, components);
        }
        var children = RentCopy(_childCopies, obj.Children);
        try
        {
            foreach (var child in children)
                if (child.ActiveSelf) Propagate(child, nowActive);
        }
        finally
        {
            Return(_childCopies, children);
        }
    }

    private readonly Stack<List<Component>> _componentCopies = new();
    private readonly Stack<List<ViewObject>> _childCopies = new();

    private static List<T> RentCopy<T>(Stack<List<T>> pool, IReadOnlyList<T> items)
    {
        var copy = pool.Count > 0 ? pool.Pop() : new List<T>(Math.Max(4, items.Count));
        for (int i = 0; i < items.Count; i++) copy.Add(items[i]);
        return copy;
    }

    private static void Return<T>(Stack<List<T>> pool, List<T> copy)
    {
        copy.Clear();
        pool.Push(copy);
    }

    /// <summary>The app goes to the background (true) or comes back (false); every live controller hears it.</summary>
    public void ApplicationPause(bool paused)
    {
        using var _ = Enter();
        foreach (var c in LiveControllers().ToArray()) if (c.IsLive) c.OnApplicationPause(paused);
    }

    /// <summary>How long the sound takes to fade out when the game is hidden, and back in when it returns.</summary>
    public const float BackgroundFadeSeconds = 0.5f;

    /// <summary>Minimised or hidden: game time stands still (no tick, no frame, no delayed call), only the sound fades.</summary>
    public bool InBackground { get; private set; }

    /// <summary>What every sound is heard at, 0..1: down to silence in the background, back up on return.</summary>
    public float AudioFade { get; private set; } = 1f;

    /// <summary>Whether the window has the keyboard focus (another window in front takes it).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The window was minimised or hidden (true) or shown again (false). The game pauses whole: its clock stops,
    /// nothing it schedules runs, the controllers hear <see cref="Controller.OnApplicationPause"/>, and the sound
    /// fades out over <see cref="BackgroundFadeSeconds"/> of the host's real time, and back in on return.
    /// </summary>
    public void SetBackground(bool hidden)
    {
        if (hidden == InBackground) return;
        InBackground = hidden;
        Log.Log(hidden
            ? $"background: hidden; game time stopped at {Clock.Time:F2} s, sound fading out"
            : $"background: shown again; game time goes on from {Clock.Time:F2} s, sound fading in");
        ApplicationPause(hidden);
    }

    /// <summary>The window took or lost the keyboard focus; controllers hear it (the menu rests its pulse).</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Log.Log(focused ? "focus: back; the menu's pulse goes on" : "focus: lost; the menu's pulse rests");
        using var _ = Enter();
        foreach (var c in LiveControllers().ToArray()) if (c.IsLive) c.OnApplicationFocus(focused);
    }

    /// <summary>True while the sound is still on its way to silence or back: the host keeps stepping until it is there.</summary>
    public bool Fading => InBackground ? AudioFade > 0 : AudioFade < 1;

    private void StepFade(float realDeltaSeconds)
    {
        float step = realDeltaSeconds / BackgroundFadeSeconds;
        AudioFade = InBackground ? Math.Max(0f, AudioFade - step) : Math.Min(1f, AudioFade + step);
    }

    public void DontDestroyOnLoad(ViewObject obj)
    {
        if (obj.Parent == PersistentRoot) return;
        obj.SetParent(PersistentRoot, keepWorldPosition: true);
    }

    /// <summary>Removes an object and its subtree now; its controllers' calls and tasks go with it.</summary>
    public void Destroy(ViewObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.IsRoot) throw new InvalidOperationException("A root cannot be destroyed.");
        using var _ = Enter();
        DestroyTree(obj);
    }

    private void DestroyTree(ViewObject obj)
    {
        bool wasActive = obj.ActiveInHierarchy;
        foreach (var node in obj.SelfAndDescendants().ToArray())
        {
            foreach (var comp in node.Components)
            {
                if (comp is not Controller c) continue;
                if (wasActive && c.Awoken && c.Enabled && node.ActiveInHierarchy) c.OnDisable();
                if (c.Awoken) c.OnDestroy();
                Scheduler.Forget(c);
            }
        }
        foreach (var node in obj.SelfAndDescendants().Reverse().ToArray()) node.MarkDestroyed();
    }

    /// <summary>A copy of a template (widgets only) under a parent.</summary>
    public ViewObject Instantiate(ViewObject template, ViewObject parent) => template.CloneUnder(parent);

    /// <summary>The first active object of that name in the scene, then among the persistent ones.</summary>
    public ViewObject? Find(string name) =>
        _sceneRoot.FindDescendant(name, activeOnly: true) ?? PersistentRoot.FindDescendant(name, activeOnly: true);

    public ViewObject Require(string name) =>
        Find(name) ?? throw new InvalidOperationException($"Scene '{ActiveSceneName}' has no active object '{name}'.");

    /// <summary>Delivers a click to an object's button, as the player's tap would. False when it cannot take it.</summary>
    public bool Click(ViewObject obj)
    {
        var button = obj.Get<Button>();
        if (button is null || !button.Interactable || !obj.ActiveInHierarchy || obj.IsDestroyed) return false;
        using var _ = Enter();
        LastClicked = obj;
        button.Invoke();
        return true;
    }

    /// <summary>A tap at a canvas point (y down, from the top-left): the top-most button under it, unless a panel is above.</summary>
    public bool ClickAt(Vector2 canvasPoint) => ClickAt(canvasPoint, new List<DrawItem>(256));

    /// <summary>As <see cref="ClickAt(Vector2)"/>, building the draw list in <paramref name="scratch"/>, so a host's tap allocates nothing.</summary>
    public bool ClickAt(Vector2 canvasPoint, List<DrawItem> scratch)
    {
        var target = HitTest(canvasPoint, scratch);
        return target is not null && Click(target);
    }

    public ViewObject? HitTest(Vector2 canvasPoint) => HitTest(canvasPoint, new List<DrawItem>(256));

    /// <summary>As <see cref="HitTest(Vector2)"/>, building the draw list in <paramref name="scratch"/> (cleared first).</summary>
    public ViewObject? HitTest(Vector2 canvasPoint, List<DrawItem> scratch) => HitTester.ButtonAt(BuildDrawList(scratch), canvasPoint);

    /// <summary>The active objects in draw order, each with its canvas rectangle, opacity and clip.</summary>
    public List<DrawItem> BuildDrawList() => BuildDrawList(new List<DrawItem>(256));

    /// <summary>Fills <paramref name="into"/> (cleared first), so a renderer can reuse one list every frame.</summary>
    public List<DrawItem> BuildDrawList(List<DrawItem> into) => DrawListBuilder.Build(_sceneRoot, PersistentRoot, into, CanvasSize);

    /// <summary>The canvas in use, in canvas units: the portrait one, or a landscape one for a wide window.</summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.Portrait;

    public bool Landscape => CanvasSize.X > CanvasSize.Y;

    /// <summary>Where toasts, laid out on the portrait canvas, are shown: a layout may move them (null: with the portrait canvas).</summary>
    public ViewTransform? ToastView { get => _toastView; set { if (_toastView != value) { _toastView = value; ViewChanged(); } } }

    private ViewTransform? _toastView;

    /// <summary>Where the authored portrait canvas is shown on the canvas in use (anything no layout places elsewhere).</summary>
    public ViewTransform PortraitFit => ViewTransform.Fit(CanvasSize);

    /// <summary>The canvas in use changed size; layouts that follow it lay themselves out again here.</summary>
    public event Action? CanvasChanged;

    /// <summary>The host's window changed shape: the canvas in use follows (see <see cref="Canvas.For"/>).</summary>
    public void SetCanvasSize(Vector2 size)
    {
        if (size == CanvasSize || !(size.X > 0) || !(size.Y > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        bool wasLandscape = Landscape;
        CanvasSize = size;
        ViewChanged();
        // At once, not at the next step: a tap that comes before it must meet the layout it sees.
        using (Enter()) CanvasChanged?.Invoke();
        if (Landscape != wasLandscape) Log.Log($"canvas: {(Landscape ? "landscape" : "portrait")} {size.X:F0}x{size.Y:F0}");
    }

    /// <summary>The scroll view (under the point) that the mouse wheel should move.</summary>
    public ScrollView? ScrollViewAt(Vector2 canvasPoint) => ScrollViewAt(canvasPoint, new List<DrawItem>(256));

    /// <summary>As <see cref="ScrollViewAt(Vector2)"/>, building the draw list in <paramref name="scratch"/> (cleared first).</summary>
    public ScrollView? ScrollViewAt(Vector2 canvasPoint, List<DrawItem> scratch) => HitTester.ScrollViewAt(BuildDrawList(scratch), canvasPoint);
}

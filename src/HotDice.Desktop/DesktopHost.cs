using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using HotDice.Desktop.Ads;
using HotDice.Desktop.Audio;
using HotDice.Desktop.Input;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Services;
using HotDice.Platform;
using HotDice.Scenes;
using Raylib_cs;

namespace HotDice.Desktop;

/// <summary>Runs the game in a native window: input, game step, drawing and audio, once a frame.</summary>
public sealed class DesktopHost
{
    /// <summary>
    /// The longest frame the game is told about: after a stall (a drag, a debugger) the game slows
    /// down rather than jumping. It stays under the game's own cap of eight fixed ticks a frame
    /// (Game.MaxFixedTicksPerFrame), so every frame let through here gets all its ticks.
    /// </summary>
    public const float MaxFrameDelta = 0.1f;
    public const int TargetFps = 60;
    public const float ScriptedFrameDelta = 1f / TargetFps;

    private readonly HostOptions _options;
    private readonly Func<string, string?> _env;
    private readonly TextWriter _stderr;
    private volatile bool _stopRequested;
    private readonly StartupTimer _startup = new();
    private volatile IdleWaiter? _waiter;

    public DesktopHost(HostOptions options, Func<string, string?> env, TextWriter stderr)
    {
        _options = options;
        _env = env;
        _stderr = stderr;
    }

    /// <summary>Why no window can be opened before trying, or null. Only Linux can tell from its environment.</summary>
    public static string? MissingDisplay(Func<string, string?> env) =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "Hot Dice needs a graphical display (no DISPLAY set)."
            : null;

    /// <summary>Builds the game on the host's services; tools may add scenes of their own.</summary>
    public Func<GameServices, Game> CreateGame { get; init; } = services => HotDiceApp.Create(services);

    private IRandomSource DiceSource(int seed)
    {
        if (_options.Faces.Count == 0) return new SeededRandom(seed);
        var scripted = new ScriptedRandom(new SeededRandom(seed));
        foreach (var faces in _options.Faces) HotDice.Table.RollScript.Enqueue(scripted, faces);
        return scripted;
    }

    public int Run()
    {
        if (MissingDisplay(_env) is { } why)
        {
            _stderr.WriteLine(why);
            return 1;
        }
        X11Probe? x11 = null;
        if (_env("DISPLAY") is { Length: > 0 } x && string.IsNullOrEmpty(_env("WAYLAND_DISPLAY")))
        {
            x11 = X11Probe.Connect(x);
            if (x11 is null)
            {
                _stderr.WriteLine($"Hot Dice needs a graphical display (could not open a window on {x}).");
                return 1;
            }
        }
        // The sound device, the game, its pictures and sounds and the font look-up take as long as opening
        // the window; they are made beside it, and the loop waits for them only if they are not done by then.
        bool debug = DesktopLog.DebugRequested(_env);
        using var log = new DesktopLog(debug, _options.LogPath, _stderr);
        Raylib.SetTraceLogLevel(debug ? TraceLogLevel.Warning : TraceLogLevel.None);
        _prepared = Task.Run(() => Prepare(log));
        var icon = WindowIcon.PaintAsync();

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        SoftwareRendererThreads(_env);
        _startup.Mark("runtime");
        Raylib.InitWindow(_options.Width, _options.Height, HotDiceApp.Title);
        x11?.Dispose();
        _startup.Mark("window");
        if (Raylib.IsWindowReady()) WindowIcon.Apply(icon, log);
        if (!Raylib.IsWindowReady())
        {
            if (_prepared.Wait(TimeSpan.FromSeconds(5)) && _prepared.IsCompletedSuccessfully) _prepared.Result.Audio.Dispose();
            var display = _env("DISPLAY") is { Length: > 0 } d ? d : _env("WAYLAND_DISPLAY");
            _stderr.WriteLine($"Hot Dice needs a graphical display (could not open a window on {display}).");
            return 1;
        }
        IHostAudio? audio = null;
        int code;
        try
        {
            code = Loop(log, a => audio = a);
        }
        finally
        {
            var closing = Stopwatch.StartNew();
            // The sound fades while the window closes; the process never ends before the fade is heard out.
            audio?.BeginFadeOut();
            Raylib.CloseWindow();
            // The window is gone: nothing the player sees waits for the audio library to wind down.
            bool closed = audio is null || CloseInBackground(audio, AudioCloseWait);
            log.Log($"exit: window and audio closed in {closing.Elapsed.TotalMilliseconds:F0} ms{(closed ? "" : " (audio left to close with the process)")}");
        }
        return code;
    }

    /// <summary>
    /// Threads Mesa's software renderer draws with, unless the player set it. It starts one a core, and for a
    /// window this size most of their time goes to handing tiles to each other: four draw a frame about as
    /// fast for a third less CPU. GPU drivers ignore the variable.
    /// </summary>
    public const int SoftwareRendererThreadCount = 4;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static void SoftwareRendererThreads(Func<string, string?> env)
    {
        // The runtime keeps its own copy of the environment; the driver reads the process's, so libc sets it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(env("LP_NUM_THREADS")))
            SetEnv("LP_NUM_THREADS", SoftwareRendererThreadCount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    /// <summary>
    /// How long exit waits for the audio to fade and the device to close before leaving it to the end of the
    /// process: the fade must be heard out, and the whole exit stays within 100 ms.
    /// </summary>
    public static readonly TimeSpan AudioCloseWait = TimeSpan.FromMilliseconds(80);

    internal static bool CloseInBackground(IDisposable audio, TimeSpan wait)
    {
        var done = new ManualResetEventSlim();
        var closer = new Thread(() =>
        {
            audio.Dispose();
            done.Set();
        }) { IsBackground = true, Name = "audio close" };
        closer.Start();
        return done.Wait(wait);
    }

    /// <summary>What start-up makes off the main thread while the window opens.</summary>
    private sealed record Prepared(IHostAudio Audio, Game Game, LocalAdNetwork Ads, (string? Regular, string? Bold) FontFiles,
        Dictionary<Sprite, PreparedPicture> Pictures, string? SceneError);

    private Task<Prepared>? _prepared;


    /// <summary>
    /// The sound device, the game and its first scene, and the pictures that scene shows painted with their
    /// smaller sizes: none of it needs the window, so it is made beside the window's opening. Only the upload
    /// of the pictures waits for the window.
    /// </summary>
    private Prepared Prepare(DesktopLog log)
    {
        var fontFiles = Task.Run(FontSet.FindFiles);
        AlsaQuiet.Install();
        IHostAudio audio = OpenAudio(log);
        var prefsPath = FilePreferenceStore.ResolvePath(_options.PrefsPath, _env);
        int seed = _options.Seed ?? Environment.TickCount;
        log.Log($"seed {seed} (replay with --seed {seed}); preferences at {prefsPath}");
        var settings = BuildSettingsFile.Load(_options.SettingsPath ?? BuildSettingsFile.DefaultPath, log);
        var ads = new LocalAdNetwork(settings, new Random(seed).NextDouble, log);
        var services = new GameServices
        {
            Preferences = new FilePreferenceStore(prefsPath, log),
            Audio = audio,
            Platform = new FixedPlatformInfo(RuntimePlatform.Desktop, Canvas.Height),
            Urls = new XdgUrlOpener(log),
            Log = log,
            Random = DiceSource(seed),
            Settings = settings,
            Ads = ads,
        };
        var game = CreateGame(services);
        ads.Attach(game);
        string? sceneError = null;
        if (_options.Scene is { } scene)
        {
            if (game.HasScene(scene)) game.LoadSceneNow(scene);
            else sceneError = $"Hot Dice has no scene named '{scene}'.";
        }
        var pictures = new Dictionary<Sprite, PreparedPicture>();
        if (sceneError is null)
        {
            // The first frame's step would start the scene's controllers; what they show then is what is drawn.
            foreach (var item in game.BuildDrawList())
                if (item.Object.Get<HotDice.Platform.Image>()?.Sprite is { } sprite && !pictures.ContainsKey(sprite))
                    pictures[sprite] = PreparedPicture.Of(sprite);
        }
        return new Prepared(audio, game, ads, fontFiles.Result, pictures, sceneError);
    }

    private int Loop(DesktopLog log, Action<IHostAudio> opened)
    {
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        var presses = new PointerPresses();
        bool everyPress = GlfwInputHook.TryInstall(presses, out var noHook);
        if (!everyPress) log.Log($"input: taps are read once a frame ({noHook}); a very quick tap may be missed");
        // Frames are paced here rather than by raylib, whose pacing assumes every frame is drawn.
        var pacer = new FramePacer(TargetFps);

        // Closed by Run once the window is gone, so exit never waits on it with the window still up.
        var prepared = _prepared!.GetAwaiter().GetResult();
        opened(prepared.Audio);
        if (prepared.SceneError is { } error)
        {
            _stderr.WriteLine(error);
            return 2;
        }
        var (audio, game, ads) = (prepared.Audio, prepared.Game, prepared.Ads);
        _startup.Mark("prepared");
        var (regular, bold) = prepared.FontFiles;
        using var fonts = new FontSet(regular, bold);
        if (!fonts.HasTrueType) log.Notice("Hot Dice found no TrueType font through fontconfig; using raylib's built-in font.");
        using var renderer = new CanvasRenderer(fonts) { ReleasePixelsAfterUpload = true };
        renderer.Adopt(prepared.Pictures);
        var changes = new FrameChangeDetector();
        var items = new List<DrawItem>(256);

        // Ctrl+C or a polite kill ends the game as closing the window does.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGracefully);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGracefully);

        var stats = new FrameStats(warmUpFrames: 60);
        using var waiter = _waiter = IdleWaiter.TryCreate(out var noWait);
        if (waiter is null) log.Log($"idle: frames with nothing to do sleep a frame at a time ({noWait})");
        var loop = new FrameLoop(this, game, log, pacer, audio, renderer, changes, items, presses, everyPress, stats, ads, waiter)
        {
            AutoPlayer = _options.AutoPlay ? new AutoPlayer() : null,
        };
        try
        {
            return Frames(loop);
        }
        finally
        {
            log.Log(stats.ToString());
        }
    }

    /// <summary>
    /// Compiled optimised at once: a loop that runs for the whole game would otherwise be recompiled on the
    /// stack while it runs, and that one compile is a frame of 20-30 ms. The work of a frame is a method of
    /// its own, which the runtime tiers up in the background like any other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Frames(FrameLoop loop)
    {
        for (int frame = 1; ; frame++)
        {
            int code = loop.Run(frame);
            if (code >= 0) return code;
        }
    }

    /// <summary>Everything one frame touches, so the frame's work is one call.</summary>
    private sealed class FrameLoop(DesktopHost host, Game game, DesktopLog log, FramePacer pacer, IHostAudio audio,
        CanvasRenderer renderer, FrameChangeDetector changes, List<DrawItem> items, PointerPresses presses, bool everyPress,
        FrameStats stats, LocalAdNetwork ads, IdleWaiter? waiter)
    {
        /// <summary>
        /// The longest an idle frame sleeps, whatever the game says is due: anything that moves on its own without
        /// telling the loop is at most this late.
        /// </summary>
        public const double MaxIdleSeconds = 0.5;

        /// <summary>Frames that change nothing before the loop sleeps: a controller may answer a change a frame later.</summary>
        public const int QuietFramesBeforeSleep = 3;

        private readonly HostOptions _options = host._options;
        private readonly List<DrawItem> _hits = new(256);
        private bool _paused;
        private int _quiet;
        private long _lastVersion = -1;
        private double _slept;
        private (int Gen0, int Gen1, int Gen2) _gcs;
        private int _uploads, _atlases;

        public AutoPlayer? AutoPlayer { get; init; }

        /// <summary>One frame; the exit code when the game is over, else -1.</summary>
        public int Run(int frame)
        {
            if (Raylib.WindowShouldClose() || host._stopRequested) return 0;
            float realDelta = pacer.BeginFrame();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var box = Letterbox.For(width, height);

            if (everyPress)
            {
                while (presses.TryTake(out var at)) Tap(game, box, at, log, _hits);
                if (presses.TakeExposed()) changes.Invalidate();
            }
            else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Tap(game, box, Raylib.GetMousePosition(), log, _hits);
            }
            float wheel = everyPress ? presses.TakeWheel() : Raylib.GetMouseWheelMove();
            if (wheel != 0)
            {
                // Wheel up shows what is above: the content moves down.
                game.ScrollViewAt(box.ToCanvas(Raylib.GetMousePosition()), _hits)?.ScrollBy(-wheel * 60f);
            }
            // Every key pressed since the last frame, in order; raylib queues them.
            for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            {
                if (KeyMap.From((KeyboardKey)k) is not { } key) continue;
                bool taken = game.Keys.Press(key);
                if (log.Echo) log.Log($"key {key} on {(taken && game.LastClicked is { } o ? o.Name : "nothing")}");
            }
            var clicks = _options.Clicks;
            for (int i = 0; i < clicks.Count; i++)
                if (clicks[i].Frame == frame) game.ClickAt(clicks[i].CanvasPoint, _hits);
            if (AutoPlayer is { } auto)
            {
                if (auto.AtGameOver) auto.Restart(game);
                else auto.Act(game);
            }

            // After a sleep the game is told the whole time slept: it slept only because nothing was due sooner.
            float dt = _options.Scripted ? ScriptedFrameDelta
                : Math.Clamp(realDelta, 0f, MaxFrameDelta + (float)_slept);
            double beforeStep = pacer.WorkSeconds;
            game.Step(dt);
            double stepped = pacer.WorkSeconds;

            bool last = frame == _options.LastFrame;
            game.BuildDrawList(items);
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != _paused) game.ApplicationPause(_paused = minimized);
            if (minimized) changes.Invalidate();
            bool draw = !minimized && (changes.NeedsDraw(game, items, CanvasRenderer.ToastsShowing(game), width, height, pacer.Now) || last || frame == 1);
            if (draw)
            {
                Raylib.BeginDrawing();
                renderer.Draw(game, items, width, height);
                if (last && _options.ScreenshotPath is { } shot && !host.SaveScreenshot(shot, log)) return 1;
                Raylib.EndDrawing();
            }
            audio.Update(dt);
            double work = pacer.WorkSeconds;
            if (work * 1000 > FrameStats.StallMs && frame > 1)
                log.Log($"slow frame {frame}: {work * 1000:F1} ms ({beforeStep * 1000:F1} ms input, {(stepped - beforeStep) * 1000:F1} ms step), {(draw ? "drawn" : "not drawn")}; garbage collections {GC.CollectionCount(0) - _gcs.Gen0}/{GC.CollectionCount(1) - _gcs.Gen1}/{GC.CollectionCount(2) - _gcs.Gen2} (gen 0/1/2), {renderer.Uploads - _uploads} texture(s) (last '{renderer.LastUpload}') and {renderer.FontAtlases - _atlases} font atlas(es) made");
            _gcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            _uploads = renderer.Uploads;
            _atlases = renderer.FontAtlases;

            _slept = 0;
            if (draw || game.ViewVersion != _lastVersion || changes.Moving) _quiet = 0;
            else _quiet++;
            _lastVersion = game.ViewVersion;
            if (!draw)
            {
                double idle = _options.Scripted || AutoPlayer is not null || _quiet < QuietFramesBeforeSleep ? 0 : IdleSeconds();
                if (idle > pacer.Period && waiter is not null)
                {
                    // Nothing moves and nothing is due before then: sleep in the window layer until input or the deadline.
                    waiter.Wait(idle);
                    _slept = idle;
                }
                else
                {
                    // Nothing new to show: keep the picture on screen and only take in input.
                    Raylib.PollInputEvents();
                }
            }
            stats.EndFrame(draw, work * 1000);
            if (_slept == 0) pacer.EndFrame();

            if (frame == 1)
            {
                host._startup.Mark("first frame");
                log.Log($"first frame drawn {host._startup.TotalMs:F0} ms after start ({host._startup})");
                // Start-up's garbage (painted pixels now on the GPU, synthesis buffers) is given back to the
                // system once, while the first picture is already up.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            return last ? 0 : -1;
        }

        /// <summary>How long the loop may sleep: until the game, the ads or the audio next need a frame.</summary>
        private double IdleSeconds() =>
            Math.Min(Math.Min(MaxIdleSeconds, game.SecondsUntilNextWork()),
                Math.Min(ads.SecondsUntilNextEvent(), audio.SecondsUntilAttention()));
    }

    /// <summary>A press goes to the button under the point where it was pressed, whatever the pointer did since.</summary>
    private static void Tap(Game game, Letterbox box, Vector2 windowPoint, DesktopLog log, List<DrawItem> scratch)
    {
        var p = box.ToCanvas(windowPoint);
        if (!box.OnCanvas(p)) return;
        bool taken = game.ClickAt(p, scratch);
        if (log.Echo) log.Log($"tap at {p.X:F0},{p.Y:F0} on {(taken && game.LastClicked is { } o ? o.Name : "nothing")}");
    }

    private void StopGracefully(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
        // A loop asleep in an idle frame hears the request at once, not at its deadline.
        _waiter?.WakeNow();
    }

    private static IHostAudio OpenAudio(DesktopLog log)
    {
        if (!AlsaProbe.MayHaveDevice(out var why))
        {
            log.Log($"audio: ALSA has no default playback device ({why}); the audio library is not started");
            log.Notice("Hot Dice found no audio device; the game runs silent.");
            return new SilentAudioOutput();
        }
        if (RaylibAudioOutput.TryOpen(log) is { } output) return output;
        log.Notice("Hot Dice found no audio device; the game runs silent.");
        return new SilentAudioOutput();
    }

    /// <summary>Reads back what was drawn this frame (flushing raylib's batch first) and writes a PNG.</summary>
    internal bool SaveScreenshot(string path, DesktopLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try
        {
            ok = Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (!ok) _stderr.WriteLine($"Hot Dice could not write the screenshot {full}.");
        else log.Log($"screenshot saved to {full}");
        return ok;
    }
}

/// <summary>Where start-up time goes, for the debug log: each phase from the end of the one before.</summary>
internal sealed class StartupTimer
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Phase, double Ms)> _phases = [];
    private double _last;

    public double TotalMs => (DateTime.Now - _processStart).TotalMilliseconds;

    public void Mark(string phase)
    {
        double now = TotalMs;
        _phases.Add((phase, now - _last));
        _last = now;
    }

    public override string ToString() => string.Join(", ", _phases.Select(p => $"{p.Phase} {p.Ms:F0} ms"));
}

/// <summary>Holds frames to a steady rate with the host's own clock, whether a frame was drawn or not.</summary>
internal sealed class FramePacer(int fps)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _period = 1.0 / fps;
    private double _frameStart;
    private double _lastStart = double.NaN;

    public double Now => _clock.Elapsed.TotalSeconds;
    public double Period => _period;

    /// <summary>Seconds since this frame began: its work so far.</summary>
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

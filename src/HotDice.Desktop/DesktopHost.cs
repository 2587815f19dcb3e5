using System.Diagnostics;
using System.Runtime.InteropServices;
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

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        SoftwareRendererThreads(_env);
        _startup.Mark("runtime");
        Raylib.InitWindow(_options.Width, _options.Height, HotDiceApp.Title);
        x11?.Dispose();
        _startup.Mark("window");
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

    private Task<PreparedStart>? _prepared;


    /// <summary>
    /// The sound device, the game and its first scene, and the pictures that scene shows painted with their
    /// smaller sizes: none of it needs the window, so it is made beside the window's opening. Only the upload
    /// of the pictures waits for the window.
    /// </summary>
    private PreparedStart Prepare(DesktopLog log)
    {
        var fontFiles = Task.Run(FontSet.FindFiles);
        AlsaQuiet.Install();
        IHostAudio audio = OpenAudio(log);
        var prefsPath = FilePreferenceStore.ResolvePath(_options.PrefsPath, _env);
        int seed = _options.Seed ?? Environment.TickCount;
        log.Log($"seed {seed} (replay with --seed {seed}); preferences at {prefsPath}");
        var settings = BuildSettingsFile.Load(_options.SettingsPath ?? BuildSettingsFile.DefaultPath, log);
        IHostAdNetwork ads = new LocalAdNetwork(settings, new Random(seed).NextDouble, log);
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
        return new PreparedStart(audio, game, ads, fontFiles.Result, pictures, sceneError);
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

        // Ctrl+C or a polite kill ends the game as closing the window does.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGracefully);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGracefully);

        SubBufferPresenter? presenter = null;
        if (!_options.WholeFrames)
        {
            presenter = SubBufferPresenter.TryCreate(out var noRegions);
            log.Log(presenter is null ? $"drawing: every changed frame whole ({noRegions})" : "drawing: only the regions that change");
        }
        var stats = new FrameStats(warmUpFrames: 60);
        using var waiter = _waiter = IdleWaiter.TryCreate(out var noWait);
        if (waiter is null) log.Log($"idle: frames with nothing to do sleep a frame at a time ({noWait})");
        var loop = new FrameLoop(new FrameLoopParts
        {
            Options = _options,
            Game = game,
            Log = log,
            Pacer = pacer,
            Audio = audio,
            Renderer = renderer,
            Changes = new FrameChangeDetector(),
            Stats = stats,
            Ads = ads,
            Startup = _startup,
            Presses = presses,
            EveryPress = everyPress,
            Waiter = waiter,
            StopRequested = () => _stopRequested,
            SaveScreenshot = (path, shown) => SaveScreenshot(path, log, shown),
            Presenter = presenter,
            AutoPlayer = _options.AutoPlay ? new AutoPlayer() : null,
        });
        try
        {
            return loop.Run();
        }
        finally
        {
            log.Log(stats.ToString());
            if (presenter is not null) log.Log(loop.DrawingSummary);
        }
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

    /// <summary>
    /// Reads back what was drawn this frame (flushing raylib's batch first), or what the window shows, and writes
    /// a PNG. Where the window cannot be read, the back buffer is.
    /// </summary>
    internal bool SaveScreenshot(string path, DesktopLog log, bool shown = false)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        string why = "";
        if (shown && WindowCapture.TryRead(width, height, out why) is { } pixels)
        {
            ok = WindowCapture.Export(pixels, width, height, full);
        }
        else
        {
            if (shown) log.Log($"screenshot: the window cannot be read ({why}); the back buffer is saved");
            var image = Raylib.LoadImageFromScreen();
            try
            {
                ok = Raylib.ExportImage(image, full);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        if (!ok) _stderr.WriteLine($"Hot Dice could not write the screenshot {full}.");
        else log.Log($"screenshot saved to {full}");
        return ok;
    }
}

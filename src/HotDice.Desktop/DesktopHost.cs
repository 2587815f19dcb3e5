using System.Diagnostics;
using System.Runtime.InteropServices;
using HotDice.Desktop.Ads;
using HotDice.Desktop.Audio;
using HotDice.Desktop.Input;
using HotDice.Desktop.Rendering;
using HotDice.Desktop.Rendering.Partial;
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;
using HotDice.Desktop.Windowing;
using HotDice.Platform;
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

    /// <summary>
    /// The UDP port the local network's tables are looked for on: HOTDICE_TABLES_PORT, for a network whose
    /// firewall opens another, and for tests that must not see each other's tables; else the game's own.
    /// </summary>
    internal static int LocalTablesPort(Func<string, string?> env, Action<string> notice)
    {
        var value = env("HOTDICE_TABLES_PORT");
        if (string.IsNullOrEmpty(value)) return HotDice.Online.TableBeaconWire.Port;
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            && port is >= 1024 and <= 65535)
            return port;
        notice("Hot Dice ignores HOTDICE_TABLES_PORT: it is no port from 1024 to 65535.");
        return HotDice.Online.TableBeaconWire.Port;
    }

    private readonly HostOptions _options;
    /// <summary>The review page wraps its lines by the window's own glyph widths once the fonts are up.</summary>
    private readonly Rendering.WindowTextMeasure _textMeasure = new();
    private readonly Func<string, string?> _env;
    private readonly TextWriter _stderr;
    private volatile bool _stopRequested;
    private readonly StartupTimer _startup = new();
    private volatile IdleWaiter? _waiter;

    public DesktopHost(HostOptions options, Func<string, string?> env, TextWriter stderr)
    {
        _options = options;
        _bounded = new BoundedEnvironment(env);
        _env = _bounded.Get;
        _stderr = stderr;
    }

    private readonly BoundedEnvironment _bounded;

    /// <summary>
    /// Why no window can be opened before trying, or null. Only Linux can tell from its environment; its window
    /// layer speaks only X, so a Wayland session needs its X server (XWayland) too.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(env("DISPLAY"))) return null;
        return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "Hot Dice needs a graphical display (no DISPLAY set)."
            : "Hot Dice needs a graphical display with X, and this Wayland session has none (no DISPLAY set): install XWayland (the xwayland package) or start the game in an X session.";
    }

    /// <summary>Builds the game on the host's services; tools may add scenes of their own.</summary>
    public Func<GameServices, Game> CreateGame { get; init; } = services => HotDiceApp.Create(services);

    private IRandomSource DiceSource(int seed)
    {
        if (_options.Faces.Count == 0) return new SeededRandom(seed);
        var scripted = new ScriptedRandom(new SeededRandom(seed));
        foreach (var faces in _options.Faces) HotDiceApp.ScriptThrow(scripted, faces);
        return scripted;
    }

    /// <summary>The scenes --scene may name; a tool that adds scenes through CreateGame names them here too.</summary>
    public Func<IEnumerable<string>> SceneNames { get; init; } = () => HotDiceApp.SceneNames;

    public int Run()
    {
        // A scene that does not exist is a bad option: said before any window or sound device opens.
        if (_options.Scene is { } scene && !SceneNames().Contains(scene, StringComparer.Ordinal))
        {
            _stderr.WriteLine($"Hot Dice has no scene named '{scene}'.");
            return 2;
        }
        if (MissingDisplay(_env) is { } why)
        {
            _stderr.WriteLine(why);
            return 1;
        }
        if (OperatingSystem.IsLinux() && X11Probe.MissingLibrary(X11Probe.Load) is { } missing)
        {
            _stderr.WriteLine(missing);
            return 1;
        }
        X11Probe? x11 = null;
        if (_env("DISPLAY") is { Length: > 0 } x)
        {
            x11 = X11Probe.Connect(x);
            if (x11 is null || !x11.HasGlx)
            {
                x11?.Dispose();
                _stderr.WriteLine(x11 is null ? $"Hot Dice needs a graphical display (could not open a window on {x})."
                    : $"Hot Dice needs a graphical display with OpenGL, and the X server on {x} has none (no GLX extension).");
                return 1;
            }
        }
        // The sound device, the game, its pictures and sounds and the font look-up take as long as opening
        // the window; they are made beside it, and the loop waits for them only if they are not done by then.
        bool debug = DesktopLog.DebugRequested(_env);
        using var log = new DesktopLog(debug, _options.LogPath, _stderr);
        Raylib.SetTraceLogLevel(debug ? TraceLogLevel.Warning : TraceLogLevel.None);
        // What the JIT compiled at the last start is compiled again on another core while the window opens.
        // A damaged shipped table is the install's fault, said where the player sees it (the game plays on).
        HotDice.Strategy.ShippedTables.Damaged = log.Notice;
        // Another rule set's tables are computed once and kept in the cache folder.
        if (StartupProfile.CacheFolder(HostSystems.Current, _env) is { } tableFolder)
            HotDice.Strategy.RuleTables.Cache = new HotDice.Desktop.Systems.TableCacheFolder(tableFolder);
        HotDice.Strategy.RuleTables.Log = log.Notice;
        HotDice.Strategy.RuleTables.BuildInBackground = true;
        // The runtime writes the profile at exit if it can; only one that is there is called one.
        if (StartupProfile.Start(HostSystems.Current, _env, out var noProfile) is { } profile)
            log.Log((File.Exists(profile) ? $"start-up: JIT profile {profile}, from an earlier start" : $"start-up: no JIT profile yet at {profile}; this start records one")
                + (noProfile.Length > 0 ? $"; {noProfile}" : ""));
        else log.Log($"start-up: no JIT profile ({noProfile})");
        _prepared = Task.Run(() => Prepare(log));
        var icon = WindowIcon.PaintAsync();

        // A window that is fitted to the screen is placed before it is first shown.
        // Always run: minimised, raylib would block the loop and the game's own pause (and the sound's fade) never run.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.KeepsWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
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
    /// process: the fade and the silence after it must be heard out (about 80 ms of sound, mixed ahead of
    /// playback), and a device that stalls must not hold the exit for long.
    /// </summary>
    public static readonly TimeSpan AudioCloseWait = TimeSpan.FromMilliseconds(120);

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

    /// <summary>How long the auto player looks at the game-over panel before it plays again.</summary>
    public const float AutoPlayerLingerSeconds = 2;


    /// <summary>
    /// The sound device, the game and its first scene, and the pictures that scene shows painted with their
    /// smaller sizes: none of it needs the window, so it is made beside the window's opening. Only the upload
    /// of the pictures waits for the window.
    /// </summary>
    private PreparedStart Prepare(DesktopLog log)
    {
        var system = HostSystems.Current;
        var fontFiles = Task.Run(() => SystemFonts.Find(system, _env));
        WindowEvents.ReadAhead(system);
        // The sound device takes as long to open as the preferences and settings to read: both at once.
        var opening = Task.Run(() =>
        {
            AlsaQuiet.Install();
            var audio = OpenAudio(log);
            // Heard only once the menu is up: synthesized beside the rest of the start, never before the first frame.
            if (audio is RaylibAudioOutput) _ = Task.Run(HotDiceApp.MakeSounds);
            return audio;
        });
        var prefsPath = PreferencePlace.TakeOverOldFile(PreferencePlace.Resolve(system, _options.PrefsPath, _env), log);
        int seed = _options.Seed ?? Environment.TickCount;
        log.Log($"seed {seed} (replay with --seed {seed}); preferences at {prefsPath ?? "(none: no home folder)"}");
        log.Log($"system: {system}; links open through {UrlOpenCommand.Opener(system, _env) ?? $"nothing ({UrlOpenCommand.LinuxOpener} is not on PATH)"}");
        log.Log(MemoryAccount.Collector());
        var settings = BuildSettingsFile.Load(_options.SettingsPath ?? BuildSettingsFile.DefaultPath, log);
        IHostAdNetwork ads = new LocalAdNetwork(settings, new Random(seed).NextDouble, log);
        IPreferenceStore preferences;
        if (prefsPath is null)
        {
            log.Notice(PreferencePlace.NoHomeNotice);
            preferences = new MemoryPreferenceStore();
        }
        else preferences = new FilePreferenceStore(prefsPath, log);
        // Linux's locale comes from the environment; the runtime's culture is only asked elsewhere.
        var languages = HotDiceApp.SystemLanguage(system == HostSystem.Linux, _env,
            system == HostSystem.Linux ? null : System.Globalization.CultureInfo.CurrentUICulture.Name);
        foreach (var name in _bounded.Dropped)
            log.Notice($"Hot Dice ignores {name}: its value is longer than {BoundedEnvironment.BoundOf(name)} characters.");
        IHostAudio audio = opening.GetAwaiter().GetResult();
        var services = new GameServices
        {
            Preferences = preferences,
            Audio = audio,
            Platform = new FixedPlatformInfo(RuntimePlatform.Desktop, Canvas.Height),
            Urls = new SystemUrlOpener(log, env: _env),
            Log = log,
            Random = DiceSource(seed),
            SavedGames = prefsPath is null ? new MemorySavedGameStore() : new FileSavedGameStore(prefsPath, log),
            Settings = settings,
            Ads = ads,
            ForcedLanguage = _options.Language,
            SystemLanguage = languages,
            TextMeasure = _textMeasure,
            Online = new Online.HubTables(preferences, log, _options.Server ?? (settings.OnlineServer.Length > 0 ? settings.OnlineServer : null),
                LocalTablesPort(_env, log.Notice)),
        };
        var game = CreateGame(services);
        ads.Attach(game);
        string? sceneError = null;
        if (_options.Scene is { } scene)
        {
            if (game.HasScene(scene)) game.LoadSceneNow(scene);
            else sceneError = $"Hot Dice has no scene named '{scene}'.";
        }
        if (_options.SampleText is { } sample)
        {
            HotDiceApp.ShowSampleText(game, sample);
        }
        var pictures = new Dictionary<Sprite, PreparedPicture>();
        var atlases = Task.FromResult(FontPrefetch.None);
        // The first screen's atlases hold the letters of the language the game starts in.
        var glyphs = GlyphSet.For(HotDiceApp.LanguageOf(game));
        // The faces' character tables are checked against the language on the main thread; they are read here.
        var coverage = fontFiles.ContinueWith(f => FontSet.ReadCoverage(f.Result.Regular, f.Result.Bold), TaskScheduler.Default);
        if (sceneError is null)
        {
            // The first frame's step would start the scene's controllers; what they show then is what is drawn.
            var items = game.BuildDrawList();
            // A language of hundreds of letters has atlases of the letters drawn only, in faces of its own: none is made ahead.
            if (!FontSet.SparseAtEverySize(glyphs))
                atlases = fontFiles.ContinueWith(f => FontPrefetch.Rasterise(f.Result.Regular, f.Result.Bold,
                    FontPrefetch.Expected(items, _options.Width, _options.Height), glyphs), TaskScheduler.Default);
            var sprites = new List<Sprite>();
            var seen = new HashSet<Sprite>();
            foreach (var item in items)
                if (item.Object.Get<HotDice.Platform.Image>()?.Sprite is { } sprite && seen.Add(sprite))
                    sprites.Add(sprite);
            // Each picture is painted from its own code into its own pixels, so they are painted side by side.
            var painted = new PreparedPicture[sprites.Count];
            Parallel.For(0, sprites.Count, i => painted[i] = PreparedPicture.Of(sprites[i]));
            for (int i = 0; i < sprites.Count; i++) pictures[sprites[i]] = painted[i];
        }
        return new PreparedStart(audio, game, ads, fontFiles.Result, pictures, sceneError)
        {
            Atlases = atlases.Result,
            AtlasCodepoints = glyphs,
            AtlasList = atlases.Result.ToString(),
            Coverage = coverage.Result,
        };
    }

    private int Loop(DesktopLog log, Action<IHostAudio> opened)
    {
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        var presses = new PointerPresses();
        var system = HostSystems.Current;
        bool everyPress = WindowEvents.TryInstall(system, presses, out var noHook);
        if (!everyPress) log.Log($"input: taps are read once a frame ({noHook}); a very quick tap may be missed");
        else log.Log($"input: every press is seen through {WindowEvents.Describe(system)}");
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
        var window = new WindowKeeper(game.Preferences, log, _options.KeepsWindow);
        if (_options.KeepsWindow) window.Open();
        var (regular, bold, where) = prepared.FontFiles;
        using var fonts = new FontSet(regular, bold)
        {
            Log = log.Log,
            Notice = log.Notice,
            FindByPattern = system == HostSystem.Linux ? FontSet.FindFontFile : null,
            FindForLanguage = code => SystemFonts.ForLanguage(system, code, _env),
        };
        fonts.Adopt(prepared.Atlases, prepared.AtlasCodepoints);
        _textMeasure.Fonts = fonts;
        _textMeasure.Canvas = () => game.CanvasSize;
        fonts.AdoptCoverage(prepared.Coverage);
        // The letters of the language the game starts in are checked now, so a missing one is said at start.
        fonts.UseLanguage(HotDiceApp.LanguageOf(game));
        if (!fonts.HasTrueType) log.Notice($"Hot Dice found no TrueType font (through {where}); using raylib's built-in pixel font.");
        else log.Log($"fonts: {fonts.RegularFile} and {fonts.BoldFile}, through {where}; rasterised beside the window: {prepared.AtlasList}");
        using var renderer = new CanvasRenderer(fonts) { ReleasePixelsAfterUpload = true, Placed = _options.TextReport is null ? null : [] };
        renderer.Adopt(prepared.Pictures);
        // The renderer holds them until uploaded; kept here too, the felt alone would stay 3.5 MB for the whole run.
        prepared.Pictures.Clear();
        using var lookAhead = new LookAhead(renderer, fonts, log.Log);

        // Ctrl+C or a polite kill ends the game as closing the window does.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGracefully);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGracefully);

        // After the window is open: the window layer has set up its own X connection by now.
        if (XErrors.TryInstall()) log.Log("X errors: counted, never fatal");
        Func<string, bool, bool> saveScreenshot = (path, shown) => SaveScreenshot(path, log, shown) && SaveTextReport(renderer.Placed, log);
        IFramePresenter presenter = new WholeFrames(renderer, saveScreenshot);
        if (!_options.WholeFrames)
        {
            var copy = SubBufferCopy.TryCreate(out var noRegions);
            log.Log(copy is null ? $"drawing: every changed frame whole ({noRegions})" : "drawing: only the regions that change");
            if (copy is not null) presenter = new DamagedRegions(renderer, copy, saveScreenshot, _options.ScreenshotFromWindow);
        }
        var stats = new FrameStats(warmUpFrames: 60);
        using var waiter = _waiter = IdleWaiter.TryCreate(system, out var noWait);
        if (waiter is null) log.Log($"idle: frames with nothing to do sleep a frame at a time ({noWait})");
        var loop = new FrameLoop(new FrameLoopParts
        {
            Options = _options,
            Game = game,
            Log = log,
            Pacer = pacer,
            Audio = audio,
            Renderer = renderer,
            Fonts = fonts,
            Changes = new FrameChangeDetector(),
            Stats = stats,
            Ads = ads,
            Startup = _startup,
            Presses = presses,
            EveryPress = everyPress,
            Waiter = waiter,
            StopRequested = () => _stopRequested,
            Presenter = presenter,
            // As a player would, it looks at the game-over panel for a moment before the next game.
            LookAhead = lookAhead,
            AutoPlayer = _options.AutoPlay ? new AutoPlayer { LingerSeconds = AutoPlayerLingerSeconds } : null,
            Heap = OperatingSystem.IsLinux() ? new HeapKeeper(NativeHeap.FreeBytes, NativeHeap.Trim) : null,
            Window = window,
        });
        try
        {
            return loop.Run();
        }
        finally
        {
            // A table this game serves closes with it: the friend's game hears the line go, not silence.
            (game.Services.Online as IDisposable)?.Dispose();
            window.Save();
            // Changes still owed the disk (its lock was held too long by another window) are written at the end.
            if (game.Preferences is FilePreferenceStore file) file.SaveOwed();
            if (XErrors.Count > 0) log.Log($"X errors passed over: {XErrors.Count}");
            log.Log(stats.ToString());
            if (loop.DrawingSummary is { } drawing) log.Log(drawing);
            log.Log($"fonts: atlases at exit: {fonts.AtlasSummary()}");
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

    /// <summary>Writes where the screenshot's labels were drawn (<c>--text-report</c>), if asked.</summary>
    private bool SaveTextReport(List<PlacedText>? placed, DesktopLog log)
    {
        if (_options.TextReport is not { } path || placed is null) return true;
        try
        {
            File.WriteAllLines(path, placed.Select(p => p.ToLine()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Hot Dice could not write the text report {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads back what was drawn this frame (flushing raylib's batch first), or what the window shows when
    /// <paramref name="shown"/> asks, and writes a PNG. The picture is encoded in memory and written by the
    /// runtime, which reports a disk that refuses it (a full one) instead of leaving an empty file behind; what
    /// is left on failure is removed. Where the window cannot be read, the back buffer is.
    /// </summary>
    internal unsafe bool SaveScreenshot(string path, DesktopLog log, bool shown = false)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        byte[]? fromWindow = null;
        if (shown)
        {
            fromWindow = WindowCapture.TryRead(width, height, out var cannot);
            if (fromWindow is null) log.Log($"screenshot: the window cannot be read ({cannot}); the back buffer is saved");
        }
        byte[] png;
        fixed (byte* pixels = fromWindow)
        {
            var image = fromWindow is null ? Raylib.LoadImageFromScreen()
                : new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            try
            {
                int size = 0;
                byte* data;
                fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data is null || size <= 0)
                {
                    _stderr.WriteLine($"Hot Dice could not encode the screenshot {full}.");
                    return false;
                }
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
            finally
            {
                if (fromWindow is null) Raylib.UnloadImage(image);
            }
        }
        if (WritePicture(full, png) is { } why)
        {
            _stderr.WriteLine($"Hot Dice could not write the screenshot {full}: {why}");
            return false;
        }
        log.Log($"screenshot saved to {full}");
        return true;
    }

    /// <summary>Writes the bytes and checks they are all there; null when they are, else why not.</summary>
    internal static string? WritePicture(string path, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            // A device or a pipe has nothing to measure; a file must hold every byte.
            if (RegularFileLength(path) is not { } length || length == bytes.Length) return null;
            TryDelete(path);
            return $"only {length} of its {bytes.Length} bytes were written.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Half a picture is no picture: a file that took part of it goes.
            if (RegularFileLength(path) is not null) TryDelete(path);
            return e.Message.TrimEnd('.') + ".";
        }
    }

    private static long? RegularFileLength(string path)
    {
        try
        {
            using var stream = PreferenceDisk.Real.OpenRead(path);
            return stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

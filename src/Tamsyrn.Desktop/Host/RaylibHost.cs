using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Audio;
using Tamsyrn.Desktop.Host.Input;
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Desktop.Host;

/// <summary>
/// The game in a window: opens it, builds the desktop's platform services, and runs the frame loop
/// (input to the UI first and then to the game, fixed 1/60 s game frames, drawing, sound, screenshots). A player's
/// launch draws at the frame cap's rate whatever it is, and a frame that falls between two game frames shows the
/// world part way between them (<see cref="Runtime.Poses"/>); the UI is drawn as it is.
/// </summary>
/// <remarks>
/// Use: create the host, hand <see cref="CreateServices"/> to the engine instance, call <see cref="OpenWindow"/>,
/// load the first scene, then either <see cref="RunLoop"/> (the host owns the loop) or <see cref="Frame"/>
/// once per game frame (a scenario runner owns it). <see cref="Run"/> does all of that in one call.
/// </remarks>
public sealed class RaylibHost : IDisposable
{
    public const string Title = "Tamsyrn";
    public const int MinWidth = 640, MinHeight = 360;
    private const double Step = 1.0 / 60.0;
    private const int MaxCatchUp = 5;
    // a screen at rest is still drawn this often, in case the window lost what it showed (uncovered, say)
    private const double RestRedrawSeconds = 0.25;

    private readonly HostOptions _options;
    private readonly Log _log;
    private readonly XdgLinkOpener _links;
    private readonly NetworkReachability _network;
    private readonly ScreenSleep _screenSleep;
    private readonly SoundCache _sounds;
    private readonly RaylibAudio _audio;
    private readonly RawInput _raw = new();
    private readonly IInputRouting _router = GameApp.CreateInputRouting();
    private readonly RaylibInputReader _reader;
    private readonly GpuResources _gpu = new();
    private readonly FontSet _fonts = new();
    private readonly Task<(FontSet.Prepared?, FontSet.Prepared?)> _fontFiles;
    private SceneRenderer? _scene;
    private Tamsyrn.Engine.Core.Scene? _warmedScene;
    private UiRenderer? _ui;
    private SaveNotice? _saveNotice;
    private Runtime? _bound;
    private bool _windowOpen;
    private bool _captured;
    private bool _focused = true;
    private bool _showStats;
    private bool _audioOpened;
    private long _framesDrawn;
    private long _framesRun;
    private int _lastUiSignature;
    private int _lastWidth, _lastHeight;
    private double _lastDrawnAt;
    private string? _pendingScreenshot;
    // the next screenshot is taken of the world alone, before the UI is drawn over it
    private bool _screenshotWorldOnly;
    private bool _screenshotOk;
    private readonly Stopwatch _frameClock = new();

    public RaylibHost(HostOptions options, Log log)
    {
        _options = options;
        _log = log;
        _showStats = options.ShowStats;
        _fontFiles = Task.Run(FontSet.Prepare);
        Settings = options.SettingsInMemory
            ? new SettingsStore(new GameSettings())
            : SettingsStore.Open<GameSettings>(SettingsFile.ResolvePath(options.ConfigDir, Environment.GetEnvironmentVariable), log.Engine);
        Settings.Changed += (_, now) => Apply(now);
        _links = new XdgLinkOpener(log.Engine);
        _network = new NetworkReachability(options.Offline);
        _screenSleep = new ScreenSleep(log.Engine);
        _sounds = new SoundCache(new SoundBank(GameApp.Clips), options.DataFolder, log.Engine);
        _audio = new RaylibAudio(_sounds, log.Engine);
        _reader = new RaylibInputReader(log.Engine);
        _share = new RaylibShare(text => _bound?.Ui.ShowNotice(text));
    }

    private readonly RaylibShare _share;

    /// <summary>Services for a player's engine instance: the desktop's browser, clipboard, sound device, network and screen.</summary>
    public PlatformServices CreateServices() => new()
    {
        Links = _links,
        Network = _network,
        ScreenSleep = _screenSleep,
        Share = _share,
        Audio = _audio,
        InstalledApps = _options.AppRoots is { } roots ? new DesktopEntryApps(roots) : new FixedInstalledApps(),
        Settings = Settings,
        ConfigFolder = Settings.Path is { } path ? System.IO.Path.GetDirectoryName(path) : null,
        RemoteConfigAddress = RemoteConfigSetup.Address(_options.RemoteConfig, Settings.Current.RemoteConfigUrl, _log.Engine),
        RemoteConfigCachePath = RemoteConfigSetup.CachePath(_options.DataFolder),
        Video = FfmpegVideo.Decoder,
    };

    /// <summary>The same services for a script run in the window, each behind a recorder so that the script can check what the game asked for.</summary>
    public PlatformServices CreateScriptServices() => ScriptServices.Create(Settings, CreateServices());

    /// <summary>The player's desktop settings; changes through it apply at once and are saved.</summary>
    public SettingsStore Settings { get; }

    public RenderStats Stats => _scene?.Stats ?? default;

    /// <summary>The lasting notice on screen while progress cannot be saved, or null.</summary>
    public string? SaveNoticeShowing => _saveNotice?.Showing;

    /// <summary>Meshes and textures held on the GPU now (what a long run must not pile up).</summary>
    internal (int Meshes, int Textures) GpuObjects => (_gpu.MeshCount, _gpu.TextureCount);

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn => _framesDrawn;

    /// <summary>Frames run so far, drawn or not: a screen at rest is not drawn again while nothing on it changes.</summary>
    public long FramesRun => _framesRun;

    /// <summary>Milliseconds of each drawn frame (input, game frames and drawing; not the wait for the screen), when collected.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>Opens the window, or prints why it cannot and returns the exit code (2) to stop with.</summary>
    public int? OpenWindow(TextWriter stderr)
    {
        var problem = DisplayProbe.FindProblem();
        if (problem is not null)
        {
            stderr.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }
        var settings = Settings.Current;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowStart.InstallLog(_log.Engine);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync ?? settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("settings");
        // a start the library cannot make ends here, in the game's own words, rather than in native code
        WindowStart.Open(_options.Width, _options.Height, Title, stderr, Console.Error.Flush, WindowStart.IsGameProcess);
        DisplayProbe.ReleaseHeld();
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(WindowStart.CouldNotOpen);
            return DisplayProbe.NoDisplayExitCode;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _gpu.Initialise();
        _scene = new SceneRenderer(_gpu, _log.Engine);
        _scene.Initialise();
        StartupTrace.Mark("renderer");
        _fonts.Load(_fontFiles.Result, _log.Engine);
        StartupTrace.Mark("fonts");
        _ui = new UiRenderer(_gpu, _fonts);
        _saveNotice = new SaveNotice(_fonts);
        if (_options.Fullscreen && settings.WindowMode == WindowMode.Windowed) SetWindowMode(WindowMode.Fullscreen);
        else SetWindowMode(settings.WindowMode);
        Apply(settings);
        return null;
    }

    /// <summary>
    /// Everything in one call: opens the window, creates the engine instance over the host's services, loads
    /// <paramref name="firstScene"/> and runs until the game quits or the window closes. Returns the exit code.
    /// </summary>
    public static int Run(HostOptions options, Log log, Func<PlatformServices, Runtime> createRuntime, string firstScene, TextWriter stderr)
    {
        using var host = new RaylibHost(options, log);
        if (host.OpenWindow(stderr) is { } failed) return failed;
        using var runtime = createRuntime(host.CreateServices());
        StartupTrace.Mark("engine");
        if (!runtime.Scenes.Registry.Contains(firstScene))
        {
            stderr.WriteLine($"There is no scene called \"{firstScene}\". Scenes: {string.Join(", ", runtime.Scenes.Registry.Names.Order(StringComparer.Ordinal))}.");
            return 2;
        }
        runtime.Scenes.Load(firstScene);
        runtime.EndOfFrame(frameEnded: false);
        StartupTrace.Mark("first scene built");
        return host.RunLoop(runtime);
    }

    /// <summary>
    /// Runs until the game quits, the window closes, the frame limit or the screenshot is reached, or the process is
    /// asked to stop (SIGINT, as Ctrl+C in its terminal sends, or SIGTERM): then the frame ends and the game closes
    /// as when the player quits, saving and closing its files.
    /// </summary>
    public int RunLoop(Runtime runtime)
    {
        Bind(runtime);
        var clock = Stopwatch.StartNew();
        // a player's launch draws at any rate and shows the world between ticks; runs that count frames or take
        // a picture at a time draw on whole ticks, as scripts do
        var interpolate = !_options.Unattended && _options.FrameLimit is null && _options.ScreenshotPath is null;
        var pacer = new FramePacer(Step, MaxCatchUp, () => clock.Elapsed.TotalSeconds, static s => Thread.Sleep(TimeSpan.FromSeconds(s))) { Interpolates = interpolate };
        runtime.Poses.Enabled = interpolate;
        var stop = new StopSignals(_log);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        while (!Raylib.WindowShouldClose() && !runtime.Services.App.QuitRequested && !stop.Requested)
        {
            SetPace(pacer);
            var paced = pacer.BeginFrame();
            var ticks = _options.Unattended ? 1 : paced;
            var shoot = _options.ScreenshotPath is { } shot && runtime.Clock.RealSeconds + ticks * Step >= _options.ScreenshotAfterSeconds - 1e-9;
            if (shoot) _pendingScreenshot = _options.ScreenshotPath;
            RunFrame(runtime, ticks, mayRest: true, (float)pacer.Fraction);
            if (shoot) return _screenshotOk ? 0 : 1;
            if (_options.FrameLimit is { } limit && _framesRun >= limit) break;
            pacer.EndFrame();
        }
        return 0;
    }

    /// <summary>
    /// One game frame and one drawn frame, in step (how scripts drive the window). Such a frame is drawn even at
    /// rest, so that a script's game time keeps pace with what a person, or a test's input player, sees.
    /// </summary>
    public void Frame(Runtime runtime)
    {
        Bind(runtime);
        RunFrame(runtime, 1, mayRest: false);
    }

    /// <summary>Draws the current state again and saves it as a PNG at exactly <paramref name="path"/>; false when it could not be saved.</summary>
    public bool SaveScreenshot(Runtime runtime, string path, bool worldOnly = false)
    {
        Bind(runtime);
        _pendingScreenshot = path;
        _screenshotWorldOnly = worldOnly;
        RunFrame(runtime, 0, mayRest: false);
        return _screenshotOk;
    }

    private void Bind(Runtime runtime)
    {
        if (_bound == runtime) return;
        _bound = runtime;
        _scene?.Reset();
        _router.Reset();
        _raw.ReleaseAll();
        _raw.ClearEdges();
    }

    /// <param name="fraction">How far between the tick before the last and the last one the world is drawn (1: on the last).</param>
    private void RunFrame(Runtime runtime, int ticks, bool mayRest, float fraction = 1f)
    {
        _frameClock.Restart();
        runtime.MakeCurrent();
        _options.BeforeFrame?.Invoke(this, runtime);
        var settings = Settings.Current;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var layout = UiLayout.For(width, height, settings.UiScalePercent);

        _reader.Read(_raw, _captured, layout);
        HostKeys();
        Focus(runtime, settings);
        UpdateCursor(runtime);

        var main = runtime.Cameras.Main;
        var zoomRatio = main is null ? 1f : MathF.Tan(main.FieldOfView * MathF.PI / 360f) / MathF.Tan(SceneRenderer.ReferenceFieldOfView * MathF.PI / 360f);
        for (var i = 0; i < ticks; i++)
        {
            _router.Route(_raw, runtime, new RouteContext(_captured, !_options.Unattended, (float)Step, zoomRatio));
            _raw.ClearEdges();
            runtime.Tick();
        }
        if (_framesDrawn == 0) StartupTrace.Mark("first game frame");

        if (runtime.Cameras.Main is { } listener) _audio.ListenerPosition = listener.Owner.Position;
        _audio.Update();
        _screenSleep.Tick();

        _framesRun++;
        _scene!.RenderScale = _options.RenderScale ?? settings.RenderScale;
        _scene.FieldOfViewSetting = settings.FieldOfView;
        _scene.Layout = layout;
        runtime.Poses.Fraction = fraction;
        if (_pendingScreenshot is not null) _scene.ForgetBackdrop();
        var now = runtime.Clock.RealSeconds;
        // the save notice is drawn over the UI, so it belongs to what the frame shows
        var uiSignature = HashCode.Combine(_ui!.Signature(runtime, layout, Raylib.GetTime()), _saveNotice!.Showing);
        if (mayRest && AtRest(runtime, width, height, uiSignature, now))
        {
            // nothing on screen would change: the window keeps showing the last frame
            Raylib.PollInputEvents();
            FrameTimes?.Add(_frameClock.Elapsed.TotalMilliseconds);
            return;
        }
        _lastUiSignature = uiSignature;
        _lastWidth = width;
        _lastHeight = height;
        _lastDrawnAt = now;

        if (runtime.Scene is { } shown && shown != _warmedScene)
        {
            _warmedScene = shown;
            _scene.Warm(runtime);
            _ui.Warm(runtime);
        }
        Raylib.BeginDrawing();
        var coveredWindow = _ui.PrepareFrame(runtime);
        if (coveredWindow)
        {
            // a full-window cover hides the world: it is not drawn, but what drawing does to game state still happens
            BufferClear.All(new Color(0, 0, 0, 255));
            _scene.ForgetBackdrop();
            runtime.RunRenderHooks();
        }
        else
        {
            _scene.Draw(runtime, width, height);
        }
        if (_framesDrawn == 0) StartupTrace.Mark("world drawn");
        if (_screenshotWorldOnly && _pendingScreenshot is { } worldShot)
        {
            _pendingScreenshot = null;
            _screenshotWorldOnly = false;
            Rlgl.DrawRenderBatchActive();
            _screenshotOk = Capture(worldShot);
        }
        _ui.Draw(runtime, layout, Raylib.GetTime(), coveredWindow ? WorldArea.None : _scene.DrawnArea);
        if (_framesDrawn == 0) StartupTrace.Mark("interface drawn");
        _saveNotice!.Draw(runtime, width, layout.Scale);
        if (_showStats) DrawStats();
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            // what is queued for drawing must reach the image before it is read back
            Rlgl.DrawRenderBatchActive();
            _screenshotOk = Capture(path);
        }
        FrameTimes?.Add(_frameClock.Elapsed.TotalMilliseconds);
        Raylib.EndDrawing();
        _gpu.BeginFrame();
        _framesDrawn++;
        if (_framesDrawn == 1) AfterFirstFrame();
    }

    /// <summary>
    /// True when the frame about to be drawn would look like the last one: the world is a backdrop whose kept
    /// image still holds, the UI draws the same, the window has the same size, and the last drawing is recent.
    /// </summary>
    private bool AtRest(Runtime runtime, int width, int height, int uiSignature, double now) =>
        _framesDrawn > 0 && _pendingScreenshot is null && !_showStats
        && width == _lastWidth && height == _lastHeight && uiSignature == _lastUiSignature
        && now >= _lastDrawnAt && now - _lastDrawnAt < RestRedrawSeconds
        && _scene!.BackdropHolds(runtime, width, height);

    private void AfterFirstFrame()
    {
        var sinceStart = _options.Clock.GetUtcNow() - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        WindowStart.FirstFrameDrawn();
        _log.EngineInfo($"first frame drawn {sinceStart.TotalMilliseconds:0} ms after start");
        if (StartupTrace.Report(sinceStart.TotalMilliseconds) is { } steps) _log.EngineInfo(steps);
        // the sound device and the sound cache wait until something is on screen
        if (!_audioOpened)
        {
            _audioOpened = true;
            _audio.Open();
            if (_audio.Ready) _ = _sounds.WarmInBackground();
        }
    }

    private bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // the image writer picks the format from the extension, so write a .png beside the target and rename;
            // it is made new under a random name first, as the writer opens the name it is given, links and all
            var temp = Tamsyrn.Engine.Core.AtomicFile.CreateTemporary(Path.GetDirectoryName(full)!, ".tamsyrn-shot", ".png");
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                File.Delete(temp);
                _log.Engine($"screenshot could not be written to {full}");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            _log.EngineInfo($"screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Engine($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void HostKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enter = InputBindingKey("Enter");
        var toggle = _raw.Pressed.Contains(InputBindingKey("F11")) || alt && (_raw.Pressed.Contains(enter) || _raw.Pressed.Contains(InputBindingKey("KpEnter")));
        if (alt)
        {
            // Alt+Enter belongs to the window, not to the UI or the game
            _raw.Pressed.Remove(enter);
            _raw.Pressed.Remove(InputBindingKey("KpEnter"));
        }
        if (toggle)
        {
            var mode = Settings.Current.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
            Settings.Change(s => s.WindowMode = mode);
        }
        if (_raw.Pressed.Contains(InputBindingKey("F3"))) _showStats = !_showStats;
    }

    private static InputBinding InputBindingKey(string name) => InputBinding.Key(name);

    private void Focus(Runtime runtime, DesktopSettings settings)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        runtime.HasFocus = focused;
        // drawn anew on the next frame, at rest or not
        _lastWidth = -1;
        if (focused) return;
        _raw.ReleaseAll();
        _router.Reset();
        if (settings.PauseOnFocusLoss && !_options.Unattended) runtime.PauseRequested?.Invoke();
    }

    private void UpdateCursor(Runtime runtime)
    {
        var want = runtime.WantsCursorCaptured && _focused && runtime.Ui.TopDialog() is null;
        if (want == _captured) return;
        _captured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        // the jump of the pointer when it is caught or let go is not a look movement
        _raw.MouseDelta = Vector2.Zero;
    }

    private void Apply(DesktopSettings s)
    {
        // the volumes reach the sound through the engine instance, whose listener and channel volumes they are
        if (!_windowOpen) return;
        SetWindowMode(s.WindowMode);
        var vsync = _options.VSync ?? s.VSync;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void SetWindowMode(WindowMode mode)
    {
        var fullscreen = Raylib.IsWindowFullscreen();
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (mode)
        {
            case WindowMode.Windowed:
                if (fullscreen) Raylib.ToggleFullscreen();
                if (borderless) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                if (!Raylib.IsWindowFullscreen())
                {
                    var monitor = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    Raylib.ToggleFullscreen();
                }
                break;
            case WindowMode.Borderless:
                if (fullscreen) Raylib.ToggleFullscreen();
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
        }
    }

    /// <summary>
    /// The frame period: the frame cap's, or the screen's refresh when vsync is asked for (waited out only when it
    /// does not hold frames back); none in unattended runs and runs of a fixed number of frames.
    /// </summary>
    private void SetPace(FramePacer pacer)
    {
        var s = Settings.Current;
        var vsync = _options.VSync ?? s.VSync;
        pacer.ScreenPaces = vsync && s.FrameCap <= 0;
        if (_options.Unattended || _options.FrameLimit is not null) pacer.Period = 0;
        else if (s.FrameCap > 0) pacer.Period = 1.0 / s.FrameCap;
        else if (vsync)
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            pacer.Period = 1.0 / (rate is >= 30 and <= 500 ? rate : 60);
        }
        else pacer.Period = 0;
    }

    private void DrawStats()
    {
        var st = Stats;
        var text = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000:0.0} ms  draws {st.DrawCalls}  tris {st.Triangles / 1000}k  culled {st.Culled}  merged {st.MergedRenderers}";
        Raylib.DrawRectangle(8, 8, 12 + (int)Raylib.MeasureTextEx(_fonts.Regular, text, 18, 0.3f).X, 28, new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(_fonts.Regular, text, new Vector2(14, 12), 18, 0.3f, Color.White);
    }

    public void Dispose()
    {
        _reader.Dispose();
        _audio.Dispose();
        _screenSleep.Dispose();
        if (_windowOpen)
        {
            _scene?.Dispose();
            _fonts.Dispose();
            _gpu.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    /// <summary>A stop asked for by a signal: noted on the signal's thread, acted on by the loop between frames.</summary>
    private sealed class StopSignals(Log log)
    {
        private int _requested;

        public bool Requested => Volatile.Read(ref _requested) == 1;

        public void Handle(PosixSignalContext context)
        {
            // the loop ends the frame and closes the game itself, instead of the process ending mid-frame
            context.Cancel = true;
            if (Interlocked.Exchange(ref _requested, 1) == 0) log.Engine($"{context.Signal} received; quitting");
        }
    }
}

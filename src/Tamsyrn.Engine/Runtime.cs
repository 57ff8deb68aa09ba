using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Engine;

/// <summary>
/// One running game: clocks, scheduler, routines, scenes, store, services and the frame loop.
/// </summary>
/// <remarks>
/// A frame (<see cref="Tick"/>) runs, in this order: the clocks advance one fixed step; pending first-frame
/// calls (repeated until none are left, so a first-frame call that switches objects on sees theirs run too);
/// delayed calls that are due; <see cref="Component.OnFrame"/> of every active enabled component that has had
/// its first frame; background routines; <see cref="Component.OnLateFrame"/>; then end-of-frame work:
/// destroys, then a scene swap that is due, followed at once by the first-frame calls of the scene that came in
/// (so its first drawing already shows what they set); last, when a window draws between ticks, the poses it
/// blends are kept (<see cref="Poses"/>). Components switched on during a frame otherwise get their first-frame
/// call at the start of the next one.
/// </remarks>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? s_current;

    private readonly FrameList _frame = new();
    private readonly FrameList _late = new();
    private readonly Queue<Component> _firstFrames = new();
    private readonly List<SceneObject> _toDestroy = new();
    private static readonly Dictionary<Type, (bool Frame, bool Late)> KnownOverrides = new();

    public Runtime(IPreferenceStore prefs, SceneRegistry scenes, PlatformServices? services = null, int seed = 0, Log? log = null)
    {
        Prefs = prefs;
        Services = services ?? new PlatformServices();
        Log = log ?? new Log();
        Clock = new GameClock();
        Log.FrameSource = () => Clock.FrameCount;
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this, scenes);
        Physics = new PhysicsWorld();
        Ui = new UiSystem(this);
        Cameras = new CameraList();
        Renderers = new RendererList();
        Poses = new PoseHistory(this);
        PersistentScene = new Scene("(kept across loads)", this) { IsLive = true };
        ApplySettings(Services.Settings.Current);
        Services.Settings.Changed += OnSettingsChanged;
        MakeCurrent();
    }

    /// <summary>The engine instance driven on this thread (set by construction and by every frame).</summary>
    public static Runtime? Current => s_current;

    public IPreferenceStore Prefs { get; }
    public PlatformServices Services { get; }
    public Log Log { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Work posted from other threads, run at the start of each frame before delayed calls.</summary>
    public MainThreadQueue MainThread { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public CameraList Cameras { get; }
    public RendererList Renderers { get; }

    /// <summary>The poses of the last two ticks, for a window that draws between ticks (off unless the host turns it on).</summary>
    public PoseHistory Poses { get; }
    public InputState Input { get; } = new();
    public ResourceCache Resources { get; } = new();

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The running scene, or null before the first load.</summary>
    public Scene? Scene => Scenes.Current;

    /// <summary>When set, the game wants the mouse cursor captured for aiming.</summary>
    public bool WantsCursorCaptured { get; set; }

    /// <summary>False while the window has lost the player's focus (set by the host; a headless run always has it).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Called by the host when the window loses focus or the player asks to pause; the game decides.</summary>
    public Action? PauseRequested { get; set; }

    /// <summary>Exceptions thrown by game calls are logged and swallowed when set (the shipped game); tests rethrow.</summary>
    public bool ContainExceptions { get; set; } = true;

    /// <summary>
    /// The remote configuration service, made on first use from <see cref="PlatformServices.RemoteConfigAddress"/>
    /// and <see cref="PlatformServices.RemoteConfigCachePath"/> (so a host may set both until then).
    /// </summary>
    public IRemoteConfig RemoteConfig => _remoteConfig ??= new OfrepClient(MainThread, Services.RemoteConfigAddress,
        Services.RemoteConfigCachePath, () => Services.Network.IsReachable, line => MainThread.Post(() => Log.Engine(line)),
        timeOnGameClock: Services.RemoteConfigAddress is { } address && Services.OnGameClock(address));

    private IRemoteConfig? _remoteConfig;

    public IAudio Audio => Services.Audio;
    public IAnalytics Analytics => Services.Analytics;

    public void MakeCurrent() => s_current = this;

    /// <summary>Runs one fixed-step frame.</summary>
    public void Tick()
    {
        MakeCurrent();
        if (Poses.Enabled) Poses.BeforeTick();
        Clock.Advance();
        Physics.FrameStarted();
        MainThread.RunDue(Clock.RealUnits, _runPosted);
        RunFirstFrames();
        Scheduler.RunDue();
        _frame.Run(static c => c.CallFrame(), this);
        Routines.Step();
        _late.Run(static c => c.CallLateFrame(), this);
        Input.EndFrame();
        EndOfFrame(frameEnded: true);
        if (Poses.Enabled) Poses.Record();
    }

    private readonly List<Camera> _renderHookCameras = new();
    private Action<Action>? _runPostedCache;
    private Action<Action> _runPosted => _runPostedCache ??= RunPosted;

    private void RunPosted(Action action)
    {
        if (!ContainExceptions) { action(); return; }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Contained("posted work", e);
        }
    }

    /// <summary>
    /// For hosts that step time themselves (script runs): waits, at most <paramref name="maxWall"/> of wall time,
    /// for background work that is due by the next frame, so that frame handles it at its start.
    /// </summary>
    public bool WaitForDueWork(TimeSpan maxWall) => MainThread.WaitForDueWork(Clock.RealUnits + Clock.StepUnits, maxWall);

    /// <summary>
    /// What drawing does to game state without drawing anything: every enabled camera, in draw order, raises its
    /// before-render and after-render hooks. The headless host calls it after each frame.
    /// </summary>
    public void RunRenderHooks()
    {
        Cameras.CopyInDrawOrder(_renderHookCameras);
        foreach (var camera in _renderHookCameras)
        {
            camera.RaiseBeforeRender();
            camera.RaiseAfterRender();
        }
    }

    /// <summary>
    /// End-of-frame work: destroys, then a load at once (with the new scene's creation and first-frame calls). With
    /// <paramref name="frameEnded"/> false (between frames, from a script) a background load does not advance.
    /// </summary>
    public void EndOfFrame(bool frameEnded)
    {
        MakeCurrent();
        if (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var obj in batch)
            {
                if (obj.IsDestroyed) continue;
                Lifecycle.DestroySubtree(obj);
                obj.RemoveFromParent();
            }
        }
        // a scene that came in is drawn next: its first-frame calls run before that drawing, not a frame late
        if (Scenes.EndOfFrame(frameEnded)) RunFirstFrames();
    }

    internal void RunFirstFrames()
    {
        while (_firstFrames.Count > 0)
        {
            var c = _firstFrames.Dequeue();
            c.FirstFrameQueued = false;
            if (c.FirstFrameDone || !c.EnabledNow || c.Destroyed) continue;
            c.FirstFrameDone = true;
            Guard(static x => x.CallFirstFrame(), c);
        }
    }

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_toDestroy.Contains(obj)) _toDestroy.Add(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.Parent is not null) throw new InvalidOperationException("only root objects can be kept across loads");
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, active or not, in the running and the persistent scene.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = Scene?.FindAll<T>() ?? new List<T>();
        list.AddRange(PersistentScene.FindAll<T>());
        return list;
    }

    internal void RegisterEnabled(Component c)
    {
        var (frame, late) = Overrides(c.GetType());
        if (frame) _frame.Add(c, ref c.FrameSlot);
        if (late) _late.Add(c, ref c.LateFrameSlot);
        if (!c.FirstFrameDone && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            _firstFrames.Enqueue(c);
        }
    }

    internal void UnregisterEnabled(Component c)
    {
        _frame.Remove(ref c.FrameSlot);
        _late.Remove(ref c.LateFrameSlot);
    }

    /// <summary>
    /// After a scene came in: the per-frame call lists and the renderer list get room to spare over what is switched
    /// on now, so switching things on and off in play (a muzzle flash, a tracer, an effect) does not grow them
    /// mid-frame. Sized from their counts rather than a walk of the scene, which would cost a load milliseconds.
    /// </summary>
    internal void OnSceneSwapped()
    {
        _frame.Reserve();
        _late.Reserve();
        Renderers.Reserve();
    }

    /// <summary>After a scene's objects are destroyed: what it registered leaves the engine, whether or not anything draws.</summary>
    internal void OnSceneUnloaded()
    {
        Scheduler.Prune();
        Renderers.Tidy();
        Ui.SceneUnloaded();
    }

    /// <summary>Runs a lifecycle call of <paramref name="owner"/> without allocating (the call is a static lambda).</summary>
    internal void Guard(Action<Component> call, Component owner)
    {
        if (!ContainExceptions) { call(owner); return; }
        try
        {
            call(owner);
        }
        catch (Exception e)
        {
            Log.Contained(owner.ToString(), e);
        }
    }

    internal void Guard(Action call, Component owner)
    {
        if (!ContainExceptions) { call(); return; }
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Contained(owner.ToString(), e);
        }
    }

    private static (bool, bool) Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (KnownOverrides)
        {
            if (KnownOverrides.TryGetValue(type, out var known)) return known;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            var frame = type.GetMethod("OnFrame", flags)!.DeclaringType != typeof(Component);
            var late = type.GetMethod("OnLateFrame", flags)!.DeclaringType != typeof(Component);
            return KnownOverrides[type] = (frame, late);
        }
    }

    private void OnSettingsChanged(DesktopSettings before, DesktopSettings now) => ApplySettings(now);

    /// <summary>
    /// The player's volumes are the sound's own: master is the listener volume, then the music and effects
    /// channels.
    /// </summary>
    private void ApplySettings(DesktopSettings s)
    {
        Audio.ListenerVolume = s.MasterVolume;
        Audio.MusicVolume = s.MusicVolume;
        Audio.EffectsVolume = s.EffectsVolume;
    }

    public void Dispose()
    {
        // the store and the settings outlive this instance (a relaunch keeps them): the scene's components unsubscribe
        Scenes.UnloadForShutdown();
        Services.Settings.Changed -= OnSettingsChanged;
        Log.Dispose();
        if (s_current == this) s_current = null;
    }

    /// <summary>Components with a frame call, in the order they were enabled; slots are reused without allocating.</summary>
    private sealed class FrameList
    {
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private bool _running;

        /// <summary>Room for half as many again as are in the list, and some.</summary>
        public void Reserve()
        {
            var room = _count + _count / 2 + 64;
            if (_items.Length < room) Array.Resize(ref _items, room);
        }

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            slot = _count;
            _items[_count++] = c;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run(Action<Component> call, Runtime runtime)
        {
            _running = true;
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || !c.FirstFrameDone || !c.EnabledNow) continue;
                if (runtime.ContainExceptions)
                {
                    try { call(c); }
                    catch (Exception e) { runtime.Log.Contained(c.ToString(), e); }
                }
                else call(c);
            }
            _running = false;
            if (_holes > 32 && _holes * 4 > _count) Compact();
        }

        private void Compact()
        {
            if (_running) return;
            var write = 0;
            for (var i = 0; i < _count; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                _items[write] = c;
                if (ReferenceEquals(this, c.Runtime._frame)) c.FrameSlot = write; else c.LateFrameSlot = write;
                write++;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
    }
}

using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Scenes;

/// <summary>Named scene builders. A builder only builds: it creates objects and components and binds nothing live.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool Contains(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;
    internal Action<Scene> Get(string name) => _builders[name];
}

/// <summary>
/// Loads scenes by name. A load at once replaces the running scene at the end of the frame. A background load
/// keeps the running scene going, builds the new one at the end of the next frame and swaps it in at the end of
/// the frame after (so it always takes <see cref="BackgroundFrames"/> frames). While a load is pending, any further
/// request is refused with a log line: the first request wins. An unknown name logs one line and changes nothing.
/// The time scale is not touched by loads.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames between a background load request and its swap.</summary>
    public const int BackgroundFrames = 2;

    private readonly Runtime _runtime;
    private readonly SceneRegistry _registry;
    private PendingLoad? _pending;

    internal SceneManager(Runtime runtime, SceneRegistry registry)
    {
        _runtime = runtime;
        _registry = registry;
    }

    public SceneRegistry Registry => _registry;

    /// <summary>The scene now running, or null before the first load.</summary>
    public Scene? Current { get; private set; }

    /// <summary>Name of the scene a pending load will bring in, or null.</summary>
    public string? Loading => _pending?.Name;

    /// <summary>Raised at a swap, after the old scene is gone and before the new scene's creation calls.</summary>
    public event Action<Scene>? Swapping;

    /// <summary>Raised after the new scene's creation and enable calls.</summary>
    public event Action<Scene>? Swapped;

    public bool Load(string name) => Request(name, background: false);

    public bool LoadInBackground(string name) => Request(name, background: true);

    /// <summary>Loads the running scene again by its own name, at once.</summary>
    public bool Reload() => Current is null ? false : Load(Current.Name);

    private bool Request(string name, bool background)
    {
        if (!_registry.Contains(name))
        {
            _runtime.Log.Engine($"scene \"{name}\" is not known; nothing loaded");
            return false;
        }
        if (_pending is not null)
        {
            _runtime.Log.Engine($"scene load of \"{name}\" refused: \"{_pending.Name}\" is already loading");
            return false;
        }
        _pending = new PendingLoad(name, background ? BackgroundFrames : 0);
        return true;
    }

    /// <summary>Runs at the end of every frame: builds and swaps what is due; true when a new scene came in.</summary>
    internal bool EndOfFrame(bool frameEnded = true)
    {
        var p = _pending;
        if (p is null) return false;
        if (p.FramesLeft > 0)
        {
            if (!frameEnded) return false;
            p.FramesLeft--;
            if (p.FramesLeft == BackgroundFrames - 1) p.Built = Build(p.Name);
            if (p.FramesLeft > 0) return false;
        }
        _pending = null;
        Swap(p.Built ?? Build(p.Name));
        return true;
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name, _runtime);
        _registry.Get(name)(scene);
        return scene;
    }

    /// <summary>
    /// Ends the current scene as a swap would, with no scene after it: every object is destroyed, so components
    /// let go of what they subscribed to outside the engine instance (the store, the settings). Done when the
    /// engine instance is disposed; a pending load is dropped.
    /// </summary>
    internal void UnloadForShutdown()
    {
        _pending = null;
        Unload();
        Current = null;
    }

    private void Unload()
    {
        var old = Current;
        if (old is not null)
        {
            foreach (var root in old.RootList.ToArray()) Lifecycle.DestroySubtree(root);
            old.IsLive = false;
        }
        _runtime.OnSceneUnloaded();
    }

    private void Swap(Scene next)
    {
        Unload();
        Current = next;
        next.IsLive = true;
        Swapping?.Invoke(next);
        foreach (var root in next.RootList.ToArray())
            if (root.ActiveSelf && !root.IsDestroyed) Lifecycle.ActivateSubtree(root);
        _runtime.OnSceneSwapped();
        Swapped?.Invoke(next);
    }

    private sealed class PendingLoad(string name, int framesLeft)
    {
        public string Name { get; } = name;
        public int FramesLeft { get; set; } = framesLeft;
        public Scene? Built { get; set; }
    }
}

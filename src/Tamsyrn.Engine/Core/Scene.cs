using System.Numerics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.Core;

/// <summary>A tree of scene objects built by a registered scene builder, plus its fog, sky and light.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public Scene(string name, Runtime? runtime = null)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }
    public Runtime? Runtime { get; internal set; }

    /// <summary>True while the scene is the running one (or the persistent scene); objects of a scene still being built are not active.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public FogSettings Fog { get; } = new();
    public SkySettings Sky { get; } = new();
    public LightSettings Light { get; } = new();

    /// <summary>
    /// The air's movement over the ground (m/s, world) this frame: what is drawn to give with it (meshes whose vertices
    /// carry a bend mark) leans downwind. Zero, the default: everything stands still.
    /// </summary>
    public Vector3 Wind { get; set; }

    /// <summary>Ambience or music clip the host plays for the scene, if any.</summary>
    public string? AmbienceClip { get; set; }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal List<SceneObject> RootList => _roots;

    /// <summary>Creates a root object, active.</summary>
    public SceneObject Create(string name) => new(this, name);

    /// <summary>Finds an object by its path from a root ("Canvas/HUD/Pause").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, active or not, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="into"/>, allocating nothing of its own.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var root in _roots) root.GetAllInChildren(into);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }
}

public enum FogMode
{
    /// <summary>Fog grows evenly from <see cref="FogSettings.StartDistance"/> to full at <see cref="FogSettings.EndDistance"/>.</summary>
    Linear,

    /// <summary>Fog thickens as 1 − e^(−density × distance) beyond <see cref="FogSettings.StartDistance"/>.</summary>
    Exponential,
}

/// <summary>Distance fog of a scene; components may change it while the scene runs.</summary>
public sealed class FogSettings
{
    public bool Enabled { get; set; }
    public FogMode Mode { get; set; } = FogMode.Linear;

    /// <summary>Thickness per metre for <see cref="FogMode.Exponential"/>.</summary>
    public float Density { get; set; } = 0.004f;

    public Color Color { get; set; } = new(190, 200, 210);
    public float StartDistance { get; set; } = 80f;
    public float EndDistance { get; set; } = 600f;
}

public sealed class SkySettings
{
    public Color Top { get; set; } = new(90, 140, 210);
    public Color Horizon { get; set; } = new(200, 220, 235);

    /// <summary>A sun in the sky, where the scene's light comes from (while it is above the horizon).</summary>
    public bool Sun { get; set; }

    public Color SunColor { get; set; } = new(255, 246, 220);

    /// <summary>Clouds low over the horizon, placed the same way every time for a given <see cref="CloudSeed"/>.</summary>
    public int Clouds { get; set; }

    public int CloudSeed { get; set; } = 1;
    public Color CloudColor { get; set; } = new(248, 250, 252);
}

public sealed class LightSettings
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color Color { get; set; } = new(255, 245, 230);
    public Color Ambient { get; set; } = new(90, 95, 110);
}

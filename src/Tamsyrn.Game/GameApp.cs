using System.Reflection;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Game;

/// <summary>Puts the game together: its scenes, its first scene and the engine instance it runs in.</summary>
public static class GameApp
{
    /// <summary>The scene every launch starts in.</summary>
    public const string FirstScene = "Boot";

    private static readonly Lazy<IReadOnlyList<(string Name, Action<Scene> Build)>> s_builders = new(FindBuilders);

    /// <summary>Every scene of the game, found by their <see cref="SceneBuilderAttribute"/>.</summary>
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        foreach (var (name, build) in s_builders.Value) registry.Register(name, build);
        return registry;
    }

    /// <summary>Creates the engine instance for one launch; the caller loads <see cref="FirstScene"/>.</summary>
    public static Runtime CreateRuntime(IPreferenceStore prefs, PlatformServices services, int seed, Log? log = null) =>
        new(prefs, CreateRegistry(), services, seed, log);

    /// <summary>The assemblies whose component types scripts and tools may name.</summary>
    public static IReadOnlyList<Assembly> Assemblies => [typeof(GameApp).Assembly, typeof(Runtime).Assembly];

    private static IReadOnlyList<(string, Action<Scene>)> FindBuilders()
    {
        var list = new List<(string, Action<Scene>)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var attr = method.GetCustomAttribute<SceneBuilderAttribute>();
            if (attr is null) continue;
            if (!seen.Add(attr.Name)) throw new InvalidOperationException($"two builders for scene \"{attr.Name}\"");
            list.Add((attr.Name, method.CreateDelegate<Action<Scene>>()));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }
}

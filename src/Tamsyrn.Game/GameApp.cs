using System.Reflection;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.Audio;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Scenes;

namespace Tamsyrn.Game;

/// <summary>Puts the game together: its scenes, its first scene and the engine instance it runs in.</summary>
public static class GameApp
{
    /// <summary>The scene every launch starts in.</summary>
    public const string FirstScene = "Boot";

    /// <summary>
    /// Every scene of the game by the name it is loaded by. A new scene's builder is listed here (and keeps its
    /// <see cref="SceneBuilderAttribute"/>; a test checks that the list and the marks agree). The list is written
    /// out rather than found by a type scan so that the native build keeps exactly these builders.
    /// </summary>
    public static IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } =
    [
        (SceneNames.Boot, BootScene.Build),
        (SceneNames.Environment, EnvironmentScene.Build),
        ("FiringRange", FiringRangeScene.Build),
        (IconScene.Name, IconScene.Build),
        (SceneNames.LevelSelection, LevelSelectionScene.Build),
        (SceneNames.MainMenu, MainMenuScene.Build),
        (SceneNames.Plane, PlaneScene.Build),
        (RangeScene.Name, RangeScene.Build),
        (SceneNames.Weapon, WeaponScene.Build),
    ];

    /// <summary>Every scene of the game, from <see cref="Scenes"/>.</summary>
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        foreach (var (name, build) in Scenes)
        {
            if (registry.Contains(name)) throw new InvalidOperationException($"two builders for scene \"{name}\"");
            registry.Register(name, build);
        }
        return registry;
    }

    /// <summary>Creates the engine instance for one launch; the caller loads <see cref="FirstScene"/>.</summary>
    public static Runtime CreateRuntime(IPreferenceStore prefs, PlatformServices services, int seed, Log? log = null) =>
        new(prefs, CreateRegistry(), services, seed, log);

    /// <summary>What a host hands each frame's device input to: the game's actions and what its settings make of them.</summary>
    public static IInputRouting CreateInputRouting() => new GameInputRouting();

    /// <summary>Every clip the game plays and how it is made, for a host that makes the sounds.</summary>
    public static IReadOnlyList<SoundClip> Clips => Sounds.Clips;

    /// <summary>The assemblies whose component types scripts and tools may name.</summary>
    public static IReadOnlyList<Assembly> Assemblies => [typeof(GameApp).Assembly, typeof(Runtime).Assembly];
}

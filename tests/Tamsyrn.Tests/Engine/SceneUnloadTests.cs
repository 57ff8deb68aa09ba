/*
 * Checks that scenes and whole engine instances can be garbage collected once they are left or
 * disposed. Helpers load a scene, play it with render hooks but no window, leave it, and hand back
 * only a weak reference. The test then forces collections and expects that reference to be dead.
 * Strong references must therefore stay inside the helpers, and anything a test still holds, such
 * as the runtime, the store or the settings, must not lead back to what was left.
 */
using System.Runtime.CompilerServices;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Engine;

/// <summary>A scene that unloads leaves nothing of itself in the engine, whether or not anything draws it.</summary>
public sealed class SceneUnloadTests
{
    [Fact]
    public void registrations_of_an_unloaded_scene_leave_the_engine_without_anyone_reading_the_lists()
    {
        using var f = GameFixture.WithScenes(
            ("A", scene =>
            {
                var o = scene.Create("A");
                o.Add(new MeshRenderer());
                o.Add(new BoxCollider());
                o.Add(new Camera());
            }
        ),
            ("B", scene => scene.Create("B")));
        var scene = PlayAndLeave(f.Runtime, "A", "B", 2);

        // The counts are read before any collection is forced, so the entries must have been
        // removed by the unload itself and not by garbage collection.
        Assert.Equal(0, f.Runtime.Renderers.Count);
        Assert.Equal(0, f.Runtime.Physics.Count);
        Assert.Equal(0, f.Runtime.Cameras.Count);
        Collect();
        Assert.False(scene.IsAlive, "the unloaded scene is still reachable from the engine");
    }

    /// <summary>
    /// Scene name and the mission number stored under "CLevel" before the runtime is created; one
    /// scene is tried with two missions.
    /// </summary>
    public static TheoryData<string, int> GameScenes => new()
    {
        { SceneNames.Environment, 12 },
        { SceneNames.Environment, 36 },
        { SceneNames.MainMenu, 1 },
        { SceneNames.Weapon, 1 },
        { SceneNames.LevelSelection, 1 },
        { SceneNames.Plane, 1 },
    };

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void a_game_scene_played_and_left_headless_is_collected(string name, int mission)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CLevel", mission);
        using var runtime = GameApp.CreateRuntime(prefs, new PlatformServices(), seed: 7, new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false });
        var left = new List<WeakReference>();
        // Three rounds on one runtime, each going back to the boot scene, so a reference that is
        // merely replaced by the next visit shows up as well as one that piles up.
        for (var cycle = 0; cycle < 3; cycle++)
            left.Add(PlayAndLeave(runtime, name, SceneNames.Boot, 90));

        Collect();
        Assert.All(left, scene => Assert.False(scene.IsAlive, $"a left \"{name}\" scene is still reachable"));
    }

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void an_engine_instance_disposed_in_a_game_scene_is_collected_while_its_store_and_settings_live_on(string name, int mission)
    {
        // as a script's relaunch does: the store and the settings outlive every launch
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CLevel", mission);
        // Shared by all three launches and still alive at the check, so a handler that a disposed
        // runtime left on it or on the store would keep that runtime reachable.
        var settings = new Tamsyrn.Engine.Settings.SettingsStore(new GameSettings());
        var left = new List<WeakReference>();
        for (var launch = 0; launch < 3; launch++)
            left.Add(LaunchAndDispose(prefs, settings, name));

        Collect();
        Assert.All(left, runtime => Assert.False(runtime.IsAlive, $"an engine instance disposed in \"{name}\" is still reachable"));
        // the store still works for whoever comes next, and nobody left behind hears it
        prefs.SetInt("SP", 5);
    }

    /// <summary>
    /// Kept out of line so the runtime local dies with this call; inlined, it could linger in the
    /// test's frame and hold the instance alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LaunchAndDispose(MemoryPreferenceStore prefs, Tamsyrn.Engine.Settings.SettingsStore settings, string name)
    {
        var runtime = GameApp.CreateRuntime(prefs, new PlatformServices { Settings = settings }, seed: 7, new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false });
        runtime.Scenes.Load(name);
        // Performs the requested load now, so all ninety frames are played in the named scene.
        runtime.EndOfFrame(frameEnded: false);
        Play(runtime, 90);
        // Disposed with the scene still loaded: no other scene comes in first to clear it away.
        runtime.Dispose();
        return new WeakReference(runtime);
    }

    // out of line, so that no slot of the test's own frame holds the scene
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndLeave(Runtime runtime, string name, string next, int frames)
    {
        runtime.Scenes.Load(name);
        runtime.EndOfFrame(frameEnded: false);
        Play(runtime, frames);
        var scene = new WeakReference(runtime.Scene!);
        runtime.Scenes.Load(next);
        // The first frame ends with the swap; the second runs the new scene, so state held from
        // the last frame or drawing is replaced too.
        Play(runtime, 2);
        return scene;
    }

    private static void Play(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick();
            runtime.RunRenderHooks();
        }
    }

    /// <summary>
    /// Repeated because an object with a finalizer survives the collection that finds it dead; it,
    /// and what it refers to, can go only in a later round.
    /// </summary>
    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}

/*
 * Times the shooter kit in two separate games, one ticked as a running fight and one used only to
 * fire a rifle into a standing crowd. Game loads a scene holding the player rig plus whatever its
 * callback adds, and Enemies is the callback's usual content: a grid of enemies with cover points
 * and walls. Setup brings both games to the state to be measured. Since two runtimes live side by
 * side, the shot calls MakeCurrent before touching its own game's weapon. The bullet benchmark
 * builds its scene with the same two helpers.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Bench;

/// <summary>
/// The shooter kit's hot paths: a frame of a scene with 200 fighting enemies (their minds, sight rays, movement,
/// bursts at an unkillable player, and the player's weapons and HUD), and one shot with its hit test against
/// 1,000 colliders.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkKit
{
    private Runtime _frameGame = null!;
    private Runtime _fireGame = null!;
    private KitWeapon _rifle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _frameGame = Game((scene, kit) => Enemies(scene, kit, 200, walls: 40), out _);
        // play until every enemy has seen the player and the fight is under way
        for (var i = 0; i < 60 * 20; i++) _frameGame.Tick();

        _fireGame = Game((scene, kit) => Enemies(scene, kit, 250, walls: 250), out var parts);
        for (var i = 0; i < 60; i++) _fireGame.Tick();
        _fireGame.MakeCurrent();
        parts.Weapons.Select(3);
        // Gives the weapon change 60 ticks to finish before CurrentWeapon is read.
        for (var i = 0; i < 60; i++) _fireGame.Tick();
        _rifle = parts.Weapons.CurrentWeapon!;
        // aim at an enemy deep in the crowd, past many colliders' bounds
        var target = _fireGame.Scene!.FindAll<Soldier>()[125];
        // Aimed after the last tick of this game; the shot benchmark never ticks it, so the
        // enemies stay where they stand.
        parts.Weapons.ScopeInstantly();
        parts.Look.LookAt(target.CenterOfMass);
        // The walls supply only 250 colliders, so the rest must come from the enemies and the rig.
        // Failing here prevents a figure measured on a smaller scene.
        if (_fireGame.Physics.Count < 1000) throw new InvalidOperationException($"only {_fireGame.Physics.Count} colliders");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frameGame.Dispose();
        _fireGame.Dispose();
    }

    /// <summary>One frame of play with 200 enemies fighting.</summary>
    [Benchmark]
    public void Frame_200Enemies()
    {
        _frameGame.Tick();
    }

    /// <summary>One rifle shot: readiness, recoil, noise to every enemy, hit test against 1,000 colliders, damage.</summary>
    [Benchmark]
    public FireRefusal Fire_1000Colliders()
    {
        _fireGame.MakeCurrent();
        // Readiness and ammunition are restored before each shot; otherwise later invocations
        // would time a refused trigger pull instead of a shot.
        _rifle.MakeReadyNow();
        _rifle.Ammo = 5;
        return _rifle.PullTrigger();
    }

    /// <summary>
    /// Enough hit points that repeated hits do not kill the target and thin out the crowd between
    /// invocations.
    /// </summary>
    private static readonly DifficultyRow Tough = EnemyTable.Default.Difficulty("Elite") with { Id = "Bench", HitPoints = 1_000_000_000 };

    internal static Runtime Game(Action<Scene, KitContext> build, out PlayerRigParts parts)
    {
        PlayerRigParts? built = null;
        var registry = new SceneRegistry();
        registry.Register("Bench", scene =>
        {
            // The rig is built first because the callback needs its kit. The captured variable
            // carries the parts out of the builder, which has run by the time EndOfFrame returns.
            built = PlayerRig.Build(scene, null, new PlayerRigOptions { Position = new Vector3(0, 3, 0) });
            build(scene, built.Kit);
        });
        var runtime = new Runtime(new MemoryPreferenceStore(), registry, new PlatformServices { Audio = new SilentAudio() }, log: new Log { ToStandardError = false });
        runtime.Scenes.Load("Bench");
        runtime.EndOfFrame(frameEnded: false);
        parts = built!;
        parts.Player.Invulnerable = true;
        return runtime;
    }

    internal static void Enemies(Scene scene, KitContext kit, int count, int walls)
    {
        var cover = new List<Vector3>();
        // Cover lies 2 to the side of and 10 behind the enemy spot of the same index: point 25 is
        // at x -28, z 135, and enemy 25 at x -30, z 125.
        for (var i = 0; i < count / 2; i++) cover.Add(new Vector3((i % 20 - 10) * 6f + 2f, 0, 120f + i / 20 * 15f));
        var group = EnemyFactory.CreateGroup(scene, null, "Enemies", Tough, cover, kit);
        for (var i = 0; i < count; i++)
        {
            // Rows of 20, 6 apart, with integer division choosing the row: enemy 47 stands at x
            // -18, z 140. Even indices patrol and odd ones get no route.
            var x = (i % 20 - 10) * 6f;
            var z = 110f + i / 20 * 15f;
            var placement = new EnemyPlacement(new Vector3(x, 0, z), 180f) { Look = i % 3 };
            if (i % 2 == 0) placement = placement with { Patrol = [new Vector3(x, 0, z), new Vector3(x + 4f, 0, z + 3f)], PatrolWait = 1f };
            EnemyFactory.Spawn(group, placement);
        }
        for (var i = 0; i < walls; i++)
        {
            var wall = new SceneObject(scene, $"Wall{i}") { Layer = KitLayers.World };
            // The object stays at the origin and the collider's centre places the wall. Rows hold
            // 25, so 40 walls make one full row and one of 15; each wall reaches from the ground
            // to a height of 1.
            wall.Add(new BoxCollider { Center = new Vector3((i % 25 - 12) * 9f + 40f, 0.5f, 90f + i / 25 * 17f), Size = new Vector3(1.5f, 1f, 0.6f) });
        }
    }

    /// <summary>
    /// Keeps sound output out of the timings. Every source gets the same handle, 1, which is
    /// harmless here because stopping or changing a source does nothing.
    /// </summary>
    private sealed class SilentAudio : IAudio
    {
        public float ListenerVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 1f;
        public float EffectsVolume { get; set; } = 1f;
        public float GameSoundVolume { get; set; } = 1f;
        public void PlayOneShot(string clip, Vector3 position, AudioChannel channel = AudioChannel.Effects, float volume = 1f) { }
        public int PlaySource(string clip, bool loop, AudioChannel channel, float volume) => 1;
        public void StopSource(int handle) { }
        public void SetSourceVolume(int handle, float volume) { }
    }
}

using System.Runtime.CompilerServices;
using Tamsyrn.Engine;
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>Layers the kit uses for its colliders and rays.</summary>
public static class KitLayers
{
    /// <summary>Scenery that stops bullets and sight (walls, cover, targets' posts).</summary>
    public const int World = 0;

    /// <summary>Enemy body parts and range targets: the auto-fire ray's layer.</summary>
    public const int Hitbox = 13;

    public const int HitboxMask = 1 << Hitbox;
    public const int WorldMask = 1 << World;

    /// <summary>What a bullet can hit.</summary>
    public const int BulletMask = WorldMask | HitboxMask;
}

/// <summary>The clip names the kit plays; the host synthesizes them.</summary>
public static class KitSounds
{
    public const string RifleShot = "rifle_shot";
    public const string PistolShot = "pistol_shot";
    public const string Reload = "reload";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string Click = "click";
    public const string Footstep = "footstep";
}

/// <summary>What the kit counted in the running scene; starts again at every scene swap.</summary>
public sealed class KitStats
{
    /// <summary>Shots the player fired (a shotgun blast is one shot).</summary>
    public int Shots { get; internal set; }

    /// <summary>Enemy deaths.</summary>
    public int Kills { get; internal set; }

    /// <summary>Deaths by a hit on the head.</summary>
    public int Headshots { get; internal set; }

    /// <summary>Grenades thrown, from the hand or the off-hand.</summary>
    public int GrenadesThrown { get; internal set; }

    /// <summary>Longest killing shot in metres.</summary>
    public float LongestKill { get; internal set; }

    /// <summary>The counts of the scene running in <paramref name="runtime"/>.</summary>
    public static KitStats For(Runtime runtime) =>
        runtime.Scene is { } scene ? KitSceneState.For(scene).Stats : new KitStats();
}

/// <summary>Per-scene state shared by the kit's components (a fresh one comes with every scene instance).</summary>
internal sealed class KitSceneState
{
    private static readonly ConditionalWeakTable<Scene, KitSceneState> s_states = new();

    public readonly List<Soldier> Soldiers = new();
    public readonly KitStats Stats = new();

    /// <summary>The player while its object is active.</summary>
    public FpsPlayer? Player;

    /// <summary>Set once the completing kill has happened: enemies never fire again in this scene.</summary>
    public bool CeaseFire;

    public static KitSceneState For(Scene scene) => s_states.GetOrCreateValue(scene);

    /// <summary>Tells every enemy within earshot about a shot or a blast at <paramref name="position"/>.</summary>
    public void Noise(Vector3 position, float loudness)
    {
        var list = Soldiers;
        for (var i = 0; i < list.Count; i++) list[i].HearNoise(position, loudness);
    }
}

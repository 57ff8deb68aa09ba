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

internal readonly record struct NoiseEvent(Vector3 Position, float Loudness, double Time);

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

    public const int NoiseMemory = 8;
    public const float SpeedOfSound = 343f;

    private readonly NoiseEvent[] _noises = new NoiseEvent[NoiseMemory];

    /// <summary>Serial number of the latest noise (0: none yet).</summary>
    public int NoiseSerial { get; private set; }

    /// <summary>
    /// A shot or a blast at <paramref name="position"/>. Enemies hear it when the sound reaches them (at the speed
    /// of sound, checked on their next look round), so a shot costs nothing per enemy when it is fired.
    /// </summary>
    public void Noise(Vector3 position, float loudness, double time)
    {
        NoiseSerial++;
        _noises[NoiseSerial % NoiseMemory] = new NoiseEvent(position, loudness, time);
    }

    /// <summary>The noise with serial <paramref name="serial"/> (only the last few are kept).</summary>
    public bool TryNoise(int serial, out NoiseEvent noise)
    {
        noise = default;
        if (serial <= 0 || serial > NoiseSerial || serial <= NoiseSerial - NoiseMemory) return false;
        noise = _noises[serial % NoiseMemory];
        return true;
    }
}

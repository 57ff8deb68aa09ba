using System.Runtime.CompilerServices;
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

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

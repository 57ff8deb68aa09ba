using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// A mission's wind, set on the kit when the mission's content switches on: its strength and the direction it
/// blows from, off the player's start heading; under expert it gusts, in a pattern drawn from the mission's number.
/// </summary>
public sealed class MissionWind : Component
{
    public required KitContext Kit { get; init; }

    /// <summary>The mission's number (seeds the gusts).</summary>
    public int Nb { get; init; }

    public float Kmh { get; init; }

    /// <summary>Degrees off the start heading the wind blows from (0 = from behind, 90 = from the left).</summary>
    public float From { get; init; }

    /// <summary>The player's start heading.</summary>
    public float Heading { get; init; }

    protected override void OnEnabled()
    {
        Kit.Wind.Set(Kmh, From, Heading);
        // the gusts (expert) follow a pattern of the mission's own
        Kit.Wind.SeedGusts(Nb);
    }

    // the scene's air, for what is drawn to lean with it: still where no rounds fly (arcade)
    protected override void OnFrame() =>
        Owner.Scene.Wind = Kit.FliesBullets ? Kit.Wind.At(Runtime.Clock.ScaledSeconds) : Vector3.Zero;

    protected override void OnDisabled() => Owner.Scene.Wind = Vector3.Zero;
}

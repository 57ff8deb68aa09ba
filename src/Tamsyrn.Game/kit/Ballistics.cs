using System.Numerics;

namespace Tamsyrn.Game.Kit;

/// <summary>A bullet's position and velocity in the world (metres, metres a second).</summary>
public struct BulletState
{
    public Vector3 Position;
    public Vector3 Velocity;

    public BulletState(Vector3 position, Vector3 velocity)
    {
        Position = position;
        Velocity = velocity;
    }
}

/// <summary>
/// The flight of a bullet in still standard air at sea level: gravity, and drag from the G7 function with the
/// bullet's ballistic coefficient, against the velocity relative to the air (so wind enters through it).
/// Stepped with a fourth-order Runge–Kutta step; at the game's tick of 1/60 s the drop at 1,000 m is within a few
/// millimetres of a step a thousand times shorter.
/// </summary>
public static class Ballistics
{
    public const float Gravity = 9.80665f;

    /// <summary>Speed of sound in standard sea-level air (m/s).</summary>
    public const float SpeedOfSound = 340.294f;

    /// <summary>Standard sea-level air density (kg/m³).</summary>
    public const float AirDensity = 1.225f;

    /// <summary>Drag factor for a ballistic coefficient in lb/in²: (pi / 8) · rho0 / 703.0696 (lb/in² to kg/m²).</summary>
    public const float DragFactor = MathF.PI / 8f * AirDensity / 703.0696f;

    /// <summary>The game's fixed tick; no step is longer than this.</summary>
    public const float Tick = 1f / 60f;

    /// <summary>Seconds a round flies before it is given up.</summary>
    public const float MaxFlightSeconds = 3f;

    /// <summary>Kilometres an hour to metres a second.</summary>
    public const float KmhToMs = 1f / 3.6f;

    /// <summary>The acceleration of a bullet with coefficient <paramref name="bc"/> moving at <paramref name="velocity"/> through air moving at <paramref name="wind"/>.</summary>
    public static Vector3 Acceleration(Vector3 velocity, Vector3 wind, float bc)
    {
        var air = velocity - wind;
        var speed = air.Length();
        var drag = DragFactor * G7Drag.Cd(speed / SpeedOfSound) * speed / bc;
        return new Vector3(0f, -Gravity, 0f) - air * drag;
    }

    /// <summary>Advances <paramref name="state"/> by <paramref name="dt"/> seconds, in sub-steps of at most one tick.</summary>
    public static void Advance(ref BulletState state, Vector3 wind, float bc, float dt)
    {
        if (!(dt > 0f)) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / Tick - 1e-3f));
        var h = dt / steps;
        for (var i = 0; i < steps; i++) Step(ref state, wind, bc, h);
    }

    /// <summary>One fourth-order Runge–Kutta step of <paramref name="h"/> seconds.</summary>
    public static void Step(ref BulletState state, Vector3 wind, float bc, float h)
    {
        // the acceleration depends on velocity alone, so each stage needs only the velocity
        var v = state.Velocity;
        var a1 = Acceleration(v, wind, bc);
        var v2 = v + a1 * (h * 0.5f);
        var a2 = Acceleration(v2, wind, bc);
        var v3 = v + a2 * (h * 0.5f);
        var a3 = Acceleration(v3, wind, bc);
        var v4 = v + a3 * h;
        var a4 = Acceleration(v4, wind, bc);
        state.Position += (v + (v2 + v3) * 2f + v4) * (h / 6f);
        state.Velocity += (a1 + (a2 + a3) * 2f + a4) * (h / 6f);
    }
}

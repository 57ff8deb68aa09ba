using System.Numerics;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// A scene's wind: a strength in km/h and the direction it blows from, measured from the player's start heading
/// (0 = from behind, 90 = from the left), with optional gusts that swell, ebb and veer it, seeded so a run can be
/// replayed.
/// </summary>
public sealed class KitWind
{
    public const float MaxKmh = 25f;

    // gusts: how far the strength swings (share of it) and the direction veers (degrees), and how fast
    private const float GustStrength = 0.35f;
    private const float GustVeer = 12f;
    private const float GustSlow = 0.21f, GustFast = 0.77f, VeerRate = 0.13f;

    private float _phase1, _phase2, _phase3;
    private bool _gusts;

    /// <summary>Strength in km/h (0 to 25).</summary>
    public float Kmh { get; private set; }

    /// <summary>Degrees from the player's start heading that the wind blows from, clockwise (0 = from behind, 90 = from the left).</summary>
    public float FromDegrees { get; private set; }

    /// <summary>The player's start heading (degrees) the direction is measured from.</summary>
    public float HeadingYaw { get; private set; }

    /// <summary>The wind swells and veers with time: as <see cref="GustSource"/> says (expert play), else as last set.</summary>
    public bool Gusts => GustSource?.Invoke() ?? _gusts;

    /// <summary>Whether the wind gusts now (the kit asks its ballistics mode); null: as <see cref="SetGusts"/> set it.</summary>
    public Func<bool>? GustSource { get; set; }

    /// <summary>Sets the wind; the strength is held to 0 to 25 km/h.</summary>
    public void Set(float kmh, float fromDegrees, float headingYaw)
    {
        Kmh = Math.Clamp(float.IsFinite(kmh) ? kmh : 0f, 0f, MaxKmh);
        FromDegrees = ((fromDegrees % 360f) + 360f) % 360f;
        HeadingYaw = headingYaw;
    }

    /// <summary>Lets the wind gust (where no <see cref="GustSource"/> decides), in a pattern drawn from <paramref name="seed"/>.</summary>
    public void SetGusts(bool on, int seed)
    {
        _gusts = on;
        SeedGusts(seed);
    }

    /// <summary>Draws the pattern of the gusts from <paramref name="seed"/> (the same seed, the same gusts).</summary>
    public void SeedGusts(int seed)
    {
        var random = new Random(seed);
        _phase1 = (float)(random.NextDouble() * MathF.Tau);
        _phase2 = (float)(random.NextDouble() * MathF.Tau);
        _phase3 = (float)(random.NextDouble() * MathF.Tau);
    }

    /// <summary>Heading in degrees the wind blows towards at <paramref name="seconds"/> (world yaw, clockwise from +Z).</summary>
    public float TowardsYaw(double seconds) => HeadingYaw + FromDegrees + (Gusts ? GustVeer * MathF.Sin((float)seconds * VeerRate + _phase3) : 0f);

    /// <summary>Strength in km/h at <paramref name="seconds"/>.</summary>
    public float KmhAt(double seconds)
    {
        if (!Gusts) return Kmh;
        var t = (float)seconds;
        return Kmh * (1f + GustStrength * (0.6f * MathF.Sin(t * GustSlow + _phase1) + 0.4f * MathF.Sin(t * GustFast + _phase2)));
    }

    /// <summary>The air's velocity (m/s, world) at <paramref name="seconds"/>.</summary>
    public Vector3 At(double seconds)
    {
        var kmh = KmhAt(seconds);
        if (kmh <= 0f) return Vector3.Zero;
        // from behind blows along the heading; from the left blows to the right of it
        var yaw = TowardsYaw(seconds) * MathF.PI / 180f;
        var heading = HeadingYaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var right = new Vector3(MathF.Cos(heading), 0f, -MathF.Sin(heading));
        var rel = yaw - heading;
        return (forward * MathF.Cos(rel) + right * MathF.Sin(rel)) * (kmh * Ballistics.KmhToMs);
    }
}

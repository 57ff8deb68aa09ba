using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tamsyrn.Game.Kit;

/// <summary>One line of a range card: where a round is at a range, for a zero and a full crosswind.</summary>
/// <param name="Range">Metres along the sight line.</param>
/// <param name="DropCm">Centimetres below the sight line (negative: above it).</param>
/// <param name="DropMil">The same as an angle in milliradians: how far to hold over.</param>
/// <param name="FlightSeconds">Seconds from the muzzle.</param>
/// <param name="DriftCm">Centimetres the crosswind carries the round sideways.</param>
public readonly record struct RangeCardLine(int Range, float DropCm, float DropMil, float FlightSeconds, float DriftCm);

/// <summary>
/// Range cards and zeroing: flies a weapon's round with the same step the game flies its bullets, from a muzzle
/// <see cref="WeaponRow.SightHeight"/> below the sight line, the bore raised so the round crosses the sight line
/// again at the zero.
/// </summary>
public static class RangeCard
{
    public const int MinZero = 100;
    public const int MaxZero = 1000;
    public const int ZeroStep = 100;
    public const int MaxWindKmh = 25;

    /// <summary>The wind a card's drift column assumes unless asked otherwise (a full crosswind).</summary>
    public const float DefaultWindKmh = 10f;

    private static readonly ConcurrentDictionary<(float Speed, float Bc, float Sight, float Zero), float> Elevations = new();

    /// <summary>Whether <paramref name="zero"/> is one of the scope's zeros (100 to 1,000 m in 100 m steps).</summary>
    public static bool IsZero(int zero) => zero is >= MinZero and <= MaxZero && zero % ZeroStep == 0;

    /// <summary>
    /// The angle (radians) the bore is raised above the sight line so that a round crosses the sight line at
    /// <paramref name="zero"/> metres in still air; the best reachable angle when the round cannot get there.
    /// </summary>
    public static float ZeroElevation(WeaponRow row, float zero) =>
        Elevations.GetOrAdd((row.MuzzleSpeed, row.G7, row.SightHeight, zero), static key => SolveElevation(key.Speed, key.Bc, key.Sight, key.Zero));

    /// <summary>Where the round of <paramref name="row"/> is at <paramref name="range"/> metres, or null when it gets no further in its flight time.</summary>
    public static RangeCardLine? Line(WeaponRow row, int zero, float crossWindKmh, int range)
    {
        var elevation = ZeroElevation(row, zero);
        if (!Fly(row.MuzzleSpeed, row.G7, row.SightHeight, elevation, Vector3.Zero, range, out var still, out var time)) return null;
        var wind = new Vector3(crossWindKmh * Ballistics.KmhToMs, 0f, 0f);
        var drift = 0f;
        if (crossWindKmh != 0f && Fly(row.MuzzleSpeed, row.G7, row.SightHeight, elevation, wind, range, out var blown, out _)) drift = blown.X;
        var dropCm = -still.Y * 100f;
        return new RangeCardLine(range, dropCm, dropCm * 10f / range, time, drift * 100f);
    }

    /// <summary>The card from 100 to 1,000 m in 100 m steps (ranges the round cannot reach are left out).</summary>
    public static IReadOnlyList<RangeCardLine> Lines(WeaponRow row, int zero, float crossWindKmh)
    {
        var lines = new List<RangeCardLine>();
        for (var range = 100; range <= 1000; range += 100)
            if (Line(row, zero, crossWindKmh, range) is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>The card as text: a heading line, the column heads, one line a range.</summary>
    public static string Format(WeaponRow row, int zero, float crossWindKmh)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"{row.Name}: {row.MuzzleSpeed:0} m/s, G7 {row.G7:0.000}, sight {row.SightHeight * 100f:0.0} cm; zero {zero} m, crosswind {crossWindKmh:0.#} km/h\n");
        text.Append("range   drop cm   drop mil   flight s   drift cm\n");
        foreach (var l in Lines(row, zero, crossWindKmh))
            text.Append(c, $"{l.Range,5} {Shown(l.DropCm, 0),9:0} {Shown(l.DropMil, 1),10:0.0} {l.FlightSeconds,10:0.000} {Shown(l.DriftCm, 0),10:0}\n");
        return text.ToString();
    }

    // a value that rounds to nothing prints as 0, never as -0
    private static float Shown(float value, int digits) => MathF.Round(value, digits) is var r && r == 0f ? 0f : r;

    /// <summary>
    /// Flies a round from <paramref name="sight"/> metres below the sight line, raised by <paramref name="elevation"/>,
    /// until it is <paramref name="range"/> metres down the line; false when its flight time runs out first.
    /// </summary>
    public static bool Fly(float muzzle, float bc, float sight, float elevation, Vector3 wind, float range, out Vector3 at, out float time)
    {
        var state = new BulletState(new Vector3(0f, -sight, 0f), new Vector3(0f, MathF.Sin(elevation), MathF.Cos(elevation)) * muzzle);
        time = 0f;
        at = default;
        while (time < Ballistics.MaxFlightSeconds)
        {
            var before = state;
            Ballistics.Step(ref state, wind, bc, Ballistics.Tick);
            if (state.Position.Z < range)
            {
                time += Ballistics.Tick;
                continue;
            }
            // the last part step lands on the range exactly: Newton on the step's length
            var h = (range - before.Position.Z) / MathF.Max(1f, before.Velocity.Z);
            var part = before;
            for (var i = 0; i < 4; i++)
            {
                part = before;
                Ballistics.Step(ref part, wind, bc, h);
                h -= (part.Position.Z - range) / MathF.Max(1f, part.Velocity.Z);
            }
            at = part.Position;
            time += h;
            return true;
        }
        return false;
    }

    private static float SolveElevation(float muzzle, float bc, float sight, float zero)
    {
        // height at the zero grows with the angle: a secant search, falling back to halving when it strays
        float Height(float angle) => Fly(muzzle, bc, sight, angle, Vector3.Zero, zero, out var at, out _) ? at.Y : float.NaN;
        float lo = 0f, hi = 0.3f;
        var fLo = Height(lo);
        var fHi = Height(hi);
        if (float.IsNaN(fHi) || fHi < 0f) return hi;
        if (!float.IsNaN(fLo) && fLo >= 0f) return lo;
        var a = 0f;
        var b = 0.01f;
        var fa = fLo;
        var fb = Height(b);
        for (var i = 0; i < 40; i++)
        {
            float next;
            if (float.IsNaN(fa) || float.IsNaN(fb) || MathF.Abs(fb - fa) < 1e-9f) next = (lo + hi) * 0.5f;
            else
            {
                next = b - fb * (b - a) / (fb - fa);
                if (!(next > lo && next < hi)) next = (lo + hi) * 0.5f;
            }
            var fn = Height(next);
            if (!float.IsNaN(fn) && MathF.Abs(fn) < 1e-5f) return next;
            if (float.IsNaN(fn) || fn < 0f) lo = next;
            else hi = next;
            (a, fa, b, fb) = (b, fb, next, fn);
        }
        return (lo + hi) * 0.5f;
    }
}

/*
 * Checks the flight model behind the range card and the drag table it reads. RangeCard is compared
 * with published figures, with the zero each gun is set to, and with a slower reference flight
 * integrated here in double precision. Heights are in metres relative to the sight line, so a
 * round starts at minus the sight height and should be back at 0 at its zero range. The reference
 * takes its drag coefficients from G7Drag too, so it tests the integration and not the table,
 * which has a test of its own.
 */
using System.Numerics;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

public sealed class BallisticsTests
{
    private static WeaponRow Rifle(int n) => WeaponTable.Default.Rifle(n);

    // published figures for a 100 m zero, sight 3.8 cm, still standard air; drift for a full 10 km/h crosswind
    public static TheoryData<int, int, float, float, float> Figures => new()
    {
        { 1, 300, 51f, 0.430f, 14f },
        { 1, 500, 207f, 0.786f, 43f },
        { 1, 800, 748f, 1.472f, 128f },
        { 1, 1000, 1443f, 2.064f, 222f },
        { 10, 300, 35f, 0.364f, 8.4f },
        { 10, 500, 139f, 0.645f, 25f },
        { 10, 800, 469f, 1.142f, 70f },
        { 10, 1000, 847f, 1.536f, 118f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_anchor_rifles_drop_fly_and_drift_as_the_published_loads(int rifle, int range, float dropCm, float seconds, float driftCm)
    {
        // The tolerances differ by quantity: 5 % for drop, 3 % for time and 10 % for drift. Rifle
        // 1 at 1000 m may thus drop between about 1371 and 1515 cm.
        var line = RangeCard.Line(Rifle(rifle), zero: 100, crossWindKmh: 10f, range)!.Value;
        Assert.InRange(line.DropCm, dropCm * 0.95f, dropCm * 1.05f);
        Assert.InRange(line.FlightSeconds, seconds * 0.97f, seconds * 1.03f);
        Assert.InRange(line.DriftCm, driftCm * 0.9f, driftCm * 1.1f);
        // One mil covers 10 cm at 100 m, so centimetres times 10 over the range in metres gives
        // mils: 1443 cm at 1000 m is 14.43.
        Assert.Equal(line.DropCm * 10f / range, line.DropMil, 3);
    }

    [Fact]
    public void The_game_tick_lands_within_two_centimetres_of_a_ten_microsecond_reference_at_1000_m()
    {
        var row = Rifle(1);
        var elevation = RangeCard.ZeroElevation(row, 100);
        Assert.True(RangeCard.Fly(row.MuzzleSpeed, row.G7, row.SightHeight, elevation, Vector3.Zero, 1000f, out var game, out _));
        // Both flights start from the same elevation, so an error in finding the zero cancels out
        // and the difference comes from the integration.
        var reference = ReferenceHeightAt(row, elevation, 1000.0);
        Assert.InRange(game.Y - reference, -0.02, 0.02);
    }

    [Fact]
    public void A_round_crosses_the_sight_line_at_its_zero_for_every_zero_and_gun()
    {
        foreach (var row in WeaponTable.Default.Weapons.Where(w => w.HasScope && w.IsGun))
            foreach (var zero in new[] { 100, 400, 800, 1000 })
            {
                Assert.True(RangeCard.Fly(row.MuzzleSpeed, row.G7, row.SightHeight, RangeCard.ZeroElevation(row, zero), Vector3.Zero, zero, out var at, out _), $"{row.Id} at {zero} m");
                // Within a millimetre of the sight line, at the very range the elevation was
                // solved for.
                Assert.InRange(at.Y, -0.001f, 0.001f);
            }
    }

    [Fact]
    public void A_dearer_rifle_shoots_flatter_and_every_gun_reaches_its_own_ranges()
    {
        var drops = Enumerable.Range(1, 10).Select(n => RangeCard.Line(Rifle(n), 100, 10f, 800)!.Value).ToList();
        // Index i holds rifle i + 1, so each rifle is compared with the one numbered just below it
        // and the order must be strict.
        for (var i = 1; i < drops.Count; i++)
        {
            Assert.True(drops[i].DropCm < drops[i - 1].DropCm, $"rifle {i + 1} drops {drops[i].DropCm} cm at 800 m, rifle {i} {drops[i - 1].DropCm}");
            Assert.True(drops[i].DriftCm < drops[i - 1].DriftCm, $"rifle {i + 1} drifts more than rifle {i}");
        }
        // an iron-sighted gun meets its sights at its own zero, a few centimetres off the line before it
        foreach (var row in WeaponTable.Default.Weapons.Where(w => w.IsGun && !w.HasScope))
        {
            var elevation = RangeCard.ZeroElevation(row, row.SightZero);
            Assert.True(RangeCard.Fly(row.MuzzleSpeed, row.G7, row.SightHeight, elevation, Vector3.Zero, row.SightZero / 2f, out var half, out _), row.Id);
            Assert.InRange(half.Y, -0.03f, 0.08f);
        }
    }

    [Fact]
    public void The_drag_table_is_read_as_data_and_interpolated_between_its_points()
    {
        Assert.Equal(84, G7Drag.Mach.Count);
        Assert.Equal(0.1198f, G7Drag.Cd(0f), 4);
        // Mach 0.9625 lies halfway between two table points, so the result must be their mean,
        // about 0.2524.
        Assert.InRange(G7Drag.Cd(0.9625f), (0.2054f + 0.2993f) / 2f - 1e-5f, (0.2054f + 0.2993f) / 2f + 1e-5f);
        Assert.Equal(0.1618f, G7Drag.Cd(7f), 4);
        Assert.Equal(0.2424f, G7Drag.Cd(3f), 4);
        var bad = Assert.Throws<FormatException>(() => G7Drag.Parse("mach,cd\n0,0.1\n0.5,x\n"));
        Assert.Contains("line 3", bad.Message);
        // Mach values must rise from row to row; a table that goes back from 0.5 to 0.4 is
        // rejected.
        Assert.Throws<FormatException>(() => G7Drag.Parse("mach,cd\n0.5,0.1\n0.4,0.1\n"));
    }

    /// <summary>An independent flight in double precision with 10 µs steps: the height (m) at a range.</summary>
    private static double ReferenceHeightAt(WeaponRow row, float elevation, double range)
    {
        const double h = 1e-5;
        double y = -row.SightHeight, z = 0, vy = row.MuzzleSpeed * Math.Sin(elevation), vz = row.MuzzleSpeed * Math.Cos(elevation);
        // Folds the constant part of the drag into one factor: π/8 times the air density, over the
        // ballistic coefficient converted from lb/in² to kg/m².
        var k = Math.PI / 8 * 1.225 / 703.0696 / row.G7;
        (double, double) Accel(double ay, double az)
        {
            var speed = Math.Sqrt(ay * ay + az * az);
            // Multiplied by each velocity component in the return, this makes the drag point
            // against the motion and grow with the square of the speed, apart from the change in
            // Cd.
            var drag = k * G7Drag.Cd((float)(speed / 340.294)) * speed;
            return (-9.80665 - ay * drag, -az * drag);
        }
        while (true)
        {
            // A classic fourth-order Runge-Kutta step: slopes at the start, twice at the middle
            // and at the end, weighted 1, 2, 2, 1. The position sums below need the velocity from
            // the start of the step, so vy and vz must be updated last.
            var (a1y, a1z) = Accel(vy, vz);
            var (a2y, a2z) = Accel(vy + a1y * h / 2, vz + a1z * h / 2);
            var (a3y, a3z) = Accel(vy + a2y * h / 2, vz + a2z * h / 2);
            var (a4y, a4z) = Accel(vy + a3y * h, vz + a3z * h);
            var ny = y + h / 6 * (vy + 2 * (vy + a1y * h / 2) + 2 * (vy + a2y * h / 2) + vy + a3y * h);
            var nz = z + h / 6 * (vz + 2 * (vz + a1z * h / 2) + 2 * (vz + a2z * h / 2) + vz + a3z * h);
            // The step that passes the range is interpolated linearly: a range a quarter of the
            // way from z to nz gives y plus a quarter of the height change. This is the loop's one
            // exit, so the round must be able to reach the range.
            if (nz >= range) return y + (ny - y) * (range - z) / (nz - z);
            y = ny;
            z = nz;
            vy += h / 6 * (a1y + 2 * a2y + 2 * a3y + a4y);
            vz += h / 6 * (a1z + 2 * a2z + 2 * a3z + a4z);
        }
    }
}

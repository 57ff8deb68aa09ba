/*
 * Checks what is drawn in a mission: the ground under marks, a soldier's rifle pose and the debris
 * of a hit. The ground tests call AreaTerrain directly and need no running game. The other two
 * build a kit fixture, let game time pass and then read angles, active states and scales from
 * scene objects. Because those values change over time, the waits between action and assertion are
 * part of each test.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Scenes.Areas;

namespace Tamsyrn.Tests.Kit;

/// <summary>What the world looks like where it is easy to get wrong: marks on the ground, soldiers' poses, hits.</summary>
public sealed class LookTests
{
    public static TheoryData<string, float, float> GroundPoints => new()
    {
        // a cell corner, a cell's middle, both sides of a cell's diagonal, an area's edge
        { "forest", 0f, 0f },
        { "forest", 137.5f, -212.5f },
        { "desert", 12.4f, 24.9f },
        { "desert", 12.6f, 24.7f },
        { "harbour", -401.3f, 333.3f },
        { "snow", 799f, -799f },
    };

    [Theory]
    [MemberData(nameof(GroundPoints))]
    public void a_mark_on_the_ground_meets_the_drawn_ground_in_height_and_colour(string area, float x, float z)
    {
        var (height, normal, color) = AreaTerrain.Ground(area, x, z);
        Assert.Equal(AreaTerrain.Surface(area, x, z), height, 3);
        Assert.True(normal.Y > 0.5f && MathF.Abs(normal.Length() - 1f) < 1e-4f, $"normal {normal}");
        // the colour lies between the colours of the cell's corners, as the renderer blends them
        var half = AreaTerrain.Size / 2f;
        // Adding half the area's size measures the grid from the area's edge rather than from the
        // origin. Floor then finds the cell's lower corner, and subtracting half turns it back
        // into world coordinates.
        var cx = MathF.Floor((x + half) / AreaTerrain.CellSize) * AreaTerrain.CellSize - half;
        var cz = MathF.Floor((z + half) / AreaTerrain.CellSize) * AreaTerrain.CellSize - half;
        var corners = new[] { (cx, cz), (cx + AreaTerrain.CellSize, cz), (cx, cz + AreaTerrain.CellSize), (cx + AreaTerrain.CellSize, cz + AreaTerrain.CellSize) }
            .Select(c => AreaTerrain.Ground(area, c.Item1, c.Item2).Color).ToList();
        // One colour step of slack on each side leaves room for rounding in the blend.
        Assert.InRange(color.G, corners.Min(c => c.G) - 1, corners.Max(c => c.G) + 1);
        Assert.InRange(color.R, corners.Min(c => c.R) - 1, corners.Max(c => c.R) + 1);
    }

    [Fact]
    public void the_ground_is_not_one_colour_across_an_open_slope()
    {
        var greens = new HashSet<int>();
        // The 25 samples differ in x alone, so height and slope cannot cause a change of shade.
        // Integer division by 4 groups near-equal greens: 80 to 83 count as one shade and 84
        // starts the next.
        for (var x = -300f; x <= 300f; x += 25f) greens.Add(AreaTerrain.GroundColor("forest", x, 40f, 10f, 0.02f).G / 4);
        Assert.True(greens.Count >= 4, $"only {greens.Count} shades of green over 600 m");
    }

    [Fact]
    public void a_soldier_lowers_its_rifle_at_ease_raises_it_to_shoot_and_drops_it_as_it_falls()
    {
        using var kit = GameFixture.Kit(build: scene =>
        {
            var wall = new SceneObject(scene, "Wall") { Layer = KitLayers.World };
            wall.Add(new BoxCollider { Center = new Vector3(0, 2f, 60), Size = new Vector3(400, 6, 1) });
        });
        // behind a wall it cannot see the player: at ease
        var calm = kit.Enemy(new Vector3(0, 0, 100));
        // This soldier stands on the near side of the wall, which spans z 59.5 to 60.5, so it can
        // find the target that the one at z 100 cannot.
        var shooter = kit.Enemy(new Vector3(0, 0, 30));
        kit.Seconds(3);
        // Pitch is in degrees and grows as the rifle points further down: above 25 at ease, below
        // 5 when aiming, above 60 once fallen.
        float Pitch(Soldier s) => s.Arms!.LocalEulerAngles.X;
        Assert.True(Pitch(calm) > 25f, $"at ease the rifle points down: {Pitch(calm)}");
        Assert.True(shooter.HasTarget);
        Assert.True(Pitch(shooter) < 5f, $"aiming the rifle is raised: {Pitch(shooter)}");
        shooter.Kill(head: false);
        kit.Seconds(2);
        Assert.True(Pitch(shooter) > 60f, $"the fallen soldier's arms hang: {Pitch(shooter)}");
    }

    [Fact]
    public void strikes_throw_up_what_the_surface_is_made_of_and_far_ones_are_bigger()
    {
        using var kit = GameFixture.Kit();
        var effects = kit.Weapons.Effects!;
        var pools = kit.Scene.Find("PlayerRig/KitEffects")!;
        int Active(string name) => pools.Children.Count(c => c.Name.StartsWith(name, StringComparison.Ordinal) && c.ActiveSelf);
        var eye = kit.Runtime.Cameras.Main!.Owner.Position;

        effects.Impact(eye + new Vector3(0, 0, 20), Vector3.UnitZ, ImpactKind.Sparks);
        effects.Impact(eye + new Vector3(0, 0, 20), Vector3.UnitZ, ImpactKind.Splinters);
        Assert.Equal((0, 5, 4, 1), (Active("Blood"), Active("Spark"), Active("Splinter"), Active("Dust")));

        // The wait lets the puff of the first two strikes end, otherwise it would be counted among
        // the four expected below.
        kit.Seconds(1);
        effects.Impact(eye + new Vector3(0, 0, 10), Vector3.UnitZ, ImpactKind.Dust);
        effects.Impact(eye + new Vector3(0, 0, 300), Vector3.UnitZ, ImpactKind.Dust);
        kit.Seconds(0.2);
        // Sorting by distance from the eye puts a puff of the 10 m strike first and one of the 300
        // m strike last, which the size comparison relies on.
        var puffs = pools.Children.Where(c => c.Name.StartsWith("Dust", StringComparison.Ordinal) && c.ActiveSelf).OrderBy(c => Vector3.Distance(c.Position, eye)).ToList();
        Assert.Equal(4, puffs.Count);
        Assert.True(puffs[^1].LocalScale.X > puffs[0].LocalScale.X * 3f, $"at 300 m the puff is {puffs[^1].LocalScale.X}, at 10 m {puffs[0].LocalScale.X}");
    }
}

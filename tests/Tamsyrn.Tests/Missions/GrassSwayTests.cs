/*
 * Follows the wind from a mission's ballistics to the scene and on to the vector by which
 * WorldShader leans the grass. The first test runs a windy mission in each ballistics mode and
 * compares scene wind and lean with the kit's own wind; the second calls WorldShader.Sway alone
 * with chosen speeds.
 */
using System.Numerics;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>The near grass leans downwind while rounds fly; in arcade, where no wind blows, it stands still.</summary>
public sealed class GrassSwayTests
{
    [Theory]
    [InlineData(BallisticsMode.Marksman, true)]
    [InlineData(BallisticsMode.Expert, true)]
    [InlineData(BallisticsMode.Arcade, false)]
    public void a_missions_wind_reaches_what_the_renderer_leans_the_grass_by_only_while_rounds_fly(BallisticsMode mode, bool leans)
    {
        // A wind above 8 km/h gives a direction and a lean large enough to measure; First throws
        // if the table holds no such mission.
        var nb = MissionTable.Data.Missions.Select(m => m.Nb).First(n => MissionTable.Mission(n).Wind().Kmh > 8f);
        using var f = GameFixture.Missions(("CLevel", nb)).Load();
        var kit = f.Get<PlayerWeapons>().Kit;
        // The mode is set after loading, so frames must run before the scene's wind reflects it.
        kit.Ballistics = mode;
        f.Frames(3);
        var now = f.Runtime.Clock.ScaledSeconds;
        var sway = WorldShader.Sway(f.Scene.Wind, now);
        if (!leans)
        {
            Assert.Equal(Vector3.Zero, f.Scene.Wind);
            Assert.Equal(Vector4.Zero, sway);
            return;
        }
        // Sampled at the same clock reading as the sway, since the wind is a function of time.
        var air = kit.Wind.At(now);
        Assert.Equal(air.Length(), f.Scene.Wind.Length(), air.Length() * 0.05f);
        var downwind = Vector2.Normalize(new Vector2(air.X, air.Z));
        var lean = new Vector2(sway.X, sway.Z);
        // A dot product of unit vectors above 0.99 allows about 8 degrees between lean and wind.
        Assert.True(Vector2.Dot(Vector2.Normalize(lean), downwind) > 0.99f, $"the grass leans {lean} in a wind towards {downwind}");
        Assert.InRange(lean.Length(), 0.05f, 0.3f);
    }

    [Fact]
    public void the_lean_grows_with_the_winds_speed_up_to_a_most_and_a_calm_or_broken_wind_leans_nothing()
    {
        float Lean(float metresPerSecond) { var s = WorldShader.Sway(new Vector3(0f, 0f, metresPerSecond), 12.5); return new Vector2(s.X, s.Z).Length(); }
        Assert.True(Lean(2f) < Lean(5f) && Lean(5f) < Lean(7f), "a stronger wind leans the grass further");
        // The cap is reached by 20 m/s at the latest, so doubling the speed adds nothing.
        Assert.Equal(Lean(20f), Lean(40f));
        Assert.Equal(12.5f, WorldShader.Sway(Vector3.UnitX, 12.5).W);
        // A purely vertical wind counts as calm, and one NaN component voids the whole vector. W,
        // which otherwise carries the time, is zero too.
        foreach (var still in new[] { Vector3.Zero, new Vector3(0f, 3f, 0f), new Vector3(float.NaN, 0f, 1f) })
            Assert.Equal(Vector4.Zero, WorldShader.Sway(still, 12.5));
    }
}

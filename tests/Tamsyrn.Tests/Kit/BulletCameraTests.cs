/*
 * Fires one scoped shot at a soldier's head and checks how the bullet camera replays it while game
 * time stands still. HeadShot builds the scene, picks the ballistics and camera mode and pulls the
 * trigger; the tests then run 12 ticks so that a flown round can land before they look at the
 * camera. From there they compare the replayed path with the recorded shot, the streak with the
 * eye, and the end of the replay with the clock, the HUD and the input capture. The caller owns
 * the returned fixture and must dispose it.
 */
using System.Numerics;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The bullet camera: which kills it follows, the path it flies, how long, and how it ends.</summary>
public sealed class BulletCameraTests
{
    private static (GameFixture Fx, Soldier Enemy) HeadShot(BallisticsMode mode, BulletCameraMode camera, float range = 60f)
    {
        var fx = GameFixture.Kit();
        fx.Parts.Kit.Ballistics = mode;
        fx.Parts.BulletCamera.Mode = () => camera;
        var enemy = fx.Enemy(new Vector3(0, 0, range));
        fx.Parts.Weapon10_1.SetActive(true);
        var rifle = fx.Hold(7);
        // Aimed before and after scoping, so the view is on the head at the moment the trigger is
        // pulled.
        fx.Parts.Look.LookAt(enemy.HeadPosition);
        fx.Weapons.ScopeInstantly();
        fx.Parts.Look.LookAt(enemy.HeadPosition);
        Assert.Equal(FireRefusal.None, rifle.PullTrigger());
        return (fx, enemy);
    }

    [Theory]
    [InlineData(BallisticsMode.Marksman, BulletCameraMode.LongShots, true)]
    [InlineData(BallisticsMode.Arcade, BulletCameraMode.LongShots, true)]
    [InlineData(BallisticsMode.Marksman, BulletCameraMode.LastKill, false)]
    [InlineData(BallisticsMode.Marksman, BulletCameraMode.Off, false)]
    public void a_head_shot_is_followed_with_long_shots_along_the_path_it_flew(BallisticsMode mode, BulletCameraMode camera, bool follows)
    {
        var (fx, enemy) = HeadShot(mode, camera);
        using var _ = fx;
        // 12 ticks are 0.2 s, well over the 0.075 s allowed below for the 60 m flight.
        fx.Frames(12);
        Assert.False(enemy.IsLiving);
        var chase = fx.Parts.BulletCamera;
        Assert.Equal(follows, chase.IsPlaying);
        Assert.Equal(follows ? 0f : 1f, fx.Runtime.Clock.TimeScale);
        if (!follows) return;
        var (shot, head) = fx.Parts.Kit.LastKillShot!.Value;
        Assert.True(head);
        Assert.Equal(mode != BallisticsMode.Arcade, shot.Flown);
        // from the muzzle to the hit, along the line in arcade and below it under gravity when flown
        Assert.Equal(shot.Muzzle, chase.PointAt(0f).At);
        Assert.Equal(shot.HitPoint, chase.PointAt(shot.FlightSeconds).At);
        var half = chase.PointAt(shot.FlightSeconds / 2f).At;
        // The point on the straight line as far from the muzzle as the halfway point; the two may
        // lie at most 1 cm apart.
        var line = Vector3.Lerp(shot.Muzzle, shot.HitPoint, Vector3.Distance(shot.Muzzle, half) / shot.Distance);
        Assert.InRange(Vector3.Distance(half, line), 0f, 0.01f);
        Assert.InRange(shot.FlightSeconds, 58f / 900f, mode == BallisticsMode.Arcade ? 60f / 900f : 0.075f);
        Assert.True(chase.View!.Enabled);
        Assert.False(fx.Parts.Hud.Owner.Get<Tamsyrn.Engine.UI.Canvas>()!.Enabled);
    }

    [Fact]
    public void the_streak_behind_the_round_ends_in_front_of_the_chasing_eye()
    {
        // a streak reaching back past the eye fills the window as a wide beam instead of a tracer
        var (fx, _) = HeadShot(BallisticsMode.Marksman, BulletCameraMode.LongShots);
        using var __ = fx;
        fx.Frames(12);
        var chase = fx.Parts.BulletCamera;
        Assert.True(chase.IsPlaying);
        for (var frame = 0; frame < 20 && chase.IsPlaying; frame++)
        {
            var trail = chase.Trail!;
            // The streak's Z scale is its length, and its forward axis runs from the round back
            // towards the eye, so this is its rear end.
            var tail = trail.Position + trail.Forward * trail.LocalScale.Z;
            var eye = chase.Owner.Position;
            Assert.True(trail.LocalScale.Z > 0.2f, "the streak shows behind the round");
            // The dot product is the tail's depth in front of the eye along its view, which must
            // stay at least 0.3 m.
            Assert.InRange(Vector3.Dot(tail - eye, chase.Owner.Forward), 0.3f, float.MaxValue);
            fx.Frames(1);
        }
    }

    [Fact]
    public void the_world_stands_still_for_at_most_three_real_seconds_and_any_control_skips_it()
    {
        var (fx, _) = HeadShot(BallisticsMode.Marksman, BulletCameraMode.LongShots);
        using var __ = fx;
        fx.Frames(12);
        var chase = fx.Parts.BulletCamera;
        Assert.True(chase.IsPlaying);
        // Read while the replay holds the clock. No tick runs between the skip and the check, so
        // the value must be unchanged.
        var scaled = fx.Runtime.Clock.ScaledSeconds;
        Assert.True(fx.Input.OfferControl(InputBinding.Key("Space")));
        Assert.False(chase.IsPlaying);
        Assert.Equal(1f, fx.Runtime.Clock.TimeScale);
        Assert.Null(fx.Input.ControlCapture);
        Assert.Equal(scaled, fx.Runtime.Clock.ScaledSeconds);
        Assert.True(fx.Parts.Hud.Owner.Get<Tamsyrn.Engine.UI.Canvas>()!.Enabled);
        Assert.False(chase.View!.Enabled);

        // a long flight is followed more briskly: never longer than three seconds of real time
        var shot = new KitShot(Vector3.Zero, new Vector3(0, 0, 800), 0, 0.3f, new Vector3(0, -7, 900), 1.5f, Flown: false);
        Assert.True(chase.Play(shot));
        Assert.Equal(BulletCamera.MaxRealSeconds, chase.Duration);
        // 179 ticks are 2.98 s, just inside the limit; the two after them reach 3.02 s. Scaled
        // time must not have moved meanwhile.
        fx.Frames(179);
        Assert.True(chase.IsPlaying);
        Assert.Equal(scaled, fx.Runtime.Clock.ScaledSeconds);
        fx.Frames(2);
        Assert.False(chase.IsPlaying);
        Assert.Equal(1f, fx.Runtime.Clock.TimeScale);
    }
}

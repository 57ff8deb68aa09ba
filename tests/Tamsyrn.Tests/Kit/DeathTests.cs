/*
 * Checks that a soldier's death is counted once and under the right heading. Some tests call
 * TakeHit directly with a made-up hit, which leaves out aim and physics; others fire a weapon or
 * set off a grenade to cover the whole way from trigger to statistics. The result returned by
 * TakeHit, the kill and head-shot counts and the HUD markers must tell the same story. The last
 * tests let the body fall and look at its hitboxes and at how it lies.
 */
using System.Numerics;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>An enemy dies once: one kill report per death, one head-shot report per killing head hit.</summary>
public sealed class DeathTests
{
    /// <summary>
    /// The point is the centre of mass even for a head hit: the part passed in, not the place
    /// struck, names what was hit.
    /// </summary>
    private static HitInfo Hit(Soldier s, float damage, BodyPart part = BodyPart.Torso, HitSource source = HitSource.Bullet) =>
        new(damage, part, s.CenterOfMass, -Vector3.UnitZ, 20f, source);

    [Fact]
    public void overkill_reports_one_death_and_later_hits_do_nothing()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 20));
        Assert.Equal(HitResult.Kill, s.TakeHit(Hit(s, 10_000f)));
        Assert.Equal(HitResult.None, s.TakeHit(Hit(s, 10_000f)));
        Assert.Equal(HitResult.None, s.TakeHit(Hit(s, 500f, BodyPart.Head)));
        // Two seconds for the fall to play out, so that a second report made during it would be
        // counted as well.
        kit.Seconds(2);
        Assert.Equal(1, kit.Stats.Kills);
        Assert.Equal(0, kit.Stats.Headshots);
        // hits that no round of the player's sent are not the player's hits
        Assert.Equal(0, kit.Stats.Hits);
        Assert.True(s.IsDead);
        Assert.Equal(EnemyState.Dead, s.State);
    }

    [Fact]
    public void a_shotgun_blast_of_eight_pellets_kills_once()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 3));
        var gun = kit.Hold(1);
        // Guards the slot number: if slot 1 held another weapon, the test would no longer be about
        // pellets.
        Assert.Equal("ShortGun", gun.Row!.Id);
        var kills = new List<KillReport>();
        kit.Parts.Kit.Killed += kills.Add;
        kit.Weapons.ScopeInstantly();
        kit.Parts.Look.LookAt(s.CenterOfMass);
        Assert.Equal(FireRefusal.None, gun.PullTrigger());
        // No tick has run since the trigger, so with the fixture's default ballistics the pellets
        // strike at once.
        Assert.True(s.IsDead);
        Assert.Equal(1, kit.Stats.Kills);
        // one round, one hit, however many pellets struck; the kill names the gun
        Assert.Equal((1, 1), (kit.Stats.Shots, kit.Stats.Hits));
        Assert.Equal(gun.Row, Assert.Single(kills).Weapon);
    }

    [Fact]
    public void two_lethal_hits_in_one_frame_kill_once()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 30));
        var a = s.TakeHit(Hit(s, 150f, BodyPart.Head));
        var b = s.TakeHit(Hit(s, 150f, BodyPart.Head));
        // The first hit takes the kill and the second gets None, although both arrive before any
        // tick.
        Assert.Equal(HitResult.HeadshotKill, a);
        Assert.Equal(HitResult.None, b);
        Assert.Equal(1, kit.Stats.Kills);
        Assert.Equal(1, kit.Stats.Headshots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_grenade_and_a_bullet_together_kill_once(bool bulletFirst)
    {
        using var kit = GameFixture.Kit(grenades: 3);
        var s = kit.Enemy(new Vector3(0, 0, 12));
        // Two metres from the blast and hit by no bullet, so its death proves that the grenade
        // went off even when the first soldier was already dead.
        var other = kit.Enemy(new Vector3(2, 0, 12));
        kit.Ready();
        var grenade = kit.Parts.Grenade.Projectiles[0];
        // Placed at the soldier with no speed and set off by hand below, so the order of blast and
        // bullet is fixed by bulletFirst.
        grenade.Launch(s.CenterOfMass, Vector3.Zero, 5f, WeaponTable.Default.Get("Grenade"), kit.Parts.Player);
        if (bulletFirst) s.TakeHit(Hit(s, 1000f));
        grenade.Explode();
        if (!bulletFirst) s.TakeHit(Hit(s, 1000f));
        Assert.True(s.IsDead);
        Assert.True(other.IsDead);
        // One kill for each of the two soldiers; a third would mean that the bullet and the blast
        // both counted the first one.
        Assert.Equal(2, kit.Stats.Kills);
        Assert.Equal(0, kit.Stats.Headshots);
    }

    public static TheoryData<BodyPart, float, HitSource, HitResult, int> HeadshotCases() => new()
    {
        // a head hit that leaves it standing is no head shot
        { BodyPart.Head, 20f, HitSource.Bullet, HitResult.Hit, 0 },
        // a killing body hit is no head shot
        { BodyPart.Torso, 200f, HitSource.Bullet, HitResult.Kill, 0 },
        { BodyPart.Legs, 200f, HitSource.Bullet, HitResult.Kill, 0 },
        { BodyPart.Head, 60f, HitSource.Bullet, HitResult.HeadshotKill, 1 },
        // a blast is never a head shot
        { BodyPart.Head, 500f, HitSource.Explosion, HitResult.Kill, 0 },
    };

    [Theory]
    [MemberData(nameof(HeadshotCases))]
    public void head_shots_are_only_killing_hits_on_the_head(BodyPart part, float damage, HitSource source, HitResult expected, int headshots)
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 20));
        Assert.Equal(expected, s.TakeHit(Hit(s, damage, part, source)));
        Assert.Equal(headshots, kit.Stats.Headshots);
        // Relies on the order of HitResult: Kill and HeadshotKill must compare at or above Kill,
        // and Hit below it.
        Assert.Equal(expected >= HitResult.Kill ? 1 : 0, kit.Stats.Kills);
    }

    [Fact]
    public void a_head_hit_that_did_not_kill_leaves_the_next_killing_body_hit_a_plain_kill()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 20));
        // 20 damage to the head leaves the soldier standing. The part remembered from this hit
        // must not mark the later torso kill as a head shot.
        s.TakeHit(Hit(s, 20f, BodyPart.Head));
        s.TakeHit(Hit(s, 200f, BodyPart.Torso));
        Assert.Equal(1, kit.Stats.Kills);
        Assert.Equal(0, kit.Stats.Headshots);
    }

    [Fact]
    public void a_head_shot_through_the_scope_kills_and_shows_its_own_marker()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(3, 0, 120));
        var rifle = kit.Hold(3);
        kit.Weapons.ScopeInstantly();
        kit.Parts.Look.LookAt(s.HeadPosition);
        Assert.Equal(FireRefusal.None, rifle.PullTrigger());
        Assert.True(s.IsDead);
        Assert.Equal(1, kit.Stats.Headshots);
        // The head-shot marker replaces the plain kill marker, so one timer runs while the other
        // stays at zero.
        Assert.True(kit.Parts.Hud.HeadshotMarkerTime > 0f);
        Assert.Equal(0f, kit.Parts.Hud.KillMarkerTime);
    }

    [Fact]
    public void the_fallen_take_no_more_hits_and_the_auto_fire_ray_passes_them()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 20));
        var origin = new Vector3(0, 1.2f, 0);
        // Shows first that this ray does strike the standing soldier; without that, the miss after
        // the fall would prove nothing.
        Assert.True(kit.Runtime.Physics.Raycast(origin, Vector3.UnitZ, float.PositiveInfinity, KitLayers.HitboxMask, out _));
        s.Kill(head: false);
        kit.Seconds(1.5);
        Assert.False(kit.Runtime.Physics.Raycast(origin, Vector3.UnitZ, float.PositiveInfinity, KitLayers.HitboxMask, out _));
        Assert.All(s.Hitboxes, c => Assert.False(c.Enabled));
        // lying down, not standing
        Assert.InRange(MathF.Abs(s.Pivot!.LocalEulerAngles.X), 80f, 90f);
    }

    [Theory]
    [InlineData(180f)] // facing the rifle
    [InlineData(0f)] // its back to the rifle
    [InlineData(150f)]
    [InlineData(-120f)]
    [InlineData(60f)]
    [InlineData(90f)] // side on
    public void the_fallen_lie_across_the_line_they_were_shot_along_so_the_body_shows_from_the_rifle(float facing)
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 40));
        // Overrides the yaw that spawning gave, which faces the player, so the fall is tried from
        // other facings too.
        s.Owner.LocalEulerAngles = new Vector3(0, facing, 0);
        var shot = Vector3.UnitZ;
        s.TakeHit(new HitInfo(10_000f, BodyPart.Torso, s.CenterOfMass, shot, 40f, HitSource.Bullet));
        kit.Seconds(1.5);
        var body = s.Pivot!.Up;
        // The pivot's up axis runs along the body; a height share of at most 0.1 means it lies
        // within about 6 degrees of level.
        Assert.InRange(MathF.Abs(body.Y), 0f, 0.1f);
        // the share of the body's length seen across the line of sight, at least that of a body lying 45 degrees off it
        Assert.InRange(Vector3.Cross(body, shot).Length(), MathF.Sin(45f * MathF.PI / 180f), 1f);
    }
}

/*
 * Fires real weapons at a thin plate or a range target and checks where and when the rounds
 * arrive. Fire builds the scene, sets ballistics, zero and wind, aims, pulls the trigger once and
 * hands back the fixture with the time of the shot. Tests then advance the clock and read the
 * plate's recorded hits and the counts of rounds in flight. Flown rounds need ticks to arrive,
 * whereas arcade hits are there as soon as the trigger is pulled. Expected times and drifts come
 * from RangeCard, so flight and card are held to agree.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>Rounds that fly: they land where and when their flight takes them, through thin plates, heads included.</summary>
public sealed class BulletFlightTests
{
    private const float Eye = 1.65f;

    /// <summary>A thin steel plate that counts its hits (a 2 cm plate is far thinner than a tick's flight).</summary>
    private sealed class Plate : Component, IShootable
    {
        public List<(double Time, Vector3 Point, BodyPart Part)> Hits { get; } = new();
        /// <summary>
        /// Stays true whatever hits it, so a second strike would be recorded too and Assert.Single
        /// would catch it.
        /// </summary>
        public bool IsLiving => true;

        public HitResult TakeHit(in HitInfo hit)
        {
            // Scaled game time, the same clock as FiredAt, so the difference of the two is the
            // flight time.
            Hits.Add((Runtime.Clock.ScaledSeconds, hit.Point, hit.Part));
            return HitResult.Hit;
        }
    }

    /// <summary>
    /// Whoever receives this owns Fx and disposes it; Fire leaves it running so that the round can
    /// go on flying.
    /// </summary>
    private sealed record Range(GameFixture Fx, Plate Plate, KitWeapon Rifle, double FiredAt);

    // the slot of rifle 10, the steadiest: its round flies within a centimetre of the sight line at 500 m
    private const int Rifle10 = 7;

    /// <summary>A plate <paramref name="size"/> m square at <paramref name="at"/> on flat ground; the weapon of <paramref name="slot"/> scoped, aimed at <paramref name="aim"/>, fired once.</summary>
    private static Range Fire(BallisticsMode mode, Vector3 at, int zero = 100, float windKmh = 0f, float windFrom = 0f, float size = 0.3f, Vector3? aim = null, int slot = Rifle10)
    {
        Plate? plate = null;
        // The build callback fills in plate while the scene is being made, so it is set by the
        // time the shot is returned.
        var fx = GameFixture.Kit(build: scene =>
        {
            var obj = new SceneObject(scene, "Plate") { LocalPosition = at, Layer = KitLayers.Hitbox };
            obj.Add(new BoxCollider { Size = new Vector3(size, size, 0.02f) });
            plate = obj.Add(new Plate());
            // The hitbox passes strikes on the collider to the plate as torso hits, as it would
            // for a soldier.
            obj.Add(new EnemyHitbox { Part = BodyPart.Torso, Target = plate });
        });
        var kit = fx.Parts.Kit;
        kit.Ballistics = mode;
        kit.SetZero(zero);
        kit.Wind.Set(windKmh, windFrom, headingYaw: 0f);
        // Flat ground at height 0 for any x and z, so a falling round ends there.
        fx.Parts.Bullets.Ground = (_, _) => 0f;
        fx.Parts.Weapon10_1.SetActive(true);
        var rifle = fx.Hold(slot);
        fx.Parts.Look.LookAt(aim ?? at);
        fx.Weapons.ScopeInstantly();
        fx.Parts.Look.LookAt(aim ?? at);
        // Taken just before the trigger, with no tick between, so it is the exact start of the
        // flight.
        var firedAt = fx.Runtime.Clock.ScaledSeconds;
        Assert.Equal(FireRefusal.None, rifle.PullTrigger());
        return new Range(fx, plate!, rifle, firedAt);
    }

    [Fact]
    public void a_round_lands_after_its_flight_time_through_a_plate_thinner_than_a_step()
    {
        var range = Fire(BallisticsMode.Marksman, new Vector3(0, Eye, 300), zero: 300);
        using var _ = range.Fx;
        // Nothing has struck yet and one round is in the air, which shows that the hit does not
        // come from an instant ray.
        Assert.Empty(range.Plate.Hits);
        Assert.Equal(1, range.Fx.Parts.Bullets.RoundsInFlight);
        range.Fx.Seconds(0.6);
        var hit = Assert.Single(range.Plate.Hits);
        var expected = RangeCard.Line(range.Rifle.Row!, 300, 0f, 300)!.Value.FlightSeconds;
        // Hits are stamped with the time of a tick, so the card's time is allowed 1.5 ticks, or 25
        // ms, either way.
        Assert.InRange(hit.Time - range.FiredAt, expected - 1.5 / 60, expected + 1.5 / 60);
        Assert.InRange(hit.Point.Y, Eye - 0.02f, Eye + 0.02f);
        Assert.Equal(0, range.Fx.Parts.Bullets.RoundsInFlight);
    }

    // the 300 m plate: with a 100 m zero rifle 10's round passes 35 cm low; held over by as much, it hits
    public static TheoryData<BallisticsMode, int, float, float, float, bool> Cases => new()
    {
        { BallisticsMode.Arcade, 100, 0f, 0f, 0f, true },
        { BallisticsMode.Marksman, 300, 0f, 0f, 0f, true },
        { BallisticsMode.Marksman, 100, 0f, 0f, 0f, false },
        { BallisticsMode.Marksman, 100, 0f, 0f, 0.35f, true },
        // a 15 km/h wind from the left carries it about 13 cm right at 300 m, off a 16 cm plate; from behind it does not
        { BallisticsMode.Marksman, 300, 15f, 90f, 0f, false },
        { BallisticsMode.Marksman, 300, 15f, 0f, 0f, true },
        { BallisticsMode.Expert, 300, 0f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void zero_hold_and_wind_decide_a_hit_at_300_m(BallisticsMode mode, int zero, float wind, float from, float holdOver, bool hits)
    {
        var at = new Vector3(0, Eye, 300);
        // The plate reaches 8 cm from its centre, so 35 cm of drop or 13 cm of drift misses it.
        // The hold-over raises the aim and leaves the plate where it is.
        var range = Fire(mode, at, zero, wind, from, size: 0.16f, aim: at + new Vector3(0, holdOver, 0));
        using var _ = range.Fx;
        // Checked before any tick runs: an arcade shot strikes within the trigger pull.
        if (mode == BallisticsMode.Arcade) Assert.Single(range.Plate.Hits);
        range.Fx.Seconds(1.0);
        Assert.Equal(hits ? 1 : 0, range.Plate.Hits.Count);
    }

    [Fact]
    public void the_wind_carries_a_round_by_its_card_drift_to_a_plate_held_off_for_it()
    {
        // 10 km/h from the left: the card's 500 m drift, to the right
        var row = WeaponTable.Default.Rifle(10);
        var drift = RangeCard.Line(row, 500, 10f, 500)!.Value.DriftCm / 100f;
        // The plate stands off to the side by the drift while the aim stays at x = 0, so the wind
        // has to bring the round over.
        var range = Fire(BallisticsMode.Marksman, new Vector3(drift, Eye, 500), zero: 500, windKmh: 10f, windFrom: 90f, size: 0.16f, aim: new Vector3(0, Eye, 500));
        using var _ = range.Fx;
        range.Fx.Seconds(1.2);
        var hit = Assert.Single(range.Plate.Hits);
        Assert.InRange(hit.Point.X, drift - 0.03f, drift + 0.03f);
        Assert.InRange(hit.Point.Y, Eye - 0.03f, Eye + 0.03f);
    }

    [Fact]
    public void a_round_that_meets_nothing_is_given_up_after_three_seconds_and_arcade_flies_none()
    {
        // Aimed steeply upwards, at a height of 400 m over 300 m of ground. It passes some 200 m
        // above the 1 cm plate and is still high when its time runs out.
        var range = Fire(BallisticsMode.Marksman, new Vector3(0, 200, 300), zero: 100, size: 0.01f, aim: new Vector3(0, 400, 300));
        using var _ = range.Fx;
        // The round must still be flying at 2.9 s and be gone at 3.1 s, which brackets the
        // three-second limit.
        range.Fx.Seconds(2.9);
        Assert.Equal(1, range.Fx.Parts.Bullets.RoundsInFlight);
        range.Fx.Seconds(0.2);
        Assert.Equal(0, range.Fx.Parts.Bullets.RoundsInFlight);

        var arcade = Fire(BallisticsMode.Arcade, new Vector3(0, Eye, 300));
        using var __ = arcade.Fx;
        Assert.Equal(0, arcade.Fx.Parts.Bullets.RoundsInFlight);
    }

    [Fact]
    public void a_shotgun_blast_is_one_round_of_pellets_that_ends_in_the_ground()
    {
        // The aim point is on the ground 20 m ahead, well short of the plate at 40 m.
        var range = Fire(BallisticsMode.Marksman, new Vector3(0, Eye, 40), slot: 1, aim: new Vector3(0, 0, 20));
        using var _ = range.Fx;
        Assert.Equal(1, range.Fx.Parts.Bullets.RoundsInFlight);
        // The blast counts as one round, while its pellets are counted apart, as many as the
        // weapon's row gives.
        Assert.Equal(range.Rifle.Row!.Pellets, range.Fx.Parts.Bullets.PelletsInFlight);
        range.Fx.Seconds(0.3);
        Assert.Equal(0, range.Fx.Parts.Bullets.PelletsInFlight);
        Assert.Empty(range.Plate.Hits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_flown_round_finds_the_head_or_body_it_passes_through(bool head)
    {
        RangeTarget? target = null;
        using var fx = GameFixture.Kit(build: scene => target = RangeTarget.Build(scene, scene.Create("Targets"), "Target", new Vector3(0, 0, 400), 400f));
        fx.Parts.Kit.Ballistics = BallisticsMode.Marksman;
        fx.Parts.Kit.SetZero(400);
        fx.Parts.Weapon10_1.SetActive(true);
        var rifle = fx.Hold(Rifle10);
        var boxes = new List<EnemyHitbox>();
        target!.Owner.GetAllInChildren(boxes);
        // The first box whose part is the head, or the first that is any other part, as the case
        // asks.
        var part = boxes.First(b => (b.Part == BodyPart.Head) == head);
        // The collider's centre is local to its object, so the world matrix turns it into a point
        // to aim at.
        var point = Vector3.Transform(part.Owner.Get<Collider>()!.Center, part.Owner.WorldMatrix);
        fx.Parts.Look.LookAt(point);
        fx.Weapons.ScopeInstantly();
        fx.Parts.Look.LookAt(point);
        Assert.Equal(FireRefusal.None, rifle.PullTrigger());
        // 400 m at 900 m/s takes 0.44 s, so at 0.4 s nothing may have struck; by 0.7 s the round
        // has arrived.
        fx.Seconds(0.4);
        Assert.Equal(0, target.Hits);
        fx.Seconds(0.3);
        Assert.Equal(1, target.Hits);
        Assert.Equal(head ? 1 : 0, target.HeadHits);
    }

    [Fact]
    public void the_same_seed_flies_the_same_spread_to_the_same_spot()
    {
        Vector3 Impact()
        {
            // The 3 m plate is wide enough to catch the spread of slot 0 at 30 m, so there is an
            // impact to compare.
            var range = Fire(BallisticsMode.Marksman, new Vector3(0, Eye, 30), slot: 0, size: 3f);
            using var _ = range.Fx;
            range.Fx.Seconds(0.5);
            return Assert.Single(range.Plate.Hits).Point;
        }
        // Compared without tolerance: both runs build their own fixture, so any spread not drawn
        // from the seed would show here.
        Assert.Equal(Impact(), Impact());
    }
}

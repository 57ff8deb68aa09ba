using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The player's rounds in flight (marksman and expert): each pellet flies with gravity, drag and the scene's wind,
/// one step a tick, and hits the first collider between its position before and after the step, or the ground, or
/// is given up after <see cref="Ballistics.MaxFlightSeconds"/>. A round (a shotgun blast is one round of several
/// pellets) shows its hit marker when its last pellet lands. Nothing is allocated while firing.
/// </summary>
public sealed class KitBullets : Component
{
    public const int MaxPellets = 512;
    public const int MaxRounds = 128;

    private readonly Pellet[] _pellets = new Pellet[MaxPellets];
    private readonly Round[] _rounds = new Round[MaxRounds];
    private int _pelletCount;
    private int _roundsInFlight;
    private int _nextRound;

    /// <summary>The kit these rounds belong to.</summary>
    public required KitContext Kit { get; init; }

    /// <summary>The weapons that fire them (hit markers, effects).</summary>
    public PlayerWeapons? Weapons { get; set; }

    /// <summary>Ground height under a world point; null: rounds stop only on colliders or when their time runs out.</summary>
    public Func<float, float, float>? Ground { get; set; }

    /// <summary>Rounds in the air now.</summary>
    public int RoundsInFlight => _roundsInFlight;

    /// <summary>Pellets in the air now (one per round except for shotguns).</summary>
    public int PelletsInFlight => _pelletCount;

    protected override void OnCreated() => Kit.Bullets = this;

    protected override void OnFrame() => Step(Runtime.Clock.DeltaTime);

    protected override void OnDisabled() => Clear();

    /// <summary>Opens a round (its pellets follow through <see cref="Launch"/>); returns its slot.</summary>
    internal int OpenRound(WeaponRow row)
    {
        var slot = -1;
        for (var i = 0; i < MaxRounds; i++)
        {
            var s = (_nextRound + i) % MaxRounds;
            if (_rounds[s].PelletsLeft == 0) { slot = s; break; }
        }
        if (slot < 0)
        {
            // every slot busy: the oldest round is given up
            slot = _nextRound;
            Abandon(slot);
        }
        _nextRound = (slot + 1) % MaxRounds;
        _rounds[slot] = new Round { Row = row, PelletsLeft = 0, Best = HitResult.None };
        return slot;
    }

    /// <summary>Sends one pellet of round <paramref name="round"/> from <paramref name="muzzle"/> at <paramref name="velocity"/>.</summary>
    internal void Launch(int round, Vector3 muzzle, Vector3 velocity)
    {
        if (_pelletCount == MaxPellets) Finish(0, HitResult.None);
        ref var r = ref _rounds[round];
        if (r.PelletsLeft == 0) _roundsInFlight++;
        r.PelletsLeft++;
        _pellets[_pelletCount++] = new Pellet
        {
            State = new BulletState(muzzle, velocity),
            Muzzle = muzzle,
            LaunchVelocity = velocity,
            LaunchTime = Runtime.Clock.ScaledSeconds,
            Round = round,
        };
    }

    /// <summary>Flies every pellet <paramref name="dt"/> seconds on (nothing moves while time stands still).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || _pelletCount == 0) return;
        var physics = Runtime.Physics;
        var now = Runtime.Clock.ScaledSeconds;
        var wind = Kit.Wind.At(now);
        for (var i = _pelletCount - 1; i >= 0; i--)
        {
            if (i >= _pelletCount) continue;
            ref var p = ref _pellets[i];
            var row = _rounds[p.Round].Row!;
            var before = p.State.Position;
            Ballistics.Advance(ref p.State, wind, row.G7, dt);
            p.Age += dt;
            var after = p.State.Position;
            var ground = GroundCrossing(before, after, out var groundT);
            var end = ground ? Vector3.Lerp(before, after, groundT) : after;
            if (physics.SegmentCast(before, end, KitLayers.BulletMask, out var hit))
            {
                var direction = Vector3.Normalize(after - before);
                var shot = new KitShot(p.Muzzle, p.LaunchVelocity, p.LaunchTime, row.G7, hit.Point, p.Age - dt * (1f - hit.Distance / MathF.Max(1e-4f, Vector3.Distance(before, after))), Flown: true);
                var result = KitWeapon.Strike(Kit, Weapons, row, hit, direction, Vector3.Distance(p.Muzzle, hit.Point), shot, ref _rounds[p.Round].Struck);
                Finish(i, result);
                continue;
            }
            if (ground)
            {
                Weapons?.Effects?.Impact(end, Vector3.Normalize(after - before), blood: false);
                Finish(i, HitResult.None);
                continue;
            }
            if (p.Age >= Ballistics.MaxFlightSeconds - 1e-4f) Finish(i, HitResult.None);
        }
    }

    /// <summary>Drops every round in flight.</summary>
    public void Clear()
    {
        _pelletCount = 0;
        _roundsInFlight = 0;
        for (var i = 0; i < MaxRounds; i++) _rounds[i] = default;
    }

    /// <summary>The pellet's position as a share of its step where it meets the ground, if it does.</summary>
    private bool GroundCrossing(Vector3 a, Vector3 b, out float t)
    {
        t = 1f;
        if (Ground is not { } ground) return false;
        var hb = b.Y - ground(b.X, b.Z);
        if (hb > 0f) return false;
        var ha = a.Y - ground(a.X, a.Z);
        if (ha <= 0f)
        {
            t = 0f;
            return true;
        }
        // the ground is smooth over one step: halve towards the crossing
        float lo = 0f, hi = 1f;
        for (var k = 0; k < 8; k++)
        {
            var mid = (lo + hi) * 0.5f;
            var m = Vector3.Lerp(a, b, mid);
            if (m.Y - ground(m.X, m.Z) > 0f) lo = mid;
            else hi = mid;
        }
        t = hi;
        return true;
    }

    private void Finish(int pellet, HitResult result)
    {
        var round = _pellets[pellet].Round;
        _pellets[pellet] = _pellets[--_pelletCount];
        ref var r = ref _rounds[round];
        if (result > r.Best) r.Best = result;
        if (--r.PelletsLeft > 0) return;
        _roundsInFlight--;
        Weapons?.ShowHit(r.Best);
        r = default;
    }

    private void Abandon(int round)
    {
        for (var i = _pelletCount - 1; i >= 0; i--)
            if (_pellets[i].Round == round) Finish(i, HitResult.None);
    }

    private struct Pellet
    {
        public BulletState State;
        public Vector3 Muzzle;
        public Vector3 LaunchVelocity;
        public double LaunchTime;
        public float Age;
        public int Round;
    }

    private struct Round
    {
        public WeaponRow? Row;
        public int PelletsLeft;
        public HitResult Best;
        /// <summary>A pellet of the round has struck a living target (the round's one hit is counted).</summary>
        public bool Struck;
    }
}

/// <summary>
/// How a round reached what it hit: from the muzzle at a velocity at a time, flown (or, in arcade, straight along
/// the sight line at the muzzle speed) to the hit point in <see cref="FlightSeconds"/>. The bullet camera follows it.
/// </summary>
public readonly record struct KitShot(Vector3 Muzzle, Vector3 Velocity, double LaunchTime, float Bc, Vector3 HitPoint, float FlightSeconds, bool Flown)
{
    /// <summary>Metres from the muzzle to the hit.</summary>
    public float Distance => Vector3.Distance(Muzzle, HitPoint);
}

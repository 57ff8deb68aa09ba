using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// An enemy soldier: body parts with hit boxes on layer 13 (the head its own part), and a small mind with the
/// states of <see cref="EnemyState"/>. It sees the player within its sight range and field of view when no
/// scenery is in between, becomes sure of him over a moment (faster when close or already alert), hears shots
/// and blasts, notices fallen comrades nearby, takes cover and rises to fire bursts. Accuracy, reaction time and
/// damage come from its <see cref="DifficultyRow"/>. It dies once, falls and stays down.
/// </summary>
public sealed class Soldier : Component, IShootable
{
    public const float PerceptionInterval = 0.2f;
    /// <summary>
    /// Cosine of the half angle: 0.42 is about 65 degrees to either side of the facing direction.
    /// </summary>
    public const float FieldOfViewCos = 0.42f;
    public const float EyeHeight = 1.6f;
    public const float CrouchDrop = 0.5f;

    private KitContext? _kit;
    private EnemyGroup? _group;
    private DifficultyRow _d = null!;
    private EnemyState _mode;
    private float _hp;
    private bool _dead;
    private bool _settled;
    private bool _alerted;
    private bool _hasTarget;
    private float _awareness;
    private Vector3 _lastKnown;
    private double _lastSeen;
    private float _perceptionLeft;
    private int _tick;
    private float _stateTime;
    private float _yawGoal;
    private float _yaw;
    private int _waypoint;
    private float _waitLeft;
    private float _shotTimer;
    private int _burstLeft;
    private bool _moving;
    private Vector3 _moveGoal;
    private float _moveSpeed;
    private int _cover = -1;
    private bool _peeking;
    private float _phaseLeft;
    private float _crouch;
    // the arms' pitch now (positive lowers the rifle), and a flinch from a hit that wears off
    private float _armsPitch = ArmsAtEase;
    private float _flinch;
    private const float ArmsAtEase = 38f, ArmsAiming = -4f, ArmsInCover = -46f, ArmsLimp = 70f;
    private float _legPhase;
    private float _fallTime;
    private float _fallSign = -1f;
    private float _fallTwist = KitFeel.Fall.Twist;
    private float _flashLeft;
    private float _tracerLeft;
    private bool _outlined;
    /// <summary>
    /// Serial of the last noise dealt with; Listen carries on from the one after it.
    /// </summary>
    private int _heardNoise;

    /// <summary>The scene's kit it reports to and finds the player through; when null, its group's.</summary>
    public KitContext? Kit { get; set; }

    /// <summary>How hard it fights; when null, its group's difficulty.</summary>
    public DifficultyRow? Difficulty { get; set; }

    public EnemyStart Start { get; set; }

    /// <summary>Waypoints walked in a loop (world positions; the height follows them).</summary>
    public Vector3[] Patrol { get; set; } = [];

    /// <summary>Seconds it stands at each waypoint.</summary>
    public float PatrolWait { get; set; } = 2.5f;

    public float WalkSpeed { get; set; } = 1.4f;
    public float RunSpeed { get; set; } = 3.6f;

    /// <summary>Turns for the fall and the crouch (at the feet); the body parts hang under it.</summary>
    public required SceneObject Pivot { get; init; }

    /// <summary>The arms and rifle, turning at the shoulders: lowered at ease, raised to aim, held up behind cover.</summary>
    public required SceneObject Arms { get; init; }
    public required SceneObject LegLeft { get; init; }
    public required SceneObject LegRight { get; init; }

    /// <summary>Its muzzle flash and the streak of its round, each shown for a moment at a shot.</summary>
    public required SceneObject Flash { get; init; }
    public required SceneObject Tracer { get; init; }

    /// <summary>The renderers outlined while the player's scope rests on it.</summary>
    public List<MeshRenderer> Renderers { get; set; } = new();

    /// <summary>The hit boxes, switched off when it dies.</summary>
    public List<Collider> Hitboxes { get; set; } = new();

    public EnemyState State => _mode;

    /// <summary>Alive (not yet fallen).</summary>
    public bool IsLiving => !_dead && IsAlive;

    public bool IsDead => _dead;

    public float HitPoints => _hp;

    /// <summary>It knows where the player is and may shoot.</summary>
    public bool HasTarget => _hasTarget;

    public bool IsAlerted => _alerted;

    /// <summary>0 to 1: how sure it is that the player is there.</summary>
    public float Awareness => _awareness;

    public EnemyGroup? Group => _group;

    /// <summary>
    /// Drops from 1.6 m standing to 1.1 m crouched, so low scenery can block its sight while it
    /// hides.
    /// </summary>
    public Vector3 EyePosition => Owner.Position + new Vector3(0, EyeHeight - CrouchDrop * _crouch, 0);

    /// <summary>The middle of the torso (aim point for body shots, centre for blasts).</summary>
    public Vector3 CenterOfMass => Owner.Position + new Vector3(0, 1.2f - CrouchDrop * _crouch, 0);

    /// <summary>The middle of the head.</summary>
    public Vector3 HeadPosition => Owner.Position + new Vector3(0, 1.62f - CrouchDrop * _crouch, 0);

    // a soldier outside any kit (none given, no group) fights nobody and reports to nobody
    private KitContext Shared => _kit ??= Kit ?? (_group ?? Owner.GetInParents<EnemyGroup>())?.Kit ?? new KitContext();

    protected override void OnCreated()
    {
        // Has to come before the next line, which falls back on the group's difficulty.
        _group = Owner.GetInParents<EnemyGroup>();
        _d = Difficulty ?? _group?.Difficulty ?? EnemyTable.Default.Difficulty("Regular");
        _hp = _d.HitPoints;
        _yaw = _yawGoal = Owner.LocalEulerAngles.Y;
        _mode = Start == EnemyStart.Patrol && Patrol.Length > 0 ? EnemyState.Patrol : EnemyState.Idle;
        _phaseLeft = 3f + Runtime.Random.Value() * 4f;
        // A random first delay spreads the perception ticks, and their raycasts, of soldiers
        // created together over different frames.
        _perceptionLeft = Runtime.Random.Value() * PerceptionInterval;
    }

    protected override void OnEnabled()
    {
        _kit = Shared;
        // LookForBodies searches this list. Dying does not remove a soldier from it, only being
        // disabled does, so bodies can still be found.
        _kit.Soldiers.Add(this);
        // noises from before it was switched on are not heard
        _heardNoise = _kit.NoiseSerial;
    }

    protected override void OnDisabled()
    {
        _kit?.Soldiers.Remove(this);
        if (_hasTarget) _hasTarget = false;
        Flash.SetActive(false);
        Tracer.SetActive(false);
        _flashLeft = _tracerLeft = 0f;
    }

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (_dead)
        {
            if (!_settled) Fall(dt);
            return;
        }
        _stateTime += dt;
        _perceptionLeft -= dt;
        if (_perceptionLeft <= 0f)
        {
            // Adding the interval instead of resetting to it carries over the overshoot, so the
            // average rate stays at five ticks a second.
            _perceptionLeft += PerceptionInterval;
            Perceive();
        }
        switch (_mode)
        {
            case EnemyState.Idle: Idle(dt); break;
            case EnemyState.Patrol: Walk(dt); break;
            case EnemyState.Alert: Alert(dt); break;
            case EnemyState.Cover: TakeCover(dt); break;
            case EnemyState.Shoot: StandAndShoot(dt); break;
        }
        // The order matters: Move may set a new _yawGoal, which Turn follows in the same frame,
        // and Animate poses the legs from the resulting _moving.
        Move(dt);
        Turn(dt);
        Animate(dt);
    }

    /// <summary>A bullet or a blast: the enemy is hurt, and dies once when its hit points run out.</summary>
    public HitResult TakeHit(in HitInfo hit)
    {
        if (_dead || !IsAlive) return HitResult.None;
        _hp -= hit.Damage * (hit.Source == HitSource.Bullet ? EnemyHitbox.Multiplier(hit.Part) : 1f);
        if (_hp > 0f)
        {
            _flinch = 1f;
            // it knows where that came from
            var from = hit.Point - hit.Direction * hit.Distance;
            _awareness = 1f;
            _lastKnown = from;
            _lastSeen = Runtime.Clock.ScaledSeconds;
            if (!_hasTarget)
            {
                _hasTarget = true;
                _shotTimer = MathF.Max(_shotTimer, _d.ReactionTime * 0.7f);
            }
            BecomeAlert(from);
            return HitResult.Hit;
        }
        var byHead = hit.Part == BodyPart.Head && hit.Source == HitSource.Bullet;
        Die(hit.Direction);
        Shared.ReportDeath(byHead, hit);
        return byHead ? HitResult.HeadshotKill : HitResult.Kill;
    }

    /// <summary>A shot or a blast somewhere: heard within the enemy's hearing range (quieter weapons carry less).</summary>
    internal void HearNoise(Vector3 position, float loudness)
    {
        if (_dead) return;
        // A loudness of 300 carries the full HearingRange, 150 half of it.
        var radius = loudness * _d.HearingRange / 300f;
        var d = Vector3.Distance(position, Owner.Position);
        if (d > radius) return;
        var r = Runtime.Random;
        // The guess is off by up to 8% of the distance on X and on Z: at 50 m, up to 4 m each way.
        var error = d * 0.08f;
        var guess = position + new Vector3((r.Value() - 0.5f) * 2f * error, 0f, (r.Value() - 0.5f) * 2f * error);
        // A known target position is not overwritten by a vaguer guess.
        if (!_hasTarget) _lastKnown = guess;
        // Noise makes it warier and alert but does not give it a target; that takes a sighting or
        // a wound.
        _awareness = MathF.Min(1f, _awareness + 0.35f);
        BecomeAlert(guess);
    }

    internal void SetOutlined(bool on)
    {
        if (_outlined == on) return;
        _outlined = on;
        foreach (var r in Renderers) r.Outlined = on;
    }

    /// <summary>Scripts and tests: the enemy dies at once, by a body or a head hit, through its own damage path.</summary>
    public HitResult Kill(bool head)
    {
        var at = head ? HeadPosition : CenterOfMass;
        // The extra 10,000 leaves room for a multiplier below 1. The direction is its own forward,
        // so it falls on its face.
        return TakeHit(new HitInfo(_hp + 10_000f, head ? BodyPart.Head : BodyPart.Torso, at, Owner.Forward, 0f, HitSource.Bullet));
    }

    private void Die(Vector3 direction)
    {
        _dead = true;
        _mode = EnemyState.Dead;
        _hasTarget = false;
        _moving = false;
        foreach (var c in Hitboxes) c.Enabled = false;
        Flash.SetActive(false);
        Tracer.SetActive(false);
        SetOutlined(false);
        if (_cover >= 0) _group?.ReleaseCover(_cover);
        _cover = -1;
        var forward = Owner.Forward;
        // pushed the way the bullet went: hit from the front it falls back
        _fallSign = Vector3.Dot(direction, forward) > 0f ? 1f : -1f;
        // and turned off the line of the shot, the more so the more squarely it was facing along it
        var flat = new Vector2(forward.X, forward.Z);
        var shot = new Vector2(direction.X, direction.Z);
        var along = flat.LengthSquared() > 1e-8f && shot.LengthSquared() > 1e-8f ? Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(shot)) : 1f;
        var side = flat.X * shot.Y - flat.Y * shot.X;
        _fallTwist = KitFeel.Fall.Twist * MathF.Abs(along) * (side * along >= 0f ? 1f : -1f);
    }

    private void Fall(float dt)
    {
        _fallTime += dt;
        var t = MathF.Min(1f, _fallTime / KitFeel.Fall.Seconds);
        var angle = KitFeel.Fall.Angle * t * t;
        if (_fallTime > KitFeel.Fall.Seconds)
            angle = KitFeel.Fall.Angle - KitFeel.Fall.Bounce * MathF.Sin(MathF.Min(1f, (_fallTime - KitFeel.Fall.Seconds) / KitFeel.Fall.BounceSeconds) * MathF.PI);
        if (_fallTime > KitFeel.Fall.Seconds + KitFeel.Fall.BounceSeconds)
        {
            angle = KitFeel.Fall.Angle;
            _settled = true;
        }
        if (Pivot is { } p)
        {
            p.LocalEulerAngles = new Vector3(_fallSign * angle, _fallTwist * t, 0f);
            p.LocalPosition = new Vector3(0f, -KitFeel.Fall.CrouchDrop * _crouch * (1f - t), 0f);
        }
        if (LegLeft is { } l) l.LocalEulerAngles = Vector3.Zero;
        if (LegRight is { } r) r.LocalEulerAngles = Vector3.Zero;
        // the rifle drops from its hands as it goes down
        if (Arms is { } arms) arms.LocalEulerAngles = new Vector3(_armsPitch + (ArmsLimp - _armsPitch) * t, 0f, 0f);
    }

    /// <summary>
    /// Works through the kit's noises in serial order, holding each back until its sound has had
    /// time to travel here.
    /// </summary>
    private void Listen(double now)
    {
        var state = _kit!;
        while (_heardNoise < state.NoiseSerial)
        {
            // A noise that can't be fetched is skipped; without the step forward the loop would
            // never end.
            if (!state.TryNoise(_heardNoise + 1, out var noise))
            {
                _heardNoise++;
                continue;
            }
            var travel = Vector3.Distance(noise.Position, Owner.Position) / KitContext.SpeedOfSound;
            // Not here yet: the serial stays put, so the same noise is tried again on the next
            // tick.
            if (noise.Time + travel > now) return;
            _heardNoise++;
            HearNoise(noise.Position, noise.Loudness);
        }
    }

    private void Perceive()
    {
        _tick++;
        var player = _kit?.Player;
        var now = Runtime.Clock.ScaledSeconds;
        // Comes before the player check, so noises are heard even when there is nobody to target.
        Listen(now);
        if (_dead) return;
        if (player is null || !player.IsTargetable)
        {
            // a player switched off (paused) or dead is nobody's target
            _hasTarget = false;
            // Full certainty fades in 20 ticks, about 4 seconds.
            _awareness = MathF.Max(0f, _awareness - 0.05f);
            return;
        }
        var eye = EyePosition;
        var target = player.EyePosition;
        var delta = target - eye;
        var d = delta.Length();
        // With a SightRange of 100, a crouched player is seen up to 70 m, or 87.5 m once the
        // soldier is alert.
        var sight = _d.SightRange * (player.IsCrouched ? 0.7f : 1f) * (_alerted ? 1.25f : 1f);
        var visible = false;
        if (d <= sight && d > 0.01f)
        {
            var dir = delta / d;
            var facing = new Vector3(MathF.Sin(_yaw * MathF.PI / 180f), 0f, MathF.Cos(_yaw * MathF.PI / 180f));
            var flat = new Vector3(dir.X, 0f, dir.Z);
            // Compares flat directions, so height does not matter. The length test avoids
            // normalizing a zero vector when the player is straight above or below. An alert
            // soldier sees all round.
            var inView = _alerted || (flat.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(flat), facing) > FieldOfViewCos);
            // Stops 0.3 m short of the player's eye, so scenery right against it does not hide
            // him.
            visible = inView && !Runtime.Physics.Raycast(eye, dir, d - 0.3f, KitLayers.WorldMask, out _);
        }
        if (visible)
        {
            // The last factor runs from 0.35 at the edge of sight to 1.65 up close. At half range
            // with an Awareness of 1 the gain is 0.2 a tick, so certainty takes about a second;
            // alert, 0.5 a tick.
            var gain = _d.Awareness * PerceptionInterval * (_alerted ? 2.5f : 1f) * (0.35f + 1.3f * (1f - d / sight));
            _awareness = MathF.Min(1f, _awareness + gain);
            if (_awareness >= 1f)
            {
                if (!_hasTarget)
                {
                    _hasTarget = true;
                    // Only a newly gained target costs the reaction time; later ticks that still
                    // see him do not restart it.
                    _shotTimer = MathF.Max(_shotTimer, _d.ReactionTime);
                    _burstLeft = 0;
                }
                _lastKnown = target;
                _lastSeen = now;
                BecomeAlert(target);
            }
            else if (_awareness > 0.5f && !_alerted)
            {
                // something moved over there
                _yawGoal = YawTowards(target);
                _moving = false;
            }
        }
        else
        {
            // The target is kept for 3 seconds out of sight, so ducking away briefly does not stop
            // its fire.
            if (_hasTarget && now - _lastSeen > 3.0) _hasTarget = false;
            if (!_alerted) _awareness = MathF.Max(0f, _awareness - 0.03f);
        }
        // Every fifth tick, about once a second, as each body in range may cost a raycast.
        if (!_alerted && _tick % 5 == 0) LookForBodies();
    }

    private void LookForBodies()
    {
        var list = _kit!.Soldiers;
        var eye = EyePosition;
        for (var i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == this || !other._dead) continue;
            var delta = other.Owner.Position - Owner.Position;
            // Beyond 35 m a body goes unnoticed; squared lengths avoid the root for far ones.
            if (delta.LengthSquared() > 35f * 35f) continue;
            var d = delta.Length();
            // Scenery in between hides a body, except within half a metre, where no ray is cast.
            if (d > 0.5f && Runtime.Physics.Raycast(eye, Vector3.Normalize(other.CenterOfMass - eye), d - 0.3f, KitLayers.WorldMask, out _)) continue;
            BecomeAlert(other.Owner.Position);
            return;
        }
    }

    /// <summary>
    /// Every call turns a living soldier towards the point, but only the first one changes its
    /// state. Zeroing _stateTime there makes Alert wait out the whole reaction time.
    /// </summary>
    private void BecomeAlert(Vector3 towards)
    {
        if (_dead) return;
        _yawGoal = YawTowards(towards);
        if (_alerted) return;
        _alerted = true;
        _mode = EnemyState.Alert;
        _stateTime = 0f;
        _moving = false;
    }

    private void Idle(float dt)
    {
        _phaseLeft -= dt;
        if (_phaseLeft > 0f) return;
        _phaseLeft = 3f + Runtime.Random.Value() * 4f;
        // Looks up to 45 degrees either way from its present heading: a random 0.8 turns it by 27.
        _yawGoal = Owner.LocalEulerAngles.Y + (Runtime.Random.Value() - 0.5f) * 90f;
    }

    private void Walk(float dt)
    {
        if (Patrol.Length == 0)
        {
            _mode = EnemyState.Idle;
            return;
        }
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            return;
        }
        if (!_moving)
        {
            // Keeps the index valid if Patrol was replaced by a shorter array.
            _waypoint %= Patrol.Length;
            GoTo(Patrol[_waypoint], WalkSpeed);
            if (!_moving)
            {
                // GoTo did not set off because the waypoint is within 0.2 m, so it counts as
                // reached. Without this the soldier would try the same point forever.
                _waypoint = (_waypoint + 1) % Patrol.Length;
                _waitLeft = PatrolWait;
            }
        }
    }

    private void Alert(float dt)
    {
        if (_stateTime < _d.ReactionTime) return;
        _stateTime = 0f;
        _mode = EnemyState.Cover;
        _peeking = false;
        _phaseLeft = 0.5f;
        if (_group is { } g)
        {
            _cover = g.TakeCover(this, Owner.Position, 30f);
            // With no group or no free point it stays put and goes through the same crouching and
            // rising where it stands.
            if (_cover >= 0) GoTo(g.CoverPoints[_cover], RunSpeed);
        }
    }

    private void TakeCover(float dt)
    {
        if (_moving)
        {
            // Straightens up while running, from a full crouch in a third of a second.
            _crouch = MathF.Max(0f, _crouch - dt * 3f);
            return;
        }
        _phaseLeft -= dt;
        if (_phaseLeft <= 0f)
        {
            _peeking = !_peeking;
            var r = Runtime.Random.Value();
            // Up for 2.2 to 3.7 seconds, down for 1.4 to 3.2, at random so that the rhythm is hard
            // to predict.
            _phaseLeft = _peeking ? 2.2f + r * 1.5f : 1.4f + r * 1.8f;
        }
        var goal = _peeking ? 0f : 1f;
        _crouch += (goal - _crouch) * MathF.Min(1f, dt * 6f);
        if (_hasTarget) _yawGoal = YawTowards(_lastKnown);
        // Holds fire until it has nearly finished rising.
        if (_peeking && _crouch < 0.2f) Shoot(dt);
        // nothing seen for a long while: back to the round
        if (!_hasTarget && Runtime.Clock.ScaledSeconds - _lastSeen > 25.0 && _stateTime > 25f)
        {
            if (_cover >= 0) _group?.ReleaseCover(_cover);
            _cover = -1;
            // Walk and Idle do not touch the crouch, so it would otherwise patrol on bent legs.
            _crouch = 0f;
            _mode = Patrol.Length > 0 ? EnemyState.Patrol : EnemyState.Idle;
            _stateTime = 0f;
        }
    }

    private void StandAndShoot(float dt)
    {
        if (_hasTarget) _yawGoal = YawTowards(_lastKnown);
        Shoot(dt);
    }

    private void Shoot(float dt)
    {
        _shotTimer -= dt;
        if (!_hasTarget || _shotTimer > 0f) return;
        // The timer is already spent here, so it can fire as soon as the cease-fire ends or the
        // player can be targeted again.
        if (_kit is not { IsCeaseFire: false } state || state.Player is not { IsTargetable: true } player) return;
        // not facing it yet
        if (MathF.Abs(Angles.Delta(_yaw, _yawGoal)) > 12f) return;
        if (_burstLeft <= 0) _burstLeft = _d.BurstShots;
        FireAt(player);
        _burstLeft--;
        // 0.13 seconds between shots of a burst, then BurstPause varied by 20% either way: 2
        // seconds becomes 1.6 to 2.4.
        _shotTimer = _burstLeft > 0 ? 0.13f : _d.BurstPause * (0.8f + 0.4f * Runtime.Random.Value());
    }

    private void FireAt(FpsPlayer player)
    {
        var muzzle = Flash.Position;
        var target = player.EyePosition - new Vector3(0, 0.25f, 0);
        var d = Vector3.Distance(muzzle, target);
        var chance = _d.Accuracy * Math.Clamp(1.15f - d / _d.SightRange, 0.15f, 1f);
        if (player.IsCrouched) chance *= 0.7f;
        chance *= 1f - 0.3f * player.MoveAmount;
        // the player's difficulty widens or tightens the aim, and softens or hardens the hit
        var difficulty = GameSettings.Of(Runtime).Difficulty;
        chance = difficulty.EnemyHitChance(chance);
        var r = Runtime.Random;
        var hit = r.Value() < chance;
        var aim = target;
        if (!hit)
        {
            var miss = (0.6f + r.Value() * 1.6f) * difficulty.EnemySpread();
            aim += new Vector3((r.Value() - 0.5f) * 2f * miss, (r.Value() - 0.3f) * miss, (r.Value() - 0.5f) * 2f * miss);
        }
        Runtime.Audio.PlayOneShot(Sounds.RifleShot, muzzle, volume: 0.8f);
        Flash.SetActive(true);
        _flashLeft = 0.06f;
        var dir = aim - muzzle;
        var len = dir.Length();
        if (len > 1f)
        {
            // a streak over the first part of the way, so the player sees where fire comes from
            var shown = MathF.Min(len * 0.85f, 60f);
            Tracer.Position = muzzle + dir / len * (shown * 0.5f + 1f);
            Tracer.LocalScale = new Vector3(1f, 1f, shown);
            Tracer.Rotation = Angles.LookRotation(dir / len);
            // the last shot's streak may still show: this one starts where it is
            Tracer.CutPose();
            Tracer.SetActive(true);
            _tracerLeft = 0.07f;
        }
        if (hit) player.TakeDamage(difficulty.EnemyHit(_d.Damage), Owner.Position + new Vector3(0, 1.4f, 0));
    }

    private void GoTo(Vector3 goal, float speed)
    {
        var p = Owner.LocalPosition;
        var flat = new Vector2(goal.X - p.X, goal.Z - p.Z);
        // Closer than 0.2 m on the flat counts as being there; callers see this from _moving
        // staying false.
        if (flat.LengthSquared() < 0.04f)
        {
            _moving = false;
            return;
        }
        _moveGoal = goal;
        _moveSpeed = speed;
        _moving = true;
        _yawGoal = YawTowards(goal);
    }

    private void Move(float dt)
    {
        if (!_moving) return;
        var p = Owner.LocalPosition;
        var to = _moveGoal - p;
        var flat = new Vector2(to.X, to.Z);
        var dist = flat.Length();
        var step = _moveSpeed * dt;
        // Snaps to the goal when this step would reach or pass it, so the soldier does not jitter
        // around the point.
        if (dist <= step || dist < 0.05f)
        {
            Owner.LocalPosition = _moveGoal;
            _moving = false;
            if (_mode == EnemyState.Patrol)
            {
                // The Max guards against dividing by zero if Patrol was emptied during the walk.
                _waypoint = (_waypoint + 1) % Math.Max(1, Patrol.Length);
                _waitLeft = PatrolWait;
            }
            return;
        }
        // The share is taken from the flat distance, so slopes don't slow it. With 10 m to go, 2 m
        // of climb and a 0.1 m step, it rises 0.02 m.
        var k = step / dist;
        Owner.LocalPosition = new Vector3(p.X + to.X * k, p.Y + to.Y * k, p.Z + to.Z * k);
        _yawGoal = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
    }

    private void Turn(float dt)
    {
        var delta = Angles.Delta(_yaw, _yawGoal);
        // At most 220 degrees a second, so a half turn takes about 0.8 seconds.
        var max = 220f * dt;
        _yaw += Math.Clamp(delta, -max, max);
        var e = Owner.LocalEulerAngles;
        if (e.Y != _yaw) Owner.LocalEulerAngles = new Vector3(e.X, _yaw, e.Z);
    }

    private void Animate(float dt)
    {
        float swing = 0f;
        if (_moving)
        {
            _legPhase += dt * _moveSpeed * 3.4f;
            swing = MathF.Sin(_legPhase) * (_moveSpeed > 2f ? 38f : 26f);
        }
        var kneel = _crouch;
        if (LegLeft is { } l) l.LocalEulerAngles = new Vector3(swing - 80f * kneel, 0f, 0f);
        if (LegRight is { } r) r.LocalEulerAngles = new Vector3(-swing - 15f * kneel, 0f, 0f);
        if (Pivot is { } p)
        {
            var y = -CrouchDrop * _crouch;
            if (p.LocalPosition.Y != y) p.LocalPosition = new Vector3(0f, y, 0f);
        }
        Pose(dt);
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f) Flash.SetActive(false);
        }
        if (_tracerLeft > 0f)
        {
            _tracerLeft -= dt;
            if (_tracerLeft <= 0f) Tracer.SetActive(false);
        }
    }

    /// <summary>Arms and rifle: raised while it aims or shoots, held up behind cover, lowered at ease; a hit jolts it back.</summary>
    private void Pose(float dt)
    {
        var aiming = _mode == EnemyState.Shoot || _peeking || _mode == EnemyState.Alert && _hasTarget;
        var goal = aiming ? ArmsAiming : _crouch > 0.5f ? ArmsInCover : ArmsAtEase;
        _armsPitch += (goal - _armsPitch) * MathF.Min(1f, dt * 5f);
        var jolt = 0f;
        if (_flinch > 0f)
        {
            _flinch = MathF.Max(0f, _flinch - dt * 4f);
            jolt = MathF.Sin(_flinch * MathF.PI) * 14f;
        }
        if (Arms is { } arms)
        {
            var angles = new Vector3(_armsPitch - jolt, 0f, 0f);
            if (arms.LocalEulerAngles != angles) arms.LocalEulerAngles = angles;
        }
        if (Pivot is { } p)
        {
            // rocked back by the hit, upright again a quarter of a second later
            var lean = new Vector3(-jolt, 0f, 0f);
            if (p.LocalEulerAngles != lean) p.LocalEulerAngles = lean;
        }
    }

    private float YawTowards(Vector3 point)
    {
        var d = point - Owner.Position;
        // Degrees, with 0 along +Z and 90 along +X, matching the facing vector in Perceive.
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }
}

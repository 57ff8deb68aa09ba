using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The hand grenade, on its own object ("ThrowGrenade"). It keeps "Grenade" in step with what is thrown.
/// </summary>
/// <remarks>
/// Readying a grenade means pulling its pin, which is the start of a throw: from the hand (the fire button with
/// the grenade in hand: pin on press, throw on release, thrown by itself when held too long) or from the
/// off-hand (the grenade key with any weapon: pin and throw at once). Each readying takes one grenade from
/// <see cref="KitWeapon.Ammo"/> and writes "Grenade" − 1, so the key drops exactly once per grenade thrown.
/// Switching to the grenade costs nothing; an off-hand throw readies its own grenade and nothing readies
/// another one after it, so the key is never written twice for one grenade. With no grenades nothing can be
/// thrown. The ammunition comes from "Grenade" when the component is created (the scene's start, or the
/// moment the player is switched on); the HUD's own start-up sets it from the same key.
/// Auto-fire never throws a grenade.
/// </remarks>
public sealed class GrenadeWeapon : KitWeapon
{
    private double _pinAt;
    private bool _cooking;

    /// <summary>Seconds from pulling the pin to the blast.</summary>
    public float Fuse { get; set; } = 3.2f;

    /// <summary>Held longer than this, the grenade leaves the hand by itself.</summary>
    public float HoldLimit { get; set; } = 2.4f;

    public float ThrowSpeed { get; set; } = 17f;
    public float OffHandSpeed { get; set; } = 14f;

    /// <summary>Pooled grenades in flight, in world space.</summary>
    public List<ThrownGrenade> Projectiles { get; set; } = new();

    /// <summary>A pin is pulled and the grenade is in the hand.</summary>
    public bool IsCooking => _cooking;

    protected override void OnCreated()
    {
        base.OnCreated();
        Ammo = Prefs.GetInt(Keys.Grenade);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_cooking && Now - _pinAt >= HoldLimit) Throw(ThrowSpeed);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _cooking = false;
    }

    /// <summary>Auto-fire never throws grenades.</summary>
    public override void Fire() { }

    public override FireRefusal Readiness(bool auto)
    {
        if (auto) return FireRefusal.NotAutomatic;
        if (Row is null || !IsActiveAndEnabled || Current != this) return FireRefusal.NotInHand;
        if (Holder is not { } holder || !holder.CanAct) return FireRefusal.PlayerDown;
        if (_cooking) return FireRefusal.BetweenShots;
        if (Ammo <= 0) return FireRefusal.Empty;
        return FireRefusal.None;
    }

    /// <summary>With the grenade in hand, a fresh press pulls the pin.</summary>
    public override FireRefusal PullTrigger(bool pressed = true)
    {
        if (!pressed) return _cooking ? FireRefusal.None : FireRefusal.BetweenShots;
        var refusal = Readiness(auto: false);
        if (refusal == FireRefusal.Empty) Runtime.Audio.PlayOneShot(KitSounds.Click, Owner.Position);
        if (refusal != FireRefusal.None) return refusal;
        PullPin();
        _cooking = true;
        return FireRefusal.None;
    }

    /// <summary>Letting go throws the cooked grenade.</summary>
    public override void ReleaseTrigger()
    {
        if (_cooking) Throw(ThrowSpeed);
    }

    /// <summary>The grenade key: pulls a pin and throws from the off-hand, whatever weapon is in hand.</summary>
    public FireRefusal ThrowOffHand()
    {
        if (Row is null || !IsAlive) return FireRefusal.NotInHand;
        if (Holder is not { } holder || !holder.CanAct) return FireRefusal.PlayerDown;
        if (_cooking) return FireRefusal.BetweenShots;
        if (Ammo <= 0)
        {
            Runtime.Audio.PlayOneShot(KitSounds.Click, Owner.Position);
            return FireRefusal.Empty;
        }
        PullPin();
        Throw(OffHandSpeed);
        return FireRefusal.None;
    }

    internal override void Holster()
    {
        // switching away with the pin out lets the grenade go rather than losing it
        if (_cooking) Throw(ThrowSpeed * 0.6f);
        base.Holster();
    }

    protected override void Discharge() { }

    private void PullPin()
    {
        Ammo--;
        Prefs.SetInt(Keys.Grenade, Prefs.GetInt(Keys.Grenade) - 1);
        _pinAt = Now;
    }

    private void Throw(float speed)
    {
        _cooking = false;
        var holder = Holder;
        var look = holder?.Look;
        var origin = look?.AimOrigin ?? Owner.Position;
        var forward = look?.AimDirection ?? Owner.Forward;
        var start = origin + forward * 0.6f - Vector3.UnitY * 0.15f;
        var velocity = forward * speed + Vector3.UnitY * 3.5f;
        var fuseLeft = MathF.Max(0.2f, Fuse - (float)(Now - _pinAt));
        KitSceneState.For(Owner.Scene).Stats.GrenadesThrown++;
        foreach (var g in Projectiles)
        {
            if (g.InFlight) continue;
            g.Launch(start, velocity, fuseLeft, Row!, holder?.Player);
            break;
        }
        holder?.Thrown(this);
    }
}

/// <summary>A grenade in flight: falls, bounces off the ground and scenery, and blows up when its fuse ends.</summary>
public sealed class ThrownGrenade : Component
{
    private Vector3 _velocity;
    private float _fuse;
    private WeaponRow? _row;
    private FpsPlayer? _thrower;

    /// <summary>Ground height under a world point; null: the ground is at <see cref="FloorY"/>.</summary>
    public Func<float, float, float>? Ground { get; set; }

    public float FloorY { get; set; }

    public KitEffects? Effects { get; set; }

    public bool InFlight { get; private set; }

    internal void Launch(Vector3 position, Vector3 velocity, float fuse, WeaponRow row, FpsPlayer? thrower)
    {
        Owner.Position = position;
        _velocity = velocity;
        _fuse = fuse;
        _row = row;
        _thrower = thrower;
        InFlight = true;
        Owner.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!InFlight) return;
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        _fuse -= dt;
        if (_fuse <= 0f)
        {
            Explode();
            return;
        }
        _velocity += new Vector3(0, -9.81f, 0) * dt;
        var p = Owner.Position;
        var step = _velocity * dt;
        var len = step.Length();
        if (len > 1e-5f && Runtime.Physics.Raycast(p, step / len, len, KitLayers.WorldMask, out var hit))
        {
            // bounce back off whatever was hit, losing most of the speed
            _velocity = -_velocity * 0.3f;
            p = hit.Point - step / len * 0.05f;
        }
        else p += step;
        var floor = Ground?.Invoke(p.X, p.Z) ?? FloorY;
        if (p.Y < floor + 0.06f)
        {
            p.Y = floor + 0.06f;
            _velocity = new Vector3(_velocity.X * 0.45f, MathF.Abs(_velocity.Y) * 0.3f, _velocity.Z * 0.45f);
        }
        Owner.Position = p;
    }

    internal void Explode()
    {
        InFlight = false;
        var at = Owner.Position;
        Owner.SetActive(false);
        var row = _row;
        if (row is null) return;
        Runtime.Audio.PlayOneShot(KitSounds.Explosion, at);
        Effects?.Explosion(at, row.Range);
        var state = KitSceneState.For(Owner.Scene);
        state.Noise(at, row.Loudness, Runtime.Clock.ScaledSeconds);
        var radius = row.Range;
        // a grenade that goes off after the player has died hurts nobody: a lost mission stays lost
        if (_thrower is { IsDead: true }) return;
        var soldiers = state.Soldiers;
        for (var i = soldiers.Count - 1; i >= 0; i--)
        {
            if (i >= soldiers.Count) continue;
            var s = soldiers[i];
            if (!s.IsLiving) continue;
            var d = Vector3.Distance(s.CenterOfMass, at);
            if (d > radius) continue;
            var share = 1f - d / radius;
            var dir = d > 0.01f ? (s.CenterOfMass - at) / d : Vector3.UnitY;
            s.TakeHit(new HitInfo(row.Damage * share * share + 20f * share, BodyPart.Torso, s.CenterOfMass, dir, d, HitSource.Explosion));
        }
        if (state.Player is { } player)
        {
            var d = Vector3.Distance(player.EyePosition - new Vector3(0, 0.8f, 0), at);
            if (d < radius)
            {
                var share = 1f - d / radius;
                player.TakeDamage((int)(row.Damage * 0.8f * share * share), at);
            }
            player.Look?.Shake(MathF.Max(0f, 2.5f * (1f - d / 60f)));
        }
    }
}

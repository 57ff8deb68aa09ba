using System.Numerics;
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
        if (Row is null || !IsActiveAndEnabled || !IsInHand) return FireRefusal.NotInHand;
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
        if (refusal == FireRefusal.Empty) Runtime.Audio.PlayOneShot(Sounds.Click, Owner.Position);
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
            Runtime.Audio.PlayOneShot(Sounds.Click, Owner.Position);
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
        if (holder is not null) holder.Kit.Stats.GrenadesThrown++;
        foreach (var g in Projectiles)
        {
            if (g.InFlight) continue;
            g.Launch(start, velocity, fuseLeft, Row!, holder?.Player);
            break;
        }
        holder?.Thrown(this);
    }
}

using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>Why a weapon did not fire.</summary>
public enum FireRefusal
{
    None,
    /// <summary>Not the weapon in hand, or its object is off.</summary>
    NotInHand,
    /// <summary>The player is dead, switched off or behind a panel, or time stands still.</summary>
    PlayerDown,
    /// <summary>Still coming up after a switch.</summary>
    Raising,
    /// <summary>The next round is not chambered yet.</summary>
    BetweenShots,
    Reloading,
    Empty,
    /// <summary>Auto-fire: a rifle fires by itself only through a raised scope.</summary>
    NotScoped,
    /// <summary>Auto-fire: the view is still swinging.</summary>
    NotSteady,
    /// <summary>Auto-fire: the aim has not rested on the target long enough.</summary>
    NotSettled,
    /// <summary>Auto-fire never throws grenades.</summary>
    NotAutomatic,
}

/// <summary>
/// A weapon; the one in hand is its kit context's <see cref="KitContext.WeaponInHand"/>. Guns fire hitscan rounds
/// along the reticle.
/// </summary>
/// <remarks>
/// Two ways to fire:
/// <list type="bullet">
/// <item>the player's own trigger (<see cref="PullTrigger"/>, the fire button): refused between shots, while
/// reloading, while coming up after a switch and without ammunition (a dry click, and a reload when rounds are
/// left); fired from the hip a round spreads, through the scope it flies true;</item>
/// <item><see cref="Fire"/>, the fire operation auto-fire calls every frame its ray rests on a target: the same
/// rules, and to keep auto-fire fair a scoped weapon fires only through a fully raised scope, every weapon
/// only while the view is steady (turning less than half a field of view per second) and once the aim has
/// rested on the target for a human moment (<see cref="AutoSettleScoped"/> / <see cref="AutoSettleHip"/>
/// seconds of consecutive calls).</item>
/// </list>
/// </remarks>
public class KitWeapon : Component
{
    public const float AutoSettleScoped = 0.12f;
    public const float AutoSettleHip = 0.2f;
    public const float SteadyTurnSpeed = 0.5f;

    private double _nextShot;
    private double _readyAt;
    private double _reloadEnd;
    private double _autoReloadAt = double.MaxValue;
    private bool _reloading;
    private long _lastAutoFrame = -10;
    private float _autoDwell;
    private double _flashUntil;

    /// <summary>Rounds (or grenades) left.</summary>
    public int Ammo { get; set; }

    /// <summary>The weapon's row of the weapon table.</summary>
    public WeaponRow? Row { get; set; }

    /// <summary>Spare rounds beside the magazine; −1 = unlimited.</summary>
    public int Reserve { get; set; }

    /// <summary>The player's weapons this weapon belongs to.</summary>
    public PlayerWeapons? Holder { get; set; }

    /// <summary>The model in hand.</summary>
    public required SceneObject ViewModel { get; init; }

    /// <summary>Shown for a moment at each shot; null for a weapon that has none (the grenade).</summary>
    public required SceneObject? MuzzleFlash { get; init; }

    public bool IsReloading => _reloading;

    /// <summary>0 to 1 while reloading.</summary>
    public float ReloadProgress => _reloading && Row is { } row ? Math.Clamp(1f - (float)((_reloadEnd - Now) / row.ReloadTime), 0f, 1f) : 0f;

    public bool IsInHand => Holder?.Kit.WeaponInHand == this;

    /// <summary>The last reason a shot was refused (None after a shot).</summary>
    public FireRefusal LastRefusal { get; private set; }

    protected double Now => Runtime.Clock.ScaledSeconds;

    protected override void OnCreated()
    {
        Holder ??= Owner.GetInParents<PlayerWeapons>();
    }

    protected override void OnFrame()
    {
        var now = Now;
        if (_reloading && now >= _reloadEnd) FinishReload();
        if (!_reloading && now >= _autoReloadAt)
        {
            _autoReloadAt = double.MaxValue;
            if (IsInHand) Reload();
        }
        if (MuzzleFlash is { } flash && flash.ActiveSelf && now >= _flashUntil) flash.SetActive(false);
    }

    protected override void OnDisabled()
    {
        Holder?.Kit.PutAway(this);
        CancelReload();
        MuzzleFlash?.SetActive(false);
    }

    /// <summary>
    /// The fire operation: takes no arguments and refuses a shot while the weapon is not ready. This is what
    /// auto-fire calls each frame its ray rests on a target, so it adds the fairness rules described on the type.
    /// </summary>
    public virtual void Fire()
    {
        var frame = Runtime.Clock.FrameCount;
        if (frame == _lastAutoFrame + 1) _autoDwell += Runtime.Clock.DeltaTime;
        else if (frame != _lastAutoFrame) _autoDwell = 0f;
        _lastAutoFrame = frame;
        LastRefusal = Shoot(auto: true, pressed: false);
    }

    /// <summary>The player's trigger: fires one round if the weapon is ready; <paramref name="pressed"/> is a fresh press (dry click, reload).</summary>
    public virtual FireRefusal PullTrigger(bool pressed = true) => LastRefusal = Shoot(auto: false, pressed);

    /// <summary>Called when the player lets go of the trigger.</summary>
    public virtual void ReleaseTrigger() { }

    /// <summary>Whether a shot would be fired now, and if not, why.</summary>
    public virtual FireRefusal Readiness(bool auto)
    {
        if (Row is not { } row || !IsActiveAndEnabled || !IsInHand) return FireRefusal.NotInHand;
        if (Holder is not { } holder || !holder.CanAct) return FireRefusal.PlayerDown;
        var now = Now;
        if (now < _readyAt) return FireRefusal.Raising;
        if (_reloading) return FireRefusal.Reloading;
        if (now < _nextShot) return FireRefusal.BetweenShots;
        if (Ammo <= 0) return FireRefusal.Empty;
        if (auto)
        {
            if (row.HasScope && !holder.IsScopeReady) return FireRefusal.NotScoped;
            if (holder.Look is { } look && look.TurnSpeed > SteadyTurnSpeed) return FireRefusal.NotSteady;
            if (_autoDwell < (row.HasScope ? AutoSettleScoped : AutoSettleHip) - 1e-4f) return FireRefusal.NotSettled;
        }
        return FireRefusal.None;
    }

    /// <summary>Starts a reload; refused while reloading, with a full magazine or with no spare rounds.</summary>
    public bool Reload()
    {
        if (Row is not { } row || _reloading || !IsActiveAndEnabled) return false;
        if (Ammo >= row.MagSize || Reserve == 0) return false;
        if (Holder is { } h && !h.CanAct) return false;
        _reloading = true;
        _reloadEnd = Now + row.ReloadTime;
        _autoReloadAt = double.MaxValue;
        Runtime.Audio.PlayOneShot(Sounds.Reload, Owner.Position);
        Holder?.ReloadStarted(this);
        return true;
    }

    /// <summary>Brings the weapon into the hand; it can fire after <paramref name="raiseSeconds"/>.</summary>
    internal virtual void Raise(float raiseSeconds)
    {
        _readyAt = Now + raiseSeconds;
        Holder?.Kit.TakeInHand(this);
        if (Ammo <= 0 && Reserve != 0) _autoReloadAt = _readyAt;
    }

    /// <summary>Puts the weapon away; a reload in progress is lost.</summary>
    internal virtual void Holster()
    {
        CancelReload();
        _autoReloadAt = double.MaxValue;
        Holder?.Kit.PutAway(this);
        MuzzleFlash?.SetActive(false);
    }

    /// <summary>For tests and benchmarks: the weapon is ready at once.</summary>
    internal void MakeReadyNow()
    {
        _readyAt = _nextShot = 0;
        _autoDwell = 1f;
        _lastAutoFrame = Runtime.Clock.FrameCount;
    }

    internal void AddReserve(int rounds)
    {
        if (Reserve >= 0) Reserve += rounds;
    }

    private void CancelReload() => _reloading = false;

    private void FinishReload()
    {
        _reloading = false;
        if (Row is not { } row) return;
        var need = row.MagSize - Ammo;
        var take = Reserve < 0 ? need : Math.Min(need, Reserve);
        Ammo += take;
        if (Reserve > 0) Reserve -= take;
        Holder?.ReloadFinished(this);
    }

    private FireRefusal Shoot(bool auto, bool pressed)
    {
        var refusal = Readiness(auto);
        if (refusal != FireRefusal.None)
        {
            if (refusal == FireRefusal.Empty && pressed && !auto)
            {
                Runtime.Audio.PlayOneShot(Sounds.Click, Owner.Position);
                Reload();
            }
            return refusal;
        }
        Discharge();
        return FireRefusal.None;
    }

    /// <summary>One round (or one blast of pellets) leaves the barrel.</summary>
    protected virtual void Discharge()
    {
        var row = Row!;
        var holder = Holder!;
        var now = Now;
        Ammo--;
        _nextShot = now + row.ShotInterval;
        var kit = holder.Kit;
        kit.Stats.Shots++;
        var origin = holder.Look?.AimOrigin ?? Owner.Position;
        var forward = holder.Look?.AimDirection ?? Owner.Forward;
        Runtime.Audio.PlayOneShot(row.Sound, origin);
        if (MuzzleFlash is { } flash)
        {
            flash.SetActive(true);
            _flashUntil = now + 0.05;
        }
        holder.Shot(this);
        kit.Noise(origin, row.Loudness, now);

        var spread = holder.SpreadDegrees(row);
        var pellets = Math.Max(1, row.Pellets);
        var random = Runtime.Random;
        if (kit.FliesBullets && kit.Bullets is { } bullets)
        {
            Fly(bullets, row, origin, forward, spread, pellets);
            if (Ammo <= 0 && Reserve != 0) _autoReloadAt = _nextShot;
            return;
        }
        var best = HitResult.None;
        var struck = false;
        for (var p = 0; p < pellets; p++)
        {
            var cone = pellets > 1 ? spread + KitFeel.Spread.PelletFan : spread;
            var dir = Spread(forward, cone, random.Value(), random.Value());
            if (!Runtime.Physics.Raycast(origin, dir, row.Range, KitLayers.BulletMask, out var hit)) continue;
            // in arcade a round lands at once; the bullet camera flies it straight at the muzzle speed
            var shot = new KitShot(origin, dir * row.MuzzleSpeed, now, row.G7, hit.Point, hit.Distance / MathF.Max(1f, row.MuzzleSpeed), Flown: false);
            var result = Strike(kit, holder, row, hit, dir, hit.Distance, shot, ref struck);
            if (result > best) best = result;
        }
        holder.ShowHit(best);
        if (Ammo <= 0 && Reserve != 0) _autoReloadAt = _nextShot;
    }

    /// <summary>
    /// Sends the round off as bullets: each pellet leaves the muzzle a sight height below the sight line, the bore
    /// raised by the zero's angle (the scope's zero, or an iron-sighted gun's own), then spread as in arcade.
    /// </summary>
    private void Fly(KitBullets bullets, WeaponRow row, Vector3 origin, Vector3 forward, float spread, int pellets)
    {
        var zero = row.HasScope ? bullets.Kit.Zero : row.SightZero;
        var elevation = RangeCard.ZeroElevation(row, zero);
        var up = Vector3.UnitY - forward * Vector3.Dot(forward, Vector3.UnitY);
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitZ;
        var bore = forward * MathF.Cos(elevation) + up * MathF.Sin(elevation);
        var muzzle = origin - up * row.SightHeight;
        var round = bullets.OpenRound(row);
        var random = Runtime.Random;
        for (var p = 0; p < pellets; p++)
        {
            var cone = pellets > 1 ? spread + KitFeel.Spread.PelletFan : spread;
            var dir = Spread(bore, cone, random.Value(), random.Value());
            bullets.Launch(round, muzzle, dir * row.MuzzleSpeed);
        }
    }

    /// <summary>
    /// What a round does to what it hit: damage (less with range for short guns), a mark where it struck. The first
    /// of its pellets to strike a living target counts the round's hit (<paramref name="struck"/> says it has),
    /// before the hit lands, so the shot that completes a mission is counted when the completion is.
    /// </summary>
    internal static HitResult Strike(KitContext kit, PlayerWeapons? holder, WeaponRow row, in RaycastHit hit, Vector3 dir, float distance, in KitShot shot, ref bool struck)
    {
        var box = hit.Collider.Owner.Get<EnemyHitbox>();
        if (box?.Shootable is not { IsLiving: true } target)
        {
            holder?.Effects?.Impact(hit.Point, dir, ImpactSurface.Of(hit.Collider));
            return HitResult.None;
        }
        holder?.Effects?.Impact(hit.Point, dir, box.Target is Soldier ? ImpactKind.Blood : target is RangeTarget ? ImpactKind.Sparks : ImpactSurface.Of(hit.Collider));
        if (!struck)
        {
            struck = true;
            kit.Stats.Hits++;
        }
        var damage = row.Damage * Falloff(row, distance);
        kit.Striking = shot;
        try
        {
            return target.TakeHit(new HitInfo(damage, box.Part, hit.Point, dir, distance, HitSource.Bullet, row));
        }
        finally
        {
            kit.Striking = null;
        }
    }

    /// <summary>Share of the damage a round keeps at a distance: rifles keep it all, short guns lose it with range.</summary>
    public static float Falloff(WeaponRow row, float distance)
    {
        var full = row.Kind switch
        {
            WeaponKind.Shotgun => 12f,
            WeaponKind.Pistol or WeaponKind.Smg or WeaponKind.Assault => row.Range * 0.4f,
            _ => float.MaxValue,
        };
        if (distance <= full) return 1f;
        var floor = row.Kind == WeaponKind.Shotgun ? 0.3f : 0.6f;
        var t = Math.Clamp((distance - full) / MathF.Max(1f, row.Range - full), 0f, 1f);
        return 1f + (floor - 1f) * t;
    }

    /// <summary>A direction within <paramref name="coneDegrees"/> of <paramref name="forward"/>, from two uniform numbers.</summary>
    public static Vector3 Spread(Vector3 forward, float coneDegrees, float u1, float u2)
    {
        if (coneDegrees <= 0f) return forward;
        var up = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var a = Vector3.Normalize(Vector3.Cross(forward, up));
        var b = Vector3.Cross(a, forward);
        var r = MathF.Tan(coneDegrees * MathF.PI / 180f) * MathF.Sqrt(u1);
        var phi = u2 * MathF.PI * 2f;
        return Vector3.Normalize(forward + (a * MathF.Cos(phi) + b * MathF.Sin(phi)) * r);
    }
}

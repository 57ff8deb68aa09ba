using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The player's body: hit points (200 is a living, healed player), walking and crouching on the firing position,
/// damage from enemies with the direction it came from, and death with the failure panel.
/// </summary>
/// <remarks>
/// Death is final for the scene: once the hit points reach 0 they stay there, the scope closes, the weapons go
/// down, the view sinks, and after <see cref="FailureDelay"/> seconds the failure panel shows. Restarting the
/// mission reloads the scene.
/// </remarks>
public sealed class FpsPlayer : Component
{
    public const int MaxHitPoints = 200;

    private int _hitPoints = MaxHitPoints;
    private bool _dead;
    private Vector3 _home;
    private Vector3 _lastWritten = new(float.NaN);
    private float _moveAmount;
    private float _stepTimer;
    private float _eyeHeight;

    /// <summary>The camera-look component that turns this body.</summary>
    /// <summary>Where the enemies of this scene find the player.</summary>
    public required KitContext Kit { get; init; }

    public CameraLook? Look { get; set; }

    public PlayerWeapons? Weapons { get; set; }
    public KitHud? Hud { get; set; }

    /// <summary>Shown when the player has died (Restart and Main menu).</summary>
    public required Engine.Core.SceneObject FailurePanel { get; init; }

    /// <summary>Seconds from death to the failure panel.</summary>
    public float FailureDelay { get; set; } = 1.8f;

    public float WalkSpeed { get; set; } = 2.2f;
    public float CrouchSpeed { get; set; } = 1.0f;
    public float SprintSpeed { get; set; } = 4.0f;

    /// <summary>How far from the firing position (where play begins) the player may walk; 0 = anywhere.</summary>
    public float MoveRadius { get; set; } = 6f;

    public float StandEyeHeight { get; set; } = 1.65f;
    public float CrouchEyeHeight { get; set; } = 1.0f;

    /// <summary>Ground height under a world point, when the player walks on terrain; null keeps the height he was placed at.</summary>
    public Func<float, float, float>? Ground { get; set; }

    /// <summary>Hit points; setting them to 200 heals the player. Once dead the player stays dead.</summary>
    public int HitPoints
    {
        get => _hitPoints;
        set
        {
            if (_dead) return;
            _hitPoints = Math.Min(value, MaxHitPoints);
            if (_hitPoints <= 0)
            {
                _hitPoints = 0;
                Die();
            }
        }
    }

    public bool IsDead => HitPoints <= 0;

    public bool IsCrouched { get; private set; }

    /// <summary>How much the player is walking, 0 (still) to 1 (full speed), smoothed.</summary>
    public float MoveAmount => _moveAmount;

    /// <summary>Takes no damage (benchmarks and tuning).</summary>
    internal bool Invulnerable { get; set; }

    /// <summary>Hit points no damage takes the player below (0: none); the training keeps a quarter of them.</summary>
    public int HealthFloor { get; set; }

    /// <summary>Where enemies aim: the eye.</summary>
    public Vector3 EyePosition => Look is { } l && l.IsAlive ? l.Owner.Position : Owner.Position + new Vector3(0, _eyeHeight, 0);

    /// <summary>Alive, active and in play: enemies may shoot at him.</summary>
    public bool IsTargetable => !_dead && IsActiveAndEnabled;

    /// <summary>The kit's game mode, read from "Game Type" when the player is created; 0 (missions) is the only mode.</summary>
    public int GameMode { get; private set; }

    protected override void OnCreated()
    {
        _eyeHeight = StandEyeHeight;
        GameMode = Prefs.GetInt(Keys.GameType);
    }

    protected override void OnEnabled()
    {
        if (Vector3.DistanceSquared(Owner.LocalPosition, _lastWritten) > 1e-4f || float.IsNaN(_lastWritten.X)) _home = Owner.LocalPosition;
        Kit.Player = this;
    }

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        var input = Runtime.Input;
        var wanted = 0f;
        if (!_dead && (Weapons is null || !Weapons.IsBlocked))
        {
            if (input.WasPressed(GameAction.Crouch)) IsCrouched = !IsCrouched;
            var move = input.Move;
            if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
            wanted = move.Length();
            if (wanted > 0.01f) Walk(move, dt, input.IsDown(GameAction.Sprint) && !IsCrouched && move.Y > 0.3f);
        }
        _moveAmount += (wanted - _moveAmount) * MathF.Min(1f, dt * 6f);
        var eye = IsCrouched ? CrouchEyeHeight : StandEyeHeight;
        if (_dead) eye = 0.35f;
        _eyeHeight += (eye - _eyeHeight) * MathF.Min(1f, dt * (_dead ? 3f : 8f));
        if (Look is { } look && look.IsAlive)
        {
            var p = look.Owner.LocalPosition;
            look.Owner.LocalPosition = new Vector3(p.X, _eyeHeight, p.Z);
        }
    }

    protected override void OnDisabled()
    {
        if (Kit.Player == this) Kit.Player = null;
        _moveAmount = 0f;
    }

    /// <summary>Damage from an enemy bullet or a blast; <paramref name="from"/> turns the damage indicator towards it.</summary>
    public void TakeDamage(int amount, Vector3? from = null)
    {
        // from the mission's completing kill on nothing hurts, not even the player's own grenade still in the air
        if (_dead || amount <= 0 || Kit.IsCeaseFire) return;
        if (from is { } source) Hud?.ShowDamage(source, Owner.Position, Look?.Yaw ?? Owner.LocalEulerAngles.Y);
        Hud?.Hurt(amount / (float)MaxHitPoints);
        Runtime.Audio.PlayOneShot(Sounds.Hit, Owner.Position, volume: 0.6f);
        if (Invulnerable) return;
        HitPoints = Math.Max(HitPoints - amount, Math.Min(HitPoints, HealthFloor));
    }

    private void Walk(Vector2 move, float dt, bool sprint)
    {
        var yaw = (Look?.Yaw ?? Owner.LocalEulerAngles.Y) * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var speed = IsCrouched ? CrouchSpeed : sprint ? SprintSpeed : WalkSpeed;
        if (Weapons?.IsScoped == true) speed *= 0.5f;
        var p = Owner.LocalPosition + (forward * move.Y + right * move.X) * speed * dt;
        if (MoveRadius > 0f)
        {
            var offset = new Vector2(p.X - _home.X, p.Z - _home.Z);
            if (offset.Length() > MoveRadius)
            {
                offset = Vector2.Normalize(offset) * MoveRadius;
                p = new Vector3(_home.X + offset.X, p.Y, _home.Z + offset.Y);
            }
        }
        if (Ground is { } ground) p.Y = ground(p.X, p.Z);
        Owner.LocalPosition = p;
        _lastWritten = p;
        _stepTimer -= dt * (sprint ? 1.6f : 1f);
        if (_stepTimer <= 0f)
        {
            _stepTimer = IsCrouched ? 0.75f : 0.52f;
            Runtime.Audio.PlayOneShot(Sounds.Footstep, Owner.Position, volume: IsCrouched ? 0.3f : 0.6f);
        }
    }

    private void Die()
    {
        if (_dead) return;
        _dead = true;
        IsCrouched = false;
        Weapons?.PlayerDied();
        Look?.PlayerDied();
        Runtime.WantsCursorCaptured = false;
        Invoke(ShowFailure, FailureDelay);
    }

    private void ShowFailure()
    {
        // down before the last kill landed (a grenade thrown in time): the mission is won, so no failure over it
        if (Kit.IsCeaseFire) return;
        FailurePanel.SetActive(true);
        Runtime.WantsCursorCaptured = false;
    }
}

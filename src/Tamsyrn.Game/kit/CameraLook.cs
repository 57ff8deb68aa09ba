using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Turns the view with look input: the body (the player object) about the vertical axis, this camera object
/// up and down. <see cref="StartYaw"/> is the heading when play begins. Sway and recoil from the weapons are
/// added on top, so the reticle always shows where the bullet goes.
/// </summary>
/// <remarks>
/// Look input is degrees of turn this frame with +X to the right and +Y up, already scaled by the host for the
/// scope (scoped sensitivity, or the zoom). The view looks along +Z with +X on the right of the screen, so
/// turning right raises the yaw.
/// </remarks>
public sealed class CameraLook : Component
{
    public const float BaseFieldOfView = 60f;

    private float _startYaw;
    private float _yaw;
    private float _pitch;
    private float _recoilPitch;
    private float _recoilYaw;
    private float _swayYaw;
    private float _swayPitch;
    private float _shake;
    private float _deathRoll;
    private bool _dead;
    private float _turnSpeed;

    /// <summary>Starting horizontal look angle in degrees; setting it turns the view to it.</summary>
    public float StartYaw
    {
        get => _startYaw;
        set
        {
            _startYaw = value;
            _yaw = value;
        }
    }

    /// <summary>The object turned about the vertical axis (the player object).</summary>
    public SceneObject? Body { get; set; }

    /// <summary>The world camera whose field of view the scope narrows.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The camera that draws the weapon in hand.</summary>
    public Camera? WeaponCamera { get; set; }

    /// <summary>Holds the look switch this camera obeys.</summary>
    public required KitContext Kit { get; init; }

    public FpsPlayer? Player { get; set; }
    public PlayerWeapons? Weapons { get; set; }

    public float PitchLimit { get; set; } = 80f;

    /// <summary>Heading in degrees (0 looks along +Z, 90 along +X).</summary>
    public float Yaw => _yaw;

    /// <summary>Elevation in degrees, positive up.</summary>
    public float Pitch => _pitch;

    /// <summary>How fast the view turned lately, in fields of view per second (smoothed).</summary>
    public float TurnSpeed => _turnSpeed;

    /// <summary>The field of view the camera draws with now.</summary>
    public float FieldOfView => Camera?.FieldOfView ?? BaseFieldOfView;

    /// <summary>The direction the reticle points at, sway and recoil included.</summary>
    public Vector3 AimDirection => Owner.Forward;

    public Vector3 AimOrigin => Owner.Position;

    protected override void OnEnabled() => Apply();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var turned = 0f;
        if (Kit.LookEnabled && !_dead && Runtime.Clock.TimeScale > 0f && (Weapons is null || !Weapons.IsBlocked))
        {
            var look = input.Look;
            _yaw += look.X;
            _pitch = Math.Clamp(_pitch + look.Y, -PitchLimit, PitchLimit);
            turned = look.Length();
        }
        var speed = dt > 0f ? turned / dt / MathF.Max(1f, FieldOfView) : 0f;
        _turnSpeed += (speed - _turnSpeed) * MathF.Min(1f, dt * 12f);
        var sdt = Runtime.Clock.DeltaTime;
        var recover = MathF.Min(1f, sdt * 7f);
        _recoilPitch -= _recoilPitch * recover;
        _recoilYaw -= _recoilYaw * recover;
        _shake -= _shake * MathF.Min(1f, sdt * 5f);
        if (_dead) _deathRoll += (70f - _deathRoll) * MathF.Min(1f, sdt * 2.5f);
    }

    protected override void OnLateFrame() => Apply();

    /// <summary>Points the view at a heading and elevation at once (scripts, cut-scene hand-back).</summary>
    public void SetLook(float yaw, float pitch)
    {
        _yaw = yaw;
        _pitch = Math.Clamp(pitch, -PitchLimit, PitchLimit);
        _recoilPitch = _recoilYaw = 0f;
        _turnSpeed = 0f;
        Apply();
    }

    /// <summary>Turns the view so that the reticle, sway included, rests on a world point now.</summary>
    public void LookAt(Vector3 point)
    {
        var d = point - Owner.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        SetLook(yaw - _swayYaw, pitch - _swayPitch);
    }

    internal void AddRecoil(float pitch, float yaw)
    {
        _recoilPitch += pitch;
        _recoilYaw += yaw;
    }

    internal void SetSway(float yaw, float pitch)
    {
        if (_swayYaw == yaw && _swayPitch == pitch) return;
        _swayYaw = yaw;
        _swayPitch = pitch;
        Apply();
    }

    internal void Shake(float amount) => _shake = MathF.Max(_shake, amount * GameSettings.Of(Runtime).Shake);

    internal void PlayerDied() => _dead = true;

    private void Apply()
    {
        if (!IsAlive) return;
        var body = Body ?? Owner.Parent;
        var shakeYaw = 0f;
        var shakePitch = 0f;
        if (_shake > 0.001f)
        {
            var t = (float)Runtime.Clock.ScaledSeconds;
            shakeYaw = MathF.Sin(t * 53f) * _shake;
            shakePitch = MathF.Sin(t * 41f + 1.3f) * _shake;
        }
        if (body is not null)
        {
            var e = body.LocalEulerAngles;
            if (e.Y != _yaw) body.LocalEulerAngles = new Vector3(e.X, _yaw, e.Z);
        }
        var pitch = _pitch + _recoilPitch + _swayPitch + shakePitch;
        // the engine's positive pitch looks down
        Owner.LocalEulerAngles = new Vector3(-pitch, _recoilYaw + _swayYaw + shakeYaw, _deathRoll);
    }
}

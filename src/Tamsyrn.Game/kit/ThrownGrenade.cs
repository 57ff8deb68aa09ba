using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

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

    /// <summary>The enemies a blast can reach and hear.</summary>
    public required KitContext Kit { get; init; }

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
        Runtime.Audio.PlayOneShot(Sounds.Explosion, at);
        Effects?.Explosion(at, row.Range);
        var state = Kit;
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
            s.TakeHit(new HitInfo(row.Damage * share * share + 20f * share, BodyPart.Torso, s.CenterOfMass, dir, d, HitSource.Explosion, row));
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

using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Follows a killing round from the muzzle to its target along the path it took, in slow motion, over a world
/// that stands still: time is stopped while it flies (no enemy acts, no delayed call comes due), and given back
/// when the round arrives, so the kill plays out and whatever was timed from the kill starts after it. It lasts
/// at most <see cref="MaxRealSeconds"/> of real time; any key, click or button skips it. In arcade the path is
/// the straight sight line, flown at the rifle's muzzle speed.
/// </summary>
public sealed class BulletCamera : Component
{
    public const float MaxRealSeconds = 3f;
    public const float MinRealSeconds = 1.2f;

    /// <summary>How many times slower than the round's own flight the camera follows it, within the bounds above.</summary>
    public const float SlowMotion = 6f;

    /// <summary>Kills beyond this count as long shots.</summary>
    public const float LongShotMetres = 200f;

    // the camera rides just behind and above the round, looking a little ahead of it
    private const float Behind = 0.9f, Above = 0.07f, Aside = 0.06f, Ahead = 8f;
    private const int MaxPoints = (int)(Ballistics.MaxFlightSeconds / Ballistics.Tick) + 4;

    private readonly Vector3[] _path = new Vector3[MaxPoints];
    private int _points;
    private float _flight;
    private float _duration;
    private float _elapsed;
    private float _restoreScale = 1f;
    private readonly List<Canvas> _hidden = new();

    public required KitContext Kit { get; init; }

    /// <summary>The camera that draws the chase.</summary>
    public required Camera View { get; init; }

    /// <summary>The round drawn in flight.</summary>
    public required SceneObject Round { get; init; }

    /// <summary>The glowing streak the round leaves behind it, along +Z from its head (one metre long at scale 1).</summary>
    public SceneObject? Trail { get; set; }

    /// <summary>
    /// How long the streak behind the round is, at most, in metres: half way back to the chasing eye. Seen from
    /// under a metre behind, a streak reaching past the eye would open into a wide beam across the window.
    /// </summary>
    public const float TrailMetres = Behind * 0.5f;

    /// <summary>The caption at the bottom of the view ("412 m · any key skips").</summary>
    public required UiText Caption { get; init; }

    /// <summary>The canvas carrying the caption.</summary>
    public required SceneObject Overlay { get; init; }

    /// <summary>Screens not drawn while the camera flies (the player's HUD and scope, the mission's HUD).</summary>
    public List<Canvas> Hide { get; set; } = new();

    /// <summary>When to fly; off unless the player chose otherwise.</summary>
    public Func<BulletCameraMode>? Mode { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many chases have been flown in this scene (tests and scripts read it).</summary>
    public int Played { get; private set; }

    /// <summary>Real seconds the current chase lasts.</summary>
    public float Duration => _duration;

    protected override void OnCreated()
    {
        Kit.EnemyDied += OnKill;
        View.Enabled = false;
        Round.SetActive(false);
        Trail?.SetActive(false);
        Overlay.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        _elapsed += Runtime.Clock.UnscaledDeltaTime;
        if (_elapsed >= _duration)
        {
            Stop();
            return;
        }
        Place(_elapsed / _duration * _flight);
    }

    protected override void OnDisabled()
    {
        if (IsPlaying) Stop();
    }

    /// <summary>The completing kill of a mission: follows its round when the setting asks for any chase.</summary>
    public void PlayCompletingKill()
    {
        if ((Mode?.Invoke() ?? BulletCameraMode.Off) == BulletCameraMode.Off) return;
        if (Kit.LastKillShot is { } kill) Play(kill.Shot);
    }

    /// <summary>Flies <paramref name="shot"/> now; false when a chase is already flying.</summary>
    public bool Play(in KitShot shot)
    {
        if (IsPlaying || !IsActiveAndEnabled) return false;
        Trace(shot);
        _elapsed = 0f;
        _duration = Math.Clamp(_flight * SlowMotion, MinRealSeconds, MaxRealSeconds);
        IsPlaying = true;
        Played++;
        var clock = Runtime.Clock;
        _restoreScale = clock.TimeScale;
        clock.TimeScale = 0f;
        _hidden.Clear();
        foreach (var canvas in Hide)
            if (canvas.Enabled)
            {
                canvas.Enabled = false;
                _hidden.Add(canvas);
            }
        View.Enabled = true;
        Round.SetActive(true);
        Trail?.SetActive(true);
        Overlay.SetActive(true);
        Caption.Text = $"{MathF.Round(shot.Distance):0} m  ·  any key skips";
        // the next key, click, button or stick push ends the chase instead of reaching the game
        Runtime.Input.ControlCapture = _ => Skip();
        Place(0f);
        // a cut to the muzzle: a window drawing between ticks does not slide there from where the last chase ended
        Owner.CutPose();
        Round.CutPose();
        Trail?.CutPose();
        return true;
    }

    /// <summary>Ends the chase at once (the player pressed something).</summary>
    public void Skip()
    {
        if (IsPlaying) Stop();
    }

    private void OnKill()
    {
        if (Mode?.Invoke() != BulletCameraMode.LongShots || Kit.LastKillShot is not { } kill) return;
        if (kill.Head || kill.Shot.Distance > LongShotMetres) Play(kill.Shot);
    }

    private void Stop()
    {
        IsPlaying = false;
        View.Enabled = false;
        Round.SetActive(false);
        Trail?.SetActive(false);
        Overlay.SetActive(false);
        foreach (var canvas in _hidden)
            if (canvas.IsAlive) canvas.Enabled = true;
        _hidden.Clear();
        var input = Runtime.Input;
        if (input.ControlCapture is not null) input.ControlCapture = null;
        // time comes back as it was, unless something else stopped it meanwhile
        if (Runtime.Clock.TimeScale == 0f) Runtime.Clock.TimeScale = _restoreScale;
    }

    /// <summary>The round's path, one point a tick from the muzzle, ending on the hit.</summary>
    private void Trace(in KitShot shot)
    {
        _flight = MathF.Max(1e-3f, shot.FlightSeconds);
        _points = 0;
        _path[_points++] = shot.Muzzle;
        if (shot.Flown)
        {
            var state = new BulletState(shot.Muzzle, shot.Velocity);
            var t = 0f;
            while (t + Ballistics.Tick < _flight && _points < MaxPoints - 1)
            {
                Ballistics.Step(ref state, Kit.Wind.At(shot.LaunchTime + t), shot.Bc, Ballistics.Tick);
                t += Ballistics.Tick;
                _path[_points++] = state.Position;
            }
        }
        _path[_points++] = shot.HitPoint;
    }

    /// <summary>Puts the round and the camera <paramref name="seconds"/> into the flight.</summary>
    private void Place(float seconds)
    {
        var (at, direction) = PointAt(seconds);
        Round.Position = at;
        Round.Rotation = Angles.LookRotation(direction);
        if (Trail is { } trail)
        {
            // the streak points back along the flight, never further back than the muzzle
            var length = MathF.Min(TrailMetres, Vector3.Distance(_path[0], at));
            trail.Position = at;
            trail.Rotation = Angles.LookRotation(-direction);
            trail.LocalScale = new Vector3(1f, 1f, MathF.Max(0.01f, length));
        }
        var right = Vector3.Cross(Vector3.UnitY, direction);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        Owner.Position = at - direction * Behind + Vector3.UnitY * Above + right * Aside;
        Owner.Rotation = Angles.LookRotation(Vector3.Normalize(at + direction * Ahead - Owner.Position));
    }

    /// <summary>Where the round is <paramref name="seconds"/> into its flight, and which way it flies.</summary>
    internal (Vector3 At, Vector3 Direction) PointAt(float seconds)
    {
        var last = _points - 1;
        // points are a tick apart except the last, which lands on the hit
        var f = Math.Clamp(seconds, 0f, _flight) / Ballistics.Tick;
        var i = Math.Min((int)f, last - 1);
        var segmentEnd = i + 1 == last ? _flight / Ballistics.Tick : i + 1;
        var t = segmentEnd > i ? Math.Clamp((f - i) / (segmentEnd - i), 0f, 1f) : 1f;
        var a = _path[i];
        var b = _path[i + 1];
        var d = b - a;
        var direction = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        return (Vector3.Lerp(a, b, t), direction);
    }
}

using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The animation player: simple keyframed motion of objects (soldiers, vehicles, cut-scene cameras) and events
/// that call handlers at set times. It plays while its object is active and it is enabled, from the start each
/// time it becomes active (unless <see cref="PlayOnEnable"/> is off); switching the component off stops it.
/// Runs on game time (frozen at time scale 0) unless <see cref="UnscaledTime"/> is set.
/// </summary>
/// <remarks>
/// An event fires once per pass, in the frame whose time reaches it; events at time 0 fire on the first frame.
/// Events at the same time fire in the order they were added. Tracks hold their own object references, which a
/// template copy does not redirect: give copies their own tracks.
/// </remarks>
public sealed class Animator : Component
{
    // frames are whole steps of 1/60 s: times within this of an event count as reaching it
    private const double Epsilon = 1e-5;

    private double _time;
    private bool _playing;
    private bool _fresh;

    /// <summary>Length of one pass in seconds; 0 = up to the last key or event.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool UnscaledTime { get; set; }
    public float Speed { get; set; } = 1f;

    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds into the pass.</summary>
    public float Time => (float)_time;

    public bool IsPlaying => _playing && IsActiveAndEnabled;

    /// <summary>The length of one pass as played.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            var end = 0f;
            foreach (var t in Tracks) end = MathF.Max(end, t.End);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    /// <summary>Adds a track for <paramref name="target"/> (this object when null).</summary>
    public AnimationTrack Track(SceneObject? target = null, Interpolation interpolation = Interpolation.Smooth)
    {
        var track = new AnimationTrack { Target = target, Interpolation = interpolation };
        Tracks.Add(track);
        return track;
    }

    /// <summary>Adds an event at <paramref name="time"/>; bind its handlers on the returned binding.</summary>
    public UiBinding At(float time)
    {
        var e = new AnimationEvent { Time = time };
        Events.Add(e);
        return e.Handler;
    }

    protected override void OnCreated()
    {
        foreach (var t in Tracks) t.Target ??= Owner;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnFrame()
    {
        if (!_playing) return;
        var dt = (UnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime) * Speed;
        if (dt <= 0f && !_fresh) return;
        var from = _fresh ? -1.0 : _time;
        _fresh = false;
        double length = Duration;
        var to = _time + dt;
        if (to >= length - Epsilon && Loop && length > 0f)
        {
            RunEvents(from, length);
            to = Math.Max(0.0, to - length);
            from = -1.0;
        }
        else if (to >= length - Epsilon)
        {
            to = length;
            _playing = false;
        }
        _time = to;
        foreach (var t in Tracks) t.Apply((float)_time);
        RunEvents(from, _time);
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play()
    {
        _time = 0f;
        _playing = true;
        _fresh = true;
        foreach (var t in Tracks) t.Apply(0f);
    }

    public void Stop() => _playing = false;

    private void RunEvents(double afterExclusive, double untilInclusive)
    {
        for (var i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e.Time > afterExclusive + Epsilon && e.Time <= untilInclusive + Epsilon)
            {
                e.Handler.Invoke(Runtime);
                if (!IsActiveAndEnabled) return;
            }
        }
    }
}

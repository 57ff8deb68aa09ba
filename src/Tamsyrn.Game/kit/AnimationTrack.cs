using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

public enum Interpolation
{
    Linear,
    /// <summary>Eases in and out of each key.</summary>
    Smooth,
    /// <summary>Holds each key until the next.</summary>
    Step,
}

/// <summary>One key of a track: where its object is at <see cref="Time"/>; channels left null are not keyed here.</summary>
public readonly record struct Keyframe(float Time, Vector3? Position = null, Vector3? Euler = null, Vector3? Scale = null);

/// <summary>The keys of one object (local position, Euler angles in degrees, scale).</summary>
public sealed class AnimationTrack
{
    public SceneObject? Target { get; set; }
    public List<Keyframe> Keys { get; } = new();
    public Interpolation Interpolation { get; set; } = Interpolation.Smooth;

    /// <summary>Adds a key (keep them in time order).</summary>
    public AnimationTrack Key(float time, Vector3? position = null, Vector3? euler = null, Vector3? scale = null)
    {
        Keys.Add(new Keyframe(time, position, euler, scale));
        return this;
    }

    internal float End => Keys.Count == 0 ? 0f : Keys[^1].Time;

    internal void Apply(float time)
    {
        if (Target is not { } t || Keys.Count == 0) return;
        if (Sample(time, static k => k.Position) is { } p) t.LocalPosition = p;
        if (Sample(time, static k => k.Euler) is { } e) t.LocalEulerAngles = e;
        if (Sample(time, static k => k.Scale) is { } s) t.LocalScale = s;
    }

    private Vector3? Sample(float time, Func<Keyframe, Vector3?> channel)
    {
        var before = -1;
        var after = -1;
        for (var i = 0; i < Keys.Count; i++)
        {
            if (channel(Keys[i]) is null) continue;
            if (Keys[i].Time <= time) before = i;
            else
            {
                after = i;
                break;
            }
        }
        if (before < 0 && after < 0) return null;
        if (before < 0) return channel(Keys[after]);
        if (after < 0 || Interpolation == Interpolation.Step) return channel(Keys[before]);
        var a = Keys[before];
        var b = Keys[after];
        var u = (time - a.Time) / MathF.Max(1e-6f, b.Time - a.Time);
        if (Interpolation == Interpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(channel(a)!.Value, channel(b)!.Value, u);
    }
}

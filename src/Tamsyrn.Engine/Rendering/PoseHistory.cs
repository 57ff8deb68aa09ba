using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Rendering;

/// <summary>
/// The world poses drawn between game ticks, for a window that draws more often than the game steps. While on, the
/// end of every tick keeps the world pose of each object that an enabled camera or a moving (not static) renderer
/// sits on, beside the pose it had at the end of the tick before; a drawing part way through the next tick shows
/// the blend of the two by <see cref="Fraction"/>. A pose that should not slide shows at once: an object drawn for
/// the first time (just made or switched on), every object after a scene load, one marked with
/// <see cref="SceneObject.CutPose"/> during the tick, and one moved outside the ticks (between a tick and the
/// drawing, or between two ticks).
/// </summary>
/// <remarks>
/// Off (the default, and in every headless and script run) nothing is kept and <see cref="World"/> is the live
/// world matrix. At a <see cref="Fraction"/> of 1 it is the live matrix too, so a drawing on a whole tick is the
/// same with it on or off. Nothing is allocated once the lists have grown to the scene's size.
/// </remarks>
public sealed class PoseHistory
{
    private readonly Runtime _runtime;
    private Entry[] _entries = new Entry[64];
    private Entry[] _spare = new Entry[64];
    private int _count;
    private Scene? _scene;
    private bool _enabled;
    private float _fraction = 1f;

    internal PoseHistory(Runtime runtime) => _runtime = runtime;

    /// <summary>Keeps poses at the end of each tick; switched off, what was kept is forgotten.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) Forget();
        }
    }

    /// <summary>How far the drawing is from the tick before the last one (0) to the last one (1); set before each drawing.</summary>
    public float Fraction
    {
        get => _fraction;
        set => _fraction = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Objects whose poses were kept at the end of the last tick.</summary>
    public int Count => _count;

    /// <summary>
    /// The world matrix to draw <paramref name="obj"/> with: the blend of its last two ticks' poses by
    /// <see cref="Fraction"/>, or its live world matrix when there is nothing to blend.
    /// </summary>
    public Matrix4x4 World(SceneObject obj)
    {
        if (!_enabled || _fraction >= 1f) return obj.WorldMatrix;
        var slot = obj.PoseSlot;
        if ((uint)slot >= (uint)_count) return obj.WorldMatrix;
        ref var e = ref _entries[slot];
        // moved since the tick (a script, a render hook): what was set shows at once
        if (e.Owner != obj || !e.Moved || obj.TransformVersion != e.Version) return obj.WorldMatrix;
        if (_fraction <= 0f) return e.Previous;
        return Blend(e.Previous, e.Current, _fraction) ?? obj.WorldMatrix;
    }

    /// <summary>
    /// The pose part way from <paramref name="from"/> to <paramref name="to"/>: position and scale along a line,
    /// rotation along the shorter arc; null when either matrix is no pose (a scale of zero).
    /// </summary>
    public static Matrix4x4? Blend(in Matrix4x4 from, in Matrix4x4 to, float t)
    {
        if (SameTurn(from, to))
        {
            // only moved: the common case, and no need to take the matrices apart
            var moved = to;
            moved.Translation = Vector3.Lerp(from.Translation, to.Translation, t);
            return moved;
        }
        if (!Matrix4x4.Decompose(from, out var s0, out var r0, out var p0) || !Matrix4x4.Decompose(to, out var s1, out var r1, out var p1))
            return null;
        return Matrix4x4.CreateScale(Vector3.Lerp(s0, s1, t)) * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(r0, r1, t))
            * Matrix4x4.CreateTranslation(Vector3.Lerp(p0, p1, t));
    }

    private static bool SameTurn(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    /// <summary>At the start of a tick: an object moved since the last one was placed from outside the ticks; this tick blends on from there.</summary>
    internal void BeforeTick()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Owner.TransformVersion == e.Version) continue;
            e.Current = e.Owner.WorldMatrix;
            e.Version = e.Owner.TransformVersion;
        }
    }

    /// <summary>At the end of a tick: the poses of this tick become the last ones, those of the tick before the previous ones.</summary>
    internal void Record()
    {
        // after a load everything is where the new scene put it
        var loaded = _runtime.Scene != _scene;
        _scene = _runtime.Scene;
        var next = _spare;
        var count = 0;
        foreach (var r in _runtime.Renderers.All)
            if (!r.Static && r.IsActiveAndEnabled) Keep(r.Owner, ref next, ref count, loaded);
        foreach (var c in _runtime.Cameras.Enabled)
            if (c.IsActiveAndEnabled) Keep(c.Owner, ref next, ref count, loaded);
        // the old list's tail would keep destroyed objects alive
        Array.Clear(_entries, 0, _count);
        _spare = _entries;
        _entries = next;
        _count = count;
    }

    private void Keep(SceneObject obj, ref Entry[] next, ref int count, bool loaded)
    {
        var slot = obj.PoseSlot;
        // an object with two renderers, or a renderer and a camera, is kept once
        if ((uint)slot < (uint)count && next[slot].Owner == obj) return;
        var current = obj.WorldMatrix;
        var previous = current;
        if (!loaded && !obj.PoseCut && (uint)slot < (uint)_count && _entries[slot].Owner == obj) previous = _entries[slot].Current;
        obj.PoseCut = false;
        if (count == next.Length) Array.Resize(ref next, next.Length * 2);
        next[count] = new Entry { Owner = obj, Previous = previous, Current = current, Version = obj.TransformVersion, Moved = previous != current };
        obj.PoseSlot = count++;
    }

    private void Forget()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _scene = null;
    }

    private struct Entry
    {
        public SceneObject Owner;
        public Matrix4x4 Previous;
        public Matrix4x4 Current;
        public int Version;
        public bool Moved;
    }
}

using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}

/// <summary>A shape on its object's layer that ray casts can hit; no simulation.</summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private int _boundsVersion = -1;
    private Vector3 _boundsCenter;
    private float _boundsRadius;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; InvalidateBounds(); } }

    public int Layer => Owner.Layer;

    /// <summary>Bumped when the shape changes (centre, size, radius).</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>Where the broad phase filed this collider.</summary>
    internal GridEntry Grid;

    /// <summary>The bounds, recomputed only when the object moved or the shape changed.</summary>
    internal (Vector3 Center, float Radius) CachedBounds()
    {
        var o = Owner;
        if (_boundsVersion == o.TransformVersion && o.WorldClean) return (_boundsCenter, _boundsRadius);
        var (c, r) = Bounds();
        _boundsCenter = c;
        _boundsRadius = r;
        _boundsVersion = o.TransformVersion;
        return (c, r);
    }

    protected virtual void InvalidateBounds()
    {
        _boundsVersion = -1;
        ShapeVersion++;
    }

    protected override void OnEnabled()
    {
        InvalidateBounds();
        Runtime.Physics.Add(this);
    }
    protected override void OnDisabled() => Runtime.Physics.Remove(this);

    /// <summary>Distance along a unit ray to the surface, or null.</summary>
    internal abstract float? Intersect(Vector3 origin, Vector3 direction, float maxDistance);

    /// <summary>World-space centre and a bounding radius, for overlap tests and quick rejection.</summary>
    internal abstract (Vector3 Center, float Radius) Bounds();
}

/// <summary>An oriented box: <see cref="Size"/> in local units, rotated and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private int _inverseVersion = -1;
    private Matrix4x4 _inverse;
    private bool _invertible;

    public Vector3 Size { get => _size; set { _size = value; InvalidateBounds(); } }

    protected override void InvalidateBounds()
    {
        base.InvalidateBounds();
        _inverseVersion = -1;
    }

    internal override float? Intersect(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var world = Owner.WorldMatrix;
        if (_inverseVersion != Owner.TransformVersion)
        {
            _invertible = Matrix4x4.Invert(world, out _inverse);
            _inverseVersion = Owner.TransformVersion;
        }
        if (!_invertible) return null;
        var inv = _inverse;
        var o = Vector3.Transform(origin, inv) - Center;
        var d = Vector3.TransformNormal(direction, inv);
        var half = Size * 0.5f;
        float tMin = 0f, tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        // t is in local units along d; the local direction's length converts it back to world distance
        var localHit = o + d * tMin;
        var worldHit = Vector3.Transform(localHit + Center, world);
        var dist = Vector3.Distance(origin, worldHit);
        return dist <= maxDistance ? dist : null;
    }

    internal override (Vector3, float) Bounds()
    {
        var world = Owner.WorldMatrix;
        var c = Vector3.Transform(Center, world);
        var scale = MaxScale(world);
        return (c, Size.Length() * 0.5f * scale);
    }

    internal static float MaxScale(Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; InvalidateBounds(); } }

    internal override float? Intersect(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var (c, r) = CachedBounds();
        return RaySphere(origin, direction, c, r, maxDistance);
    }

    internal override (Vector3, float) Bounds()
    {
        var world = Owner.WorldMatrix;
        return (Vector3.Transform(Center, world), Radius * BoxCollider.MaxScale(world));
    }

    internal static float? RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - radius * radius;
        if (c > 0f && b > 0f) return null;
        var disc = b * b - c;
        if (disc < 0f) return null;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxDistance ? t : null;
    }
}

/// <summary>A capsule standing along its object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public float Radius { get => _radius; set { _radius = value; InvalidateBounds(); } }
    public float Height { get => _height; set { _height = value; InvalidateBounds(); } }

    internal override float? Intersect(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var world = Owner.WorldMatrix;
        var scale = BoxCollider.MaxScale(world);
        var r = Radius * scale;
        var half = MathF.Max(0f, Height * 0.5f - Radius);
        var a = Vector3.Transform(Center - Vector3.UnitY * half, world);
        var b = Vector3.Transform(Center + Vector3.UnitY * half, world);
        return RayCapsule(origin, direction, a, b, r, maxDistance);
    }

    internal override (Vector3, float) Bounds()
    {
        var world = Owner.WorldMatrix;
        return (Vector3.Transform(Center, world), MathF.Max(Radius, Height * 0.5f) * BoxCollider.MaxScale(world));
    }

    private static float? RayCapsule(Vector3 ro, Vector3 rd, Vector3 pa, Vector3 pb, float r, float maxDistance)
    {
        var ba = pb - pa;
        var oa = ro - pa;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, rd);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(rd, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var a = baba - bard * bard;
        var b = baba * rdoa - baoa * bard;
        var c = baba * oaoa - baoa * baoa - r * r * baba;
        var h = b * b - a * c;
        if (a > 1e-9f && h >= 0f)
        {
            var t = (-b - MathF.Sqrt(h)) / a;
            var y = baoa + t * bard;
            if (y > 0f && y < baba && t >= 0f) return t <= maxDistance ? t : null;
        }
        var ha = SphereCollider.RaySphere(ro, rd, pa, r, maxDistance);
        var hb = SphereCollider.RaySphere(ro, rd, pb, r, maxDistance);
        if (ha is null) return hb;
        if (hb is null) return ha;
        return MathF.Min(ha.Value, hb.Value);
    }
}

/// <summary>Ray casts and overlap queries over the enabled colliders.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly List<Collider> _colliders = new();
    private readonly BroadPhase _grid = new();

    public int Count => _colliders.Count;

    internal void Add(Collider c)
    {
        _colliders.Add(c);
        _grid.Add(c);
    }

    internal void Remove(Collider c)
    {
        _colliders.Remove(c);
        _grid.Remove(c);
    }

    /// <summary>Called by the frame loop at the start of each frame: segment casts look again at what moved.</summary>
    public void FrameStarted() => _grid.FrameStarted();

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> between two points (a swept ray, such as a
    /// bullet's path over one step), found through a grid so that a short segment tests only the colliders near it.
    /// Gives the same hit as <see cref="Raycast"/> along the segment.
    /// </summary>
    public bool SegmentCast(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit) => _grid.Cast(from, to, layerMask, out hit);

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> along the ray, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var bestDistance = float.MaxValue;
        Collider? best = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var (center, radius) = c.CachedBounds();
            if (SphereCollider.RaySphere(origin, direction, center, radius, MathF.Min(maxDistance, bestDistance)) is null) continue;
            var d = c.Intersect(origin, direction, MathF.Min(maxDistance, bestDistance));
            if (d is { } dist && dist < bestDistance)
            {
                bestDistance = dist;
                best = c;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit(best, origin + direction * bestDistance, bestDistance);
        return true;
    }

    /// <summary>Adds to <paramref name="into"/> the colliders whose bounds touch the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into)
    {
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var (cc, cr) = c.CachedBounds();
            if (Vector3.DistanceSquared(cc, center) <= (cr + radius) * (cr + radius)) into.Add(c);
        }
    }

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }
}

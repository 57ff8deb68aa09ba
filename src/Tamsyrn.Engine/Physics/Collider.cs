using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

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

using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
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
        // Too short to normalize; reported as a miss with a default hit.
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var bestDistance = float.MaxValue;
        Collider? best = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Layers are bit positions, so they must lie in 0 to 31.
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var (center, radius) = c.CachedBounds();
            // The best distance so far caps both tests, so colliders whose bounds start beyond it
            // skip the exact test.
            if (SphereCollider.RaySphere(origin, direction, center, radius, MathF.Min(maxDistance, bestDistance)) is null) continue;
            var d = c.Intersect(origin, direction, MathF.Min(maxDistance, bestDistance));
            // Strictly nearer, so on a tie the collider earlier in the list wins.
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
            // Compares bounds, not shapes: a unit box has a bounding radius of about 0.87, so a
            // sphere of radius 0.2 centred 1 unit away is reported although it stops short of the
            // face. The list is appended to, not cleared.
            if (Vector3.DistanceSquared(cc, center) <= (cr + radius) * (cr + radius)) into.Add(c);
        }
    }

    /// <summary>
    /// Layers 0 and 3 give 1 | 8 = 9; no layers give 0, which matches nothing.
    /// </summary>
    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }
}

/*
 * Tests a ray against a sphere, whose cached bounds are its exact shape; RaySphere also serves as
 * the quick rejection test for other colliders and as the capsule's caps.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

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

    /// <summary>
    /// Needs a unit dir. From 5 units away, aimed at the centre with radius 1: b is -5, c is 24,
    /// disc is 1 and t is 4.
    /// </summary>
    internal static float? RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - radius * radius;
        // Outside and heading away.
        if (c > 0f && b > 0f) return null;
        var disc = b * b - c;
        if (disc < 0f) return null;
        var t = -b - MathF.Sqrt(disc);
        // An origin inside the sphere counts as a hit at distance 0.
        if (t < 0f) t = 0f;
        return t <= maxDistance ? t : null;
    }
}

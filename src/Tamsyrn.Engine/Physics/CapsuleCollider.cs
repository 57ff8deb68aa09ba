/*
 * Tests a ray against a capsule in world space. Intersect turns the local shape into two cap
 * centres and a radius, and RayCapsule tries the cylinder side first, then the two cap spheres.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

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
        // The radius takes the largest axis scale, so the capsule stays round under uneven
        // scaling.
        var r = Radius * scale;
        // Height includes both caps: 1.8 with radius 0.3 puts the cap centres 0.6 from the middle.
        // A height below the diameter gives 0, a plain sphere.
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
        // The quadratic is scaled by baba to avoid normalising the axis; it relies on rd having
        // unit length. Near zero means the ray runs along the axis or the capsule is a sphere.
        var a = baba - bard * bard;
        var b = baba * rdoa - baoa * bard;
        var c = baba * oaoa - baoa * baoa - r * r * baba;
        var h = b * b - a * c;
        if (a > 1e-9f && h >= 0f)
        {
            var t = (-b - MathF.Sqrt(h)) / a;
            var y = baoa + t * bard;
            // y is the hit's position along the axis times its length, so 0 to baba lies between
            // the cap centres.
            if (y > 0f && y < baba && t >= 0f) return t <= maxDistance ? t : null;
        }
        var ha = SphereCollider.RaySphere(ro, rd, pa, r, maxDistance);
        var hb = SphereCollider.RaySphere(ro, rd, pb, r, maxDistance);
        if (ha is null) return hb;
        if (hb is null) return ha;
        return MathF.Min(ha.Value, hb.Value);
    }
}

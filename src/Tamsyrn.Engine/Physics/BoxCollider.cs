/*
 * Tests a ray against the box in the box's local space, where its faces line up with the axes.
 * Intersect keeps the inverse world matrix until the owner's transform version changes or
 * InvalidateBounds resets it. Bounds gives the looser sphere that ray casts test first.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Physics;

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
            // Failure is remembered too: a zero scale has no inverse, and the box then can't be
            // hit.
            _invertible = Matrix4x4.Invert(world, out _inverse);
            _inverseVersion = Owner.TransformVersion;
        }
        if (!_invertible) return null;
        var inv = _inverse;
        var o = Vector3.Transform(origin, inv) - Center;
        var d = Vector3.TransformNormal(direction, inv);
        var half = Size * 0.5f;
        // Starting at 0 makes a ray from inside hit at distance 0 and rejects a box behind the
        // origin.
        float tMin = 0f, tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // Parallel to this pair of faces, so no division: the ray misses unless it starts
            // between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // With ha 1, oa -3 and da 1, the ray is between the faces from t 2 to 4; all three
            // axis ranges must overlap.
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
        // Half the diagonal, about 0.87 for a unit box at scale 1.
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

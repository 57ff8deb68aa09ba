using System.Numerics;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>The six planes of a camera's view volume, for throwing away what it cannot see.</summary>
public readonly struct Frustum
{
    private readonly Plane _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes of a combined view-projection matrix (row-vector convention, depth −1..1 or 0..1 alike).</summary>
    public Frustum(Matrix4x4 m)
    {
        _p0 = Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)); // left
        _p1 = Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)); // right
        _p2 = Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)); // bottom
        _p3 = Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)); // top
        _p4 = Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43)); // near
        _p5 = Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43)); // far
    }

    public static Frustum FromCamera(Vector3 position, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(verticalFovDegrees * MathF.PI / 180f, aspect, near, far);
        return new Frustum(view * projection);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_p0, min, max) && Inside(_p1, min, max) && Inside(_p2, min, max) &&
        Inside(_p3, min, max) && Inside(_p4, min, max) && Inside(_p5, min, max);

    private static bool Inside(Plane p, Vector3 min, Vector3 max)
    {
        // the box corner furthest along the plane normal
        var v = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0;
    }

    private static Plane Normalize(Plane p)
    {
        var len = p.Normal.Length();
        return len > 0 ? new Plane(p.Normal / len, p.D / len) : p;
    }

    /// <summary>World bounds of a local box under a transform (the box of its eight moved corners).</summary>
    public static (Vector3 Min, Vector3 Max) Transform(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        // Arvo's method: centre plus absolute-value extents
        var centre = (min + max) / 2f;
        var extent = (max - min) / 2f;
        var c = Vector3.Transform(centre, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        return (c - e, c + e);
    }
}

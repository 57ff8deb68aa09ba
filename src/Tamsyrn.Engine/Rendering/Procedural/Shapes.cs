using System.Numerics;

namespace Tamsyrn.Engine.Rendering.Procedural;

/// <summary>Unit primitives (white, so the material colour shows), made once and shared by everyone.</summary>
public static class Shapes
{
    private static readonly Lazy<Mesh> s_box = new(() => Make("shape:box", b => b.Box(Vector3.Zero, Vector3.One, Color.White)));
    private static readonly Lazy<Mesh> s_sphere = new(() => Make("shape:sphere", b => b.Sphere(Vector3.Zero, 0.5f, 8, 12, Color.White)));
    private static readonly Lazy<Mesh> s_cylinder = new(() => Make("shape:cylinder", b => b.Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 12, Color.White)));
    private static readonly Lazy<Mesh> s_cone = new(() => Make("shape:cone", b => b.Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0f, 1f, 12, Color.White)));
    private static readonly Lazy<Mesh> s_plane = new(() => Make("shape:plane", b => b.Plane(Vector3.Zero, Vector2.One, Color.White)));
    private static readonly Lazy<Mesh> s_quad = new(() => Make("shape:quad", b =>
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Color.White)));

    /// <summary>1 m cube centred on the origin.</summary>
    public static Mesh Box => s_box.Value;

    /// <summary>Sphere of 1 m diameter.</summary>
    public static Mesh Sphere => s_sphere.Value;

    /// <summary>Cylinder 1 m across and 1 m tall, centred on the origin.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    public static Mesh Cone => s_cone.Value;

    /// <summary>1 m square on the XZ plane, facing up.</summary>
    public static Mesh Plane => s_plane.Value;

    /// <summary>1 m square on the XY plane facing +Z (billboards, markers).</summary>
    public static Mesh Quad => s_quad.Value;

    private static Mesh Make(string key, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(key);
    }
}

using System.Numerics;

namespace Tamsyrn.Engine.Rendering.Procedural;

/// <summary>
/// Assembles flat-shaded, vertex-coloured low-poly models (trees, rocks, buildings, figures) from
/// faces, boxes, cylinders, cones, spheres and lumps, each added under a part transform. Unlike
/// <see cref="MeshBuilder"/>, which places whole meshes, it builds the faces itself.
/// </summary>
public sealed class ModelBuilder
{
    /// <summary>Most vertices in one mesh (the host draws with 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>The transform applied to shapes added from now on (part space to model space).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Adds one vertex (position and normal in part space) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle; counter-clockwise seen from the front.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front, with texture coordinates 0..uvScale.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvScale = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (uvScale == default) uvScale = Vector2.One;
        var i = Vertex(a, n, color, new Vector2(0, uvScale.Y));
        Vertex(b, n, color, new Vector2(uvScale.X, uvScale.Y));
        Vertex(c, n, color, new Vector2(uvScale.X, 0));
        Vertex(d, n, color, Vector2.Zero);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/> (in part space).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, bool textureByMetre = false)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector2 Uv(float u, float v) => textureByMetre ? new Vector2(u, v) : Vector2.One;
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color, Uv(size.X, size.Y)); // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color, Uv(size.X, size.Y)); // -Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color, Uv(size.Z, size.Y)); // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color, Uv(size.Z, size.Y)); // -X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color, Uv(size.X, size.Z)); // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, Uv(size.X, size.Z)); // -Y
    }

    /// <summary>A vertical cylinder (or cone when the radii differ) standing on <paramref name="baseCenter"/>.</summary>
    public void Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, bool caps = true)
    {
        segments = Math.Max(3, segments);
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = baseCenter + d0 * topRadius + Vector3.UnitY * height;
            var t1 = baseCenter + d1 * topRadius + Vector3.UnitY * height;
            if (topRadius > 1e-5f) Quad(b1, b0, t0, t1, color);
            else FlatTriangle(b1, b0, t0, color);
            if (caps)
            {
                FlatTriangle(baseCenter, b0, b1, color);
                if (topRadius > 1e-5f) FlatTriangle(baseCenter + Vector3.UnitY * height, t1, t0, color);
            }
        }
    }

    /// <summary>A faceted sphere (latitude and longitude bands).</summary>
    public void Sphere(Vector3 center, float radius, int rings, int segments, Color color, Vector3? squash = null)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var k = squash ?? Vector3.One;
        Vector3 P(int r, int s)
        {
            var theta = r * MathF.PI / rings;
            var phi = s * MathF.Tau / segments;
            return center + new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * k.X, MathF.Cos(theta) * k.Y, MathF.Sin(theta) * MathF.Sin(phi) * k.Z) * radius;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var b = P(r, s + 1);
                var c = P(r + 1, s + 1);
                var d = P(r + 1, s);
                if (r == 0) FlatTriangle(a, c, d, color);
                else if (r == rings - 1) FlatTriangle(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
    }

    /// <summary>An irregular faceted lump (rocks, bushes): a low sphere with its vertices pushed in and out.</summary>
    public void Lump(Vector3 center, float radius, Color color, int seed, float roughness = 0.3f, Vector3? squash = null)
    {
        const int rings = 4, segments = 6;
        var k = squash ?? Vector3.One;
        Vector3 P(int r, int s)
        {
            var theta = r * MathF.PI / rings;
            var phi = (s % segments) * MathF.Tau / segments;
            var jitter = 1f + (Noise.Hash01(r, s % segments, seed) - 0.5f) * 2f * roughness;
            if (r == 0 || r == rings) jitter = 1f;
            return center + new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * k.X, MathF.Cos(theta) * k.Y, MathF.Sin(theta) * MathF.Sin(phi) * k.Z) * radius * jitter;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var shade = color.Scale(0.9f + 0.2f * Noise.Hash01(r, s, seed + 7));
                var a = P(r, s);
                var b = P(r, s + 1);
                var c = P(r + 1, s + 1);
                var d = P(r + 1, s);
                if (r == 0) FlatTriangle(a, c, d, shade);
                else if (r == rings - 1) FlatTriangle(a, b, d, shade);
                else
                {
                    FlatTriangle(a, b, c, shade);
                    FlatTriangle(a, c, d, shade);
                }
            }
    }

    /// <summary>
    /// A tall triangle (base <paramref name="width"/> at <paramref name="baseY"/>, apex at <paramref name="topY"/>)
    /// twice, crossed at right angles and visible from both sides: a cheap silhouette for far-away trees.
    /// </summary>
    public void CrossedTriangles(float baseY, float topY, float width, Color color)
    {
        var h = width / 2f;
        var apex = new Vector3(0, topY, 0);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var a = new Vector3(0, baseY, 0) - axis * h;
            var b = new Vector3(0, baseY, 0) + axis * h;
            FlatTriangle(a, b, apex, color);
            FlatTriangle(b, a, apex, color.Scale(0.9f));
        }
    }

    /// <summary>A flat rectangle on the XZ plane facing up, centred at <paramref name="center"/>.</summary>
    public void Plane(Vector3 center, Vector2 size, Color color, Vector2 uvScale = default)
    {
        var h = size / 2f;
        Quad(center + new Vector3(-h.X, 0, h.Y), center + new Vector3(h.X, 0, h.Y), center + new Vector3(h.X, 0, -h.Y), center + new Vector3(-h.X, 0, -h.Y), color, uvScale);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> under <paramref name="transform"/>, tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var saved = Transform;
        Transform = transform * saved;
        var first = _positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var c = mesh.Colors is { } colors ? Multiply(colors[i], tint) : tint;
            Vertex(mesh.Positions[i], mesh.Normals[i], c, mesh.TexCoords?[i] ?? Vector2.Zero);
        }
        foreach (var index in mesh.Indices) _indices.Add(first + index);
        Transform = saved;
    }

    /// <summary>The collected triangles as a mesh (bounds computed).</summary>
    public Mesh Build(string? key = null)
    {
        if (_positions.Count > MaxVertices)
            throw new InvalidOperationException($"mesh {key} has {_positions.Count} vertices; at most {MaxVertices} fit in one mesh");
        return new Mesh
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            TexCoords = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
            Key = key,
        }.ComputeBounds();
    }

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

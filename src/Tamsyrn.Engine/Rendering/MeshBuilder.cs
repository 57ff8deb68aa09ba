using System.Numerics;

namespace Tamsyrn.Engine.Rendering;

/// <summary>
/// Builds one mesh from primitives placed with transforms and colours, so a low-poly model (a figure, a tree,
/// a house) or a whole block of static scenery becomes a single draw call.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first four lists run in parallel, one entry per vertex, and _indices points into them; a
    /// vertex must therefore be added to all four.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>Adds a mesh transformed by <paramref name="transform"/>, tinted with <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color color) => Add(mesh, transform, color, null);

    /// <summary>
    /// Adds a mesh as <see cref="Add(Mesh, Matrix4x4, Color)"/> does, each vertex's colour scaled by
    /// <paramref name="shade"/> of its placed position and normal (light baked into the colours, such as ambient
    /// occlusion); null leaves the colours as they are.
    /// </summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color color, Func<Vector3, Vector3, float>? shade)
    {
        var baseIndex = _positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], transform);
            _positions.Add(p);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            _normals.Add(n);
            _uvs.Add(mesh.TexCoords is { } uv ? uv[i] : Vector2.Zero);
            var c = mesh.Colors is { } cs ? cs[i] : Color.White;
            var k = shade is null ? 1f : Math.Clamp(shade(p, n), 0f, 1f);
            _colors.Add(new Color((byte)(c.R * color.R / 255 * k), (byte)(c.G * color.G / 255 * k), (byte)(c.B * color.B / 255 * k), (byte)(c.A * color.A / 255)));
        }
        foreach (var index in mesh.Indices) _indices.Add(baseIndex + index);
        return this;
    }

    /// <summary>
    /// The matrices apply from left to right: scaling comes first so that size follows the box's
    /// own axes, then the yaw turns it about its own centre, and only then is it moved.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, float yawDegrees = 0) =>
        Add(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// The unit cylinder spans y 0 to 1, so scaling y by height keeps its foot at baseCenter.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, Color color, int sides = 8) =>
        Add(Primitives.Cylinder(sides), Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(baseCenter), color);

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Color color, int sides = 8) =>
        Add(Primitives.Cone(sides), Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(baseCenter), color);

    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int rings = 6, int segments = 8) =>
        Add(Primitives.Sphere(rings, segments), Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// Copies the lists without clearing them: the builder can go on growing, and a later Build
    /// contains the earlier shapes too.
    /// </summary>
    public Mesh Build(string? key = null) => new Mesh
    {
        Positions = _positions.ToArray(),
        Normals = _normals.ToArray(),
        TexCoords = _uvs.ToArray(),
        Colors = _colors.ToArray(),
        Indices = _indices.ToArray(),
        Key = key,
    }.ComputeBounds();
}

/// <summary>Unit primitives made in code; cache them through <see cref="Core.ResourceCache"/> when reused.</summary>
public static class Primitives
{
    /// <summary>A box of the given size centred on the origin, flat-shaded.</summary>
    /// <summary>
    /// <paramref name="shape"/> marked to lean with the wind: each vertex by its height over the shape's foot, so a
    /// unit-high shape stands at its foot and leans fully at its top.
    /// </summary>
    public static Mesh Bending(Mesh shape)
    {
        var uvs = new Vector2[shape.Positions.Length];
        for (var i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(Mesh.BendMark, Math.Clamp(shape.Positions[i].Y, 0f, 1f));
        return new Mesh { Positions = shape.Positions, Normals = shape.Normals, Colors = shape.Colors, TexCoords = uvs, Indices = shape.Indices, Key = shape.Key + ":bends" }.ComputeBounds();
    }

    /// <summary>A box of the given size centred on the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        // u and v are half edges of the face, and u x v must point along n, or the triangles would
        // face inwards.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var b = positions.Count;
            // Picks the half extent along n, which puts c at the middle of the face. For size (2,
            // 4, 6) and n = +X, c is (1, 0, 0).
            var c = n * (MathF.Abs(n.X) * h.X + MathF.Abs(n.Y) * h.Y + MathF.Abs(n.Z) * h.Z);
            positions.Add(c - u - v); positions.Add(c + u - v); positions.Add(c + u + v); positions.Add(c - u + v);
            // Each face has its own four vertices (24 in all), since a shared corner could hold
            // only one normal and would lose the hard edge.
            for (var i = 0; i < 4; i++) normals.Add(n);
            uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0)); uvs.Add(new(0, 0));
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(-Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(-Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        return new Mesh { Positions = positions.ToArray(), Normals = normals.ToArray(), TexCoords = uvs.ToArray(), Indices = indices.ToArray(), Key = $"box:{size}" }.ComputeBounds();
    }

    /// <summary>A cylinder of radius 1 and height 1 standing on the origin.</summary>
    public static Mesh Cylinder(int sides = 12) => Revolve(sides, [(1f, 0f), (1f, 1f)], capBottom: true, capTop: true, key: $"cyl:{sides}");

    /// <summary>A cone of radius 1 and height 1 standing on the origin.</summary>
    public static Mesh Cone(int sides = 12) => Revolve(sides, [(1f, 0f), (0f, 1f)], capBottom: true, capTop: false, key: $"cone:{sides}");

    /// <summary>A sphere of radius 1 centred on the origin.</summary>
    public static Mesh Sphere(int rings = 8, int segments = 12)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs one step past the full circle: the last column repeats the positions of the
            // first but has u = 1 instead of 0, so the texture does not run backwards across the
            // seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices. With 12 segments, r = 1 and s = 2 give a = 15
                // and, one row further down, b = 28.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                // At either pole a whole row falls on one point, so one of the two triangles there
                // has no area.
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        // On a unit sphere about the origin the position is also the outward normal.
        return new Mesh { Positions = positions.ToArray(), Normals = positions.ToArray(), TexCoords = uvs.ToArray(), Indices = indices.ToArray(), Key = $"sphere:{rings}:{segments}" }.ComputeBounds();
    }

    /// <summary>A flat square of the given size on the XZ plane, facing up.</summary>
    public static Mesh Plane(float size, float uvRepeat = 1f)
    {
        var h = size / 2f;
        // Texture coordinates run from 0 to uvRepeat: size 20 with uvRepeat 4 advances them by 1
        // every 5 units.
        return new Mesh
        {
            Positions = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            TexCoords = [new(0, 0), new(uvRepeat, 0), new(uvRepeat, uvRepeat), new(0, uvRepeat)],
            Indices = [0, 2, 1, 0, 3, 2],
            Key = $"plane:{size}:{uvRepeat}",
        }.ComputeBounds();
    }

    /// <summary>
    /// A terrain patch of <paramref name="cells"/> x <paramref name="cells"/> quads covering <paramref name="size"/>
    /// metres, starting at <paramref name="origin"/> (its minimum corner), with heights from <paramref name="height"/>
    /// (world x, z → y) and colours from <paramref name="color"/> (height, slope → colour).
    /// </summary>
    public static Mesh Terrain(Vector2 origin, float size, int cells, Func<float, float, float> height, Func<float, float, Color> color, string? key = null) =>
        Terrain(origin, size, cells, height, (_, _, h, slope) => color(h, slope), key);

    /// <summary>As the other overload, the colour given the point too: <c>color(x, z, height, slope)</c>.</summary>
    public static Mesh Terrain(Vector2 origin, float size, int cells, Func<float, float, float> height, Func<float, float, float, float, Color> color, string? key = null)
    {
        var n = cells + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var colors = new Color[n * n];
        var uvs = new Vector2[n * n];
        var step = size / cells;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var wx = origin.X + x * step;
                var wz = origin.Y + z * step;
                positions[z * n + x] = new Vector3(wx, height(wx, wz), wz);
                uvs[z * n + x] = new Vector2(x / (float)cells, z / (float)cells);
            }
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var wx = origin.X + x * step;
                var wz = origin.Y + z * step;
                var dx = height(wx + step, wz) - height(wx - step, wz);
                var dz = height(wx, wz + step) - height(wx, wz - step);
                var normal = Vector3.Normalize(new Vector3(-dx, 2f * step, -dz));
                normals[z * n + x] = normal;
                colors[z * n + x] = color(wx, wz, positions[z * n + x].Y, 1f - normal.Y);
            }
        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * n + x;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return new Mesh { Positions = positions, Normals = normals, Colors = colors, TexCoords = uvs, Indices = indices, Key = key }.ComputeBounds();
    }

    /// <summary>
    /// Sweeps the line between the first two profile points around the y axis. It needs at least 3
    /// sides to enclose a volume, and sets neither colours nor texture coordinates, which Add fills
    /// with white and zero.
    /// </summary>
    private static Mesh Revolve(int sides, (float Radius, float Y)[] profile, bool capBottom, bool capTop, string key)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var (r0, y0) = profile[0];
        var (r1, y1) = profile[1];
        // Upward tilt of the side normals: 0 for the cylinder, 1 for the unit cone. The lower
        // bound avoids division by zero when both points have the same height.
        var slope = (r0 - r1) / MathF.Max(1e-4f, y1 - y0);
        for (var s = 0; s < sides; s++)
        {
            var a0 = 2f * MathF.PI * s / sides;
            var a1 = 2f * MathF.PI * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // All four corners share the normal at the middle of the side, which gives flat
            // shading.
            var mid = Vector3.Normalize(d0 + d1);
            var n = Vector3.Normalize(mid + Vector3.UnitY * slope);
            var b = positions.Count;
            positions.AddRange([d0 * r0 + Vector3.UnitY * y0, d1 * r0 + Vector3.UnitY * y0, d1 * r1 + Vector3.UnitY * y1, d0 * r1 + Vector3.UnitY * y1]);
            normals.AddRange([n, n, n, n]);
            // With r1 = 0 the two upper corners meet at the tip, so the second triangle has no
            // area.
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            if (capBottom)
            {
                var c = positions.Count;
                // Each side adds one wedge of the cap, with vertices of its own so that the rim
                // stays sharp.
                positions.AddRange([Vector3.UnitY * y0, d1 * r0 + Vector3.UnitY * y0, d0 * r0 + Vector3.UnitY * y0]);
                normals.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
                indices.AddRange([c, c + 2, c + 1]);
            }
            // A pointed top has no area to close, so it gets no cap.
            if (capTop && r1 > 0)
            {
                var c = positions.Count;
                positions.AddRange([Vector3.UnitY * y1, d0 * r1 + Vector3.UnitY * y1, d1 * r1 + Vector3.UnitY * y1]);
                normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
                indices.AddRange([c, c + 2, c + 1]);
            }
        }
        return new Mesh { Positions = positions.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray(), Key = key }.ComputeBounds();
    }
}

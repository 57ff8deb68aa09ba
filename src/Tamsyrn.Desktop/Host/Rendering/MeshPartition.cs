using System.Numerics;
using EngineMesh = Tamsyrn.Engine.Rendering.Mesh;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>A run of a mesh's triangles that stand over one square of the ground, with their bounds.</summary>
internal readonly record struct MeshPart(int FirstIndex, int IndexCount, Vector3 BoundsMin, Vector3 BoundsMax);

/// <summary>
/// Orders a large merged mesh's triangles by the square of the ground under each one's centre, so that the camera
/// can leave out the squares it cannot see and draw the ones it can as a few runs of one mesh. The squares follow
/// each other a row at a time; within a square the triangles keep their order (the ground still comes after what
/// stands on it). Each square's vertices are its own and lie together, so a run shades only the vertices it uses.
/// </summary>
internal static class MeshPartition
{
    /// <summary>Width of a square in metres.</summary>
    public const float PartSize = 50f;

    /// <summary>
    /// Splits <paramref name="mesh"/> into meshes of at most <paramref name="maxVertices"/> vertices, each with its
    /// parts in drawing order; a mesh smaller than a square comes back as it is, as one part.
    /// </summary>
    public static void Split(EngineMesh mesh, float size, int maxVertices, List<(EngineMesh Mesh, MeshPart[] Parts)> into)
    {
        var extent = mesh.BoundsMax - mesh.BoundsMin;
        var triangles = mesh.Indices.Length / 3;
        if (triangles == 0 || (extent.X <= size && extent.Z <= size))
        {
            into.Add((mesh, [new MeshPart(0, mesh.Indices.Length, mesh.BoundsMin, mesh.BoundsMax)]));
            return;
        }
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        // each triangle's square, and the triangles of each square in their first order
        var squares = new Dictionary<(int Z, int X), List<int>>();
        for (var t = 0; t < triangles; t++)
        {
            var centre = (positions[indices[3 * t]] + positions[indices[3 * t + 1]] + positions[indices[3 * t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.Z / size), (int)MathF.Floor(centre.X / size));
            if (!squares.TryGetValue(key, out var list)) squares[key] = list = new List<int>();
            list.Add(t);
        }
        var order = squares.Keys.ToList();
        order.Sort();

        var stamp = new int[positions.Length];
        Array.Fill(stamp, -1);
        var map = new int[positions.Length];
        var builder = new Builder(mesh);
        var parts = new List<MeshPart>();
        for (var s = 0; s < order.Count; s++)
        {
            var list = squares[order[s]];
            var used = 0;
            foreach (var t in list)
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[3 * t + k];
                    if (stamp[v] == s) continue;
                    stamp[v] = s;
                    used++;
                }
            if (builder.Vertices + used > maxVertices && builder.Vertices > 0)
            {
                into.Add((builder.Finish(), parts.ToArray()));
                builder = new Builder(mesh);
                parts.Clear();
            }
            var first = builder.Indices;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var pass = -2 - s;
            foreach (var t in list)
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[3 * t + k];
                    if (stamp[v] != pass)
                    {
                        stamp[v] = pass;
                        map[v] = builder.AddVertex(v);
                        min = Vector3.Min(min, positions[v]);
                        max = Vector3.Max(max, positions[v]);
                    }
                    builder.AddIndex(map[v]);
                }
            parts.Add(new MeshPart(first, builder.Indices - first, min, max));
        }
        into.Add((builder.Finish(), parts.ToArray()));
    }

    /// <summary>A new mesh made of some of the source's vertices, in the order they are first used.</summary>
    private sealed class Builder(EngineMesh source)
    {
        private readonly List<int> _from = new();
        private readonly List<int> _indices = new();

        public int Vertices => _from.Count;
        public int Indices => _indices.Count;

        public int AddVertex(int v)
        {
            _from.Add(v);
            return _from.Count - 1;
        }

        public void AddIndex(int i) => _indices.Add(i);

        public EngineMesh Finish()
        {
            var n = _from.Count;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var uvs = source.TexCoords is null ? null : new Vector2[n];
            var colors = source.Colors is null ? null : new Tamsyrn.Engine.Rendering.Color[n];
            for (var i = 0; i < n; i++)
            {
                var v = _from[i];
                positions[i] = source.Positions[v];
                normals[i] = source.Normals[v];
                if (uvs is not null) uvs[i] = source.TexCoords![v];
                if (colors is not null) colors[i] = source.Colors![v];
            }
            return new EngineMesh { Positions = positions, Normals = normals, TexCoords = uvs, Colors = colors, Indices = _indices.ToArray() }.ComputeBounds();
        }
    }
}

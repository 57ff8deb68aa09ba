using System.Numerics;
using EngineMesh = Tamsyrn.Engine.Rendering.Mesh;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// A run of a mesh's triangles that stand over one square of the ground, with their bounds: where it starts in the
/// mesh's rows run with x growing, and in the same rows run the other way (<see cref="BackIndex"/>).
/// </summary>
internal readonly record struct MeshPart(int FirstIndex, int IndexCount, Vector3 BoundsMin, Vector3 BoundsMax, int Row = 0, int Column = 0, int BackIndex = 0);

/// <summary>A run of squares next to each other in one mesh, to be drawn as one: the mesh, its indices, how near its nearest square is.</summary>
internal readonly record struct PartRun(float Distance, int Mesh, int First, int Count);

/// <summary>
/// Orders a large merged mesh's triangles by the square of the ground under each one's centre, so that the camera
/// can leave out the squares it cannot see and draw the ones it can as a few runs of one mesh. The squares follow
/// each other a row at a time; within a square the triangles keep their order (the ground still comes after what
/// stands on it). Each square's vertices are its own and lie together, so a run shades only the vertices it uses.
/// The indices hold every row twice, squares left to right and then right to left, so the squares of a row on
/// either side of the eye can each be drawn as one run going away from it.
/// </summary>
internal static class MeshPartition
{
    /// <summary>Width of a square in metres.</summary>
    public const float PartSize = 100f;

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
            into.Add((mesh, [new MeshPart(0, mesh.Indices.Length, mesh.BoundsMin, mesh.BoundsMax, BackIndex: 0)]));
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
                into.Add(builder.Finish(parts));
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
            parts.Add(new MeshPart(first, builder.Indices - first, min, max, order[s].Z, order[s].X));
        }
        into.Add(builder.Finish(parts));
    }

    /// <summary>
    /// The runs of squares the camera sees, near to far, into <paramref name="runs"/> (cleared first); returns how
    /// many squares were left out. Squares in view next to each other in a row make at most two runs, each going away
    /// from the eye (the part of the row on its left drawn from the row's second, right-to-left copy), so nearer
    /// ground hides what stands behind it before that is shaded.
    /// </summary>
    public static int VisibleRuns(in Frustum frustum, Vector3 eye, List<MeshPart[]> parts, List<PartRun> runs)
    {
        runs.Clear();
        var culled = 0;
        Span<float> distances = stackalloc float[64];
        for (var m = 0; m < parts.Count; m++)
        {
            var squares = parts[m];
            for (var i = 0; i < squares.Length;)
            {
                if (!frustum.Intersects(squares[i].BoundsMin, squares[i].BoundsMax))
                {
                    culled++;
                    i++;
                    continue;
                }
                // the squares in view that follow this one along its row
                var start = i;
                var nearest = start;
                var count = 0;
                while (i < squares.Length && count < distances.Length
                    && (i == start || (squares[i].Row == squares[start].Row && squares[i].Column == squares[i - 1].Column + 1))
                    && (i == start || frustum.Intersects(squares[i].BoundsMin, squares[i].BoundsMax)))
                {
                    distances[count] = DistanceToBox(eye, squares[i].BoundsMin, squares[i].BoundsMax);
                    if (distances[count] < distances[nearest - start]) nearest = i;
                    count++;
                    i++;
                }
                var last = i - 1;
                if (nearest == last && last > start)
                {
                    // the eye is past the right end: the whole stretch leftwards, in the row's second copy
                    runs.Add(new PartRun(distances[last - start], m, squares[last].BackIndex, squares[start].BackIndex + squares[start].IndexCount - squares[last].BackIndex));
                    continue;
                }
                // from the nearest square rightwards, in the row's first copy
                var forward = squares[last].FirstIndex + squares[last].IndexCount - squares[nearest].FirstIndex;
                runs.Add(new PartRun(distances[nearest - start], m, squares[nearest].FirstIndex, forward));
                if (nearest > start)
                {
                    // leftwards from the square left of the nearest, in the row's second copy
                    var back = squares[start].BackIndex + squares[start].IndexCount - squares[nearest - 1].BackIndex;
                    runs.Add(new PartRun(distances[nearest - 1 - start], m, squares[nearest - 1].BackIndex, back));
                }
            }
        }
        runs.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return culled;
    }

    /// <summary>How far a point is from a box (0 inside it).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero).Length();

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

        /// <summary>The mesh, with every row of <paramref name="parts"/> once more, right to left, after the rest; the parts are cleared.</summary>
        public (EngineMesh Mesh, MeshPart[] Parts) Finish(List<MeshPart> parts)
        {
            var forward = _indices.Count;
            var done = parts.ToArray();
            parts.Clear();
            for (var start = 0; start < done.Length;)
            {
                var end = start;
                while (end < done.Length && done[end].Row == done[start].Row) end++;
                for (var i = end - 1; i >= start; i--)
                {
                    var part = done[i];
                    done[i] = part with { BackIndex = _indices.Count };
                    for (var k = 0; k < part.IndexCount; k++) _indices.Add(_indices[part.FirstIndex + k]);
                }
                start = end;
            }
            _ = forward;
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
            var mesh = new EngineMesh { Positions = positions, Normals = normals, TexCoords = uvs, Colors = colors, Indices = _indices.ToArray() }.ComputeBounds();
            return (mesh, done);
        }
    }
}

using System.Numerics;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Tests.Host;

public sealed class MeshPartitionTests
{
    // squares of 50 m, so that small grids make several
    private const float Square = 50f;

    /// <summary>Flat quads of <paramref name="quad"/> metres over a square of <paramref name="span"/>, four vertices each, the quad's number in its texture coordinate.</summary>
    private static Mesh Grid(float span, float quad, float height = 0f)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var n = (int)(span / quad);
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var first = positions.Count;
                var id = z * n + x;
                foreach (var (dx, dz) in new[] { (0, 0), (1, 0), (1, 1), (0, 1) })
                {
                    positions.Add(new Vector3((x + dx) * quad, height * id, (z + dz) * quad));
                    uvs.Add(new Vector2(id, 0));
                }
                indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
            }
        var count = positions.Count;
        return new Mesh
        {
            Positions = positions.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, count).ToArray(),
            TexCoords = uvs.ToArray(),
            Colors = Enumerable.Repeat(Color.White, count).ToArray(),
            Indices = indices.ToArray(),
        }.ComputeBounds();
    }

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, float Id)> Triangles(Mesh mesh, int first, int count)
    {
        for (var i = first; i < first + count; i += 3)
            yield return (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]], mesh.TexCoords![mesh.Indices[i]].X);
    }

    [Theory]
    [InlineData(200f, 10f, 65535, 1, 16)]   // 4x4 squares of 50 m in one mesh
    [InlineData(200f, 10f, 300, 6, 16)]     // 1,600 vertices at most 300 a mesh: cut where one square ends
    [InlineData(40f, 10f, 65535, 1, 1)]     // within one square: as it was
    public void every_triangle_is_kept_once_in_its_square_and_in_its_first_order(float span, float quad, int maxVertices, int meshes, int squares)
    {
        var source = Grid(span, quad);
        var split = new List<(Mesh Mesh, MeshPart[] Parts)>();
        MeshPartition.Split(source, Square, maxVertices, split);

        Assert.Equal(meshes, split.Count);
        Assert.Equal(squares, split.Sum(s => s.Parts.Length));
        var seen = new List<(Vector3, Vector3, Vector3, float)>();
        var lastSquare = (int.MinValue, int.MinValue);
        foreach (var (mesh, parts) in split)
        {
            Assert.True(mesh.Positions.Length <= maxVertices);
            // the parts follow each other over the mesh's first copy; the second holds each part's indices again
            Assert.Equal(0, parts[0].FirstIndex);
            for (var p = 1; p < parts.Length; p++) Assert.Equal(parts[p - 1].FirstIndex + parts[p - 1].IndexCount, parts[p].FirstIndex);
            var forward = parts[^1].FirstIndex + parts[^1].IndexCount;
            if (squares > 1)
            {
                Assert.Equal(2 * forward, mesh.Indices.Length);
                Assert.All(parts, part => Assert.Equal(mesh.Indices.AsSpan(part.FirstIndex, part.IndexCount).ToArray(), mesh.Indices.AsSpan(part.BackIndex, part.IndexCount).ToArray()));
            }
            else Assert.Equal(mesh.Indices.Length, forward);
            foreach (var part in parts)
            {
                var tris = Triangles(mesh, part.FirstIndex, part.IndexCount).ToList();
                var squaresOf = tris.Select(t => ((int)MathF.Floor((t.A.Z + t.B.Z + t.C.Z) / 3 / Square), (int)MathF.Floor((t.A.X + t.B.X + t.C.X) / 3 / Square))).Distinct().ToList();
                if (squares > 1)
                {
                    // one square a part, a row of squares after another
                    var square = Assert.Single(squaresOf);
                    Assert.True(square.CompareTo(lastSquare) > 0);
                    lastSquare = square;
                }
                Assert.All(tris, t => Assert.All(new[] { t.A, t.B, t.C }, v =>
                    Assert.True(Vector3.Clamp(v, part.BoundsMin, part.BoundsMax) == v, $"{v} outside its part's bounds")));
                // the triangles of a square keep the order they had
                var ids = tris.Select(t => t.Id).ToList();
                Assert.Equal(ids.OrderBy(i => i), ids);
                seen.AddRange(tris);
            }
        }
        var expected = Triangles(source, 0, source.Indices.Length).ToList();
        Assert.Equal(expected.Count, seen.Count);
        static string Key((Vector3 A, Vector3 B, Vector3 C, float Id) t) => $"{t.Id} {t.A} {t.B} {t.C}";
        Assert.Equal(expected.Select(Key).Order(StringComparer.Ordinal), seen.Select(Key).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(-25f, 1)]    // left of the row: one run, going right
    [InlineData(525f, 1)]    // right of it: one run, going left (from the second copy)
    [InlineData(260f, 2)]    // over its middle: a run each way from the square under the eye
    public void a_row_in_view_is_drawn_in_runs_going_away_from_the_eye_with_every_triangle_once(float eyeX, int expectedRuns)
    {
        // one row of ten squares, seen from high above so that all of it is in view
        var split = new List<(Mesh Mesh, MeshPart[] Parts)>();
        var row = Grid(500f, 10f);
        MeshPartition.Split(Strip(row, 50f), Square, 65535, split);
        var (mesh, parts) = Assert.Single(split);
        Assert.Equal(10, parts.Length);
        var eye = new Vector3(eyeX, 2000f, 25f);
        var frustum = Frustum.FromCamera(eye, -Vector3.UnitY, Vector3.UnitZ, 60f, 1f, 1f, 5000f);
        var runs = new List<PartRun>();
        Assert.Equal(0, MeshPartition.VisibleRuns(frustum, eye, [parts], runs));
        Assert.Equal(expectedRuns, runs.Count);
        var drawn = new List<float>();
        foreach (var run in runs)
        {
            // square by square, each no nearer than the one before
            var xs = Triangles(mesh, run.First, run.Count).Select(t => MathF.Floor((t.A.X + t.B.X + t.C.X) / 3 / 50f)).Distinct().ToList();
            var gaps = xs.Select(x => MathF.Abs(x * 50f + 25f - eyeX)).ToList();
            Assert.Equal(gaps.Order(), gaps);
            drawn.AddRange(Triangles(mesh, run.First, run.Count).Select(t => t.Id));
        }
        Assert.Equal(Triangles(mesh, 0, parts[^1].FirstIndex + parts[^1].IndexCount).Select(t => t.Id).Order(), drawn.Order());
        // the runs come near to far
        Assert.Equal(runs.Select(r => r.Distance).Order(), runs.Select(r => r.Distance));
    }

    /// <summary>The quads of a grid whose row starts below <paramref name="depth"/> metres along z.</summary>
    private static Mesh Strip(Mesh grid, float depth)
    {
        var keep = new List<int>();
        for (var i = 0; i < grid.Indices.Length; i += 3)
            if (grid.Positions[grid.Indices[i]].Z < depth && grid.Positions[grid.Indices[i + 1]].Z <= depth && grid.Positions[grid.Indices[i + 2]].Z <= depth)
                keep.AddRange([grid.Indices[i], grid.Indices[i + 1], grid.Indices[i + 2]]);
        return new Mesh { Positions = grid.Positions, Normals = grid.Normals, TexCoords = grid.TexCoords, Colors = grid.Colors, Indices = keep.ToArray() }.ComputeBounds();
    }

    [Fact]
    public void a_square_bounds_what_stands_in_it_not_the_whole_mesh()
    {
        // each quad higher than the last: a square's bounds reach only as high as its own quads
        var split = new List<(Mesh Mesh, MeshPart[] Parts)>();
        MeshPartition.Split(Grid(100f, 10f, height: 1f), Square, 65535, split);
        var parts = Assert.Single(split).Parts;
        Assert.Equal(4, parts.Length);
        Assert.True(parts[0].BoundsMax.Y < parts[^1].BoundsMin.Y);
        Assert.All(parts, p => Assert.True(p.BoundsMax.X - p.BoundsMin.X <= Square + 10f));
    }
}

/*
 * Checks the geometry behind drawing with plain numbers and meshes: view culling, field of view,
 * canvas layout, model parts, terrain and the merging of static props. The winding tests share one
 * idea: the cross product of two triangle edges must point away from the middle of the shape. The
 * batching tests load a small scene through GameFixture and hand its renderers to a StaticBatcher,
 * whose Update returns the batches it has just built, so the order of the calls matters.
 */
using System.Numerics;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Rendering.Procedural;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Host;

public sealed class RenderingTests
{
    // a camera at the origin looking along +Z with a 60° view
    private static readonly Frustum View = Frustum.FromCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 500f);

    /// <summary>
    /// At distance 50 the view reaches 50 * tan(30°) = 28.9 up and 28.9 * 16 / 9 = 51.3 sideways.
    /// So x 45 is inside, while x 200 and y 80 are out even with the box's 2 units each way. The
    /// last box spans z -1.95 to 2.05 and so crosses the near plane at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, true)]      // straight ahead
    [InlineData(0, 0, -50, false)]    // behind
    [InlineData(200, 0, 50, false)]   // far off to the side
    [InlineData(45, 0, 50, true)]     // near the edge, box reaching in
    [InlineData(0, 0, 600, false)]    // past the far plane
    [InlineData(0, 80, 50, false)]    // above the view
    [InlineData(0, 0, 0.05, true)]    // around the eye: the box crosses the near plane
    public void the_view_keeps_boxes_it_can_see_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        var centre = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(centre - new Vector3(2), centre + new Vector3(2)));
    }

    [Fact]
    public void moved_bounds_hold_every_moved_corner()
    {
        // System.Numerics multiplies row vectors, so the box is scaled first, then turned, then
        // moved.
        var m = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, -2, 9);
        var (min, max) = Frustum.Transform(new Vector3(-1, 0, -1), new Vector3(1, 2, 1), m);
        foreach (var cx in new[] { -1f, 1f })
            foreach (var cy in new[] { 0f, 2f })
                foreach (var cz in new[] { -1f, 1f })
                {
                    var p = Vector3.Transform(new Vector3(cx, cy, cz), m);
                    // Only containment is asked for, as the upright box around a turned one is
                    // larger than it. The tolerance of 1e-4 absorbs float rounding.
                    Assert.True(p.X >= min.X - 1e-4 && p.Y >= min.Y - 1e-4 && p.Z >= min.Z - 1e-4 && p.X <= max.X + 1e-4 && p.Y <= max.Y + 1e-4 && p.Z <= max.Z + 1e-4);
                }
    }

    /// <summary>
    /// A 60° camera takes the setting as it is; other cameras are scaled from that base, as the
    /// scope test below shows.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 60)]
    [InlineData(60, 90, 90)]
    [InlineData(60, 50, 50)]
    public void the_field_of_view_setting_changes_the_plain_view(float camera, float setting, float drawn)
    {
        Assert.Equal(drawn, SceneRenderer.ScaleFieldOfView(camera, setting), 2);
    }

    [Fact]
    public void a_wider_view_keeps_the_scope_magnification()
    {
        const float d2r = MathF.PI / 180f;
        // Magnification is a ratio of tangents, not of angles. A 10° scope on a 60° view gives tan
        // 30° / tan 5° = 6.6; on a 90° view the same zoom needs about 17.2°. Scaling the angle in
        // proportion would give 15° and a zoom of 7.6, which fails.
        static float Zoom(float fov, float baseFov) => MathF.Tan(baseFov * d2r / 2) / MathF.Tan(fov * d2r / 2);
        var scoped = SceneRenderer.ScaleFieldOfView(10, 90);
        Assert.Equal(Zoom(10, 60), Zoom(scoped, 90), 3);
    }

    /// <summary>
    /// The reference canvas is 1280 by 720, scaled by the tighter side and then by the percentage;
    /// what is left over is split in two. 1280 by 1024 leaves (1024 - 720) / 2 = 152 above, and 50
    /// percent leaves (1280 - 640) / 2 = 320 at the side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 1f, 0, 0)]
    [InlineData(1920, 1080, 100, 1.5f, 0, 0)]
    [InlineData(1280, 1024, 100, 1f, 0, 152)]   // taller window: the canvas is centred with bands above and below
    [InlineData(1280, 720, 50, 0.5f, 320, 180)] // half-size UI about the centre
    public void the_reference_canvas_fits_the_window_evenly_and_centred(int w, int h, int percent, float scale, float ox, float oy)
    {
        var layout = UiLayout.For(w, h, percent);
        Assert.Equal(scale, layout.Scale, 3);
        Assert.Equal(new Vector2(ox, oy), layout.Offset);
        // ToReference has to undo ToScreen, or a pointer position would land on the wrong spot of
        // the canvas.
        var p = new Vector2(321, 123);
        Assert.Equal(p.X, layout.ToReference(layout.ToScreen(p)).X, 3);
        Assert.Equal(p.Y, layout.ToReference(layout.ToScreen(p)).Y, 3);
    }

    public static TheoryData<string> ConvexParts => new() { "box", "cylinder", "cone", "sphere", "lump" };

    /// <summary>
    /// The test holds for convex parts only: seen from a point inside, each of their faces looks
    /// away. A part with a hollow could be wound correctly and still fail, so it does not belong in
    /// ConvexParts.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConvexParts))]
    public void model_parts_face_outwards_so_culling_keeps_their_outside(string part)
    {
        var b = new ModelBuilder();
        var centre = new Vector3(0, 1, 0);
        switch (part)
        {
            case "box": b.Box(centre, new Vector3(1, 2, 3), Color.White); break;
            // The cylinder is placed by its base, so one unit below centre with height 2 puts its
            // middle on centre. The cone is the same call with a top radius of 0.
            case "cylinder": b.Cylinder(centre - Vector3.UnitY, 1, 1, 2, 7, Color.White); break;
            case "cone": b.Cylinder(centre - Vector3.UnitY, 1, 0, 2, 7, Color.White); break;
            case "sphere": b.Sphere(centre, 1, 5, 7, Color.White); break;
            case "lump": b.Lump(centre, 1, Color.White, seed: 3, roughness: 0.1f); break;
        }
        var mesh = b.Build();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var c1 = mesh.Positions[mesh.Indices[t + 1]];
            var c2 = mesh.Positions[mesh.Indices[t + 2]];
            var facing = Vector3.Cross(c1 - a, c2 - a);
            var outward = (a + c1 + c2) / 3 - centre;
            // The comparison is strict, so a triangle without area, say at a cone's tip or a
            // sphere's pole, gives 0 and fails too.
            Assert.True(Vector3.Dot(facing, outward) > 0, $"{part}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void terrain_heights_match_the_samples_and_every_level_covers_the_same_ground()
    {
        var data = TerrainData.FromNoise(5, chunks: 2, chunkQuads: 16, cellSize: 2f, hills: 10f, TerrainPalette.Meadow);
        var near = data.ChunkMesh(1, 0, 0);
        // 16 quads a side make 17 * 17 = 289 ground vertices, which come first in the mesh. The
        // skirt's vertices follow and lie below the ground, so they are left out.
        foreach (var p in near.Positions.Take(289))
            Assert.Equal(p.Y, data.HeightAt(p.X, p.Z), 3);
        for (var lod = 0; lod < TerrainData.LodSteps.Length; lod++)
        {
            var mesh = data.ChunkMesh(1, 0, lod);
            // Skirts hang straight down, so they must not widen the chunk at any level; a
            // difference here would open gaps or overlaps between neighbours.
            Assert.Equal(near.BoundsMax.X, mesh.BoundsMax.X, 3);
            Assert.Equal(near.BoundsMin.Z, mesh.BoundsMin.Z, 3);
            // the skirt hangs below the lowest ground of the chunk
            Assert.True(mesh.BoundsMin.Y < near.Positions.Take(289).Min(p => p.Y));
        }
        // The ground is centred on the origin: 2 chunks of 16 cells of 2 units are 64 wide, so
        // chunk 0 begins at -32.
        Assert.Equal(0f, data.Extent / 2 + data.ChunkMesh(0, 0, 0).BoundsMin.X, 3);
    }

    [Fact]
    public void terrain_skirts_face_away_from_their_chunk()
    {
        var data = TerrainData.FromNoise(9, chunks: 1, chunkQuads: 16, cellSize: 2f, hills: 4f, TerrainPalette.Meadow);
        var mesh = data.ChunkMesh(0, 0, 1);
        // Level 1 halves the 16 quads to 8 a side, with two triangles each: 128 triangles, or 384
        // indices. The skirt is read from there on, so ChunkMesh must keep writing the ground
        // first.
        var gridTriangles = 8 * 8 * 2;
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        for (var t = gridTriangles * 3; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var facing = Vector3.Cross(b - a, c - a);
            var away = (a + b + c) / 3 - centre;
            // Only the sideways direction matters for a hanging wall, so height is dropped.
            away.Y = 0;
            Assert.True(Vector3.Dot(facing, away) > 0, $"skirt triangle {t / 3} faces into the chunk");
        }
    }

    [Fact]
    public void static_props_merge_by_cell_and_only_the_cell_that_changed_is_merged_again()
    {
        var renderers = new List<MeshRenderer>();
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            for (var i = 0; i < 6; i++)
            {
                var o = scene.Create("Prop" + i);
                // three in one cell, three in the next
                o.LocalPosition = new Vector3(i < 3 ? 10 + i : StaticBatcher.CellSize + 10 + i, 0, 5);
                renderers.Add(o.Add(new MeshRenderer { Mesh = Primitives.Box(Vector3.One), Static = true, Material = new Material { Color = new Color(200, 10, 10) } }));
            }
            scene.Create("Mover").Add(new MeshRenderer { Mesh = Primitives.Box(Vector3.One) });
        }
        ));
        f.Swap("S");
        var batcher = new StaticBatcher();
        var first = batcher.Update(f.Runtime.Renderers);
        // Two cells give two batches. The mover is not static, so it stays out of the six merged
        // renderers and is the one dynamic entry.
        Assert.Equal(2, first.Count);
        Assert.Equal(6, batcher.MergedRenderers);
        Assert.Single(batcher.Dynamic);
        // A box has 12 triangles, so three props give 36.
        Assert.All(first, b => Assert.Equal(3 * 12, b.Triangles));
        // the material colour is baked into the merged vertices
        Assert.All(first[0].Meshes[0].Colors!, c => Assert.Equal(new Color(200, 10, 10), c));

        // Prop 4 stands in the second cell. Hiding it leaves two boxes there, 24 triangles, and
        // the first cell must not be returned again.
        renderers[4].Owner.SetActive(false);
        var again = batcher.Update(f.Runtime.Renderers);
        var rebuilt = Assert.Single(again);
        Assert.Equal(2 * 12, rebuilt.Triangles);
        // Nothing changed since the last call, so nothing is rebuilt.
        Assert.Empty(batcher.Update(f.Runtime.Renderers));
    }

    [Fact]
    public void far_meshes_are_merged_beside_the_near_ones()
    {
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            for (var i = 0; i < 4; i++)
                scene.Create("Tree" + i).Add(new MeshRenderer { Mesh = Props.Tree(TreeKind.Pine, i), FarMesh = Props.TreeFar(TreeKind.Pine, i), FarDistance = 70, Static = true });
        }
        ));
        f.Swap("S");
        // The four trees all keep their default position and share one far distance, so they fall
        // into a single batch.
        var batch = Assert.Single(new StaticBatcher().Update(f.Runtime.Renderers));
        Assert.Equal(70f, batch.FarDistance);
        // The far meshes together must need less than a quarter of the near ones' indices.
        Assert.True(batch.FarMeshes.Sum(m => m.Indices.Length) * 4 < batch.Meshes.Sum(m => m.Indices.Length));
    }
}

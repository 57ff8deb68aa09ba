/*
 * Builds low-poly trees, rocks, houses, walls and crates as meshes at run time instead of loading
 * them. Each public shape method turns its arguments into a text key and passes it to Cached with
 * a callback; Cached returns the stored mesh or runs the callback on a fresh ModelBuilder and
 * stores what it builds. Variation comes from the variant number alone, through hashes, seeds and
 * remainders, so a repeated call needs no stored random state. The shared state is the one
 * dictionary of finished meshes, which is read and written under its lock.
 */
using System.Numerics;

namespace Tamsyrn.Engine.Rendering.Procedural;

public enum TreeKind { Pine, Broadleaf, Palm, Dead, SnowPine }

/// <summary>
/// Low-poly models assembled from primitives, with their colours in the vertices (so they merge into one
/// batch with anything else that uses a plain material). Each stands on y = 0 and faces +Z.
/// The same arguments give the same mesh; results are cached by key.
/// </summary>
public static class Props
{
    /// <summary>
    /// Entries are never removed, so each distinct key holds its mesh for the life of the process;
    /// sizes or colours that vary continuously would keep adding meshes.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    public static Mesh Tree(TreeKind kind, int variant = 0) => Cached($"prop:tree:{kind}:{variant}", b =>
    {
        // A hash from 0 to 1 gives a height factor from 0.875 to 1.125. TreeFar repeats this line
        // with the same hash arguments; change both together, or a tree changes height when its
        // far mesh takes over.
        var h = 1f + 0.25f * (Noise.Hash01(variant, 1, 11) - 0.5f);
        var bark = new Color(96, 70, 48);
        // A kind without a case adds no faces, so a new TreeKind needs a branch both here and in
        // TreeFar.
        switch (kind)
        {
            case TreeKind.Pine:
            case TreeKind.SnowPine:
                b.Cylinder(Vector3.Zero, 0.22f, 0.15f, 1.6f * h, 5, bark, caps: false);
                var green = kind == TreeKind.Pine ? new Color(46, 96, 52) : new Color(58, 92, 70);
                for (var i = 0; i < 3; i++)
                {
                    // The tiers start at 1.1, 2.45 and 3.8 (times h) and are 2.2 tall, so each
                    // overlaps the next and the top one ends at 6.0. The lowest starts below the
                    // trunk's top at 1.6, which hides the open trunk end.
                    var y = (1.1f + i * 1.35f) * h;
                    var r = (1.9f - i * 0.5f) * h;
                    var shade = green.Scale(0.9f + 0.1f * i);
                    b.Cylinder(new Vector3(0, y, 0), r, 0, 2.2f * h, 7, shade, caps: false);
                    // The snow cone shares its tier's tip (1.3 + 0.9 = 2.2). At its base the green
                    // cone has narrowed to about 0.41 of r, so 0.42 keeps the snow just outside
                    // it.
                    if (kind == TreeKind.SnowPine) b.Cylinder(new Vector3(0, y + 1.3f * h, 0), r * 0.42f, 0, 0.9f * h, 7, new Color(236, 240, 246), caps: false);
                }
                break;
            case TreeKind.Broadleaf:
                b.Cylinder(Vector3.Zero, 0.28f, 0.2f, 2.4f * h, 6, bark, caps: false);
                // Seeds of variant * 3 + 1 to 3 give each lump its own shape and never overlap
                // between variants: variant 0 uses 1 to 3, variant 1 uses 4 to 6.
                b.Lump(new Vector3(0, 3.4f * h, 0), 1.8f * h, new Color(70, 120, 50), variant * 3 + 1, 0.25f, new Vector3(1, 0.85f, 1));
                b.Lump(new Vector3(0.9f, 2.8f * h, 0.3f), 1.1f * h, new Color(62, 110, 46), variant * 3 + 2, 0.25f);
                b.Lump(new Vector3(-0.7f, 3.0f * h, -0.5f), 1.0f * h, new Color(78, 128, 56), variant * 3 + 3, 0.25f);
                break;
            case TreeKind.Palm:
                var trunk = new Color(140, 110, 72);
                for (var i = 0; i < 5; i++)
                {
                    var y = i * 1.1f * h;
                    // The sideways offset grows with the square of i, which bends the trunk. Each
                    // segment's top radius equals the next one's bottom radius (0.20 after the
                    // first), so the widths run on without a step.
                    b.Cylinder(new Vector3(0.08f * i * i, y, 0), 0.22f - i * 0.02f, 0.2f - i * 0.02f, 1.1f * h, 6, trunk.Scale(0.9f + 0.04f * i), caps: false);
                }
                // Where a sixth segment would start: 0.08 * 5 * 5 = 2.0 across and 5 * 1.1 = 5.5
                // up. Change the trunk's numbers and this must follow, or the leaves float off it.
                var top = new Vector3(2.0f, 5.5f * h, 0);
                for (var k = 0; k < 6; k++)
                {
                    var a = k * MathF.Tau / 6 + variant;
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var side = Vector3.Cross(dir, Vector3.UnitY) * 0.45f;
                    var tip = top + dir * 2.6f + new Vector3(0, -1.1f, 0);
                    var mid = top + dir * 1.4f + new Vector3(0, 0.25f, 0);
                    var leaf = new Color(60, 128, 50).Scale(0.9f + 0.1f * (k % 3));
                    // Each leaf triangle is added twice with opposite winding, because a flat
                    // triangle has one front; the second copy gives the leaf a face and a normal
                    // for viewers on the other side.
                    b.FlatTriangle(top, mid + side, mid - side, leaf);
                    b.FlatTriangle(top, mid - side, mid + side, leaf);
                    b.FlatTriangle(mid + side, tip, mid - side, leaf);
                    b.FlatTriangle(mid - side, tip, mid + side, leaf);
                }
                break;
            case TreeKind.Dead:
                var grey = new Color(104, 92, 80);
                b.Cylinder(Vector3.Zero, 0.25f, 0.12f, 4.2f * h, 5, grey, caps: false);
                var saved = b.Transform;
                for (var k = 0; k < 3; k++)
                {
                    // Applied left to right: lean the branch while its foot is at the origin, turn
                    // it about the trunk, then lift it. Lifting first would swing the foot away
                    // from the trunk.
                    b.Transform = Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateRotationY(k * 2.1f + variant) * Matrix4x4.CreateTranslation(0, (1.8f + k * 0.8f) * h, 0) * saved;
                    b.Cylinder(Vector3.Zero, 0.09f, 0.03f, 1.5f, 4, grey, caps: false);
                }
                b.Transform = saved;
                break;
        }
    });

    /// <summary>The same tree for far away: a handful of faces in the same colours and outline.</summary>
    public static Mesh TreeFar(TreeKind kind, int variant = 0) => Cached($"prop:treefar:{kind}:{variant}", b =>
    {
        var h = 1f + 0.25f * (Noise.Hash01(variant, 1, 11) - 0.5f);
        var bark = new Color(96, 70, 48);
        switch (kind)
        {
            case TreeKind.Pine:
            case TreeKind.SnowPine:
                var green = kind == TreeKind.Pine ? new Color(48, 98, 54) : new Color(60, 94, 72);
                b.CrossedTriangles(0.6f * h, 6.3f * h, 3.6f * h, green);
                break;
            case TreeKind.Broadleaf:
                // Two rings of four segments make 8 triangles, against 108 for the three near
                // lumps, and span about the same height: 1.6 to 5.0 (times h).
                b.Sphere(new Vector3(0, 3.3f * h, 0), 2.0f * h, 2, 4, new Color(70, 120, 50), new Vector3(1.1f, 0.85f, 1.1f));
                b.CrossedTriangles(0, 2.4f * h, 0.5f, bark);
                break;
            case TreeKind.Palm:
                b.Cylinder(Vector3.Zero, 0.22f, 0.14f, 5.5f * h, 3, new Color(140, 110, 72), caps: false);
                b.Cylinder(new Vector3(0, 4.6f * h, 0), 2.6f, 0, 1.2f, 4, new Color(60, 128, 50), caps: false);
                break;
            case TreeKind.Dead:
                b.CrossedTriangles(0, 4.2f * h, 0.5f, new Color(104, 92, 80));
                break;
        }
    });

    /// <summary>A rock for far away.</summary>
    public static Mesh RockFar(Color? color = null) => Cached($"prop:rockfar:{color}", b =>
        b.Sphere(new Vector3(0, 0.35f, 0), 1f, 2, 4, color ?? new Color(122, 118, 110), new Vector3(1.2f, 0.7f, 1f)));

    public static Mesh Rock(int variant = 0, Color? color = null) => Cached($"prop:rock:{variant}:{color}", b =>
    {
        var c = color ?? new Color(122, 118, 110);
        // The squashed lump reaches down to 0.35 - 0.7 = -0.35, so the rock is partly sunk and
        // shows no gap on slightly uneven ground.
        b.Lump(new Vector3(0, 0.35f, 0), 1f, c, variant * 5 + 3, 0.35f, new Vector3(1.2f, 0.7f, 1f));
        if (variant % 2 == 1) b.Lump(new Vector3(0.9f, 0.2f, 0.4f), 0.55f, c.Scale(0.92f), variant * 5 + 4, 0.35f);
    });

    /// <summary>A house or block with a pitched or flat roof, doors and windows painted on as darker quads.</summary>
    public static Mesh Building(float width, float depth, float height, Color wall, int variant = 0) =>
        Cached($"prop:building:{width}:{depth}:{height}:{wall}:{variant}", b =>
        {
            b.Box(new Vector3(0, height / 2, 0), new Vector3(width, height, depth), wall);
            // a plinth reaching below ground keeps the house seated where the far ground is drawn coarser
            b.Box(new Vector3(0, -1.8f, 0), new Vector3(width + 0.3f, 4f, depth + 0.3f), wall.Scale(0.75f));
            var roof = variant % 3 == 0 ? new Color(150, 64, 48) : variant % 3 == 1 ? new Color(84, 84, 92) : wall.Scale(0.8f);
            if (variant % 3 != 2)
            {
                // pitched roof along X
                var y0 = height;
                // The ridge rises by 0.45 of the shorter side, so a long house gets no steeper
                // peak: 6 by 8 with walls of 3 puts it at 5.7.
                var y1 = height + MathF.Min(width, depth) * 0.45f;
                var hx = width / 2 + 0.3f;
                var hz = depth / 2 + 0.3f;
                b.Quad(new(-hx, y0, hz), new(hx, y0, hz), new(hx, y1, 0), new(-hx, y1, 0), roof);
                b.Quad(new(hx, y0, -hz), new(-hx, y0, -hz), new(-hx, y1, 0), new(hx, y1, 0), roof);
                b.FlatTriangle(new(hx, y0, hz), new(hx, y0, -hz), new(hx, y1, 0), wall.Scale(0.9f));
                b.FlatTriangle(new(-hx, y0, -hz), new(-hx, y0, hz), new(-hx, y1, 0), wall.Scale(0.9f));
            }
            else
            {
                b.Box(new Vector3(0, height + 0.15f, 0), new Vector3(width + 0.2f, 0.3f, depth + 0.2f), roof);
            }
            var dark = new Color(40, 44, 52);
            // Whole storeys of 3 and whole columns of 2.5, with at least one of each so that even
            // a tiny house gets its door: 8 wide and 7 high gives 3 columns and 2 floors.
            var floors = Math.Max(1, (int)(height / 3f));
            var columns = Math.Max(1, (int)(width / 2.5f));
            for (var f = 0; f < floors; f++)
                for (var c = 0; c < columns; c++)
                {
                    var x = -width / 2 + (c + 0.5f) * width / columns;
                    var y = 1.6f + f * 3f;
                    // The door takes the middle column, or the one right of the middle when the
                    // count is even (column 2 of 4). The continue also skips the back window of
                    // that slot.
                    if (f == 0 && c == columns / 2)
                    {
                        b.Quad(new(x - 0.5f, 0, depth / 2 + 0.02f), new(x + 0.5f, 0, depth / 2 + 0.02f), new(x + 0.5f, 2.1f, depth / 2 + 0.02f), new(x - 0.5f, 2.1f, depth / 2 + 0.02f), new Color(70, 50, 36));
                        continue;
                    }
                    // Painted quads sit 0.02 outside the wall, since faces in the same plane would
                    // flicker. The back window below lists its corners in the opposite x order so
                    // that it faces -Z.
                    b.Quad(new(x - 0.45f, y - 0.5f, depth / 2 + 0.02f), new(x + 0.45f, y - 0.5f, depth / 2 + 0.02f), new(x + 0.45f, y + 0.5f, depth / 2 + 0.02f), new(x - 0.45f, y + 0.5f, depth / 2 + 0.02f), dark);
                    b.Quad(new(x + 0.45f, y - 0.5f, -depth / 2 - 0.02f), new(x - 0.45f, y - 0.5f, -depth / 2 - 0.02f), new(x - 0.45f, y + 0.5f, -depth / 2 - 0.02f), new(x + 0.45f, y + 0.5f, -depth / 2 - 0.02f), dark);
                }
        });

    /// <summary>A wall segment <paramref name="length"/> long along X, with a cap stone.</summary>
    public static Mesh Wall(float length, float height, Color color) => Cached($"prop:wall:{length}:{height}:{color}", b =>
    {
        // The box runs from -2 up to height, so the wall still meets the ground where the terrain
        // dips. The cap stone adds another 0.16 on top.
        b.Box(new Vector3(0, height / 2 - 1f, 0), new Vector3(length, height + 2f, 0.5f), color);
        b.Box(new Vector3(0, height + 0.08f, 0), new Vector3(length + 0.1f, 0.16f, 0.62f), color.Scale(0.85f));
    });

    /// <summary>A wooden crate 1 m on a side.</summary>
    public static Mesh Crate() => Cached("prop:crate", b =>
    {
        var wood = new Color(150, 112, 70);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), wood);
        var slat = wood.Scale(0.75f);
        b.Box(new Vector3(0, 0.5f, 0.51f), new Vector3(1.0f, 0.12f, 0.02f), slat);
        b.Box(new Vector3(0, 0.5f, -0.51f), new Vector3(1.0f, 0.12f, 0.02f), slat);
    });

    /// <summary>The mesh stored under <paramref name="key"/>, built once by <paramref name="build"/> (thread-safe).</summary>
    public static Mesh Cached(string key, Action<ModelBuilder> build)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var found)) return found;
        }
        // Built outside the lock so that a slow model does not hold up other lookups. If the
        // callback or Build throws, nothing is stored and the next call tries again.
        var b = new ModelBuilder();
        build(b);
        var mesh = b.Build(key);
        lock (Cache)
        {
            // Two threads may both miss and build the same key; the first to store wins and the
            // other drops its copy, so both return the same instance.
            if (Cache.TryGetValue(key, out var raced)) return raced;
            Cache[key] = mesh;
        }
        return mesh;
    }
}

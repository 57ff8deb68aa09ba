using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering.Procedural;

namespace Tamsyrn.Engine.Rendering;

/// <summary>Colours of the ground by height and steepness.</summary>
public sealed record TerrainPalette(Color Low, Color Mid, Color High, Color Rock, Color? Peak = null, float PeakHeight = float.MaxValue)
{
    public static TerrainPalette Meadow { get; } = new(new Color(88, 128, 60), new Color(104, 140, 66), new Color(120, 128, 84), new Color(118, 112, 104));
    public static TerrainPalette Desert { get; } = new(new Color(214, 180, 126), new Color(200, 164, 110), new Color(184, 146, 98), new Color(160, 122, 88));
    public static TerrainPalette Snow { get; } = new(new Color(226, 232, 240), new Color(212, 220, 230), new Color(236, 240, 246), new Color(120, 124, 132), new Color(250, 252, 255), 0);
}

/// <summary>
/// A square height field centred on its object's origin, cut into chunks that the host draws with distance
/// levels of detail. Heights are in metres; <see cref="HeightAt"/> gives the ground under any point.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Vertex step of each level of detail (1 = every height sample).</summary>
    public static readonly int[] LodSteps = [1, 2, 4, 8];

    private readonly float[] _heights;
    private readonly Mesh?[] _chunkMeshes;

    public TerrainData(int chunks, int chunkQuads, float cellSize, float[] heights, TerrainPalette palette, string key)
    {
        if (chunkQuads % LodSteps[^1] != 0) throw new ArgumentException($"chunk size must be a multiple of {LodSteps[^1]}", nameof(chunkQuads));
        Chunks = chunks;
        ChunkQuads = chunkQuads;
        CellSize = cellSize;
        Palette = palette;
        Key = key;
        Quads = chunks * chunkQuads;
        if (heights.Length != (Quads + 1) * (Quads + 1)) throw new ArgumentException("height count does not match the grid", nameof(heights));
        _heights = heights;
        MinHeight = heights.Min();
        MaxHeight = heights.Max();
        _chunkMeshes = new Mesh?[chunks * chunks * LodSteps.Length];
    }

    public int Chunks { get; }
    public int ChunkQuads { get; }
    public int Quads { get; }
    public float CellSize { get; }
    public TerrainPalette Palette { get; }
    public string Key { get; }

    /// <summary>Width and depth in metres.</summary>
    public float Extent => Quads * CellSize;

    public float MinHeight { get; }
    public float MaxHeight { get; }

    /// <summary>
    /// Rolling ground from fractal noise: <paramref name="hills"/> metres of hills, a ridged range toward
    /// the far edge, and a flatter middle where <paramref name="flatRadius"/> says (0: none).
    /// </summary>
    public static TerrainData FromNoise(int seed, int chunks, int chunkQuads, float cellSize, float hills, TerrainPalette palette, float flatRadius = 0, float mountains = 0)
    {
        var quads = chunks * chunkQuads;
        var n = quads + 1;
        var noise = new Noise(seed);
        var heights = new float[n * n];
        var half = quads * cellSize / 2f;
        // rows are independent; a large field is made on every core
        Parallel.For(0, n, z =>
        {
            for (var x = 0; x < n; x++)
            {
                var wx = x * cellSize - half;
                var wz = z * cellSize - half;
                var h = noise.Fractal(wx / 180f, wz / 180f, 5) * hills;
                if (mountains > 0)
                {
                    // a range rising toward the far side (−Z), so a camera looking that way sees a skyline
                    var far = Math.Clamp((-wz / half - 0.2f) / 0.8f, 0f, 1f);
                    h += noise.Ridged(wx / 120f + 40, wz / 120f) * mountains * far * far;
                }
                if (flatRadius > 0)
                {
                    var d = MathF.Sqrt(wx * wx + wz * wz) / flatRadius;
                    var keep = Math.Clamp((d - 0.6f) / 0.8f, 0f, 1f);
                    h *= 0.15f + 0.85f * keep * keep;
                }
                heights[z * n + x] = h;
            }
        });
        return new TerrainData(chunks, chunkQuads, cellSize, heights, palette, $"terrain:{seed}:{chunks}:{chunkQuads}:{cellSize}:{hills}:{flatRadius}:{mountains}:{palette.GetHashCode()}");
    }

    private float Sample(int x, int z)
    {
        x = Math.Clamp(x, 0, Quads);
        z = Math.Clamp(z, 0, Quads);
        return _heights[z * (Quads + 1) + x];
    }

    /// <summary>Ground height at a point in the terrain's own space (bilinear between samples).</summary>
    public float HeightAt(float x, float z)
    {
        var half = Extent / 2f;
        var gx = Math.Clamp((x + half) / CellSize, 0, Quads);
        var gz = Math.Clamp((z + half) / CellSize, 0, Quads);
        var x0 = (int)MathF.Floor(gx);
        var z0 = (int)MathF.Floor(gz);
        var fx = gx - x0;
        var fz = gz - z0;
        var a = Sample(x0, z0) + (Sample(x0 + 1, z0) - Sample(x0, z0)) * fx;
        var b = Sample(x0, z0 + 1) + (Sample(x0 + 1, z0 + 1) - Sample(x0, z0 + 1)) * fx;
        return a + (b - a) * fz;
    }

    public Vector3 NormalAt(float x, float z)
    {
        var e = CellSize;
        var dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        var dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }

    /// <summary>Bounds of one chunk in the terrain's own space.</summary>
    public (Vector3 Min, Vector3 Max) ChunkBounds(int cx, int cz)
    {
        var mesh = ChunkMesh(cx, cz, 0);
        return (mesh.BoundsMin, mesh.BoundsMax);
    }

    /// <summary>
    /// How far, in metres, the chunk's ground at a level of detail strays from the full height field at worst.
    /// Flat ground has no error at any level, so it can be drawn coarse even near the camera.
    /// </summary>
    public float LodError(int cx, int cz, int lod)
    {
        lock (_errors)
        {
            if (_errors.Length == 0) _errors = ComputeErrors();
            return _errors[(cz * Chunks + cx) * LodSteps.Length + lod];
        }
    }

    private float[] _errors = [];

    private float[] ComputeErrors()
    {
        var errors = new float[Chunks * Chunks * LodSteps.Length];
        for (var cz = 0; cz < Chunks; cz++)
            for (var cx = 0; cx < Chunks; cx++)
                for (var lod = 1; lod < LodSteps.Length; lod++)
                {
                    var step = LodSteps[lod];
                    var worst = 0f;
                    for (var j = 0; j <= ChunkQuads; j++)
                        for (var i = 0; i <= ChunkQuads; i++)
                        {
                            int gx = cx * ChunkQuads + i, gz = cz * ChunkQuads + j;
                            int x0 = cx * ChunkQuads + i / step * step, z0 = cz * ChunkQuads + j / step * step;
                            float fx = (gx - x0) / (float)step, fz = (gz - z0) / (float)step;
                            var a = Sample(x0, z0) + (Sample(x0 + step, z0) - Sample(x0, z0)) * fx;
                            var b = Sample(x0, z0 + step) + (Sample(x0 + step, z0 + step) - Sample(x0, z0 + step)) * fx;
                            worst = MathF.Max(worst, MathF.Abs(Sample(gx, gz) - (a + (b - a) * fz)));
                        }
                    // a coarser level never claims to be better than a finer one
                    errors[(cz * Chunks + cx) * LodSteps.Length + lod] = MathF.Max(worst, errors[(cz * Chunks + cx) * LodSteps.Length + lod - 1]);
                }
        return errors;
    }

    /// <summary>The mesh of a chunk at a level of detail (index into <see cref="LodSteps"/>), made on first use; safe from any thread.</summary>
    public Mesh ChunkMesh(int cx, int cz, int lod)
    {
        var slot = (cz * Chunks + cx) * LodSteps.Length + lod;
        lock (_chunkMeshes)
        {
            if (_chunkMeshes[slot] is { } made) return made;
        }
        var mesh = BuildChunk(cx, cz, LodSteps[lod]);
        lock (_chunkMeshes) return _chunkMeshes[slot] ??= mesh;
    }

    private Mesh BuildChunk(int cx, int cz, int step)
    {
        var count = ChunkQuads / step + 1;
        var half = Extent / 2f;
        var skirt = CellSize * step * 1.5f + 0.5f;
        var positions = new List<Vector3>(count * count + count * 8);
        var normals = new List<Vector3>(positions.Capacity);
        var colors = new List<Color>(positions.Capacity);
        var uvs = new List<Vector2>(positions.Capacity);
        var indices = new List<int>(ChunkQuads / step * (ChunkQuads / step) * 6 + count * 24);
        var x0 = cx * ChunkQuads;
        var z0 = cz * ChunkQuads;
        for (var j = 0; j < count; j++)
            for (var i = 0; i < count; i++)
            {
                var gx = x0 + i * step;
                var gz = z0 + j * step;
                var p = new Vector3(gx * CellSize - half, Sample(gx, gz), gz * CellSize - half);
                var nrm = GridNormal(gx, gz);
                positions.Add(p);
                normals.Add(nrm);
                colors.Add(ColorFor(p, nrm, gx, gz));
                uvs.Add(new Vector2(p.X / 8f, p.Z / 8f));
            }
        for (var j = 0; j < count - 1; j++)
            for (var i = 0; i < count - 1; i++)
            {
                var a = j * count + i;
                var b = a + 1;
                var c = a + count;
                var d = c + 1;
                // counter-clockwise seen from above
                indices.AddRange([a, c, b, b, c, d]);
            }
        // skirts hang down from the four edges, facing out, so neighbours at other levels leave no gaps to see through
        void Skirt(Func<int, int> edgeIndex, bool flip)
        {
            var start = positions.Count;
            for (var k = 0; k < count; k++)
            {
                var top = edgeIndex(k);
                positions.Add(positions[top] - new Vector3(0, skirt, 0));
                normals.Add(normals[top]);
                colors.Add(colors[top]);
                uvs.Add(uvs[top]);
            }
            for (var k = 0; k < count - 1; k++)
            {
                int t0 = edgeIndex(k), t1 = edgeIndex(k + 1), b0 = start + k, b1 = start + k + 1;
                if (flip) indices.AddRange([t0, b0, t1, t1, b0, b1]);
                else indices.AddRange([t0, t1, b0, t1, b1, b0]);
            }
        }
        Skirt(k => k, flip: false);                          // near edge (lowest z), facing −Z
        Skirt(k => (count - 1) * count + k, flip: true);     // far edge (highest z), facing +Z
        Skirt(k => k * count, flip: true);                   // lowest x, facing −X
        Skirt(k => k * count + count - 1, flip: false);      // highest x, facing +X
        return new Mesh
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            TexCoords = uvs.ToArray(),
            Indices = indices.ToArray(),
            Key = $"{Key}:chunk:{cx}:{cz}:{step}",
        }.ComputeBounds();
    }

    private Vector3 GridNormal(int gx, int gz)
    {
        var dx = Sample(gx + 1, gz) - Sample(gx - 1, gz);
        var dz = Sample(gx, gz + 1) - Sample(gx, gz - 1);
        return Vector3.Normalize(new Vector3(-dx, 2 * CellSize, -dz));
    }

    private Color ColorFor(Vector3 p, Vector3 normal, int gx, int gz)
    {
        var range = MathF.Max(1f, MaxHeight - MinHeight);
        var t = (p.Y - MinHeight) / range;
        var c = t < 0.5f ? Color.Lerp(Palette.Low, Palette.Mid, t * 2) : Color.Lerp(Palette.Mid, Palette.High, (t - 0.5f) * 2);
        var steep = 1f - normal.Y;
        c = Color.Lerp(c, Palette.Rock, Math.Clamp((steep - 0.12f) * 5f, 0f, 1f));
        if (Palette.Peak is { } peak && p.Y > Palette.PeakHeight && normal.Y > 0.8f) c = Color.Lerp(c, peak, Math.Clamp((p.Y - Palette.PeakHeight) / 6f, 0, 1));
        // a little speckle keeps large slopes from looking flat
        return c.Scale(0.94f + 0.12f * Noise.Hash01(gx, gz, 5));
    }
}

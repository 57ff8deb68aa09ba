using System.Numerics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Rendering.Procedural;

namespace Tamsyrn.Game.Scenes.Areas;

/// <summary>
/// The ground of the four mission areas: a height field per area (in area coordinates, metres) and the grid it is
/// drawn with. <see cref="Surface"/> follows the drawn triangles exactly, so what stands on it touches the ground.
/// </summary>
public static class AreaTerrain
{
    /// <summary>Width of an area's ground, centred on its origin.</summary>
    public const float Size = 1600f;

    /// <summary>Cells along one side of the ground grid.</summary>
    public const int Cells = 64;

    /// <summary>Chunks along one side; each chunk is one mesh with the scenery standing on it.</summary>
    public const int Chunks = 4;

    public const float CellSize = Size / Cells;

    /// <summary>The height field of an area, smooth, before it is cut into triangles.</summary>
    public static float Height(string area, float x, float z)
    {
        var r = MathF.Sqrt(x * x + z * z);
        var angle = MathF.Atan2(z, x);
        var edge = SmoothStep(470f, 790f, r);
        switch (area)
        {
            case "forest":
                return 6f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.009f)
                    + 3f * MathF.Sin((x + z) * 0.021f)
                    + edge * 55f * (0.6f + 0.4f * MathF.Sin(angle * 5f));
            case "desert":
                {
                    var dunes = SmoothStep(190f, 330f, r) * (5f + 4f * MathF.Sin(x * 0.013f + z * 0.007f));
                    return 1.2f * MathF.Sin(x * 0.02f) * MathF.Sin(z * 0.017f) + dunes + edge * 35f * (0.7f + 0.3f * MathF.Sin(angle * 3f));
                }
            case "harbour":
                {
                    var land = 2.5f + 0.4f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f);
                    var shore = SmoothStep(70f, 110f, z);
                    var hills = SmoothStep(-260f, -620f, z) * 45f + SmoothStep(520f, 790f, MathF.Abs(x)) * 40f * (1f - shore);
                    return land * (1f - shore) - 7f * shore + hills;
                }
            default: // snow
                return 8f * MathF.Sin(x * 0.008f) * MathF.Cos(z * 0.011f + 0.5f)
                    + 4f * MathF.Sin((x - z) * 0.017f)
                    + edge * 110f * (0.5f + 0.5f * MathF.Abs(MathF.Sin(angle * 3f)));
        }
    }

    /// <summary>The grid cell under (x, z) and where in it the point lies (0 to 1 along each side).</summary>
    private static (int X, int Z, float Fx, float Fz) Cell(float x, float z)
    {
        var gx = Math.Clamp((x + Size / 2f) / CellSize, 0f, Cells - 1e-4f);
        var gz = Math.Clamp((z + Size / 2f) / CellSize, 0f, Cells - 1e-4f);
        return ((int)gx, (int)gz, gx - (int)gx, gz - (int)gz);
    }

    /// <summary>The height of the drawn ground at (x, z), interpolated over the grid's triangles.</summary>
    public static float Surface(string area, float x, float z)
    {
        var half = Size / 2f;
        var (ix, iz, fx, fz) = Cell(x, z);
        float H(int cx, int cz) => Height(area, -half + cx * CellSize, -half + cz * CellSize);
        var ha = H(ix, iz);
        var hb = H(ix + 1, iz);
        var hc = H(ix, iz + 1);
        var hd = H(ix + 1, iz + 1);
        // the grid splits each cell along the diagonal from (x+1, z) to (x, z+1)
        return fx + fz <= 1f
            ? ha + (hb - ha) * fx + (hc - ha) * fz
            : hd + (hc - hd) * (1f - fx) + (hb - hd) * (1f - fz);
    }

    /// <summary>True when nothing of the ground rises into the line from <paramref name="from"/> to <paramref name="to"/> (area coordinates).</summary>
    public static bool ClearLine(string area, Vector3 from, Vector3 to, float margin = 0.4f)
    {
        var length = Vector3.Distance(from, to);
        var steps = Math.Max(2, (int)(length / 4f));
        for (var i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            if (Surface(area, p.X, p.Z) > p.Y - margin) return false;
        }
        return true;
    }

    /// <summary>The colour of the ground at a height and slope (0 flat, 1 vertical).</summary>
    /// <summary>The ground's colour at a height and slope (1 − the normal's upward part), before patches.</summary>
    public static Color GroundColor(string area, float height, float slope)
    {
        switch (area)
        {
            case "forest":
                var meadow = height > 30f ? Color.Lerp(new Color(80, 104, 62), new Color(120, 118, 104), (height - 30f) / 30f)
                    : Color.Lerp(new Color(68, 102, 50), new Color(92, 120, 58), 0.5f + 0.5f * MathF.Sin(height * 0.7f));
                return Color.Lerp(meadow, new Color(108, 100, 86), SmoothStep(0.28f, 0.4f, slope));
            case "desert":
                var sand = Color.Lerp(new Color(192, 162, 116), new Color(206, 178, 132), 0.5f + 0.5f * MathF.Sin(height * 0.9f));
                return Color.Lerp(sand, new Color(168, 128, 88), SmoothStep(0.24f, 0.36f, slope));
            case "harbour":
                return height < -0.5f ? new Color(70, 86, 92) : height < 1.2f ? new Color(150, 142, 120)
                    : height > 8f ? Color.Lerp(new Color(92, 108, 78), new Color(110, 112, 100), slope) : new Color(122, 124, 120);
            default:
                var snow = Color.Lerp(new Color(206, 214, 226), new Color(232, 238, 246), 0.5f + 0.5f * MathF.Sin(height * 0.5f));
                return Color.Lerp(snow, new Color(122, 128, 138), SmoothStep(0.38f, 0.52f, slope));
        }
    }

    private static readonly Noise Patches = new(4177);

    /// <summary>
    /// The ground's colour at a point: <see cref="GroundColor(string, float, float)"/> broken up by patches a hundred
    /// metres or so across (drier grass, redder sand, wet gravel, blue-shadowed snow) and a finer mottle, so wide
    /// slopes are never one flat colour.
    /// </summary>
    public static Color GroundColor(string area, float x, float z, float height, float slope)
    {
        var c = GroundColor(area, height, slope);
        if (area == "harbour" && height < -0.5f) return c;
        var patch = SmoothStep(-0.15f, 0.45f, Patches.Fractal(x / 140f, z / 140f, 3));
        var mottle = Patches.Sample(x / 37f + 19.3f, z / 37f - 7.1f);
        var other = area switch
        {
            "forest" => new Color(126, 128, 74),
            "desert" => new Color(184, 138, 96),
            "harbour" => new Color(104, 112, 96),
            _ => new Color(192, 204, 224),
        };
        return Color.Lerp(c, other, patch * 0.7f).Scale(1f + 0.1f * mottle);
    }

    /// <summary>
    /// The drawn ground at a point, as its triangles give it: the height, the normal and the colour there, each
    /// interpolated from the grid's corners as the renderer does, so a mark laid on it meets it without a seam.
    /// </summary>
    public static (float Height, Vector3 Normal, Color Color) Ground(string area, float x, float z)
    {
        var half = Size / 2f;
        var (ix, iz, fx, fz) = Cell(x, z);
        (float H, Vector3 N, Color C) Corner(int cx, int cz)
        {
            var wx = -half + cx * CellSize;
            var wz = -half + cz * CellSize;
            var h = Height(area, wx, wz);
            var dx = Height(area, wx + CellSize, wz) - Height(area, wx - CellSize, wz);
            var dz = Height(area, wx, wz + CellSize) - Height(area, wx, wz - CellSize);
            var n = Vector3.Normalize(new Vector3(-dx, 2f * CellSize, -dz));
            return (h, n, GroundColor(area, wx, wz, h, 1f - n.Y));
        }
        // the same split of each cell as the drawn grid: along the diagonal from (x+1, z) to (x, z+1)
        var (o, wu, wv) = fx + fz <= 1f ? (Corner(ix, iz), fx, fz) : (Corner(ix + 1, iz + 1), 1f - fx, 1f - fz);
        var (u, v) = fx + fz <= 1f ? (Corner(ix + 1, iz), Corner(ix, iz + 1)) : (Corner(ix, iz + 1), Corner(ix + 1, iz));
        var wo = 1f - wu - wv;
        var height = o.H * wo + u.H * wu + v.H * wv;
        var normal = Vector3.Normalize(o.N * wo + u.N * wu + v.N * wv);
        var color = new Color(
            (byte)(o.C.R * wo + u.C.R * wu + v.C.R * wv + 0.5f),
            (byte)(o.C.G * wo + u.C.G * wu + v.C.G * wv + 0.5f),
            (byte)(o.C.B * wo + u.C.B * wu + v.C.B * wv + 0.5f));
        return (height, normal, color);
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

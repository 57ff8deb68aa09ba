/*
 * Builds greyish detail textures from arithmetic and seeded noise, with no image files. Each
 * public method supplies a per-pixel colour function and a key holding its parameters, and passes
 * both to Cached, which paints only when the key is new. Equal arguments therefore yield one
 * shared TextureData, so writing to its pixels or host handle affects every holder.
 */
namespace Tamsyrn.Engine.Rendering.Procedural;

/// <summary>
/// Textures made in code (RGBA8, tiling). Most are light grey detail patterns meant to be multiplied with
/// vertex or material colours; each is made once per size.
/// </summary>
public static class Textures
{
    private static readonly Dictionary<string, TextureData> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Integer division gives each pixel its cell, and the parity of the cell sum picks the colour:
    /// at the defaults, pixel (8, 0) is in cell (1, 0), sum 1, so it takes b.
    /// </summary>
    public static TextureData Checker(int size = 64, int cells = 8, Color? a = null, Color? b = null) =>
        Cached($"tex:checker:{size}:{cells}:{a}:{b}", size, (x, y) =>
            ((x * cells / size + y * cells / size) & 1) == 0 ? a ?? new Color(235, 235, 235) : b ?? new Color(170, 170, 170));

    /// <summary>Grainy ground detail around light grey; tiles seamlessly.</summary>
    public static TextureData Ground(int size = 128) => Cached($"tex:ground:{size}", size, (x, y) =>
    {
        // coarse cells of wrapped hash values, smoothly blended, plus per-pixel grain
        const int cells = 8;
        var fx = x * cells / (float)size;
        var fy = y * cells / (float)size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        // Smoothstep weights have zero slope at 0 and 1, so no creases show along cell borders.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // The modulus makes cell 8 read cell 0, so the last column and row blend back into the
        // first.
        float H(int cx, int cy) => Noise.Hash01(cx % cells, cy % cells, 3);
        var coarse = (H(x0, y0) * (1 - tx) + H(x0 + 1, y0) * tx) * (1 - ty) + (H(x0, y0 + 1) * (1 - tx) + H(x0 + 1, y0 + 1) * tx) * ty;
        var v = (byte)Math.Clamp(190 + coarse * 40 + Noise.Hash01(x, y, 5) * 25, 0, 255);
        return new Color(v, v, v);
    });

    public static TextureData Bricks(int size = 128)
    {
        const int rows = 8, columns = 4;
        return Cached($"tex:bricks:{size}", size, (x, y) =>
        {
            var rowH = size / rows;
            var row = y / rowH;
            var colW = size / columns;
            // Odd rows move half a brick: at size 128 a brick is 32 wide, so the shift is 16.
            var shift = (row & 1) * colW / 2;
            var inRow = y % rowH;
            var inCol = (x + shift) % colW;
            if (inRow < 2 || inCol < 2) return new Color(190, 190, 186);
            // The hash takes the brick's column and row, not the pixel, so the tone is constant
            // within a brick.
            var v = (byte)(200 + 40 * Noise.Hash01((x + shift) / colW, row, 9));
            return new Color(v, (byte)(v * 0.92f), (byte)(v * 0.88f));
        });
    }

    public static TextureData Planks(int size = 128)
    {
        var noise = new Noise(23);
        return Cached($"tex:planks:{size}", size, (x, y) =>
        {
            var plank = x / (size / 6);
            if (x % (size / 6) < 2) return new Color(150, 140, 130);
            // The plank term jumps the noise between boards, so grain does not run across a gap.
            var grain = noise.Sample(x / 40f + plank * 3, y / 6f) * 0.5f + 0.5f;
            var v = (byte)(190 + 50 * grain);
            return new Color(v, (byte)(v * 0.95f), (byte)(v * 0.9f));
        });
    }

    /// <summary>Three-tone blotches for uniforms and vehicles.</summary>
    public static TextureData Camouflage(int size = 128)
    {
        var noise = new Noise(31);
        return Cached($"tex:camo:{size}", size, (x, y) =>
        {
            var n = noise.Fractal(x / 24f, y / 24f, 3);
            return n > 0.15f ? new Color(150, 150, 140) : n > -0.1f ? new Color(215, 215, 205) : new Color(250, 250, 245);
        });
    }

    /// <summary>A white disc fading to transparent at its edge (billboards, glows, muzzle flashes).</summary>
    public static TextureData SoftDot(int size = 64) => Cached($"tex:softdot:{size}", size, (x, y) =>
    {
        var dx = (x + 0.5f) / size * 2 - 1;
        var dy = (y + 0.5f) / size * 2 - 1;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        // Corners lie further than 1 from the centre, so the clamp keeps them fully transparent;
        // halfway out, squaring gives alpha 63.
        var a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(255, 255, 255, (byte)(a * a * 255));
    });

    private static TextureData Cached(string key, int size, Func<int, int, Color> pixel)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var found)) return found;
        }
        var texture = TextureData.Paint(key, size, size, pixel);
        // Painting runs outside the lock, so two threads may paint the same key; the second look
        // makes the later one return the stored texture and drop its own.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var raced)) return raced;
            Cache[key] = texture;
        }
        return texture;
    }
}

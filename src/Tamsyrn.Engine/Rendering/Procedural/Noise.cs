/*
 * Produces repeatable variation in two ways: smooth gradient noise from a seeded instance, and
 * stateless integer hashes. The constructor shuffles a table once and Sample only reads it,
 * blending four corner gradients per point. Fractal and Ridged call Sample at rising frequencies
 * and divide by the summed weights. Hash01 and Hash2 are static and need no instance.
 */
using System.Numerics;

namespace Tamsyrn.Engine.Rendering.Procedural;

/// <summary>Seeded 2D gradient noise and fractal sums of it; the same seed gives the same field everywhere.</summary>
public sealed class Noise
{
    /// <summary>
    /// Holds the 256-entry permutation twice, so the nested lookups need no wrap: the largest index
    /// is 255 + 255 + 1 = 511.
    /// </summary>
    private readonly int[] _perm = new int[512];

    public Noise(int seed)
    {
        var p = new int[256];
        for (var i = 0; i < 256; i++) p[i] = i;
        var rng = new Random(seed);
        for (var i = 255; i > 0; i--)
        {
            // Next excludes its bound, so i + 1 lets an entry stay in place, which an even shuffle
            // needs.
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (var i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>Gradient noise at (x, y), roughly −1..1, smooth, zero at integer points.</summary>
    public float Sample(float x, float y)
    {
        // Floor keeps negatives continuous where a bare cast would round towards zero: x = -0.25
        // gives xi = -1, xf = 0.75 and x0 = 255. The mask below repeats the field every 256 units.
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var xf = x - xi;
        var yf = y - yi;
        var x0 = xi & 255;
        var y0 = yi & 255;
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = _perm[_perm[x0] + y0];
        var ab = _perm[_perm[x0] + y0 + 1];
        var ba = _perm[_perm[x0 + 1] + y0];
        var bb = _perm[_perm[x0 + 1] + y0 + 1];
        var l1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var l2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        return Lerp(l1, l2, v) * 1.41f;
    }

    /// <summary>Sum of <paramref name="octaves"/> layers, each twice as fine and <paramref name="gain"/> as strong; about −1..1.</summary>
    public float Fractal(float x, float y, int octaves = 5, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (var i = 0; i < octaves; i++)
        {
            // The shift per octave keeps the zeros at integer points from lining up across
            // octaves.
            sum += Sample(x * freq + i * 17.3f, y * freq - i * 9.1f) * amp;
            norm += amp;
            amp *= gain;
            freq *= lacunarity;
        }
        // Needs at least one octave, as 0 / 0 gives NaN; the defaults divide by 1.9375.
        return sum / norm;
    }

    /// <summary>Ridged fractal (sharp crests), 0..1.</summary>
    public float Ridged(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, freq = 1, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            // Highest where the noise crosses zero, so crests follow its sign changes; squaring
            // narrows them.
            var n = 1f - MathF.Abs(Sample(x * freq + i * 31.7f, y * freq + i * 3.3f));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
        }
        return sum / norm;
    }

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    /// <summary>A repeatable pseudo-random value 0..1 for an integer cell (scatter placement).</summary>
    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the result stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static Vector2 Hash2(int x, int y, int seed) => new(Hash01(x, y, seed), Hash01(x, y, seed + 101));
}

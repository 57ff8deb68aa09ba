using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>
/// A piece of a picture, in texels: where it holds something that is not fully clear. <see cref="Black"/>: every
/// texel it holds, and every one smooth scaling reads beside them, is opaque black.
/// </summary>
internal readonly record struct TexelRect(int X, int Y, int Width, int Height, bool Black = false);

/// <summary>
/// The parts of a large picture worth drawing: a picture that is mostly clear (a lens with its rim and thin lines)
/// drawn whole blends every texel of its square, though the clear ones change nothing. Its rows are taken in
/// strips, and each strip is cut to the runs of columns holding a texel that is not fully clear, widened by a margin
/// so that smooth scaling still reads the same neighbours at every edge: drawn piece by piece, the picture comes out
/// the same, pixel for pixel.
/// </summary>
internal static class SeeThroughSpans
{
    /// <summary>Rows in one strip.</summary>
    public const int StripRows = 8;

    /// <summary>Clear texels kept around each piece, for smooth scaling.</summary>
    public const int Margin = 2;

    /// <summary>Pictures smaller than this many texels are drawn whole.</summary>
    public const int SmallestArea = 128 * 128;

    /// <summary>Runs of opaque black narrower than this many texels stay part of the piece about them.</summary>
    public const int NarrowestBlack = 8;

    /// <summary>
    /// The pieces of <paramref name="texture"/> to draw, or null when the whole picture is to be drawn (small, or
    /// the pieces would cover most of it anyway).
    /// </summary>
    public static TexelRect[]? Find(TextureData texture)
    {
        var (w, h) = (texture.Width, texture.Height);
        if (w * h < SmallestArea || texture.Pixels.Length < w * h * 4) return null;
        var pixels = texture.Pixels;
        var pieces = new List<TexelRect>();
        var used = new bool[w];
        var mixed = new bool[w];
        var area = 0L;
        for (var y0 = 0; y0 < h; y0 += StripRows)
        {
            // the strip reaches into its neighbours by the margin, so a texel just above or below still counts
            var from = Math.Max(0, y0 - Margin);
            var to = Math.Min(h, y0 + StripRows + Margin);
            Array.Clear(used);
            Array.Clear(mixed);
            for (var y = from; y < to; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = (y * w + x) * 4;
                    var black = pixels[i] == 0 && pixels[i + 1] == 0 && pixels[i + 2] == 0 && pixels[i + 3] == 255;
                    if (pixels[i + 3] == 0 || !black)
                        for (var m = Math.Max(0, x - Margin); m <= Math.Min(w - 1, x + Margin); m++)
                        {
                            // a clear texel makes its neighbours' blend read less than black, so it counts against black too
                            mixed[m] = true;
                            if (pixels[i + 3] != 0) used[m] = true;
                        }
                    else for (var m = Math.Max(0, x - Margin); m <= Math.Min(w - 1, x + Margin); m++) used[m] = true;
                }
            var rows = Math.Min(StripRows, h - y0);
            for (var x = 0; x < w;)
            {
                if (!used[x]) { x++; continue; }
                var start = x;
                while (x < w && used[x]) x++;
                area += (long)(x - start) * rows;
                AddRun(pieces, mixed, start, x, y0, rows);
            }
        }
        // a picture that is mostly not clear gains nothing from being cut up
        return area * 10 > (long)w * h * 9 ? null : pieces.ToArray();
    }

    /// <summary>A run of columns of one strip, as pieces: its stretches of opaque black apart from the rest.</summary>
    private static void AddRun(List<TexelRect> pieces, bool[] mixed, int start, int end, int y0, int rows)
    {
        for (var x = start; x < end;)
        {
            var from = x;
            var black = !mixed[x];
            while (x < end && !mixed[x] == black) x++;
            // a narrow stretch of black is not worth a piece of its own
            if (black && x - from < NarrowestBlack) black = false;
            if (!black && pieces.Count > 0 && pieces[^1] is { Black: false } last && last.Y == y0 && last.X + last.Width == from)
                pieces[^1] = last with { Width = x - last.X };
            else pieces.Add(new TexelRect(from, y0, x - from, rows, black));
        }
    }
}

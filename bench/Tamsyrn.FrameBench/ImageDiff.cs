/*
 * Measures the difference between two image files of equal size, pixel by pixel, and returns the
 * figures by name. Compare loads both through raylib, brings them to one pixel layout, gathers
 * counts, sums and a bounding box in a single pass, and frees both images however it ends.
 */
using Raylib_cs;

/// <summary>How far apart two screenshots are: the pixels that differ (how many, what share), the mean and largest channel difference.</summary>
internal static class ImageDiff
{
    public static unsafe Dictionary<string, object> Compare(string a, string b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            // One index addresses both buffers below, so unequal sizes would pair the wrong pixels
            // or read past the end.
            if (first.Width != second.Width || first.Height != second.Height)
                throw new InvalidOperationException($"{a} is {first.Width}x{first.Height}, {b} is {second.Width}x{second.Height}");
            // The loop assumes four bytes per pixel. Conversion may replace the buffer, so the
            // data pointers are taken only afterwards.
            Raylib.ImageFormat(ref first, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref second, PixelFormat.UncompressedR8G8B8A8);
            var p = (byte*)first.Data;
            var q = (byte*)second.Data;
            long pixels = (long)first.Width * first.Height, differing = 0, over8 = 0, sum = 0;
            var largest = 0;
            // Starting values that any pixel replaces; right stays -1 when nothing differs, which
            // the result reports as "none".
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            for (long i = 0; i < pixels; i++)
            {
                var worst = 0;
                // Compares red, green and blue and leaves out alpha. For (10, 20, 30) against (12,
                // 20, 21) the sum grows by 11 and the worst is 9, so the pixel also counts as over
                // 8.
                for (var c = 0; c < 3; c++)
                {
                    var d = Math.Abs(p[i * 4 + c] - q[i * 4 + c]);
                    sum += d;
                    worst = Math.Max(worst, d);
                }
                if (worst > 0)
                {
                    differing++;
                    var (x, y) = ((int)(i % first.Width), (int)(i / first.Width));
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
                if (worst > 8) over8++;
                largest = Math.Max(largest, worst);
            }
            return new Dictionary<string, object>
            {
                ["a"] = Path.GetFileName(a),
                ["b"] = Path.GetFileName(b),
                ["differingPixels"] = differing,
                ["differingPercent"] = Math.Round(100.0 * differing / pixels, 3),
                ["over8Percent"] = Math.Round(100.0 * over8 / pixels, 3),
                ["meanChannelDifference"] = Math.Round(sum / (3.0 * pixels), 4),
                ["largestChannelDifference"] = largest,
                ["differingArea"] = right < 0 ? "none" : $"{left},{top} to {right},{bottom}",
            };
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}

/*
 * Paints each app icon pixel by pixel from a formula and keeps the result for later requests. Icon
 * looks the id up, and the first request for it runs Paint, which calls the icon's own colour
 * function and cuts the result to a rounded square. Those functions take u and v from 0 to 1, with
 * v growing downwards, and layer their shapes by overwriting the colour, so a later test covers an
 * earlier one.
 */
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Promo;

/// <summary>The icons of our studio's apps, painted by the game (no picture files).</summary>
internal static class PromoArt
{
    public const int Size = 96;

    private static readonly Dictionary<string, Lazy<TextureData>> Icons = new(StringComparer.Ordinal)
    {
        ["org.tamsyrn.Ridgeline"] = new(() => Paint("promo-ridgeline", Ridgeline)),
        ["org.tamsyrn.HarbourWatch"] = new(() => Paint("promo-harbourwatch", HarbourWatch)),
        ["org.tamsyrn.Frostline"] = new(() => Paint("promo-frostline", Frostline)),
    };

    /// <summary>
    /// Returns null for an id without an icon; ids are compared case-sensitively.
    /// </summary>
    public static TextureData? Icon(string id) => Icons.TryGetValue(id, out var icon) ? icon.Value : null;

    private static TextureData Paint(string key, Func<float, float, Color> body) =>
        TextureData.Paint(key, Size, Size, (x, y) =>
        {
            // Samples the pixel's centre: pixel 0 gives 0.5 / 96, about 0.005.
            var u = (x + 0.5f) / Size;
            var v = (y + 0.5f) / Size;
            // rounded square with a soft edge
            var dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.32f, 0);
            var dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.32f, 0);
            // Distance outside the rounded edge, negative or zero within it. The straight sides
            // lie 0.32 + 0.16 = 0.48 from the centre, and alpha fades over the next 0.01: at d =
            // 0.005 it is 127.
            var d = MathF.Sqrt(dx * dx + dy * dy) - 0.16f;
            if (d > 0.01f) return Color.Clear;
            var c = body(u, v);
            return d > 0 ? c.WithAlpha((byte)(255 * (1 - d / 0.01f))) : c;
        });

    private static Color Ridgeline(float u, float v)
    {
        var c = Color.Lerp(new Color(70, 130, 210), new Color(190, 220, 245), v);
        // The summit is at u = 0.42, v = 0.28, and the slope reaches its base of 0.78 about 0.385
        // to either side.
        var peak = 0.78f - 0.5f * MathF.Max(0, 1 - MathF.Abs(u - 0.42f) * 2.6f);
        var second = 0.8f - 0.32f * MathF.Max(0, 1 - MathF.Abs(u - 0.76f) * 3.4f);
        if (v > second) c = new Color(92, 104, 124);
        if (v > peak) c = v < peak + 0.09f ? new Color(245, 248, 252) : new Color(70, 80, 100);
        if (v > 0.82f) c = new Color(46, 96, 60);
        return c;
    }

    private static Color HarbourWatch(float u, float v)
    {
        var c = Color.Lerp(new Color(18, 30, 62), new Color(52, 70, 120), v);
        // the beam
        var beam = MathF.Abs((v - 0.3f) - (u - 0.5f) * 0.35f);
        if (u > 0.5f && beam < 0.05f + (u - 0.5f) * 0.12f) c = Color.Lerp(c, new Color(255, 226, 120), 0.7f);
        // the tower, striped red and white, narrowing upwards
        var half = 0.07f + (v - 0.3f) * 0.08f;
        // The stripes are 0.1 high: v = 0.45 gives index 1, which is white. The half width grows
        // from 0.07 at the top to 0.11 at the foot.
        if (v > 0.3f && v < 0.8f && MathF.Abs(u - 0.5f) < half)
            c = (int)((v - 0.3f) / 0.1f) % 2 == 0 ? new Color(210, 52, 48) : new Color(245, 245, 240);
        if (v > 0.22f && v <= 0.3f && MathF.Abs(u - 0.5f) < 0.06f) c = new Color(255, 220, 110);
        if (v > 0.8f) c = Color.Lerp(new Color(30, 80, 130), new Color(20, 50, 90), (v - 0.8f) * 5);
        return c;
    }

    private static Color Frostline(float u, float v)
    {
        var c = Color.Lerp(new Color(150, 220, 245), new Color(60, 140, 200), v);
        var x = u - 0.5f;
        var y = v - 0.5f;
        var r = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x);
        // six arms of a snowflake
        var arm = MathF.Abs(MathF.Sin(a * 3)) * r;
        if (r < 0.34f && arm < 0.022f) c = new Color(250, 252, 255);
        if (r < 0.06f) c = new Color(250, 252, 255);
        return c;
    }
}

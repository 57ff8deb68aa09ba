using System.Numerics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>The HUD's pictures, painted in code once and shared: scope, reticles, hit markers, damage arcs.</summary>
public static class KitTextures
{
    private static readonly Lazy<TextureData> LazyScope = new(() => Paint("kit:scope", 512, 512, (x, y) => ScopePixel(x, y, dots: true)));
    private static readonly Lazy<TextureData> LazyScopeLines = new(() => Paint("kit:scope:lines", 512, 512, (x, y) => ScopePixel(x, y, dots: false)));
    private static readonly Lazy<TextureData[]> Arrows = new(() => Enumerable.Range(0, WindArrowSteps).Select(k => Paint($"kit:wind:{k}", 64, 64, (x, y) => ArrowPixel(x, y, k))).ToArray());

    /// <summary>Directions the wind arrow is painted in (every 22.5°).</summary>
    public const int WindArrowSteps = 16;
    private static readonly Lazy<TextureData> LazyCrosshair = new(() => Paint("kit:crosshair", 64, 64, CrosshairPixel));
    private static readonly Lazy<TextureData> Hit = new(() => Paint("kit:hit", 64, 64, (x, y) => CrossPixel(x, y, 64, 2.2f, 9f, 24f, new Color(255, 255, 255))));
    private static readonly Lazy<TextureData> Kill = new(() => Paint("kit:kill", 64, 64, (x, y) => CrossPixel(x, y, 64, 3.5f, 6f, 28f, new Color(255, 236, 170))));
    private static readonly Lazy<TextureData> Headshot = new(() => Paint("kit:headshot", 96, 96, HeadshotPixel));
    private static readonly Lazy<TextureData> LazyVignette = new(() => Paint("kit:vignette", 160, 90, VignettePixel));
    private static readonly Lazy<TextureData[]> Wedges = new(() => Enumerable.Range(0, 8).Select(k => Paint($"kit:wedge:{k}", 128, 128, (x, y) => WedgePixel(x, y, k))).ToArray());

    /// <summary>The radius of the scope picture's clear circle, as a share of its side (black beyond it).</summary>
    public const float LensRadiusShare = 0.49f;

    /// <summary>The scope: clear circle with a mil-dot reticle, black outside; drawn square over the view.</summary>
    public static TextureData Scope => LazyScope.Value;

    /// <summary>The scope with its crosshair and posts only: the mil marks are laid over it by the HUD for the zoom in use.</summary>
    public static TextureData ScopeLines => LazyScopeLines.Value;

    /// <summary>An arrow pointing <paramref name="degrees"/> clockwise from up (the nearest painted step).</summary>
    public static TextureData WindArrow(float degrees)
    {
        var k = (int)MathF.Round(degrees / (360f / WindArrowSteps));
        return Arrows.Value[((k % WindArrowSteps) + WindArrowSteps) % WindArrowSteps];
    }

    public static TextureData Crosshair => LazyCrosshair.Value;

    /// <summary>A hit: a thin white cross of four strokes.</summary>
    public static TextureData HitMarker => Hit.Value;

    /// <summary>A kill: a heavier, warmer cross.</summary>
    public static TextureData KillMarker => Kill.Value;

    /// <summary>A killing head shot: a red diamond ring round a cross, a different shape as well as colour.</summary>
    public static TextureData HeadshotMarker => Headshot.Value;

    /// <summary>Red at the screen edges when hurt.</summary>
    public static TextureData Vignette => LazyVignette.Value;

    /// <summary>A red arc pointing where damage came from: 0 ahead, then clockwise in eighths.</summary>
    public static TextureData DamageWedge(int eighth) => Wedges.Value[((eighth % 8) + 8) % 8];

    private static TextureData Paint(string key, int w, int h, Func<int, int, Color> pixel) => TextureData.Paint(key, w, h, pixel);

    private static byte A(float a) => (byte)Math.Clamp(a * 255f, 0f, 255f);

    private static Color ArrowPixel(int x, int y, int step)
    {
        // an arrow along +v (screen up when v points up), rotated clockwise by the step
        var angle = step * MathF.Tau / WindArrowSteps;
        var cx = x + 0.5f - 32f;
        var cy = 32f - (y + 0.5f);
        var u = cx * MathF.Cos(angle) - cy * MathF.Sin(angle);
        var v = cx * MathF.Sin(angle) + cy * MathF.Cos(angle);
        var shaft = MathF.Abs(u) < 3.2f && v > -24f && v < 8f;
        var head = v >= 6f && v < 26f && MathF.Abs(u) < (26f - v) * 0.65f;
        var inside = shaft || head;
        var edge = !inside && (MathF.Abs(u) < 5f && v > -26f && v < 8f || v >= 4f && v < 28f && MathF.Abs(u) < (28f - v) * 0.65f + 1.5f);
        return inside ? new Color(245, 245, 235, 240) : edge ? new Color(0, 0, 0, 150) : new Color(0, 0, 0, 0);
    }

    private static Color ScopePixel(int x, int y, bool dots)
    {
        const float size = 512f;
        var cx = x + 0.5f - size / 2f;
        var cy = y + 0.5f - size / 2f;
        var r = MathF.Sqrt(cx * cx + cy * cy);
        var radius = size * LensRadiusShare;
        // outside the lens: black, with a soft rim
        if (r > radius) return new Color(0, 0, 0, 255);
        var rim = Math.Clamp((r - (radius - 14f)) / 14f, 0f, 1f);
        var ax = MathF.Abs(cx);
        var ay = MathF.Abs(cy);
        var line = 0f;
        // fine crosshair lines, thick posts towards the rim
        if (ay < 1.1f && ax > 3f) line = 1f;
        if (ax < 1.1f && ay > 3f) line = 1f;
        if (ay < 3.5f && ax > radius * 0.55f) line = 1f;
        if (ax < 3.5f && ay > radius * 0.55f) line = 1f;
        // mil dots on both lines
        for (var k = 1; k <= 4 && dots; k++)
        {
            var d = k * 24f;
            if (Dot(ax - d, ay, 2.6f) || Dot(ax, ay - d, 2.6f)) line = 1f;
        }
        // range ticks under the centre for holdover
        for (var k = 1; k <= 4 && dots; k++)
        {
            var yy = cy - k * 12f;
            if (MathF.Abs(yy) < 0.8f && ax < 10f - k && cy > 0) line = 1f;
        }
        if (Dot(cx, cy, 1.1f)) return new Color(230, 30, 30, 230);
        var a = MathF.Max(line * 0.95f, rim * 0.85f);
        return new Color(0, 0, 0, A(a));
    }

    private static bool Dot(float dx, float dy, float radius) => dx * dx + dy * dy <= radius * radius;

    private static Color CrosshairPixel(int x, int y)
    {
        var cx = x + 0.5f - 32f;
        var cy = y + 0.5f - 32f;
        var ax = MathF.Abs(cx);
        var ay = MathF.Abs(cy);
        var core = (ay < 1f && ax is > 5f and < 16f) || (ax < 1f && ay is > 5f and < 16f) || Dot(cx, cy, 1.3f);
        if (core) return new Color(255, 255, 255, 235);
        var edge = (ay < 2f && ax is > 4f and < 17f) || (ax < 2f && ay is > 4f and < 17f) || Dot(cx, cy, 2.3f);
        return edge ? new Color(0, 0, 0, 150) : Color.Clear;
    }

    private static Color CrossPixel(int x, int y, int size, float thickness, float gap, float length, Color color)
    {
        var cx = x + 0.5f - size / 2f;
        var cy = y + 0.5f - size / 2f;
        // distance to the two diagonals, and how far along them
        var along1 = (cx + cy) / MathF.Sqrt(2f);
        var across1 = (cx - cy) / MathF.Sqrt(2f);
        var along2 = (cx - cy) / MathF.Sqrt(2f);
        var across2 = (cx + cy) / MathF.Sqrt(2f);
        bool On(float along, float across, float t) => MathF.Abs(across) < t && MathF.Abs(along) > gap && MathF.Abs(along) < length * 0.5f + gap * 0.5f;
        if (On(along1, across1, thickness) || On(along2, across2, thickness)) return color;
        if (On(along1, across1, thickness + 1.3f) || On(along2, across2, thickness + 1.3f)) return new Color(0, 0, 0, 160);
        return Color.Clear;
    }

    private static Color HeadshotPixel(int x, int y)
    {
        var red = new Color(240, 40, 36);
        var cx = x + 0.5f - 48f;
        var cy = y + 0.5f - 48f;
        // diamond ring: |x| + |y| near a radius
        var diamond = MathF.Abs(cx) + MathF.Abs(cy);
        if (MathF.Abs(diamond - 38f) < 3f) return red;
        if (MathF.Abs(diamond - 38f) < 4.4f) return new Color(0, 0, 0, 170);
        var cross = CrossPixel(x + 16, y + 16, 128, 3.2f, 7f, 30f, red);
        return cross;
    }

    private static Color VignettePixel(int x, int y)
    {
        var u = (x + 0.5f) / 160f * 2f - 1f;
        var v = (y + 0.5f) / 90f * 2f - 1f;
        var d = MathF.Max(MathF.Abs(u), MathF.Abs(v) * 0.95f);
        var a = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
        return new Color(170, 0, 0, A(a * a * 0.85f));
    }

    private static Color WedgePixel(int x, int y, int eighth)
    {
        var cx = x + 0.5f - 64f;
        var cy = y + 0.5f - 64f;
        var r = MathF.Sqrt(cx * cx + cy * cy);
        if (r is < 44f or > 60f) return Color.Clear;
        // 0 = up on screen (ahead), clockwise
        var angle = MathF.Atan2(cx, -cy) * 180f / MathF.PI;
        var centre = eighth * 45f;
        var d = MathF.Abs(((angle - centre) % 360f + 540f) % 360f - 180f);
        if (d > 24f) return Color.Clear;
        var fade = (1f - d / 24f) * (1f - MathF.Abs(r - 52f) / 8f);
        return new Color(230, 30, 20, A(fade * 0.95f));
    }

    internal static Vector2 Center => new(0.5f, 0.5f);
}

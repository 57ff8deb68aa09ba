using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering.Procedural;
using Camera = Tamsyrn.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using EngineColor = Tamsyrn.Engine.Rendering.Color;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// The sky of a camera that clears to it: below the horizon one colour (a clear), above it a gradient with the sun
/// and a few clouds. The gradient is painted after the world's opaque parts, every fragment of it at the farthest
/// depth, so wherever the world already stands the sky fails the depth test before it is shaded. The gradient is
/// opaque and goes through a shader of its own that only passes the vertex colour on: no texture read, no blending.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader _plain;
    private bool _plainValid;

    /// <summary>Makes the gradient's shader (with the window open); without it the gradient is drawn as any other shape.</summary>
    public void Load()
    {
        _plain = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
        _plainValid = Raylib.IsShaderValid(_plain) && _plain.Id != Rlgl.GetShaderIdDefault();
    }

    public void Dispose()
    {
        if (_plainValid) Raylib.UnloadShader(_plain);
        _plainValid = false;
    }

    /// <summary>Paints the sky behind what is drawn so far (in window pixels, with the 2D projection set).</summary>
    public void DrawBehind(Scene scene, Camera camera, Vector3 forward, Vector3 up, float fov, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // every fragment at the cleared depth: it passes only where nothing was drawn (the depth test lets equal through)
        glDepthRange(1.0, 1.0);
        Draw(scene, camera, forward, up, fov, width, height);
        glDepthRange(0.0, 1.0);
        Rlgl.EnableDepthMask();
    }

    private static bool? s_depthRange;

    /// <summary>False where the depth range cannot be set: the sky is then painted first, under the world.</summary>
    public static bool CanDrawBehind => s_depthRange ??= TryDepthRange();

    private static bool TryDepthRange()
    {
        try
        {
            glDepthRange(0.0, 1.0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glDepthRange(double near, double far);

    public void Draw(Scene scene, Camera camera, Vector3 forward, Vector3 up, float fov, int width, int height)
    {
        var sky = scene.Sky;
        var top = SceneRenderer.ToRaylib(sky.Top);
        var below = Below(scene, camera);
        // with fog the sky meets the ground in the fog's own colour, so far hills fade into the sky, not into a band
        var horizon = scene.Fog.Enabled && camera.FogEnabled ? below : SceneRenderer.ToRaylib(sky.Horizon);
        // where the horizon crosses the screen for this pitch (roll is not followed)
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = fov * MathF.PI / 360f;
        var horizonY = height / 2f + MathF.Tan(pitch) / MathF.Tan(halfFov) * height / 2f;
        if (_plainValid)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(_plain);
            Rlgl.DisableColorBlend();
        }
        if (horizonY > 0)
        {
            // the gradient runs from the zenith's place (or the screen top) down to the horizon
            var zenithY = pitch < MathF.PI / 2 - halfFov ? MathF.Min(0, horizonY - height * 1.2f) : horizonY - height;
            Raylib.DrawRectangleGradientV(0, (int)zenithY, width, (int)MathF.Ceiling(horizonY - zenithY), top, horizon);
        }
        var h = (int)MathF.Max(0, horizonY);
        if (h < height)
        {
            // under the band the cleared colour shows
            var band = (int)(height * 0.04f);
            Raylib.DrawRectangleGradientV(0, h, width, band, horizon, below);
        }
        if (_plainValid)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }
        if (horizonY > 0) DrawSunAndClouds(scene, forward, up, fov, width, height);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Where a direction from the eye lands on the screen, and how many pixels a radian covers there; false behind the eye.</summary>
    private static bool ToScreen(Vector3 direction, Vector3 forward, Vector3 right, Vector3 up, float tanHalf, int width, int height, out Vector2 at)
    {
        var ahead = Vector3.Dot(direction, forward);
        at = default;
        if (ahead < 0.05f) return false;
        var aspect = width / (float)height;
        at = new Vector2(width / 2f + Vector3.Dot(direction, right) / ahead / (tanHalf * aspect) * width / 2f,
            height / 2f - Vector3.Dot(direction, up) / ahead / tanHalf * height / 2f);
        return true;
    }

    /// <summary>
    /// The sun where the light comes from, with a soft glow, and a few clouds low over the horizon: drawn over the
    /// sky's gradient, under everything else.
    /// </summary>
    private static void DrawSunAndClouds(Scene scene, Vector3 forward, Vector3 up, float fov, int width, int height)
    {
        var sky = scene.Sky;
        if (!sky.Sun && sky.Clouds <= 0) return;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var tanHalf = MathF.Tan(fov * MathF.PI / 360f);
        var pixelsPerRadian = height / 2f / tanHalf;
        if (sky.Sun)
        {
            var toSun = -Vector3.Normalize(scene.Light.Direction);
            if (toSun.Y > 0f && ToScreen(toSun, forward, right, up, tanHalf, width, height, out var at))
            {
                var sun = SceneRenderer.ToRaylib(sky.SunColor);
                var r = 0.02f * pixelsPerRadian;
                if (at.X > -r * 8 && at.X < width + r * 8 && at.Y > -r * 8 && at.Y < height + r * 8)
                {
                    Raylib.DrawCircleV(at, r * 6f, sun with { A = 28 });
                    Raylib.DrawCircleV(at, r * 2.6f, sun with { A = 70 });
                    Raylib.DrawCircleV(at, r, sun);
                }
            }
        }
        if (sky.Clouds <= 0) return;
        // clouds take on some of the sky's own colour, so a grey sky has greyer clouds
        var cloud = SceneRenderer.ToRaylib(EngineColor.Lerp(sky.CloudColor, sky.Horizon, 0.3f));
        var shade = new Color((byte)(cloud.R * 0.86f), (byte)(cloud.G * 0.88f), (byte)(cloud.B * 0.92f), (byte)210);
        var seed = sky.CloudSeed;
        for (var i = 0; i < sky.Clouds; i++)
        {
            var heading = (i + 0.7f * Noise.Hash01(i, 0, seed)) / sky.Clouds * MathF.Tau;
            var elevation = (4f + 11f * Noise.Hash01(i, 1, seed)) * MathF.PI / 180f;
            var size = (0.05f + 0.05f * Noise.Hash01(i, 2, seed)) * MathF.Cos(elevation);
            var puffs = 4 + (int)(Noise.Hash01(i, 3, seed) * 2.99f);
            var (sin, cos) = MathF.SinCos(heading);
            var dir = new Vector3(sin * MathF.Cos(elevation), MathF.Sin(elevation), cos * MathF.Cos(elevation));
            if (!ToScreen(dir, forward, right, up, tanHalf, width, height, out var at)) continue;
            var w = size * pixelsPerRadian;
            if (at.X < -w * 2 || at.X > width + w * 2 || at.Y < -w || at.Y > height + w) continue;
            // a flat-bottomed heap of puffs, the lower ones a little greyer
            for (var k = 0; k < puffs; k++)
            {
                var t = k / (float)(puffs - 1) - 0.5f;
                var rx = w * (0.34f + 0.12f * Noise.Hash01(i, 10 + k, seed));
                var ry = rx * 0.55f;
                var centre = at + new Vector2(t * w * 1.6f, -ry * 0.35f * (1f - 2f * MathF.Abs(t)));
                Raylib.DrawEllipse((int)centre.X, (int)(centre.Y + ry * 0.25f), rx, ry * 0.7f, shade);
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rx * 0.92f, ry, cloud with { A = 225 });
            }
        }
    }

    public static Color Below(Scene scene, Camera camera) =>
        scene.Fog.Enabled && camera.FogEnabled ? SceneRenderer.ToRaylib(scene.Fog.Color) : SceneRenderer.ToRaylib(scene.Sky.Horizon);
}

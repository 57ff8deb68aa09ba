/*
 * Measures how many fragments each part of a posed mission frame costs. Run steps a game runtime
 * until the mission is in play, sorts its meshes into draw lists, then draws them in a window
 * where every shaded fragment adds one to the red channel. The world's parts and the painted sky
 * share one depth buffer, so their order decides which fragments pass; after each, ReadBack sums
 * the red channel and only the colour is cleared. The first sky row and the interface row come
 * from geometry alone, with nothing drawn.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Color = Raylib_cs.Color;

/// <summary>
/// Where a frame's pixels go: a mission posed as when playing (optionally with the scope up on its first enemy), its
/// parts drawn in the host's order with depth testing, each fragment that passes the depth test (the ones the software
/// renderer goes on to shade) adding one to a counter image. After each part the counter is read back: the fragments
/// it shaded, the pixels it touched, and their ratio (its overdraw). The sky is counted from where the horizon crosses
/// the window, the interface from the rectangles it draws. <c>uncut</c> draws the scoped world over the whole window,
/// as it was drawn before it was cut to the lens.
/// </summary>
internal static class PixelCount
{
    /// <summary>
    /// The names vertexPosition and mvp are the ones raylib looks up when it loads a shader; under
    /// other names the mesh data and the matrix would not be bound.
    /// </summary>
    private const string CountVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Red 1/255 is one step of an eight-bit channel, so under additive blending three layers leave
    /// the byte at 3. Alpha must be 1 because that blend mode scales the source colour by its
    /// alpha.
    /// </summary>
    private const string CountFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0); }
        """;

    /// <summary>
    /// The mask picks the buffers: 0x4000 is colour, 0x100 is depth. Clearing colour alone resets
    /// the counter and leaves the depth for the next part to be tested against.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    [DllImport("libGL.so.1")]
    private static extern void glDepthRange(double near, double far);

    public static unsafe Dictionary<string, object> Run(int mission, bool scoped, bool uncut = false)
    {
        using var log = new Log { ToStandardError = false };
        var prefs = new MemoryPreferenceStore();
        // The mission number has to be in the preferences before "Environment" is loaded.
        prefs.SetInt("CLevel", mission);
        using var rt = new Runtime(prefs, GameApp.CreateRegistry(), seed: 1, log: log);
        rt.Scenes.Load("Environment");
        rt.EndOfFrame(frameEnded: false);
        rt.Tick();
        foreach (var b in rt.Ui.ButtonsBoundTo(nameof(MissionScript), nameof(MissionScript.Objective_Continue), null)) b.Press();
        for (var i = 0; i < 30; i++) rt.Tick();
        var look = rt.FindAll<CameraLook>().First(l => l.Owner.ActiveInHierarchy);
        // With no living, active enemy the view stays where the mission put it and the scope is
        // not raised.
        if (scoped && rt.FindAll<Soldier>().FirstOrDefault(s => s.Owner.ActiveInHierarchy && s.IsLiving) is { } enemy)
        {
            look.LookAt(enemy.CenterOfMass);
            look.Weapons?.ScopeInstantly();
            look.LookAt(enemy.CenterOfMass);
        }
        for (var i = 0; i < 30; i++) rt.Tick();
        var cam = rt.Cameras.Main!;
        var (width, height) = FrameClock.Size;
        var eye = cam.Owner.Position;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window comes before the shader and the mesh uploads, since both need its GL context.
        Raylib.InitWindow(width, height, "pixel count");
        var shader = Raylib.LoadShaderFromMemory(CountVertex, CountFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // A Count of -1 stands for the whole mesh. The list is drawn in order, opaque parts before
        // blended ones, so that shadows and effects are tested against a finished depth buffer.
        var parts = new List<(string Name, List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)> Draws, bool Blended)>();
        var result0 = new Dictionary<string, object>();
        var frustum = Frustum.FromCamera(eye, cam.Owner.Forward, cam.Owner.Up, cam.FieldOfView, width / (float)height, cam.NearPlane, cam.FarPlane);
        var statics = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)>();
        var batcher = new StaticBatcher();
        HostScenery.Runs(rt, batcher, frustum, eye, statics);
        result0["scenery runs"] = statics.Count;
        var moving = new List<(Raylib_cs.Mesh, Matrix4x4, int, int)>();
        var blended = new List<(Raylib_cs.Mesh, Matrix4x4, int, int)>();
        var held = new List<(Raylib_cs.Mesh, Matrix4x4)>();
        foreach (var r in batcher.Dynamic)
        {
            if (r.Mesh is not { } m || !r.IsActiveAndEnabled) continue;
            var world = r.Owner.WorldMatrix;
            // Taken out before the frustum test, because these meshes are drawn from the weapon
            // camera and the world camera's frustum says nothing about them.
            if (r.ViewModel)
            {
                held.Add((GpuResources.Upload(m), Matrix4x4.Transpose(world)));
                continue;
            }
            var (min, max) = Frustum.Transform(m.BoundsMin, m.BoundsMax, world);
            if (!frustum.Intersects(min, max)) continue;
            // The swap comes after the bounds test, so both the culling and the distance use the
            // near mesh's bounds.
            if (r.FarMesh is { } farMesh && HostScenery.Distance(eye, min, max) > r.FarDistance) m = farMesh;
            (r.Material.Transparent ? blended : moving).Add((GpuResources.Upload(m), Matrix4x4.Transpose(world), 0, -1));
        }
        parts.Add(("ground and scenery (merged: terrain, props, near detail)", statics, false));
        parts.Add(("soldiers and other single objects", moving, false));
        parts.Add(("blended (soldiers' shadows, effects)", blended, true));

        var drawer = new MeshDrawer();
        var result = new Dictionary<string, object>(result0) { ["mission"] = mission, ["scoped"] = scoped, ["width"] = width, ["height"] = height, ["windowPixels"] = width * height };
        var rows = new List<Dictionary<string, object>>();
        // Null means the whole window is counted; a circle, in interface units, limits the sky,
        // the scissor and the depth mask to the lens.
        var seen = scoped && !uncut ? KitHud.LensCircle : (ViewCircle?)null;
        // The interface keeps its proportions: the smaller ratio makes it fit, and offset centres
        // it in the space left over.
        var layoutScale = MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight);
        var offset = new Vector2((width - UiSystem.ReferenceWidth * layoutScale) / 2f, (height - UiSystem.ReferenceHeight * layoutScale) / 2f);

        // the sky: the rows above the horizon, cut to the lens's square when scoped
        var pitch = MathF.Asin(Math.Clamp(cam.Owner.Forward.Y, -1f, 1f));
        // The field of view is vertical and in degrees, so PI / 360 gives half of it in radians.
        // On a window 720 high, a level view puts the horizon at 360; looking up by half the field
        // of view puts it at 720, all sky.
        var horizonY = Math.Clamp(height / 2f + MathF.Tan(pitch) / MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * height / 2f, 0f, height);
        long sky = (long)(horizonY * width);
        if (seen is { } lens)
        {
            var side = 2f * lens.Radius * layoutScale;
            // Takes the lens square as centred vertically. With height 720, side 400 and the
            // horizon at 360, the square starts at 160, so 200 rows of 400 pixels give 80,000.
            sky = (long)(Math.Clamp(horizonY - (height - side) / 2f, 0f, side) * side);
        }
        rows.Add(Row("sky (gradient above the horizon, painted first)", sky, sky));

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var camera = new Camera3D(eye, eye + cam.Owner.Forward, cam.Owner.Up, cam.FieldOfView, CameraProjection.Perspective);
        if (seen is { } circle)
        {
            var c = offset + new Vector2(circle.CentreX, circle.CentreY) * layoutScale;
            var r = circle.Radius * layoutScale;
            Rlgl.EnableScissorTest();
            // Scissor rows count from the bottom of the window, so Y is flipped: height 720,
            // centre 300 and radius 200 give a lower edge at 220.
            Rlgl.Scissor((int)(c.X - r), (int)(height - c.Y - r), (int)(2 * r), (int)(2 * r));
            // the square's corners at the nearest depth, as the host masks them
            Rlgl.EnableDepthTest();
            // Culling is off so the mask triangles are drawn whichever way they wind.
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            // Zero alpha leaves the counter at zero under the default blending, while the depth is
            // still written.
            Rlgl.Color4ub(0, 0, 0, 0);
            // A multiple of 8 puts a segment boundary on each diagonal, so the square's corners
            // are reached exactly.
            const int Segments = 64;
            for (var k = 0; k < Segments; k++)
            {
                var d0 = new Vector2(MathF.Cos(k * MathF.Tau / Segments), MathF.Sin(k * MathF.Tau / Segments));
                var d1 = new Vector2(MathF.Cos((k + 1) * MathF.Tau / Segments), MathF.Sin((k + 1) * MathF.Tau / Segments));
                // Stretches the direction until its larger component equals r, which lands on the
                // square's edge. At 45 degrees with r 200, 200 / 0.707 is about 283, giving the
                // corner (200, 200) from the centre.
                var q0 = c + d0 * (r / MathF.Max(MathF.Abs(d0.X), MathF.Abs(d0.Y)));
                var q1 = c + d1 * (r / MathF.Max(MathF.Abs(d1.X), MathF.Abs(d1.Y)));
                foreach (var p in new[] { c + d0 * r, q0, q1, c + d0 * r, q1, c + d1 * r }) Rlgl.Vertex3f(p.X, p.Y, 0f);
            }
            Rlgl.End();
            // rlgl holds vertices back until a flush, so the mask must go out before culling is
            // turned on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.BeginMode3D(camera);
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var (name, draws, isBlended) in parts)
        {
            // Blended meshes test depth but do not write it, so overlapping ones do not hide each
            // other and every layer is counted.
            if (isBlended) Rlgl.DisableDepthMask();
            drawer.Begin();
            drawer.Use(shader, Color.White, new Texture2D { Id = Rlgl.GetTextureIdDefault() });
            foreach (var (mesh, transform, first, count) in draws) drawer.Draw(mesh, transform, first, count < 0 ? mesh.TriangleCount * 3 : count);
            drawer.End();
            Rlgl.DrawRenderBatchActive();
            if (isBlended) Rlgl.EnableDepthMask();
            var (fragments, pixels) = ReadBack(width, height);
            rows.Add(Row(name, fragments, pixels));
            glClear(0x4000);
        }
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
        // the sky as the host paints it: after the world's opaque parts, every fragment at the farthest depth, so it
        // is shaded only where the world left it showing
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // Depth 1.0 passes only where the buffer still holds its cleared value, that is, where no
        // opaque mesh or lens mask was drawn.
        glDepthRange(1.0, 1.0);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(horizonY), new Color(1, 0, 0, 255));
        // Flushed while the depth range and additive blending are still set; a later flush would
        // draw the rectangle with the restored state.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        glDepthRange(0.0, 1.0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        var (skyShaded, skyPixels) = ReadBack(width, height);
        rows.Add(Row("sky painted after the world (shaded where it shows)", skyShaded, skyPixels));
        glClear(0x4000);
        if (seen is not null) Rlgl.DisableScissorTest();

        // the held weapon: its own camera, its own depth
        if (!scoped && held.Count > 0 && rt.FindAll<Camera>().FirstOrDefault(c => c.ViewModelOnly && c.IsActiveAndEnabled) is { } weaponCam)
        {
            // Depth is cleared too, so the weapon is tested only against itself and the world
            // cannot hide it.
            glClear(0x4000 | 0x100);
            var wc = new Camera3D(weaponCam.Owner.Position, weaponCam.Owner.Position + weaponCam.Owner.Forward, weaponCam.Owner.Up, weaponCam.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(wc);
            Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var (mesh, transform) in held) Raylib.DrawMesh(mesh, material, transform);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Raylib.EndMode3D();
            var (fragments, pixels) = ReadBack(width, height);
            rows.Add(Row("view model (the weapon in hand)", fragments, pixels));
        }
        Raylib.EndDrawing();

        // the interface: the rectangles it draws, on the window
        long uiFragments = 0, opaque = 0;
        foreach (var e in rt.Ui.DrawList())
        {
            if (e.Color.A == 0) continue;
            var rect = e.Rect;
            var x0 = Math.Clamp(offset.X + rect.X * layoutScale, 0, width);
            var y0 = Math.Clamp(offset.Y + rect.Y * layoutScale, 0, height);
            var x1 = Math.Clamp(offset.X + (rect.X + rect.Width) * layoutScale, 0, width);
            var y1 = Math.Clamp(offset.Y + (rect.Y + rect.Height) * layoutScale, 0, height);
            // Area after clamping to the window, so a rectangle wholly outside adds zero.
            // Overlapping rectangles each add their full area, to the opaque sum as well.
            var area = (long)((x1 - x0) * (y1 - y0));
            uiFragments += area;
            if (e.Color.A == 255 && e is UiImage { Texture: null }) opaque += area;
        }
        rows.Add(Row("interface (rectangles drawn, overlaps counted)", uiFragments, uiFragments));
        result["opaqueInterfacePixels"] = opaque;
        result["parts"] = rows;
        // the sky is counted as the host paints it now, after the world
        result["totalFragments"] = rows.Where(r => !((string)r["part"]).Contains("painted first")).Sum(r => (long)r["fragments"]);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// For example, 300 fragments on 200 pixels give an overdraw of 1.5; a part that touched
    /// nothing gives 0 instead of dividing by zero.
    /// </summary>
    private static Dictionary<string, object> Row(string part, long fragments, long pixels) => new()
    {
        ["part"] = part,
        ["fragments"] = fragments,
        ["pixels"] = pixels,
        ["overdraw"] = pixels == 0 ? 0.0 : Math.Round(fragments / (double)pixels, 2),
    };

    /// <summary>
    /// Must run after the batch is flushed and before the colour is cleared. The image has four
    /// bytes per pixel with red first, and width and height must match its size, as the loop is
    /// bounded by them alone. A byte stops at 255, so that is the most one pixel can add per part.
    /// </summary>
    private static unsafe (long Fragments, long Pixels) ReadBack(int width, int height)
    {
        var image = Raylib.LoadImageFromScreen();
        var data = (byte*)image.Data;
        long fragments = 0, pixels = 0;
        for (var i = 0; i < width * height; i++)
        {
            var count = data[i * 4];
            fragments += count;
            if (count > 0) pixels++;
        }
        Raylib.UnloadImage(image);
        return (fragments, pixels);
    }
}

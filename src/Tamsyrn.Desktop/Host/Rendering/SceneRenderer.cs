using System.Numerics;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Rendering.Procedural;
using Camera = Tamsyrn.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using EngineColor = Tamsyrn.Engine.Rendering.Color;
using Material = Raylib_cs.Material;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>What the last frame drew, for the benchmark and the debug overlay.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Culled;
    public int Cameras;
    public int MergedRenderers;
    public int Batches;
}

/// <summary>
/// Draws the running scene: every enabled camera in draw order, each with its before and after hooks, sky or
/// clear, terrain chunks by distance, merged static geometry, then single renderers (billboards, moving
/// objects, outlines) and finally transparent ones back to front. The world is shown the way the engine
/// lays it out: +X to the right of a camera looking along +Z.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The field of view the game's cameras are made for; the player's setting scales from it.</summary>
    public const float ReferenceFieldOfView = 60f;

    private const int CullFront = 0, CullBack = 1;

    private readonly GpuResources _gpu;
    private readonly WorldShader _shader = new();
    private readonly StaticBatcher _batcher = new();
    private readonly MeshDrawer _drawer = new();
    private readonly SkyPainter _sky = new();
    private readonly List<PartRun> _runs = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = new();
    private readonly List<TerrainRenderer> _terrains = new();
    private readonly HashSet<TerrainData> _preparedTerrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float Distance, StaticBatcher.Batch Batch)> _visibleBatches = new();
    private readonly List<(float Distance, Tamsyrn.Engine.Rendering.Mesh Mesh)> _visibleChunks = new();
    private readonly List<Camera> _cameras = new();
    private readonly Action<string> _log;
    private Material _material;
    private Shader _defaultShader;
    private readonly WorldImage _image = new();
    private Scene? _terrainScene;
    private int _terrainVersion = -1;
    private bool _depthClearBroken;
    private RenderStats _stats;
    // the poses to draw with: between two ticks, a blend of theirs
    private PoseHistory _poses = null!;

    public SceneRenderer(GpuResources gpu, Action<string> log)
    {
        _gpu = gpu;
        _log = log;
    }

    /// <summary>Part of the window the 3D image is drawn at before being scaled up (0.5 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Where the UI's reference canvas sits in the window (a camera's visible circle is given in its pixels).</summary>
    public UiLayout Layout { get; set; } = new(1f, Vector2.Zero);

    /// <summary>The player's field of view setting (degrees, for the reference 60°).</summary>
    public float FieldOfViewSetting { get; set; } = ReferenceFieldOfView;

    public RenderStats Stats => _stats;

    /// <summary>
    /// Where the last <see cref="Draw"/> drew in the window, when it left all the rest at the black it cleared it to
    /// (the world seen through a circle, drawn straight onto the window); null when it may have drawn anywhere.
    /// </summary>
    public WorldArea? DrawnArea => _area;

    private WorldArea? _area;

    /// <summary>The next <see cref="Draw"/> draws the world anew even when a kept backdrop image is not yet due (a screenshot).</summary>
    public void ForgetBackdrop() => _image.Forget();

    public void Initialise()
    {
        _shader.Load(_log);
        _sky.Load();
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
    }

    /// <summary>The field of view a camera is drawn with: its own, widened or narrowed as the player set it.</summary>
    public float EffectiveFieldOfView(Camera camera)
    {
        if (camera.ViewModelOnly || MathF.Abs(FieldOfViewSetting - ReferenceFieldOfView) < 0.01f) return camera.FieldOfView;
        return ScaleFieldOfView(camera.FieldOfView, FieldOfViewSetting);
    }

    /// <summary>Keeps a camera's zoom relative to the reference view while the base view widens to <paramref name="setting"/>.</summary>
    public static float ScaleFieldOfView(float cameraFov, float setting)
    {
        const float d2r = MathF.PI / 180f;
        var k = MathF.Tan(setting * d2r / 2) / MathF.Tan(ReferenceFieldOfView * d2r / 2);
        return 2 * MathF.Atan(MathF.Tan(Math.Clamp(cameraFov, 0.5f, 170f) * d2r / 2) * k) / d2r;
    }

    /// <summary>Draws all cameras into the current frame (the caller is between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        runtime.Cameras.CopyInDrawOrder(_cameras);
        _poses = runtime.Poses;
        _area = null;
        var cameras = _cameras;
        var scene = runtime.Scene;
        if (cameras.Count == 0 || scene is null)
        {
            _stats = default;
            _image.Forget();
            BufferClear.All(new Color(18, 20, 24, 255));
            return;
        }
        UpdateBatches(runtime);
        RefreshTerrains(scene);
        _shader.SetWind(WorldShader.Sway(scene.Wind, runtime.Clock.ScaledSeconds));

        var scale = Math.Clamp(RenderScale, 0.5f, 1f);
        var rate = WorldImage.BackdropRate(cameras, out var cameraKey);
        var backdrop = rate > 0;
        var useTarget = scale < 0.999f || backdrop;
        var rw = Math.Max(1, (int)(width * scale));
        var rh = Math.Max(1, (int)(height * scale));
        if (!useTarget)
        {
            rw = width;
            rh = height;
        }
        var now = runtime.Clock.RealSeconds;
        if (backdrop && _image.Holds(scene, rate, cameraKey, scale, rw, rh, now))
        {
            // a backdrop not yet due: show what was drawn last time (the stats stay those of that drawing)
            _image.Show(width, height);
            return;
        }

        _stats = default;
        if (useTarget) _image.Begin(rw, rh);

        var first = true;
        _toTarget = rw / (float)width;
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            camera.RaiseBeforeRender();
            DrawCamera(camera, scene, rw, rh, first);
            camera.RaiseAfterRender();
            first = false;
            _stats.Cameras++;
        }

        if (useTarget)
        {
            // scaled up smoothly, the image's edges blur into the black around them by a texel or two
            if (_area is { } drawn && !backdrop && !drawn.Square.IsEmpty)
            {
                var (ux, uy) = (width / (float)rw, height / (float)rh);
                var margin = 2 * MathF.Max(ux, uy);
                var sq = drawn.Square;
                _area = new WorldArea(
                    new PixelBox((int)MathF.Floor(sq.X0 * ux - margin), (int)MathF.Floor(sq.Y0 * uy - margin), (int)MathF.Ceiling(sq.X1 * ux + margin), (int)MathF.Ceiling(sq.Y1 * uy + margin)),
                    new Vector2(drawn.Centre.X * ux, drawn.Centre.Y * uy), drawn.Radius * MathF.Max(ux, uy) + margin);
            }
            else _area = null;
            _image.End(backdrop, scene, cameraKey, scale, now);
            _image.Show(width, height);
        }
        else _image.Forget();
        _stats.MergedRenderers = _batcher.MergedRenderers;
    }

    /// <summary>True when the next <see cref="Draw"/> would show the kept backdrop image again rather than draw the world.</summary>
    public bool BackdropHolds(Runtime runtime, int width, int height)
    {
        runtime.Cameras.CopyInDrawOrder(_cameras);
        if (_cameras.Count == 0 || runtime.Scene is not { } scene) return false;
        var rate = WorldImage.BackdropRate(_cameras, out var cameraKey);
        if (rate <= 0) return false;
        var scale = Math.Clamp(RenderScale, 0.5f, 1f);
        return _image.Holds(scene, rate, cameraKey, scale, Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)), runtime.Clock.RealSeconds);
    }

    private void DrawCamera(Camera camera, Scene scene, int width, int height, bool first)
    {
        var pose = _poses.World(camera.Owner);
        var position = pose.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, pose));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, pose));
        var fov = EffectiveFieldOfView(camera);
        var aspect = width / (float)height;
        var near = Math.Max(0.01f, camera.NearPlane);
        var far = Math.Max(near + 0.1f, camera.FarPlane);
        if (camera.ViewModelOnly && !first && !AnyViewModel()) return;
        var circle = camera.ViewModelOnly ? null : camera.VisibleCircle;
        var skyBehind = false;
        if (circle is { } seen) ClipToCircle(seen, width, height);
        else if (!camera.ViewModelOnly) _area = null;

        switch (camera.Clear)
        {
            case CameraClear.Sky:
                // below the horizon the sky is one colour: a clear gives it for next to nothing, and only the
                // gradient above is drawn pixel by pixel, after the world, where the world left it showing
                BufferClear.All(SkyPainter.Below(scene, camera));
                skyBehind = SkyPainter.CanDrawBehind;
                if (!skyBehind) _sky.Draw(scene, camera, forward, up, fov, width, height);
                break;
            case CameraClear.SolidColor:
                BufferClear.All(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                if (first) BufferClear.All(Color.Black);
                else ClearDepth();
                break;
        }

        if (circle is not null) MaskOutsideCircle();

        var frustum = Frustum.FromCamera(position, forward, up, fov, aspect, near, far);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        var projection = Raymath.MatrixMultiply(Raymath.MatrixScale(-1, 1, 1), Raymath.MatrixPerspective(fov * MathF.PI / 180f, aspect, near, far));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(position, position + forward, up));
        Rlgl.EnableDepthTest();
        // the mirror turns the winding over, so the faces to drop are the ones seen as front
        Rlgl.SetCullFace(CullFront);

        var light = scene.Light;
        _shader.SetLight(light.Direction, ToVector(light.Color), ToVector(light.Ambient));
        _shader.SetViewPosition(position);
        var fog = scene.Fog;
        if (fog.Enabled && camera.FogEnabled)
            _shader.SetFog(fog.Mode == FogMode.Exponential ? 2 : 1, fog.StartDistance, fog.EndDistance, fog.Density, ToVector(fog.Color));
        else
            _shader.SetFog(0, 0, 0, 0, Vector3.Zero);

        _drawer.Begin();
        if (camera.ViewModelOnly)
        {
            // view models drawn over the world may be anywhere in the window
            if (DrawViewModels(position) || _depthClearBroken) _area = null;
        }
        else
        {
            // near to far and props before the ground, so hidden pixels fail the depth test before being shaded
            DrawBatches(position, frustum);
            DrawSingles(position, frustum);
            DrawTerrains(position, frustum);
            if (skyBehind)
            {
                _drawer.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelView);
                Rlgl.SetCullFace(CullBack);
                _sky.DrawBehind(scene, camera, forward, up, fov, width, height);
                Rlgl.SetCullFace(CullFront);
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(position, position + forward, up));
                _drawer.Begin();
            }
            DrawTransparent();
        }
        _drawer.End();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (circle is not null) Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private const int CircleSegments = 64;
    private float _toTarget = 1f;
    private (Vector2 Centre, float Radius) _circle;

    /// <summary>
    /// Keeps this camera's drawing to a circle of the window: the image is cleared black, then everything is cut to
    /// the circle's square (nothing outside it is cleared, shaded or blended), and <see cref="MaskOutsideCircle"/>
    /// covers the square's corners.
    /// </summary>
    private void ClipToCircle(ViewCircle seen, int width, int height)
    {
        var centre = Layout.ToScreen(new Vector2(seen.CentreX, seen.CentreY)) * _toTarget;
        var radius = seen.Radius * Layout.Scale * _toTarget;
        _circle = (centre, radius);
        BufferClear.All(Color.Black);
        Rlgl.DrawRenderBatchActive();
        var x0 = Math.Clamp((int)MathF.Floor(centre.X - radius), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(centre.Y - radius), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(centre.X + radius), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(centre.Y + radius), 0, height);
        Rlgl.EnableScissorTest();
        // the window's rows count from the bottom
        Rlgl.Scissor(x0, height - y1, x1 - x0, y1 - y0);
        _area = new WorldArea(new PixelBox(x0, y0, x1, y1), centre, radius);
    }

    /// <summary>
    /// The corners of the circle's square in black at the nearest depth, so the world behind them fails the depth
    /// test before it is shaded. Each segment runs from the circle straight out to the square; the segments meet
    /// the square's corners at 45°, so nothing is left between them.
    /// </summary>
    private void MaskOutsideCircle()
    {
        var (c, r) = _circle;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(0, 0, 0, 255);
        for (var i = 0; i < CircleSegments; i++)
        {
            var a0 = i * MathF.Tau / CircleSegments;
            var a1 = (i + 1) * MathF.Tau / CircleSegments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var p0 = c + d0 * r;
            var p1 = c + d1 * r;
            var q0 = c + d0 * (r / MathF.Max(MathF.Abs(d0.X), MathF.Abs(d0.Y))) * 1.001f;
            var q1 = c + d1 * (r / MathF.Max(MathF.Abs(d1.X), MathF.Abs(d1.Y))) * 1.001f;
            Rlgl.Vertex3f(p0.X, p0.Y, 0f);
            Rlgl.Vertex3f(q0.X, q0.Y, 0f);
            Rlgl.Vertex3f(q1.X, q1.Y, 0f);
            Rlgl.Vertex3f(p0.X, p0.Y, 0f);
            Rlgl.Vertex3f(q1.X, q1.Y, 0f);
            Rlgl.Vertex3f(p1.X, p1.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void UpdateBatches(Runtime runtime)
    {
        foreach (var batch in _batcher.Update(runtime.Renderers))
        {
            foreach (var old in batch.Uploaded) Raylib.UnloadMesh(old.Mesh);
            foreach (var old in batch.UploadedFar) Raylib.UnloadMesh(old.Mesh);
            batch.Uploaded.Clear();
            batch.UploadedFar.Clear();
            foreach (var mesh in batch.Meshes) batch.Uploaded.Add(new GpuMesh(GpuResources.Upload(mesh), shared: false));
            foreach (var mesh in batch.FarMeshes) batch.UploadedFar.Add(new GpuMesh(GpuResources.Upload(mesh), shared: false));
            // the CPU copies are not needed once uploaded
            batch.Meshes.Clear();
            batch.FarMeshes.Clear();
        }
    }

    private void RefreshTerrains(Scene scene)
    {
        // terrains are few; look them up again when the scene changes or a terrain comes or goes (not when an
        // effect does: that walk of the whole scene was a twentieth of the main thread while firing)
        var version = scene.Runtime?.Renderers.TerrainVersion ?? 0;
        if (scene == _terrainScene && version == _terrainVersion) return;
        _terrainScene = scene;
        _terrainVersion = version;
        _terrains.Clear();
        scene.FindAll(_terrains);
        scene.Runtime?.PersistentScene.FindAll(_terrains);
        // every chunk at every level is made up front, on all cores, rather than one by one as the camera needs them
        foreach (var terrain in _terrains)
        {
            if (terrain.Data is not { } data || !_preparedTerrains.Add(data)) continue;
            Parallel.For(0, data.Chunks * data.Chunks * TerrainData.LodSteps.Length, i =>
            {
                var lod = i % TerrainData.LodSteps.Length;
                var chunk = i / TerrainData.LodSteps.Length;
                data.ChunkMesh(chunk % data.Chunks, chunk / data.Chunks, lod);
            });
        }
    }

    private void DrawTerrains(Vector3 eye, in Frustum frustum)
    {
        foreach (var terrain in _terrains)
        {
            if (!terrain.IsActiveAndEnabled || terrain.Data is not { } data) continue;
            var world = Matrix4x4.CreateScale(terrain.Owner.LocalScale) * Matrix4x4.CreateTranslation(terrain.Owner.Position);
            var transform = Matrix4x4.Transpose(world);
            _visibleChunks.Clear();
            _visibleChunks.EnsureCapacity(data.Chunks * data.Chunks);
            for (var cz = 0; cz < data.Chunks; cz++)
                for (var cx = 0; cx < data.Chunks; cx++)
                {
                    var (lmin, lmax) = data.ChunkBounds(cx, cz);
                    var (min, max) = Frustum.Transform(lmin, lmax, world);
                    if (!frustum.Intersects(min, max))
                    {
                        _stats.Culled++;
                        continue;
                    }
                    var distance = DistanceToBox(eye, min, max);
                    var lod = terrain.LevelOfDetail(cx, cz, distance);
                    _visibleChunks.Add((distance, data.ChunkMesh(cx, cz, lod)));
                }
            _visibleChunks.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            PrepareMaterial(terrain.Material);
            foreach (var (_, chunk) in _visibleChunks)
            {
                var gpu = _gpu.Get(chunk);
                _drawer.Draw(gpu.Mesh, transform);
                _stats.DrawCalls++;
                _stats.Triangles += gpu.Mesh.TriangleCount;
            }
        }
    }

    private void DrawBatches(Vector3 eye, in Frustum frustum)
    {
        var identity = Matrix4x4.Identity;
        _visibleBatches.Clear();
        // sized for every batch, so turning to see more of them never grows the list mid-play
        _visibleBatches.EnsureCapacity(_batcher.Batches.Count);
        foreach (var batch in _batcher.Batches)
        {
            if (batch.Uploaded.Count == 0) continue;
            _stats.Batches++;
            if (!frustum.Intersects(batch.BoundsMin, batch.BoundsMax))
            {
                _stats.Culled++;
                continue;
            }
            _visibleBatches.Add((DistanceToBox(eye, batch.BoundsMin, batch.BoundsMax), batch));
        }
        _visibleBatches.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (distance, batch) in _visibleBatches)
        {
            var far = distance > batch.FarDistance && batch.UploadedFar.Count > 0;
            var meshes = far ? batch.UploadedFar : batch.Uploaded;
            _stats.Culled += MeshPartition.VisibleRuns(frustum, eye, far ? batch.FarParts : batch.Parts, _runs);
            if (_runs.Count == 0) continue;
            SetMaterial(EngineColor.White, batch.Key.Texture, batch.Key.Unlit ? 1 : 0);
            foreach (var (_, mesh, first, count) in _runs)
            {
                _drawer.Draw(meshes[mesh].Mesh, identity, first, count);
                _stats.DrawCalls++;
                _stats.Triangles += count / 3;
            }
        }
    }

    private void DrawSingles(Vector3 eye, in Frustum frustum)
    {
        _transparent.Clear();
        foreach (var r in _batcher.Dynamic)
        {
            if (r.ViewModel || r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            var world = WorldOf(r, eye);
            var (min, max) = Frustum.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
            if (!frustum.Intersects(min, max))
            {
                _stats.Culled++;
                continue;
            }
            if (r.Material.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(eye, (min + max) / 2), r, world));
                continue;
            }
            if (r.FarMesh is { } far && DistanceToBox(eye, min, max) > r.FarDistance) mesh = far;
            DrawOne(r, mesh, world);
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _drawer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _drawer.Begin();
        foreach (var (_, r, world) in _transparent) DrawOne(r, r.Mesh!, world);
        _drawer.End();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether a view model is showing: while none is (the scope is up), its camera has nothing to clear or draw.</summary>
    private bool AnyViewModel()
    {
        foreach (var r in _batcher.Dynamic)
            if (r.ViewModel && r.Mesh is not null && r.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The view models in front of everything; true when there was one to draw.</summary>
    private bool DrawViewModels(Vector3 eye)
    {
        var any = false;
        foreach (var r in _batcher.Dynamic)
        {
            if (!r.ViewModel || r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            DrawOne(r, mesh, WorldOf(r, eye));
            any = true;
        }
        return any;
    }

    private void DrawOne(MeshRenderer r, Tamsyrn.Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        var gpu = _gpu.Get(mesh);
        SetMaterial(r.Material.Color, r.Material.Texture, r.Material.Unlit ? 1 : 0);
        var transform = Matrix4x4.Transpose(world);
        _drawer.Draw(gpu.Mesh, transform);
        _stats.DrawCalls++;
        _stats.Triangles += gpu.Mesh.TriangleCount;
        if (!r.Outlined) return;
        // an outline: the same mesh a little larger, inside out, in one flat colour
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        var grow = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(1.06f) * Matrix4x4.CreateTranslation(centre) * world;
        SetMaterial(new EngineColor(255, 64, 48), null, 2);
        Rlgl.SetCullFace(CullBack);
        _drawer.Draw(gpu.Mesh, Matrix4x4.Transpose(grow));
        Rlgl.SetCullFace(CullFront);
        _stats.DrawCalls++;
    }

    private Matrix4x4 WorldOf(MeshRenderer r, Vector3 eye)
    {
        var world = _poses.World(r.Owner);
        if (!r.Billboard) return world;
        var p = world.Translation;
        var yaw = MathF.Atan2(eye.X - p.X, eye.Z - p.Z);
        return Matrix4x4.CreateScale(r.Owner.LocalScale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
    }

    private void PrepareMaterial(Tamsyrn.Engine.Rendering.Material material) =>
        SetMaterial(material.Color, material.Texture, material.Unlit ? 1 : 0);

    private void SetMaterial(EngineColor color, TextureData? texture, int lighting)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(texture);
        var textured = texture is not null;
        _material.Shader = !_shader.Valid ? _defaultShader : textured ? _shader.Textured : _shader.Plain;
        _shader.SetUnlit(textured, lighting);
        _drawer.Use(_material.Shader, _material.Maps[(int)MaterialMapIndex.Albedo].Color, _material.Maps[(int)MaterialMapIndex.Albedo].Texture);
    }

    private void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (BufferClear.Depth()) return;
        if (!_depthClearBroken)
        {
            _depthClearBroken = true;
            _log("depth-only clear is not available; overlay cameras clear the whole image");
        }
        Rlgl.ClearScreenBuffers();
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.Length();
    }

    public static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// Before a scene's first frame: uploads the meshes and pictures of everything in it that is drawn one by one,
    /// switched on or not (muzzle flashes, tracers, effects waiting in their pools), so that showing one for the
    /// first time in play uploads nothing mid-frame; and sizes the lists of things drawn one by one for all of them.
    /// </summary>
    public void Warm(Runtime runtime)
    {
        var renderers = runtime.FindAll<MeshRenderer>();
        var oneByOne = 0;
        foreach (var r in renderers)
        {
            if (StaticBatcher.IsMergeable(r)) continue;
            oneByOne++;
            if (r.Mesh is { } mesh && Drawable(mesh)) _gpu.Get(mesh);
            if (r.FarMesh is { } far && Drawable(far)) _gpu.Get(far);
            if (r.Material.Texture is { } texture) _gpu.Get(texture);
        }
        _transparent.EnsureCapacity(oneByOne);
        _batcher.Dynamic.EnsureCapacity(oneByOne);
    }

    private static bool Drawable(Tamsyrn.Engine.Rendering.Mesh mesh) =>
        mesh.Positions.Length is > 0 and <= StaticBatcher.MaxVertices;

    /// <summary>Forgets merged geometry (a new engine instance is about to be drawn).</summary>
    public void Reset()
    {
        UnloadBatches();
        _image.Forget();
        _terrainScene = null;
    }

    private void UnloadBatches()
    {
        foreach (var batch in _batcher.Batches)
        {
            foreach (var gpu in batch.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
            foreach (var gpu in batch.UploadedFar) Raylib.UnloadMesh(gpu.Mesh);
        }
        _batcher.Clear();
    }

    public void Dispose()
    {
        UnloadBatches();
        _image.Dispose();
        _shader.Dispose();
        _sky.Dispose();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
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
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = new();
    private readonly List<TerrainRenderer> _terrains = new();
    private readonly HashSet<TerrainData> _preparedTerrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float Distance, StaticBatcher.Batch Batch)> _visibleBatches = new();
    private readonly List<(float Distance, Tamsyrn.Engine.Rendering.Mesh Mesh)> _visibleChunks = new();
    private readonly List<Camera> _cameras = new();
    private readonly Action<string> _log;
    private Material _material;
    private Shader _defaultShader;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Scene? _terrainScene;
    private int _terrainVersion = -1;
    private bool _depthClearBroken;
    private RenderStats _stats;

    public SceneRenderer(GpuResources gpu, Action<string> log)
    {
        _gpu = gpu;
        _log = log;
    }

    /// <summary>Part of the window the 3D image is drawn at before being scaled up (0.5 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The player's field of view setting (degrees, for the reference 60°).</summary>
    public float FieldOfViewSetting { get; set; } = ReferenceFieldOfView;

    public RenderStats Stats => _stats;

    public void Initialise()
    {
        _shader.Load(_log);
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
        _stats = default;
        runtime.Cameras.CopyInDrawOrder(_cameras);
        var cameras = _cameras;
        var scene = runtime.Scene;
        if (cameras.Count == 0 || scene is null)
        {
            Raylib.ClearBackground(new Color(18, 20, 24, 255));
            return;
        }
        UpdateBatches(runtime);
        RefreshTerrains(scene);

        var scale = Math.Clamp(RenderScale, 0.5f, 1f);
        var useTarget = scale < 0.999f;
        var rw = Math.Max(1, (int)(width * scale));
        var rh = Math.Max(1, (int)(height * scale));
        if (useTarget)
        {
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(_target);
        }
        else
        {
            rw = width;
            rh = height;
        }

        var first = true;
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
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        }
        _stats.MergedRenderers = _batcher.MergedRenderers;
    }

    private void DrawCamera(Camera camera, Scene scene, int width, int height, bool first)
    {
        var owner = camera.Owner;
        var position = owner.Position;
        var forward = owner.Forward;
        var up = owner.Up;
        var fov = EffectiveFieldOfView(camera);
        var aspect = width / (float)height;
        var near = Math.Max(0.01f, camera.NearPlane);
        var far = Math.Max(near + 0.1f, camera.FarPlane);

        switch (camera.Clear)
        {
            case CameraClear.Sky:
                // the sky covers every pixel, so only depth needs clearing
                if (first) ClearDepth();
                else Rlgl.ClearScreenBuffers();
                DrawSky(scene, camera, forward, fov, width, height);
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                if (first) Raylib.ClearBackground(Color.Black);
                else ClearDepth();
                break;
        }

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

        if (camera.ViewModelOnly) DrawViewModels(position);
        else
        {
            // near to far and props before the ground, so hidden pixels fail the depth test before being shaded
            DrawBatches(position, frustum);
            DrawSingles(position, frustum);
            DrawTerrains(position, frustum);
            DrawTransparent();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void DrawSky(Scene scene, Camera camera, Vector3 forward, float fov, int width, int height)
    {
        var sky = scene.Sky;
        var top = ToRaylib(sky.Top);
        var horizon = ToRaylib(sky.Horizon);
        var below = scene.Fog.Enabled && camera.FogEnabled ? ToRaylib(scene.Fog.Color) : horizon;
        // where the horizon crosses the screen for this pitch (roll is not followed)
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var halfFov = fov * MathF.PI / 360f;
        var horizonY = height / 2f + MathF.Tan(pitch) / MathF.Tan(halfFov) * height / 2f;
        if (horizonY > 0)
        {
            // the gradient runs from the zenith's place (or the screen top) down to the horizon
            var zenithY = pitch < MathF.PI / 2 - halfFov ? MathF.Min(0, horizonY - height * 1.2f) : horizonY - height;
            Raylib.DrawRectangleGradientV(0, (int)zenithY, width, (int)MathF.Ceiling(horizonY - zenithY), top, horizon);
        }
        var h = (int)MathF.Max(0, horizonY);
        if (h < height)
        {
            var band = (int)(height * 0.04f);
            Raylib.DrawRectangleGradientV(0, h, width, band, horizon, below);
            Raylib.DrawRectangle(0, h + band, width, Math.Max(0, height - h - band), below);
        }
        Rlgl.DrawRenderBatchActive();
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
        // terrains are few; look them up again when the scene or its renderers change
        var version = scene.Runtime?.Renderers.Version ?? 0;
        if (scene == _terrainScene && version == _terrainVersion) return;
        _terrainScene = scene;
        _terrainVersion = version;
        _terrains.Clear();
        _terrains.AddRange(scene.FindAll<TerrainRenderer>());
        if (scene.Runtime is { } rt) _terrains.AddRange(rt.PersistentScene.FindAll<TerrainRenderer>());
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
                Raylib.DrawMesh(gpu.Mesh, _material, transform);
                _stats.DrawCalls++;
                _stats.Triangles += gpu.Mesh.TriangleCount;
            }
        }
    }

    private void DrawBatches(Vector3 eye, in Frustum frustum)
    {
        var identity = Matrix4x4.Identity;
        _visibleBatches.Clear();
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
            SetMaterial(EngineColor.White, batch.Key.Texture, batch.Key.Unlit ? 1 : 0);
            var meshes = distance > batch.FarDistance && batch.UploadedFar.Count > 0 ? batch.UploadedFar : batch.Uploaded;
            foreach (var gpu in meshes)
            {
                Raylib.DrawMesh(gpu.Mesh, _material, identity);
                _stats.DrawCalls++;
                _stats.Triangles += gpu.Mesh.TriangleCount;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, r, world) in _transparent) DrawOne(r, r.Mesh!, world);
        Rlgl.EnableDepthMask();
    }

    private void DrawViewModels(Vector3 eye)
    {
        foreach (var r in _batcher.Dynamic)
        {
            if (!r.ViewModel || r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            DrawOne(r, mesh, WorldOf(r, eye));
        }
    }

    private void DrawOne(MeshRenderer r, Tamsyrn.Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        var gpu = _gpu.Get(mesh);
        SetMaterial(r.Material.Color, r.Material.Texture, r.Material.Unlit ? 1 : 0);
        var transform = Matrix4x4.Transpose(world);
        Raylib.DrawMesh(gpu.Mesh, _material, transform);
        _stats.DrawCalls++;
        _stats.Triangles += gpu.Mesh.TriangleCount;
        if (!r.Outlined) return;
        // an outline: the same mesh a little larger, inside out, in one flat colour
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        var grow = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(1.06f) * Matrix4x4.CreateTranslation(centre) * world;
        SetMaterial(new EngineColor(255, 64, 48), null, 2);
        Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(grow));
        Rlgl.SetCullFace(CullFront);
        _stats.DrawCalls++;
    }

    private static Matrix4x4 WorldOf(MeshRenderer r, Vector3 eye)
    {
        var world = r.Owner.WorldMatrix;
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
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_depthClearBroken)
        {
            try
            {
                glClear(0x00000100);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _depthClearBroken = true;
                _log("depth-only clear is not available; overlay cameras clear the whole image");
            }
        }
        Rlgl.ClearScreenBuffers();
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.Length();
    }

    public static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Forgets merged geometry (a new engine instance is about to be drawn).</summary>
    public void Reset()
    {
        UnloadBatches();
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
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _shader.Dispose();
    }
}

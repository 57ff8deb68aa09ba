using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Tamsyrn.Engine.Rendering.Color;
using EngineMesh = Tamsyrn.Engine.Rendering.Mesh;
using TextureData = Tamsyrn.Engine.Rendering.TextureData;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>A mesh uploaded to the GPU.</summary>
internal sealed class GpuMesh(Mesh mesh, bool shared)
{
    public Mesh Mesh = mesh;

    /// <summary>Keyed meshes are shared across scene loads and kept; the others are dropped when unused for a while.</summary>
    public bool Shared { get; } = shared;

    public long LastUsedFrame;
    public bool Unloaded;
}

internal sealed class GpuTexture(Texture2D texture, bool shared)
{
    public Texture2D Texture = texture;

    /// <summary>Keyed textures are shared across scene loads and kept; the others are dropped when unused for a while.</summary>
    public bool Shared { get; } = shared;

    public long LastUsedFrame;
    public bool Unloaded;

    /// <summary>The <see cref="Tamsyrn.Engine.Rendering.TextureData.Version"/> last uploaded.</summary>
    public int Version;
}

/// <summary>
/// Uploads the engine's mesh and texture data once and keeps the GPU copies: by content key when the data
/// has one, otherwise on the data object itself. Meshes and textures without a key that go unused for a while are
/// freed, so a scene's own pictures leave the GPU some time after the scene does.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const long EvictAfterFrames = 900;
    private readonly Dictionary<string, GpuMesh> _meshesByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuTexture> _texturesByKey = new(StringComparer.Ordinal);
    private readonly List<GpuMesh> _unkeyed = new();
    private readonly List<GpuTexture> _allTextures = new();
    private long _frame;

    public int MeshCount => _meshesByKey.Count + _unkeyed.Count;

    public int TextureCount => _allTextures.Count;

    public Texture2D White { get; private set; }

    public void Initialise()
    {
        var image = Raylib.GenImageColor(4, 4, Color.White);
        White = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        for (var i = _unkeyed.Count - 1; i >= 0; i--)
        {
            var m = _unkeyed[i];
            if (_frame - m.LastUsedFrame < EvictAfterFrames) continue;
            Raylib.UnloadMesh(m.Mesh);
            m.Unloaded = true;
            _unkeyed.RemoveAt(i);
        }
        for (var i = _allTextures.Count - 1; i >= 0; i--)
        {
            var t = _allTextures[i];
            if (t.Shared || _frame - t.LastUsedFrame < EvictAfterFrames) continue;
            Raylib.UnloadTexture(t.Texture);
            t.Unloaded = true;
            _allTextures.RemoveAt(i);
        }
    }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.HostHandle is GpuMesh { Unloaded: false } ready)
        {
            ready.LastUsedFrame = _frame;
            return ready;
        }
        GpuMesh gpu;
        if (mesh.Key is { } key)
        {
            if (!_meshesByKey.TryGetValue(key, out gpu!))
            {
                gpu = new GpuMesh(Upload(mesh), shared: true);
                _meshesByKey[key] = gpu;
            }
        }
        else if (mesh.HostHandle is GpuMesh { Unloaded: true, Shared: false } evicted)
        {
            // back after a while unused: uploaded again into the handle it had, so it makes no new objects
            evicted.Mesh = Upload(mesh);
            evicted.Unloaded = false;
            gpu = evicted;
            _unkeyed.Add(gpu);
        }
        else
        {
            gpu = new GpuMesh(Upload(mesh), shared: false);
            _unkeyed.Add(gpu);
        }
        gpu.LastUsedFrame = _frame;
        mesh.HostHandle = gpu;
        return gpu;
    }

    public Texture2D Get(TextureData? data)
    {
        if (data is null) return White;
        if (data.HostHandle is GpuTexture { Unloaded: false } ready)
        {
            ready.LastUsedFrame = _frame;
            if (ready.Version != data.Version && !ready.Shared)
            {
                ready.Version = data.Version;
                Raylib.UpdateTexture(ready.Texture, data.Pixels);
            }
            return ready.Texture;
        }
        GpuTexture gpu;
        if (data.Key is { } key && _texturesByKey.TryGetValue(key, out var known)) gpu = known;
        else if (data.HostHandle is GpuTexture { Unloaded: true, Shared: false } evicted)
        {
            evicted.Texture = UploadTexture(data);
            evicted.Unloaded = false;
            gpu = evicted;
            _allTextures.Add(gpu);
        }
        else
        {
            gpu = new GpuTexture(UploadTexture(data), shared: data.Key is not null);
            _allTextures.Add(gpu);
            if (data.Key is { } k) _texturesByKey[k] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        gpu.Version = data.Version;
        data.HostHandle = gpu;
        return gpu.Texture;
    }

    /// <summary>Copies an engine mesh into raylib's buffers and uploads it; 16-bit indices, so at most 65,535 vertices.</summary>
    public static Mesh Upload(EngineMesh source)
    {
        var count = source.Positions.Length;
        if (count > ushort.MaxValue) throw new InvalidOperationException($"mesh {source.Key} has {count} vertices; at most {ushort.MaxValue} can be drawn as one");
        var mesh = new Mesh(count, source.Indices.Length / 3);
        mesh.AllocVertices();
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Positions).CopyTo(mesh.VerticesAs<float>());
        mesh.AllocNormals();
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Normals).CopyTo(mesh.NormalsAs<float>());
        mesh.AllocTexCoords();
        if (source.TexCoords is { } uv && uv.Length == count)
            MemoryMarshal.Cast<System.Numerics.Vector2, float>(uv).CopyTo(mesh.TexCoordsAs<float>());
        else
            mesh.TexCoordsAs<float>().Clear();
        if (source.Colors is { } colors && colors.Length == count)
        {
            mesh.AllocColors();
            MemoryMarshal.Cast<EngineColor, byte>(colors).CopyTo(mesh.ColorsAs<byte>());
        }
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D UploadTexture(TextureData data)
    {
        Texture2D texture;
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = data.Width,
                Height = data.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        // one mip level per pixel: trilinear filtering costs software rendering twice as much
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var m in _meshesByKey.Values) Raylib.UnloadMesh(m.Mesh);
        foreach (var m in _unkeyed) Raylib.UnloadMesh(m.Mesh);
        foreach (var t in _allTextures) Raylib.UnloadTexture(t.Texture);
        _meshesByKey.Clear();
        _unkeyed.Clear();
        _allTextures.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
    }
}

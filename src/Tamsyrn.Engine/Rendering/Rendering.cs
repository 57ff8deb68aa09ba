using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(byte a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public Color Scale(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
}

/// <summary>Triangle mesh data made in code; the host uploads it once and caches it by identity.</summary>
public sealed class Mesh
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public Vector2[]? TexCoords { get; init; }
    public Color[]? Colors { get; init; }
    public required int[] Indices { get; init; }

    /// <summary>
    /// A texture coordinate whose u is this marks a vertex that leans with the scene's <see cref="Core.Scene.Wind"/>,
    /// by as much as its v says (0 stands, 1 leans fully); such meshes are drawn without a texture.
    /// </summary>
    public const float BendMark = -2f;

    /// <summary>Content key for caching (shape and size), or null.</summary>
    public string? Key { get; init; }

    /// <summary>Host-side handle (uploaded GPU mesh); the engine never reads it.</summary>
    public object? HostHandle { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public Mesh ComputeBounds()
    {
        if (Positions.Length == 0) return this;
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        return this;
    }
}

/// <summary>RGBA8 pixels made in code.</summary>
public sealed class TextureData
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Pixels { get; init; }
    public string? Key { get; init; }
    public object? HostHandle { get; set; }

    /// <summary>Raised after <see cref="Pixels"/> were written anew (a video frame): the host uploads them again.</summary>
    public int Version { get; set; }

    /// <summary>Paints a <paramref name="width"/> x <paramref name="height"/> texture pixel by pixel.</summary>
    public static TextureData Paint(string key, int width, int height, Func<int, int, Color> pixel)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = (y * width + x) * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = c.A;
            }
        return new TextureData { Width = width, Height = height, Pixels = pixels, Key = key };
    }
}

public sealed class Material
{
    public Color Color { get; set; } = Color.White;
    public TextureData? Texture { get; set; }

    /// <summary>Drawn without light and fog (sky, muzzle flash, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque geometry with blending.</summary>
    public bool Transparent { get; set; }
}

public enum CameraClear
{
    Sky,
    SolidColor,
    DepthOnly,
}

/// <summary>A circle of the window in the UI's reference pixels (1280 by 720, laid out as the UI is).</summary>
public readonly record struct ViewCircle(float CentreX, float CentreY, float Radius);

/// <summary>The enabled cameras of the running game.</summary>
public sealed class CameraList
{
    private readonly List<Camera> _cameras = new();

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>Enabled cameras in draw order (ascending depth, then enable order).</summary>
    public IReadOnlyList<Camera> InDrawOrder()
    {
        var list = new List<Camera>(_cameras.Count);
        CopyInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in draw order, without making a new list.</summary>
    public void CopyInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras)
        {
            // ascending depth; a camera goes after those of equal depth enabled before it
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    public Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (!c.ViewModelOnly && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    public int Count => _cameras.Count;

    /// <summary>The enabled cameras in enable order (read, never changed, by the engine).</summary>
    internal List<Camera> Enabled => _cameras;
}

/// <summary>The enabled mesh renderers of the running game.</summary>
public sealed class RendererList
{
    // a renderer marks itself: enabled here, and still in the list (switched off, not yet tidied away), so coming and
    // going makes no objects
    private readonly List<MeshRenderer> _list = new();
    private int _count;
    private int _switchedOff;

    internal void Add(MeshRenderer r)
    {
        if (r.InRendererList) return;
        r.InRendererList = true;
        _count++;
        // switched off and on again before the list was tidied: it is still in the list
        if (r.AwaitingTidy) { r.AwaitingTidy = false; _switchedOff--; }
        else _list.Add(r);
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.InRendererList) return;
        r.InRendererList = false;
        r.AwaitingTidy = true;
        _count--;
        _switchedOff++;
        Version++;
        // removals are folded in when the list is read, or here once they are many, so a run that never
        // reads the list (nothing draws) keeps no switched-off renderer alive
        if (_switchedOff >= TidyAfter && _switchedOff * 2 >= _list.Count) Tidy();
    }

    private const int TidyAfter = 64;

    /// <summary>Room for half as many again as are in the list, and some.</summary>
    internal void Reserve() => _list.EnsureCapacity(_list.Count + _list.Count / 2 + 64);

    /// <summary>The enabled renderers, each once; no allocation in steady state.</summary>
    public List<MeshRenderer> All
    {
        get
        {
            Tidy();
            return _list;
        }
    }

    /// <summary>Drops the switched-off renderers from the list (done when a scene unloads and when the list is read).</summary>
    internal void Tidy()
    {
        if (_switchedOff == 0) return;
        var write = 0;
        for (var i = 0; i < _list.Count; i++)
        {
            var r = _list[i];
            if (r.AwaitingTidy)
            {
                r.AwaitingTidy = false;
                continue;
            }
            _list[write++] = r;
        }
        _list.RemoveRange(write, _list.Count - write);
        _switchedOff = 0;
    }

    /// <summary>Number of enabled renderers.</summary>
    public int Count => _count;

    /// <summary>Bumped whenever a terrain is switched on or off, so the host looks its terrains up again only then.</summary>
    public int TerrainVersion { get; private set; }

    internal void TerrainsChanged() => TerrainVersion++;

    /// <summary>Bumped whenever the set changes, so the host can rebuild merged batches.</summary>
    public int Version { get; private set; }
}

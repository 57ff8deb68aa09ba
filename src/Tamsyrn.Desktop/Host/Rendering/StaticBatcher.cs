using System.Numerics;
using Tamsyrn.Engine.Rendering;

using EngineMesh = Tamsyrn.Engine.Rendering.Mesh;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// Merges static renderers into a few large meshes: one per texture and lighting kind in each square cell of
/// the ground, so the camera can still cull by cell. Material colours are baked into the vertices. When static
/// renderers come or go, only the cells they belong to are merged again. Pure data work; the caller uploads.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Width of a merge cell in metres.</summary>
    public const float CellSize = 80f;

    /// <summary>Most vertices in one merged mesh (drawn with 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly Dictionary<MeshRenderer, Batch> _assigned = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly HashSet<MeshRenderer> _current = new();
    private int _version = -1;

    public Dictionary<BatchKey, Batch>.ValueCollection Batches => _batches.Values;

    /// <summary>Renderers drawn one by one (everything not merged), valid after <see cref="Update"/>.</summary>
    public List<MeshRenderer> Dynamic => _dynamic;

    public int MergedRenderers => _assigned.Count;

    private readonly List<Batch> _rebuilt = new();
    private readonly HashSet<Batch> _dirty = new();

    /// <summary>
    /// Brings the batches up to date with the enabled renderers; returns the batches that need uploading (a list
    /// kept by the batcher, good until the next update).
    /// </summary>
    public List<Batch> Update(RendererList renderers)
    {
        var rebuilt = _rebuilt;
        rebuilt.Clear();
        if (renderers.Version == _version) return rebuilt;
        _version = renderers.Version;
        _dynamic.Clear();
        _current.Clear();
        foreach (var r in renderers.All)
        {
            if (IsMergeable(r)) _current.Add(r);
            else _dynamic.Add(r);
        }
        // a change among the renderers drawn one by one (effects, the scope) leaves every batch as it was, and
        // allocates nothing
        var dirty = _dirty;
        dirty.Clear();
        foreach (var (r, batch) in _assigned)
        {
            if (_current.Contains(r)) continue;
            _assigned.Remove(r);
            batch.Members.Remove(r);
            dirty.Add(batch);
        }
        foreach (var r in _current)
        {
            if (_assigned.ContainsKey(r)) continue;
            var key = KeyOf(r);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch(key);
            batch.Members.Add(r);
            _assigned[r] = batch;
            dirty.Add(batch);
        }
        // world matrices are worked out here, on this thread, so that the merging below only reads them
        foreach (var batch in dirty)
            foreach (var r in batch.Members)
                _ = r.Owner.WorldMatrix;
        // cells merge independently of each other: a scene full of props is merged on every core
        if (dirty.Count > 1) Parallel.ForEach(dirty, batch => batch.Rebuild());
        else foreach (var batch in dirty) batch.Rebuild();
        foreach (var batch in dirty)
        {
            rebuilt.Add(batch);
            if (batch.Members.Count == 0) _batches.Remove(batch.Key);
        }
        dirty.Clear();
        return rebuilt;
    }

    public void Clear()
    {
        _assigned.Clear();
        _batches.Clear();
        _dynamic.Clear();
        _version = -1;
    }

    /// <summary>True for a renderer merged into its cell rather than drawn one by one.</summary>
    public static bool IsMergeable(MeshRenderer r) =>
        r.Static && r.Mesh is { } mesh && !r.Billboard && !r.ViewModel && !r.Material.Transparent && !r.Outlined
        && mesh.Positions.Length <= MaxVertices && mesh.Positions.Length > 0;

    private static BatchKey KeyOf(MeshRenderer r)
    {
        var world = r.Owner.WorldMatrix;
        var centre = Vector3.Transform((r.Mesh!.BoundsMin + r.Mesh.BoundsMax) / 2f, world);
        return new BatchKey(r.Material.Texture, r.Material.Unlit, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
    }

    internal readonly record struct BatchKey(TextureData? Texture, bool Unlit, int CellX, int CellZ);

    internal sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;
        public List<MeshRenderer> Members { get; } = new();

        /// <summary>The merged meshes (several when the cell holds more than one mesh can).</summary>
        public List<EngineMesh> Meshes { get; } = new();

        /// <summary>The same cell merged from the members' far meshes; empty when none has one.</summary>
        public List<EngineMesh> FarMeshes { get; } = new();

        /// <summary>The runs of triangles of each of <see cref="Meshes"/> by square of the ground (kept after the upload).</summary>
        public List<MeshPart[]> Parts { get; } = new();

        /// <summary>The same for <see cref="FarMeshes"/>.</summary>
        public List<MeshPart[]> FarParts { get; } = new();

        /// <summary>GPU copies matching <see cref="Meshes"/> and <see cref="FarMeshes"/>, managed by the renderer.</summary>
        public List<GpuMesh> Uploaded { get; } = new();
        public List<GpuMesh> UploadedFar { get; } = new();

        /// <summary>Distance from the camera past which the far meshes are drawn.</summary>
        public float FarDistance { get; private set; } = float.MaxValue;

        public Vector3 BoundsMin { get; private set; }
        public Vector3 BoundsMax { get; private set; }
        public int Triangles { get; private set; }

        public void Rebuild()
        {
            Meshes.Clear();
            FarMeshes.Clear();
            FarParts.Clear();
            Triangles = 0;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            FarDistance = float.MaxValue;
            var anyFar = false;
            foreach (var r in Members)
            {
                var (bmin, bmax) = Frustum.Transform(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, r.Owner.WorldMatrix);
                min = Vector3.Min(min, bmin);
                max = Vector3.Max(max, bmax);
                if (r.FarMesh is null) continue;
                anyFar = true;
                FarDistance = MathF.Min(FarDistance, r.FarDistance);
            }
            BoundsMin = min;
            BoundsMax = max;
            Merge(Meshes, Parts, r => r.Mesh!);
            // each mesh holds its rows twice (see the parts): the triangles are those of one copy
            foreach (var runs in Parts)
                foreach (var part in runs)
                    Triangles += part.IndexCount / 3;
            if (anyFar) Merge(FarMeshes, FarParts, r => r.FarMesh ?? r.Mesh!);
        }

        /// <summary>Merges the members into as few meshes as the vertex limit allows, world transforms and colours baked in.</summary>
        private void Merge(List<EngineMesh> into, List<MeshPart[]> parts, Func<MeshRenderer, EngineMesh> meshOf)
        {
            parts.Clear();
            var split = new List<(EngineMesh Mesh, MeshPart[] Parts)>();
            var start = 0;
            while (start < Members.Count)
            {
                int vertices = 0, indices = 0, end = start;
                for (; end < Members.Count; end++)
                {
                    var m = meshOf(Members[end]);
                    if (vertices + m.Positions.Length > MaxVertices) break;
                    vertices += m.Positions.Length;
                    indices += m.Indices.Length;
                }
                var positions = new Vector3[vertices];
                var normals = new Vector3[vertices];
                var uvs = new Vector2[vertices];
                var colors = new Color[vertices];
                var index = new int[indices];
                int v = 0, k = 0;
                for (var i = start; i < end; i++)
                {
                    var r = Members[i];
                    var mesh = meshOf(r);
                    var world = r.Owner.WorldMatrix;
                    Matrix4x4.Invert(world, out var inverse);
                    var normalMatrix = Matrix4x4.Transpose(inverse);
                    var tint = r.Material.Color;
                    var first = v;
                    for (var j = 0; j < mesh.Positions.Length; j++, v++)
                    {
                        positions[v] = Vector3.Transform(mesh.Positions[j], world);
                        var n = Vector3.TransformNormal(mesh.Normals[j], normalMatrix);
                        normals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                        if (mesh.TexCoords is { } uv) uvs[v] = uv[j];
                        var c = mesh.Colors is { } cs ? cs[j] : Color.White;
                        colors[v] = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
                    }
                    foreach (var ix in mesh.Indices) index[k++] = first + ix;
                }
                var merged = new EngineMesh { Positions = positions, Normals = normals, TexCoords = uvs, Colors = colors, Indices = index }.ComputeBounds();
                // a large mesh is cut into squares of the ground, so the camera can leave out what it does not see
                MeshPartition.Split(merged, MeshPartition.PartSize, MaxVertices, split);
                // a single member larger than the limit is never mergeable, so every pass takes at least one
                start = Math.Max(end, start + 1);
            }
            foreach (var (mesh, runs) in split)
            {
                into.Add(mesh);
                parts.Add(runs);
            }
        }
    }
}

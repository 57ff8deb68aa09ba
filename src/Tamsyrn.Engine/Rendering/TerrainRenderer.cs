using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering.Procedural;

namespace Tamsyrn.Engine.Rendering;

/// <summary>Draws a <see cref="TerrainData"/> at its object's transform, chunk by chunk, nearer chunks in more detail.</summary>
public sealed class TerrainRenderer : Component
{
    public TerrainData? Data { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>Distances (metres from the camera to a chunk's nearest point) where each coarser level takes over.</summary>
    public float[] LodDistances { get; set; } = [60f, 150f, 300f];

    /// <summary>Height error allowed per metre of distance; within it a chunk is drawn coarser than its distance asks.</summary>
    public float ErrorPerMetre { get; set; } = 0.004f;

    protected override void OnEnabled() => Runtime.Renderers.TerrainsChanged();
    protected override void OnDisabled() => Runtime.Renderers.TerrainsChanged();

    /// <summary>The level of detail to draw a chunk at, <paramref name="distance"/> metres from the camera.</summary>
    public int LevelOfDetail(int cx, int cz, float distance)
    {
        var lod = 0;
        while (lod < LodDistances.Length && lod < TerrainData.LodSteps.Length - 1 && distance > LodDistances[lod]) lod++;
        if (Data is not { } data) return lod;
        var allowed = distance * ErrorPerMetre / MathF.Max(1e-3f, Owner.LocalScale.Y);
        while (lod < TerrainData.LodSteps.Length - 1 && data.LodError(cx, cz, lod + 1) <= allowed) lod++;
        return lod;
    }

    /// <summary>Ground height under a world point (the object's rotation is not taken into account).</summary>
    public float HeightAt(Vector3 world) =>
        Data is null ? Owner.Position.Y : Owner.Position.Y + Data.HeightAt(world.X - Owner.Position.X, world.Z - Owner.Position.Z) * Owner.LocalScale.Y;
}

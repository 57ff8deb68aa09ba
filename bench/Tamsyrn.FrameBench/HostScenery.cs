using System.Numerics;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;

/// <summary>The floors' and the pixel count's copy of how the host draws merged scenery from one camera.</summary>
internal static class HostScenery
{
    /// <summary>
    /// The merged scenery in view as the host draws it: batches near to far, each at its far level of detail beyond
    /// its distance, and of each only the squares of ground in view, in runs going away from the eye (uploaded here).
    /// The batcher is left holding the scene's renderers, its one-by-one ones among them.
    /// </summary>
    public static void Runs(Runtime rt, StaticBatcher batcher, in Frustum frustum, Vector3 eye, List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)> into)
    {
        var runs = new List<PartRun>();
        foreach (var batch in batcher.Update(rt.Renderers).OrderBy(b => Distance(eye, b.BoundsMin, b.BoundsMax)))
        {
            if (!frustum.Intersects(batch.BoundsMin, batch.BoundsMax)) continue;
            var far = Distance(eye, batch.BoundsMin, batch.BoundsMax) > batch.FarDistance && batch.FarMeshes.Count > 0;
            var uploaded = (far ? batch.FarMeshes : batch.Meshes).Select(GpuResources.Upload).ToList();
            MeshPartition.VisibleRuns(frustum, eye, far ? batch.FarParts : batch.Parts, runs);
            foreach (var run in runs) into.Add((uploaded[run.Mesh], Matrix4x4.Identity, run.First, run.Count));
        }
    }

    /// <summary>How far a point is from a box (0 inside it).</summary>
    public static float Distance(Vector3 p, Vector3 min, Vector3 max) => Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero).Length();
}

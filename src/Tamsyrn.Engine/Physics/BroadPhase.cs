using System.Numerics;

namespace Tamsyrn.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane that finds the colliders near a short segment without testing them all.
/// Each collider is filed under every cell its bounds (grown by <see cref="Margin"/>) cover; the grid is brought up
/// to date at most once a frame, and a collider is filed again only when it moved further than the margin allows,
/// so a still world costs one version check per collider a frame. The narrow test always uses the collider's shape
/// as it is now.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 8f;
    public const float Margin = 1f;

    // a collider covering more cells than this is kept in a short list tested by every query
    private const int MaxCellsFiled = 64;
    private const int BucketCount = 4096;

    private readonly List<Collider>[] _buckets = new List<Collider>[BucketCount];
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _members = new();
    private int _stamp;
    private bool _stale = true;

    public BroadPhase()
    {
        for (var i = 0; i < _buckets.Length; i++) _buckets[i] = new List<Collider>(4);
    }

    public void Add(Collider c)
    {
        c.Grid.Member = true;
        c.Grid.Filed = false;
        _members.Add(c);
        _stale = true;
    }

    public void Remove(Collider c)
    {
        if (!c.Grid.Member) return;
        Unfile(c);
        c.Grid.Member = false;
        _members.Remove(c);
    }

    /// <summary>Marks the grid for a check of every collider before the next query (once a frame).</summary>
    public void FrameStarted() => _stale = true;

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> along the segment, if any.</summary>
    public bool Cast(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-6f) return false;
        if (_stale) Refresh();
        var dir = delta / length;
        var stamp = ++_stamp;
        var best = float.MaxValue;
        Collider? bestCollider = null;
        for (var i = 0; i < _large.Count; i++) Test(_large[i], from, dir, length, layerMask, stamp, ref best, ref bestCollider);

        // walk the segment in pieces of about a cell, nearest first, and stop once a hit is nearer than the next piece
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / CellSize));
        var pieceLength = length / pieces;
        for (var p = 0; p < pieces; p++)
        {
            var start = p * pieceLength;
            if (best <= start) break;
            var a = from + dir * start;
            var b = from + dir * (start + pieceLength);
            var x0 = Cell(MathF.Min(a.X, b.X));
            var x1 = Cell(MathF.Max(a.X, b.X));
            var z0 = Cell(MathF.Min(a.Z, b.Z));
            var z1 = Cell(MathF.Max(a.Z, b.Z));
            for (var cz = z0; cz <= z1; cz++)
                for (var cx = x0; cx <= x1; cx++)
                {
                    var bucket = _buckets[Bucket(cx, cz)];
                    for (var i = 0; i < bucket.Count; i++) Test(bucket[i], from, dir, length, layerMask, stamp, ref best, ref bestCollider);
                }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, from + dir * best, best);
        return true;
    }

    private static void Test(Collider c, Vector3 from, Vector3 dir, float length, int layerMask, int stamp, ref float best, ref Collider? bestCollider)
    {
        if (c.Grid.Stamp == stamp) return;
        c.Grid.Stamp = stamp;
        if ((layerMask & (1 << c.Layer)) == 0) return;
        var reach = MathF.Min(length, best);
        var (center, radius) = c.CachedBounds();
        if (SphereCollider.RaySphere(from, dir, center, radius, reach) is null) return;
        if (c.Intersect(from, dir, reach) is { } d && d < best)
        {
            best = d;
            bestCollider = c;
        }
    }

    private void Refresh()
    {
        _stale = false;
        for (var i = 0; i < _members.Count; i++)
        {
            var c = _members[i];
            if (c.Grid.Filed && c.Grid.Version == c.Owner.TransformVersion && c.Owner.WorldClean && c.Grid.ShapeVersion == c.ShapeVersion) continue;
            var (center, radius) = c.CachedBounds();
            c.Grid.Version = c.Owner.TransformVersion;
            c.Grid.ShapeVersion = c.ShapeVersion;
            // still inside the grown bounds it was filed with: it is found where it is
            if (c.Grid.Filed && Vector3.Distance(center, c.Grid.Center) + radius <= c.Grid.Radius + Margin) continue;
            Unfile(c);
            File(c, center, radius);
        }
    }

    private void File(Collider c, Vector3 center, float radius)
    {
        ref var g = ref c.Grid;
        g.Filed = true;
        g.Center = center;
        g.Radius = radius;
        var reach = radius + Margin;
        g.X0 = Cell(center.X - reach);
        g.X1 = Cell(center.X + reach);
        g.Z0 = Cell(center.Z - reach);
        g.Z1 = Cell(center.Z + reach);
        g.Large = (long)(g.X1 - g.X0 + 1) * (g.Z1 - g.Z0 + 1) > MaxCellsFiled;
        if (g.Large)
        {
            _large.Add(c);
            return;
        }
        for (var cz = g.Z0; cz <= g.Z1; cz++)
            for (var cx = g.X0; cx <= g.X1; cx++)
            {
                var bucket = _buckets[Bucket(cx, cz)];
                // two cells of one collider may share a bucket: file it there once
                if (bucket.Count == 0 || !bucket.Contains(c)) bucket.Add(c);
            }
    }

    private void Unfile(Collider c)
    {
        ref var g = ref c.Grid;
        if (!g.Filed) return;
        g.Filed = false;
        if (g.Large)
        {
            _large.Remove(c);
            return;
        }
        for (var cz = g.Z0; cz <= g.Z1; cz++)
            for (var cx = g.X0; cx <= g.X1; cx++)
            {
                var bucket = _buckets[Bucket(cx, cz)];
                var at = bucket.IndexOf(c);
                if (at < 0) continue;
                bucket[at] = bucket[^1];
                bucket.RemoveAt(bucket.Count - 1);
            }
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) / CellSize);

    private static int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (BucketCount - 1));
}

/// <summary>Where the broad phase filed a collider.</summary>
internal struct GridEntry
{
    public bool Member;
    public bool Filed;
    public bool Large;
    public int Version;
    public int ShapeVersion;
    public int Stamp;
    public Vector3 Center;
    public float Radius;
    public int X0, X1, Z0, Z1;
}

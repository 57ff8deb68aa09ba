using System.Globalization;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The standard G7 drag function for boat-tail spitzer bullets: the drag coefficient by Mach number, read from the
/// table <c>g7-drag.csv</c> embedded in the game and interpolated linearly between its points (held flat beyond
/// its ends).
/// </summary>
public static class G7Drag
{
    public const string ResourceName = "g7-drag.csv";

    // a lookup by equal Mach buckets finds the table segment without a search
    private const float BucketWidth = 0.025f;

    private static readonly Lazy<Table> Loaded = new(() => Parse(ReadEmbedded()));

    /// <summary>The table's Mach numbers, ascending.</summary>
    public static IReadOnlyList<float> Mach => Loaded.Value.Mach;

    /// <summary>The drag coefficient at <paramref name="mach"/>.</summary>
    public static float Cd(float mach) => Loaded.Value.Cd(mach);

    /// <summary>Reads a table of <c>mach,cd</c> lines after a header; throws <see cref="FormatException"/> on a bad line.</summary>
    internal static Table Parse(string csv)
    {
        var mach = new List<float>();
        var cd = new List<float>();
        var lines = csv.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(',');
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var c)
                || c <= 0f || (mach.Count > 0 && m <= mach[^1]))
                throw new FormatException($"drag table line {i + 1}: \"{line}\" is not an ascending mach,cd pair");
            mach.Add(m);
            cd.Add(c);
        }
        if (mach.Count < 2) throw new FormatException("drag table: fewer than two points");
        return new Table(mach.ToArray(), cd.ToArray());
    }

    private static string ReadEmbedded()
    {
        var assembly = typeof(G7Drag).Assembly;
        var name = assembly.GetManifestResourceNames().First(n => n.EndsWith("." + ResourceName, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    internal sealed class Table
    {
        private readonly float[] _mach;
        private readonly float[] _cd;
        private readonly int[] _segmentOfBucket;

        public Table(float[] mach, float[] cd)
        {
            _mach = mach;
            _cd = cd;
            var buckets = (int)MathF.Ceiling(mach[^1] / BucketWidth) + 1;
            _segmentOfBucket = new int[buckets];
            var s = 0;
            for (var b = 0; b < buckets; b++)
            {
                var m = b * BucketWidth;
                while (s < mach.Length - 2 && mach[s + 1] <= m) s++;
                _segmentOfBucket[b] = s;
            }
        }

        public IReadOnlyList<float> Mach => _mach;

        public float Cd(float mach)
        {
            if (!(mach > _mach[0])) return _cd[0];
            if (mach >= _mach[^1]) return _cd[^1];
            var bucket = Math.Min((int)(mach / BucketWidth), _segmentOfBucket.Length - 1);
            var s = _segmentOfBucket[bucket];
            while (s < _mach.Length - 2 && _mach[s + 1] <= mach) s++;
            var t = (mach - _mach[s]) / (_mach[s + 1] - _mach[s]);
            return _cd[s] + (_cd[s + 1] - _cd[s]) * t;
        }
    }
}

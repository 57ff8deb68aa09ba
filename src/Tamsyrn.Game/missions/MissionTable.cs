using System.Text.Json;
using System.Text.Json.Serialization;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>The look and sound of one area of the mission scene.</summary>
public sealed record AreaRow
{
    /// <summary>Id the missions name ("forest").</summary>
    public required string Id { get; init; }
    /// <summary>Name shown to the player.</summary>
    public required string Name { get; init; }
    /// <summary>World position (x, z) of the area's centre; placements are relative to it.</summary>
    public required float[] Origin { get; init; }
    /// <summary>Looping ambience clip.</summary>
    public required string Ambience { get; init; }
    public required int[] FogColor { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required int[] SkyTop { get; init; }
    public required int[] SkyHorizon { get; init; }
    /// <summary>Direction the sunlight travels.</summary>
    public required float[] SunDirection { get; init; }
    public required int[] SunColor { get; init; }
    public required int[] Ambient { get; init; }
}

/// <summary>A player start: where, how high above the ground (a tower, a roof) and facing which heading.</summary>
public sealed record StartRow
{
    public required float X { get; init; }
    public required float Z { get; init; }
    /// <summary>Metres above the ground; above 0 a perch is built under the player.</summary>
    public float Height { get; init; }
    /// <summary>Heading in degrees (yaw; 0 faces +Z).</summary>
    public required float Heading { get; init; }
}

/// <summary>One enemy: where it stands, which way it faces, and the patrol route it walks (if any).</summary>
public sealed record EnemyRow
{
    public required float X { get; init; }
    public required float Z { get; init; }
    public float Heading { get; init; }
    /// <summary>Enemy kind ("rifleman", "spotter", "heavy").</summary>
    // a default other than zero needs a setter: the generated table reader passes every init-only
    // property to the initialiser, a missing one as zero or null
    [JsonInclude] public string Kind { get; internal set; } = "rifleman";
    /// <summary>Patrol waypoints (x, z), walked in order and back; empty = holds position.</summary>
    [JsonInclude] public float[][] Route { get; internal set; } = [];
}

/// <summary>A respawn point: one of the three enemy kinds, drawn at random, appears there when play begins.</summary>
public sealed record RespawnRow
{
    public required float X { get; init; }
    public required float Z { get; init; }
    public float Heading { get; init; }
}

public sealed record RewardRow
{
    /// <summary>Credit is drawn from [ScoreStart, ScoreEnd).</summary>
    public required int ScoreStart { get; init; }
    public required int ScoreEnd { get; init; }
    /// <summary>Gold is drawn from [1, Gold).</summary>
    public required int Gold { get; init; }
}

public sealed record CutShotRow
{
    public required float At { get; init; }
    public required float[] From { get; init; }
    public required float[] LookAt { get; init; }
}

public sealed record CaptionRow
{
    public required float At { get; init; }
    public required string Text { get; init; }
}

/// <summary>A cut-scene: its length, camera shots (relative to the area) and subtitles.</summary>
public sealed record CutSceneRow
{
    public required float Seconds { get; init; }
    public required CutShotRow[] Shots { get; init; }
    [JsonInclude] public CaptionRow[] Captions { get; internal set; } = [];
}

/// <summary>One mission of the campaign.</summary>
public sealed record MissionRow
{
    public required int Nb { get; init; }
    /// <summary>Area id.</summary>
    public required string Area { get; init; }
    /// <summary>Short title, shown above the objective.</summary>
    public required string Title { get; init; }
    /// <summary>Objective text shown on the objective panel.</summary>
    public required string Objective { get; init; }
    public required int KillTarget { get; init; }
    public required StartRow Start { get; init; }
    /// <summary>Difficulty of the enemies, an id of the shooter kit's difficulty table.</summary>
    public required string Difficulty { get; init; }
    public required EnemyRow[] Enemies { get; init; }
    [JsonInclude] public RespawnRow[] Respawns { get; internal set; } = [];
    public required RewardRow Reward { get; init; }
    /// <summary>Lock key that completing the mission writes 1.</summary>
    public required string Unlock { get; init; }
    public CutSceneRow? CutScene { get; init; }
    /// <summary>The campaign's last mission: its reward screen offers the second next-mission button.</summary>
    public bool Last { get; init; }
    /// <summary>The tutorial mission: hints during play, and the tutorial end on its reward screen.</summary>
    public bool Tutorial { get; init; }
    /// <summary>Seconds of play within which a win earns the time star (20 a kill when absent).</summary>
    public float? ParSeconds { get; init; }
    /// <summary>Wind in km/h (0 to 25); absent: drawn from the mission's number, with <see cref="WindFrom"/>.</summary>
    public float? WindKmh { get; init; }
    /// <summary>Degrees off the start heading the wind blows from (0 = from behind, 90 = from the left); absent: drawn.</summary>
    public float? WindFrom { get; init; }

    /// <summary>The mission's wind: the table's, or one drawn from its number (the same every time it is played).</summary>
    public (float Kmh, float From) Wind()
    {
        var random = new Random(Nb * 7919 + 104_729);
        var kmh = (float)Math.Round(2 + random.NextDouble() * 14, 1);
        var from = (float)Math.Round(random.NextDouble() * 360);
        return (WindKmh ?? kmh, WindFrom ?? from);
    }
}

public sealed record MissionTableData
{
    public required AreaRow[] Areas { get; init; }
    public required MissionRow[] Missions { get; init; }
}

/// <summary>A mission table that failed its checks; the message lists every problem.</summary>
public sealed class MissionTableException(string message) : Exception(message);

/// <summary>The campaign's missions (40), read from the embedded table and checked when loaded.</summary>
public static partial class MissionTable
{
    public const string ResourceName = "Tamsyrn.Game.missions.missions.json";
    public static readonly string[] EnemyKinds = ["rifleman", "spotter", "heavy"];


    private static readonly Lazy<MissionTableData> Table = new(() => Parse(ReadEmbedded()));


    /// <summary>The game's table (parsed and checked once; it never changes).</summary>
    public static MissionTableData Data => Table.Value;

    /// <summary>How many missions the campaign has: the rows of the table, numbered 1 to this.</summary>
    public static int Count => Data.Missions.Length;

    public static MissionRow Mission(int nb) => Data.Missions[nb - 1];

    public static AreaRow Area(string id) => Data.Areas.First(a => a.Id == id);

    public static string ReadEmbedded()
    {
        using var stream = typeof(MissionTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new MissionTableException($"the mission table {ResourceName} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses and checks a table; throws <see cref="MissionTableException"/> naming every problem.</summary>
    public static MissionTableData Parse(string json)
    {
        MissionTableData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, MissionJson.Default.MissionTableData);
        }
        catch (JsonException e)
        {
            throw new MissionTableException($"mission table: {e.Message}");
        }
        if (data is null) throw new MissionTableException("mission table: empty");
        var problems = Check(data);
        if (problems.Count > 0) throw new MissionTableException("mission table: " + string.Join("; ", problems));
        return data;
    }

    /// <summary>Every problem of the table, empty when it is sound.</summary>
    public static List<string> Check(MissionTableData data)
    {
        var problems = new List<string>();
        var areas = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in data.Areas)
        {
            if (!areas.Add(a.Id)) problems.Add($"area \"{a.Id}\" twice");
            if (a.Origin.Length != 2) problems.Add($"area \"{a.Id}\": origin needs x and z");
            foreach (var (name, c) in new[] { ("fogColor", a.FogColor), ("skyTop", a.SkyTop), ("skyHorizon", a.SkyHorizon), ("sunColor", a.SunColor), ("ambient", a.Ambient) })
                if (c.Length != 3 || c.Any(v => v is < 0 or > 255)) problems.Add($"area \"{a.Id}\": {name} needs three values 0 to 255");
            if (a.SunDirection.Length != 3) problems.Add($"area \"{a.Id}\": sunDirection needs three values");
            if (a.FogEnd <= a.FogStart) problems.Add($"area \"{a.Id}\": fog ends before it starts");
        }
        var difficulties = new HashSet<string>(EnemyTable.Default.Difficulties.Select(d => d.Id), StringComparer.Ordinal);
        if (data.Missions.Length == 0) problems.Add("no missions");
        for (var i = 0; i < data.Missions.Length; i++)
        {
            var m = data.Missions[i];
            var at = $"mission {m.Nb}";
            if (m.Nb != i + 1) problems.Add($"{at} is row {i + 1}");
            if (!areas.Contains(m.Area)) problems.Add($"{at}: unknown area \"{m.Area}\"");
            if (!difficulties.Contains(m.Difficulty)) problems.Add($"{at}: unknown difficulty \"{m.Difficulty}\"");
            var enemies = m.Enemies.Length + m.Respawns.Length;
            // a mission needs at least one kill: the tally's completion is what writes the next unlock key
            if (m.KillTarget < 1) problems.Add($"{at}: kill target {m.KillTarget} is below 1");
            if (enemies < m.KillTarget) problems.Add($"{at}: {enemies} enemies for a kill target of {m.KillTarget}");
            if (!Keys.IsLockKey(m.Unlock)) problems.Add($"{at}: \"{m.Unlock}\" is not a lock key");
            else if (m.Unlock != Keys.Lock(m.Nb + 1)) problems.Add($"{at}: unlocks \"{m.Unlock}\", not the next mission's {Keys.Lock(m.Nb + 1)}");
            if (m.Reward.ScoreStart < 80) problems.Add($"{at}: scoreStart below 80 would show a negative shot bonus");
            if (m.Reward.ScoreEnd <= m.Reward.ScoreStart) problems.Add($"{at}: empty credit range");
            if (m.Reward.Gold <= 1) problems.Add($"{at}: empty gold range");
            foreach (var e in m.Enemies)
            {
                if (!EnemyKinds.Contains(e.Kind)) problems.Add($"{at}: unknown enemy kind \"{e.Kind}\"");
                if (e.Route.Any(p => p.Length != 2)) problems.Add($"{at}: a route point needs x and z");
            }
            if (m.CutScene is { } cut)
            {
                if (cut.Seconds <= 0) problems.Add($"{at}: cut-scene without length");
                if (cut.Shots.Length == 0) problems.Add($"{at}: cut-scene without shots");
                if (cut.Shots.Any(s => s.From.Length != 3 || s.LookAt.Length != 3)) problems.Add($"{at}: a cut-scene shot needs three values for from and lookAt");
            }
            if (m.Title.Length == 0 || m.Objective.Length == 0) problems.Add($"{at}: missing title or objective");
            if (m.ParSeconds is { } par && !(par > 0 && float.IsFinite(par))) problems.Add($"{at}: parSeconds {par} is not a time above 0");
            if (m.WindKmh is < 0 or > KitWind.MaxKmh || m.WindKmh is { } w && !float.IsFinite(w)) problems.Add($"{at}: windKmh {m.WindKmh} is outside 0 to 25");
            if (m.WindFrom is { } f && !float.IsFinite(f)) problems.Add($"{at}: windFrom is not a number");
        }
        return problems;
    }

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(MissionTableData))]
    private sealed partial class MissionJson : JsonSerializerContext;
}

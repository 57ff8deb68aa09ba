using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamsyrn.Game.Kit;

/// <summary>How hard the enemies of a mission fight.</summary>
public sealed record DifficultyRow
{
    public required string Id { get; init; }

    /// <summary>Chance (0 to 1) that a shot hits a standing player at close range; falls off with distance.</summary>
    public required float Accuracy { get; init; }

    /// <summary>Seconds from spotting the player to the first shot.</summary>
    public required float ReactionTime { get; init; }

    /// <summary>Hit points one enemy bullet takes from the player (who has 200).</summary>
    public required int Damage { get; init; }

    /// <summary>Shots per burst.</summary>
    public required int BurstShots { get; init; }

    /// <summary>Seconds between bursts.</summary>
    public required float BurstPause { get; init; }

    /// <summary>Metres within which an enemy can see a standing player.</summary>
    public required float SightRange { get; init; }

    /// <summary>Metres within which an enemy hears a rifle shot (quieter weapons carry less).</summary>
    public required float HearingRange { get; init; }

    /// <summary>How fast an enemy that sees the player becomes sure of him (1 = about a second at half sight range).</summary>
    public required float Awareness { get; init; }

    /// <summary>The enemy's hit points.</summary>
    public required int HitPoints { get; init; }
}

/// <summary>Enemy difficulty levels, easiest first (each mission of the mission table names its own); checked when loaded.</summary>
public sealed partial class EnemyTable
{
    public const string ResourceName = "enemies.json";

    private static readonly Lazy<EnemyTable> LazyDefault = new(() => Load());


    private EnemyTable(File file)
    {
        Difficulties = file.Difficulties;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in Difficulties)
        {
            if (!seen.Add(d.Id)) throw new WeaponTableException($"enemy table: difficulty \"{d.Id}\" appears twice");
            if (d.Accuracy is < 0 or > 1 || d.ReactionTime < 0 || d.Damage < 0 || d.BurstShots < 1 || d.BurstPause <= 0
                || d.SightRange <= 0 || d.HearingRange < 0 || d.Awareness <= 0 || d.HitPoints <= 0)
                throw new WeaponTableException($"enemy table: difficulty \"{d.Id}\" has a value out of range");
        }
        if (Difficulties.Count == 0) throw new WeaponTableException("enemy table: no difficulty levels");
    }

    public static EnemyTable Default => LazyDefault.Value;

    public IReadOnlyList<DifficultyRow> Difficulties { get; }

    public static EnemyTable Load()
    {
        var assembly = typeof(EnemyTable).Assembly;
        var name = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("." + ResourceName, StringComparison.Ordinal))
                   ?? throw new WeaponTableException($"the enemy table {ResourceName} is not embedded in the game");
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static EnemyTable Parse(string json)
    {
        File? file;
        try
        {
            file = JsonSerializer.Deserialize(json, EnemyJson.Default.File);
        }
        catch (JsonException e)
        {
            throw new WeaponTableException($"enemy table: {e.Message}");
        }
        return new EnemyTable(file ?? throw new WeaponTableException("enemy table: empty"));
    }

    public DifficultyRow Difficulty(string id) =>
        Difficulties.FirstOrDefault(d => d.Id == id) ?? throw new WeaponTableException($"no difficulty \"{id}\"");

    private sealed class File
    {
        public required List<DifficultyRow> Difficulties { get; init; }
    }

    [JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(File))]
    private sealed partial class EnemyJson : JsonSerializerContext;
}

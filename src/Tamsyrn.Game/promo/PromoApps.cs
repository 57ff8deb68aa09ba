using System.Text.Json;
using System.Text.Json.Serialization;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Game.Promo;

/// <summary>Which switchboard group a banner belongs to.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PromoGroup>))]
public enum PromoGroup
{
    [JsonStringEnumMemberName("mainMenu")] MainMenu,
    [JsonStringEnumMemberName("levelSelection")] LevelSelection,
    [JsonStringEnumMemberName("smallBanner")] SmallBanner,
}

/// <summary>One app of our studio that the menus advertise.</summary>
public sealed record PromoAppRow
{
    /// <summary>Desktop-file id, used to see whether the app is installed.</summary>
    public required string Id { get; init; }

    /// <summary>Name shown on the banner.</summary>
    public required string Name { get; init; }

    public required PromoGroup Group { get; init; }

    /// <summary>One line under the name.</summary>
    public required string Tagline { get; init; }

    /// <summary>The app's page, opened by the banner's button.</summary>
    public required string Link { get; init; }
}

public sealed record PromoAppTable
{
    public required PromoAppRow[] Apps { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PromoAppTable))]
internal sealed partial class PromoJsonContext : JsonSerializerContext;

/// <summary>The apps the cross-promotion banners show, read once from the game's content.</summary>
public static class PromoApps
{
    public const string ResourceName = "Tamsyrn.Game.promo.apps.json";

    private static readonly Lazy<PromoAppTable> Table = new(() => Parse(ReadEmbedded()));

    public static IReadOnlyList<PromoAppRow> All => Table.Value.Apps;

    public static PromoAppRow In(PromoGroup group) => All.First(a => a.Group == group);

    public static string ReadEmbedded()
    {
        using var stream = typeof(PromoApps).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"the app table {ResourceName} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses and checks a table: one app per group, valid ids, http or https links.</summary>
    public static PromoAppTable Parse(string json)
    {
        PromoAppTable? table;
        try
        {
            table = JsonSerializer.Deserialize(json, PromoJsonContext.Default.PromoAppTable);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"app table: {e.Message}");
        }
        if (table is null) throw new InvalidDataException("app table: empty");
        var problems = new List<string>();
        foreach (var group in Enum.GetValues<PromoGroup>())
            if (table.Apps.Count(a => a.Group == group) != 1) problems.Add($"group {group} needs exactly one app");
        foreach (var app in table.Apps)
        {
            if (!DesktopEntryApps.IsValidId(app.Id)) problems.Add($"\"{app.Id}\" is not a desktop-file id");
            if (!LinkFilter.IsOpenable(app.Link)) problems.Add($"{app.Id}: link \"{app.Link}\" is not http or https");
        }
        if (problems.Count > 0) throw new InvalidDataException("app table: " + string.Join("; ", problems));
        return table;
    }
}

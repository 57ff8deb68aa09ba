using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamsyrn.Game.Menus;

/// <summary>The studio's web addresses the menus link to, from one table of the game's content.</summary>
public sealed record StudioLinkTable
{
    /// <summary>Where "rate us" leads; empty hides the button.</summary>
    public string RateUs { get; init; } = "";

    /// <summary>The studio's other games; empty hides the button.</summary>
    public string MoreGames { get; init; } = "";

    /// <summary>The privacy text on the web, shown beside the text in the game; empty hides it.</summary>
    public string Privacy { get; init; } = "";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]

[JsonSerializable(typeof(StudioLinkTable))]
internal sealed partial class StudioLinksJsonContext : JsonSerializerContext;

public static class StudioLinks
{
    public const string ResourceName = "Tamsyrn.Game.menus.links.json";
    public const string PrivacyResourceName = "Tamsyrn.Game.PRIVACY.md";

    private static readonly Lazy<StudioLinkTable> LazyTable = new(() => Parse(Read(ResourceName)));
    private static readonly Lazy<string> LazyPrivacy = new(() => PlainText(Read(PrivacyResourceName)));

    public static StudioLinkTable Table => LazyTable.Value;

    /// <summary>The privacy text the game shows (the same as docs/PRIVACY.md), without its markdown marks.</summary>
    public static string PrivacyText => LazyPrivacy.Value;

    /// <summary>Parses the table; every address must be empty or an https address.</summary>
    public static StudioLinkTable Parse(string json)
    {
        var table = JsonSerializer.Deserialize(json, StudioLinksJsonContext.Default.StudioLinkTable)
            ?? throw new InvalidDataException("the link table is empty");
        // an address left out is an empty one
        table = table with { RateUs = table.RateUs ?? "", MoreGames = table.MoreGames ?? "", Privacy = table.Privacy ?? "" };
        foreach (var (name, address) in new[] { ("rateUs", table.RateUs), ("moreGames", table.MoreGames), ("privacy", table.Privacy) })
            if (address.Length > 0 && !(Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps))
                throw new InvalidDataException($"the link table's {name} is not an https address: \"{address}\"");
        return table;
    }

    internal static string PlainText(string markdown)
    {
        var lines = markdown.Replace("\r", "").Split('\n').Select(l => l.StartsWith("# ", StringComparison.Ordinal) ? "" : l.StartsWith("- ", StringComparison.Ordinal) ? "•  " + l[2..] : l.Trim());
        // lines of one paragraph or list item run together; blank lines part them
        var text = string.Join("\n", lines).Trim();
        return System.Text.RegularExpressions.Regex.Replace(text, @"(?<=\S)\n(?=[^\n•])", " ");
    }

    private static string Read(string name)
    {
        using var stream = typeof(StudioLinks).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"{name} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

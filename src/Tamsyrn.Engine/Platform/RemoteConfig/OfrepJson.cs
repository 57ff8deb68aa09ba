/*
 * Holds the JSON shapes for asking a server to evaluate flags in bulk, for its answer, and for the
 * cache of fetched values. OfrepJsonContext supplies source-generated metadata for them, so a new
 * root type needs its own JsonSerializable entry there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamsyrn.Engine.Platform.RemoteConfig;

/// <summary>The body of a bulk evaluation request.</summary>
public sealed class OfrepRequest
{
    [JsonPropertyName("context")] public Dictionary<string, JsonElement> Context { get; set; } = new();
}

/// <summary>One flag of a bulk evaluation answer.</summary>
public sealed class OfrepFlag
{
    [JsonPropertyName("key")] public string? Key { get; set; }
    /// <summary>
    /// Stays at ValueKind Undefined when the answer has no "value"; the typed getters of
    /// ConfigValues then give their fallback, but such an element cannot be written back as JSON.
    /// </summary>
    [JsonPropertyName("value")] public JsonElement Value { get; set; }
    [JsonPropertyName("reason")] public string? Reason { get; set; }
    [JsonPropertyName("variant")] public string? Variant { get; set; }
    [JsonPropertyName("errorCode")] public string? ErrorCode { get; set; }
    [JsonPropertyName("errorDetails")] public string? ErrorDetails { get; set; }
}

/// <summary>A bulk evaluation answer.</summary>
public sealed class OfrepBulkResponse
{
    [JsonPropertyName("flags")] public List<OfrepFlag>? Flags { get; set; }
}

/// <summary>The values of the last good fetch, kept beside the store.</summary>
public sealed class OfrepCacheFile
{
    /// <summary>
    /// Belongs to the flags stored beside it, so replace both together.
    /// </summary>
    [JsonPropertyName("etag")] public string? ETag { get; set; }
    [JsonPropertyName("flags")] public Dictionary<string, JsonElement> Flags { get; set; } = new();
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(OfrepRequest))]
[JsonSerializable(typeof(OfrepBulkResponse))]
[JsonSerializable(typeof(OfrepCacheFile))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class OfrepJsonContext : JsonSerializerContext;

using System.Text.Json;

namespace Tamsyrn.Engine.Platform.RemoteConfig;

/// <summary>Where the values of a completed fetch came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched and nothing cached (or no address): the getters' defaults.</summary>
    Default,

    /// <summary>The fetch failed; the values of the last good fetch, kept on disk.</summary>
    Cached,

    /// <summary>A fresh answer of the server (or its "not modified" for the cached values).</summary>
    Remote,
}

/// <summary>One set of remote values with typed getters; a key that is absent or of the wrong kind reads as the default.</summary>
public sealed class ConfigValues
{
    public static readonly ConfigValues Empty = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    private readonly IReadOnlyDictionary<string, JsonElement> _values;

    public ConfigValues(IReadOnlyDictionary<string, JsonElement> values) => _values = values;

    public int Count => _values.Count;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>JSON true or false; anything else reads as <paramref name="fallback"/>.</summary>
    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.ValueKind == JsonValueKind.True : fallback;

    /// <summary>Any JSON number that fits a float; anything else (text, NaN, out of range) reads as <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) return fallback;
        var f = (float)d;
        return float.IsFinite(f) ? f : fallback;
    }

    /// <summary>Any finite JSON number, also one too large for a float; anything else reads as null.</summary>
    public double? GetNumber(string key) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;

    /// <summary>JSON strings only.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
}

/// <summary>The outcome of one fetch, handed to every subscriber on the main thread.</summary>
public sealed record ConfigResponse(ConfigOrigin Origin, ConfigValues Values, string? FailureReason = null);

/// <summary>
/// The remote configuration service: subscribe to completed fetches, set who asks, fetch, read typed values.
/// Every fetch is one request and one completion on the main thread; a frame never waits for it.
/// </summary>
public interface IRemoteConfig
{
    event Action<ConfigResponse>? FetchCompleted;

    string CustomUserId { get; set; }

    string EnvironmentId { get; set; }

    /// <summary>The values of the last completed fetch (empty before the first).</summary>
    ConfigValues Config { get; }

    /// <summary>Starts a fetch; <paramref name="userAttributes"/> are sent with the evaluation context.</summary>
    void Fetch(IReadOnlyDictionary<string, bool> userAttributes);
}

using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Platform.RemoteConfig;

namespace Tamsyrn.Game.Ads;

/// <summary>How one simulated network behaves (one entry of ads.json).</summary>
public sealed class NetworkKnobs
{
    [JsonPropertyName("fill")] public bool Fill { get; set; } = true;
    [JsonPropertyName("fillRate")] public double FillRate { get; set; } = 1.0;
    [JsonPropertyName("latencyMs")] public int[] LatencyMs { get; set; } = [300, 1500];
    [JsonPropertyName("failure")] public string Failure { get; set; } = "none";
    [JsonPropertyName("initFails")] public bool InitFails { get; set; }
}

/// <summary>VAST tag addresses that fill the second network's placements instead of its sample creatives.</summary>
public sealed class VastTags
{
    [JsonPropertyName("interstitial")] public string? Interstitial { get; set; }
    [JsonPropertyName("rewarded")] public string? Rewarded { get; set; }
}

/// <summary>The knobs of the simulated networks, and the VAST tags, read from ads.json in the config folder.</summary>
public sealed class AdsKnobs
{
    public const string FileName = "ads.json";

    [JsonPropertyName("first")] public NetworkKnobs First { get; set; } = new();
    [JsonPropertyName("second")] public NetworkKnobs Second { get; set; } = new();
    [JsonPropertyName("interstitialCloseSeconds")] public double InterstitialCloseSeconds { get; set; } = 5;
    [JsonPropertyName("rewardedSeconds")] public double RewardedSeconds { get; set; } = 15;
    [JsonPropertyName("vast")] public VastTags? Vast { get; set; }

    private static readonly string[] Failures = ["none", "no-fill", "network-error", "timeout"];

    /// <summary>
    /// Reads <paramref name="path"/>; a missing, malformed or out-of-range file gives the defaults and one line
    /// through <paramref name="log"/> (a missing one, the usual case, through <paramref name="ordinary"/> when given).
    /// No path (a run without a config folder) gives the defaults silently.
    /// </summary>
    public static AdsKnobs Load(string? path, Action<string>? log, Action<string>? ordinary = null)
    {
        if (path is null) return new AdsKnobs();
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            (ordinary ?? log)?.Invoke($"{path}: not found; the sample ad networks use their defaults");
            return new AdsKnobs();
        }
        try
        {
            var knobs = JsonSerializer.Deserialize(Engine.Core.BoundedFile.Read(path, Engine.Core.BoundedFile.SmallLimit), AdsJsonContext.Default.AdsKnobs) ?? throw new JsonException("empty");
            if (knobs.Problem() is { } problem) throw new JsonException(problem);
            return knobs;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Invoke($"{path}: not usable ({e.Message}); the ad networks use their defaults");
            return new AdsKnobs();
        }
    }

    private string? Problem()
    {
        foreach (var (name, n) in new[] { ("first", First), ("second", Second) })
        {
            if (n is null) return $"\"{name}\" is null";
            if (!(n.FillRate is >= 0 and <= 1)) return $"{name}.fillRate must lie in 0..1";
            if (n.LatencyMs is not { Length: 2 } || n.LatencyMs[0] < 0 || n.LatencyMs[1] < n.LatencyMs[0] || n.LatencyMs[1] > 120_000)
                return $"{name}.latencyMs must be [low, high] milliseconds";
            if (!Failures.Contains(n.Failure)) return $"{name}.failure must be one of {string.Join(", ", Failures)}";
        }
        if (!(InterstitialCloseSeconds is >= 0 and <= 120)) return "interstitialCloseSeconds must lie in 0..120";
        if (!(RewardedSeconds is >= 0 and <= 300)) return "rewardedSeconds must lie in 0..300";
        foreach (var (name, tag) in new[] { ("interstitial", Vast?.Interstitial), ("rewarded", Vast?.Rewarded) })
            if (tag is not null && !OfrepClient.IsUsableAddress(tag, out _)) return $"vast.{name} must be an http or https address";
        return null;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AdsKnobs))]
internal sealed partial class AdsJsonContext : JsonSerializerContext;

/// <summary>
/// The ad layer's share of one engine instance: the networks' knobs, a script's settings, the full-window ads
/// on screen and what a script counts. Made on first use.
/// </summary>
public sealed class AdsEnvironment
{
    private static readonly ConditionalWeakTable<Runtime, AdsEnvironment> All = new();

    private AdsEnvironment(Runtime runtime)
    {
        Runtime = runtime;
        Random = new Random(HashCode.Combine(runtime.Random.Seed, 0x5a17));
        FullWindow = new FullWindowAds(this);
        var folder = runtime.Services.ConfigFolder;
        Knobs = AdsKnobs.Load(folder is null ? null : Path.Combine(folder, AdsKnobs.FileName), runtime.Log.Engine, runtime.Log.EngineInfo);
    }

    public static AdsEnvironment For(Runtime runtime) => All.GetValue(runtime, static r => new AdsEnvironment(r));

    public Runtime Runtime { get; }

    public AdsKnobs Knobs { get; set; } = new();

    /// <summary>Set in script runs: fixed load times and fill switches.</summary>
    public AdsRunSettings? Script { get; set; }

    /// <summary>The networks' own random source, seeded from the run's seed, apart from the game's.</summary>
    public Random Random { get; }

    public FullWindowAds FullWindow { get; }

    /// <summary>True while a mission is being played; no full-window ad appears then (set by the mission scene).</summary>
    public Func<bool>? LivePlay { get; set; }

    internal bool IsLivePlay => LivePlay?.Invoke() ?? false;

    /// <summary>The VAST tag of the second network's rewarded or interstitial placement: a script's, else ads.json's; none fills it from the sample network.</summary>
    public string? VastTag(bool rewarded)
    {
        if (Script?.VastTag(rewarded) is { } scripted) return scripted;
        return rewarded ? Knobs.Vast?.Rewarded : Knobs.Vast?.Interstitial;
    }

    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    /// <summary>Appearances of full-window ads and hidden→shown changes of banners this launch, by kind.</summary>
    public int Count(string kind) => _counts.GetValueOrDefault(kind);

    internal void Counted(string kind) => _counts[kind] = Count(kind) + 1;

    /// <summary>Seconds a simulated load takes: a script's fixed time, or a draw from the network's latency range.</summary>
    internal double LoadSeconds(NetworkKnobs knobs)
    {
        if (Script is { } s) return s.LoadSeconds;
        var low = knobs.LatencyMs[0];
        var high = knobs.LatencyMs[1];
        return (low + Random.NextDouble() * (high - low)) / 1000.0;
    }

    /// <summary>Whether a load of the network fills: the script's switch, else the knobs' fill, failure and rate.</summary>
    internal bool Fills(bool first, NetworkKnobs knobs)
    {
        if (Script is { } s) return first ? s.FirstFills : s.SecondFills;
        if (!knobs.Fill || knobs.Failure != "none") return false;
        return knobs.FillRate >= 1 || Random.NextDouble() < knobs.FillRate;
    }
}

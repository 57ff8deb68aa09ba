namespace Tamsyrn.Desktop.Cli;

/// <summary>What the command line asked of one launch.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? ConfigDir { get; init; }
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public bool Fullscreen { get; init; }
    public bool Offline { get; init; }

    /// <summary>Every log line to standard error too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public Uri? RemoteConfig { get; init; }

    /// <summary><c>--analytics-endpoint</c>: the collector's base address, checked to be http or https.</summary>
    public Uri? AnalyticsEndpoint { get; init; }

    public string? Screenshot { get; init; }
    public double? After { get; init; }
}

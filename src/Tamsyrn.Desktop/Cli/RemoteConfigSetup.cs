using Tamsyrn.Engine.Platform.RemoteConfig;

namespace Tamsyrn.Desktop;

/// <summary>Where the remote configuration comes from on the desktop: the command line over the settings, checked.</summary>
public static class RemoteConfigSetup
{
    /// <summary>The file beside the store that keeps the last good remote configuration.</summary>
    public const string CacheFileName = "remote-config.json";

    /// <summary>
    /// The address to fetch from: <paramref name="fromCommandLine"/> (already checked), else the setting when it is
    /// an http or https address (anything else: one log line and no address), else none.
    /// </summary>
    public static Uri? Address(Uri? fromCommandLine, string? setting, Action<string> log)
    {
        if (fromCommandLine is not null) return fromCommandLine;
        if (string.IsNullOrWhiteSpace(setting)) return null;
        if (OfrepClient.IsUsableAddress(setting, out var address)) return address;
        log($"remoteConfigUrl \"{setting}\" is not an http or https address; the game runs without remote configuration");
        return null;
    }

    public static string? CachePath(string? dataFolder) => dataFolder is null ? null : Path.Combine(dataFolder, CacheFileName);
}

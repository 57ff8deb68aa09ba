using Tamsyrn.Engine.Settings;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Storage;
using Tamsyrn.Storage.Export;

namespace Tamsyrn.Desktop.Cli;

/// <summary>
/// The game's side of sending usage events: picks the collector (the command line's, else the settings'), and runs
/// the exporter over the data folder's queue while the player's switch allows it. Belongs to the game, not to the
/// window: headless runs and script runs use it too.
/// </summary>
public sealed class AnalyticsUpload : IDisposable
{
    private readonly AnalyticsExporter _exporter;
    private readonly SettingsStore _settings;

    private AnalyticsUpload(AnalyticsExporter exporter, SettingsStore settings)
    {
        _exporter = exporter;
        _settings = settings;
        _settings.Changed += OnSettingsChanged;
    }

    /// <summary>
    /// Starts sending when a collector is named; null (nothing is ever sent) when none is. A bad address in the
    /// settings is one log line and no sending; the command line's is checked before the game starts.
    /// </summary>
    public static AnalyticsUpload? Start(string folder, AnalyticsQueue? queue, Uri? flagEndpoint, SettingsStore settings, Action<string> log)
    {
        if (queue is null) return null;
        var endpoint = flagEndpoint;
        if (endpoint is null && settings.Current is GameSettings { AnalyticsEndpoint: { } text } && text.Length > 0)
        {
            if (!ExportOptions.IsUsableEndpoint(text, out endpoint))
            {
                log($"analyticsEndpoint \"{text}\" in the settings is not an http or https address; usage events are not sent");
                return null;
            }
        }
        if (endpoint is null) return null;
        var options = new ExportOptions
        {
            Endpoint = endpoint,
            GameVersion = typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0",
            InstallId = InstallId.Get(folder),
        };
        var exporter = new AnalyticsExporter(queue.FilePath, options, () => Enabled(settings), log);
        queue.Queued = exporter.Wake;
        return new AnalyticsUpload(exporter, settings);
    }

    /// <summary>
    /// The player's settings as their file holds them (in <paramref name="configDir"/>, else the usual place), read
    /// and never written: a script run, which plays with settings of its own, still honours the player's switch.
    /// </summary>
    public static SettingsStore PlayerSettings(string? configDir, Action<string> log) =>
        new(SettingsFile.Load<GameSettings>(SettingsFile.ResolvePath(configDir, Environment.GetEnvironmentVariable), log));

    private static bool Enabled(SettingsStore settings) => settings.Current is not GameSettings g || g.SendUsageEvents;

    private void OnSettingsChanged(DesktopSettings before, DesktopSettings now) => _exporter.Wake();

    /// <summary>At most a second of sending on the way out; what is left stays queued for the next launch.</summary>
    public void Dispose()
    {
        _settings.Changed -= OnSettingsChanged;
        _exporter.Dispose();
    }
}

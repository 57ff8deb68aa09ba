using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Game;
using Tamsyrn.Storage;

namespace Tamsyrn.Desktop.Cli;

/// <summary>The data folder, log and store of one launch, opened in that order and closed together.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(string folder, Log log, SqlitePreferenceStore store, TextWriter stderr)
    {
        Folder = folder;
        Log = log;
        Store = store;
        _stderr = stderr;
    }

    private readonly TextWriter _stderr;

    private AnalyticsQueue? _queue;
    private AnalyticsUpload? _upload;
    private bool _uploadTried;

    /// <summary>The collector named on the command line, if any (otherwise the settings' is used).</summary>
    public Uri? AnalyticsEndpoint { get; init; }

    public string Folder { get; }
    public Log Log { get; }
    public SqlitePreferenceStore Store { get; }

    /// <summary>
    /// Opens the data folder, its log file and its store. Returns null after printing one clear line when the
    /// folder cannot be used or another game holds it.
    /// </summary>
    public static GameSession? Open(string? dataDir, TextWriter stderr, Uri? analyticsEndpoint = null, bool verbose = false)
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(dataDir);
        }
        catch (DataFolderUnavailableException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
        var log = new Log { Verbose = verbose, StandardError = stderr };
        log.OpenFile(Path.Combine(folder, "tamsyrn.log"));
        try
        {
            var store = SqlitePreferenceStore.Open(folder, log.Engine);
            return new GameSession(folder, log, store, stderr) { AnalyticsEndpoint = analyticsEndpoint };
        }
        catch (StorageException e)
        {
            stderr.WriteLine(e.Message);
            log.Dispose();
            return null;
        }
    }

    /// <summary>Creates the game's engine instance over this session's store and log.</summary>
    public Runtime CreateRuntime(PlatformServices services, int seed)
    {
        if (services.Analytics is HeadlessAnalytics analytics)
        {
            _queue ??= AnalyticsQueue.Open(Folder, Log.Engine, TimeProvider.System);
            if (_queue is not null) analytics.Sink = _queue.Enqueue;
        }
        if (!_uploadTried)
        {
            // the first launch of the session starts sending, with the settings that launch plays with
            _uploadTried = true;
            _queue ??= AnalyticsQueue.Open(Folder, Log.Engine, TimeProvider.System);
            _upload = AnalyticsUpload.Start(Folder, _queue, AnalyticsEndpoint, services.Settings, Log.Engine);
        }
        return GameApp.CreateRuntime(Store, services, seed, Log);
    }

    public void Dispose()
    {
        _upload?.Dispose();
        _queue?.Dispose();
        // the store tries once more on quit; what still cannot be written is told, not lost in silence
        var left = Store.SaveNow();
        if (left.Count > 0)
            _stderr.WriteLine($"Tamsyrn could not save {string.Join(", ", left)} ({Store.Problem?.Reason} — {Folder}).");
        Store.Dispose();
        Log.Dispose();
    }
}

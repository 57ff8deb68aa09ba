using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Storage;

/// <summary>
/// A durable local queue of analytics events in the data folder (events.db), kept until an uploader takes them.
/// Writes are committed before they return; a damaged queue is set aside and started afresh.
/// </summary>
public sealed class AnalyticsQueue : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>The most events kept; past it the oldest are dropped.</summary>
    public const int Capacity = 10_000;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly Action<string> _log;
    private readonly TimeProvider _clock;

    private AnalyticsQueue(SqliteConnection connection, Action<string> log, TimeProvider clock)
    {
        _connection = connection;
        _log = log;
        _clock = clock;
        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT INTO events (name, parameters, queued_at) VALUES ($name, $parameters, $at)";
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$parameters", SqliteType.Text);
        _insert.Parameters.Add("$at", SqliteType.Text);
        _trim = connection.CreateCommand();
        _trim.CommandText = "DELETE FROM events WHERE id <= $cut";
        _trim.Parameters.Add("$cut", SqliteType.Integer);
        _lastId = connection.CreateCommand();
        _lastId.CommandText = "SELECT last_insert_rowid()";
    }

    private readonly SqliteCommand _lastId;
    private readonly SqliteCommand _trim;
    private bool _dropping;

    /// <summary>Called after each event is written (an exporter wakes up).</summary>
    public Action? Queued { get; set; }

    /// <summary>The file the queue lives in.</summary>
    public string FilePath => _connection.DataSource;

    /// <summary>
    /// Opens (or creates) the queue; null, with a log line, when it cannot be used. Each event is stamped, and a
    /// damaged queue's name is dated, by <paramref name="clock"/>.
    /// </summary>
    public static AnalyticsQueue? Open(string folder, Action<string> log, TimeProvider clock)
    {
        var path = Path.Combine(folder, FileName);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                connection.Open();
                using (var setup = connection.CreateCommand())
                {
                    setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, parameters TEXT NOT NULL, queued_at TEXT NOT NULL);";
                    setup.ExecuteNonQuery();
                }
                return new AnalyticsQueue(connection, log, clock);
            }
            catch (SqliteException e) when (attempt == 0)
            {
                var aside = path + ".corrupt-" + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
                try
                {
                    SqliteConnection.ClearAllPools();
                    if (File.Exists(path)) File.Move(path, aside);
                    foreach (var suffix in new[] { "-wal", "-shm" })
                        if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
                    log($"analytics queue {path} could not be read ({e.Message}); moved aside to {aside}");
                }
                catch (IOException io)
                {
                    log($"analytics queue {path} could not be read or moved aside: {io.Message}; events are kept in memory only");
                    return null;
                }
            }
            catch (SqliteException e)
            {
                log($"analytics queue {path} could not be opened: {e.Message}; events are kept in memory only");
                return null;
            }
        }
        return null;
    }

    public void Enqueue(AnalyticsEvent e)
    {
        try
        {
            _insert.Parameters["$name"].Value = e.Name;
            _insert.Parameters["$parameters"].Value = JsonSerializer.Serialize(e.Parameters, AnalyticsJson.Default.IReadOnlyDictionaryStringInt32);
            _insert.Parameters["$at"].Value = _clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            _insert.ExecuteNonQuery();
            Trim();
        }
        catch (SqliteException ex)
        {
            _log($"analytics event \"{e.Name}\" not queued: {ex.Message}");
            return;
        }
        Queued?.Invoke();
    }

    // rows leave oldest first (the exporter takes the lowest ids), so the newest Capacity ids are the newest events
    private void Trim()
    {
        var cut = (long)_lastId.ExecuteScalar()! - Capacity;
        if (cut <= 0) return;
        _trim.Parameters["$cut"].Value = cut;
        if (_trim.ExecuteNonQuery() > 0 && !_dropping)
        {
            _dropping = true;
            _log($"analytics queue holds {Capacity} events; the oldest are dropped from now on");
        }
    }

    /// <summary>Events waiting to be uploaded, oldest first.</summary>
    public IReadOnlyList<(string Name, string Parameters)> Pending()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT name, parameters FROM events ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (reader.Read()) list.Add((reader.GetString(0), reader.GetString(1)));
        return list;
    }

    public void Dispose()
    {
        _trim.Dispose();
        _lastId.Dispose();
        _insert.Dispose();
        _connection.Dispose();
    }
}

[JsonSerializable(typeof(IReadOnlyDictionary<string, int>))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;

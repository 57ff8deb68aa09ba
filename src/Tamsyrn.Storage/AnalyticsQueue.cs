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

    /// <summary>The mark in the file's header that says it is the game's queue ("TSMQ").</summary>
    public const long ApplicationId = 0x54534D51;

    /// <summary>
    /// This queue's generation: a random number given to each events.db when it is made, so that queue ids, which
    /// start again at 1 in a fresh file, stay unique per install together with it.
    /// </summary>
    public int Generation { get; private init; }

    /// <summary>
    /// Opens (or creates) the queue; null, with a log line, when it cannot be used. A folder, a device or FIFO, a
    /// damaged file or another program's database in its place is set aside (renamed, never opened or changed) and a
    /// fresh queue starts. Each event is stamped, and a set-aside file's name is dated, by <paramref name="clock"/>.
    /// </summary>
    public static AnalyticsQueue? Open(string folder, Action<string> log, TimeProvider clock)
    {
        var path = Path.Combine(folder, FileName);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            string? problem = SqlitePreferenceStore.EntryProblem(path);
            if (problem is null)
            {
                SqliteConnection? connection = null;
                try
                {
                    Engine.Core.AtomicFile.CreatePrivateFile(path);
                    connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                    connection.Open();
                    problem = NotOurs(connection);
                    if (problem is null)
                    {
                        var generation = Prepare(connection);
                        return new AnalyticsQueue(connection, log, clock) { Generation = generation };
                    }
                }
                catch (SqliteException e) when (attempt == 0 && (e.SqliteErrorCode & 0xFF) is 11 or 26)
                {
                    problem = e.Message;
                }
                catch (SqliteException e)
                {
                    connection?.Dispose();
                    log($"analytics queue {path} could not be opened: {e.Message}; events are kept in memory only");
                    return null;
                }
                connection?.Dispose();
            }
            if (attempt > 0) break;
            var aside = path + ".corrupt-" + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            try
            {
                SqliteConnection.ClearAllPools();
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (Path.Exists(path + suffix)) SqlitePreferenceStore.MoveEntry(path + suffix, aside + suffix);
                log($"analytics queue {path} could not be used ({problem}); moved aside to {aside}");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                log($"analytics queue {path} could not be used ({problem}) or moved aside: {io.Message}; events are kept in memory only");
                return null;
            }
        }
        log($"analytics queue {path} could not be started afresh; events are kept in memory only");
        return null;
    }

    /// <summary>Why the opened database is not a queue of ours, or null; nothing is changed.</summary>
    private static string? NotOurs(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA application_id";
        var mark = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (mark == ApplicationId) return null;
        if (mark != 0) return $"it is another program's database (marked {mark})";
        // unmarked, as the game's queues were before they carried a mark: ours when it holds nothing but the events
        command.CommandText = "SELECT group_concat(name, ', ') FROM sqlite_master WHERE name NOT IN ('events', 'sqlite_sequence') AND name NOT LIKE 'sqlite_autoindex%'";
        return command.ExecuteScalar() is string others && others.Length > 0 ? $"it is another program's database: it holds {others}" : null;
    }

    /// <summary>Sets the queue up and returns its generation, choosing one for a queue that has none yet.</summary>
    private static int Prepare(SqliteConnection connection)
    {
        using var setup = connection.CreateCommand();
        setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
            $"PRAGMA application_id = {ApplicationId}; " +
            "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, parameters TEXT NOT NULL, queued_at TEXT NOT NULL);";
        setup.ExecuteNonQuery();
        setup.CommandText = "PRAGMA user_version";
        var generation = Convert.ToInt32(setup.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (generation == 0)
        {
            generation = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
            setup.CommandText = $"PRAGMA user_version = {generation}";
            setup.ExecuteNonQuery();
        }
        return generation;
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

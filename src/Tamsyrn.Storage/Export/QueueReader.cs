using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tamsyrn.Storage.Export;

/// <summary>One queued event as it left the game: its row id, name, integer parameters and queued time.</summary>
public sealed record QueuedEvent(long Id, string Name, IReadOnlyDictionary<string, int> Parameters, DateTime QueuedAt);

/// <summary>
/// The exporter's own connection to events.db: reads the oldest events and deletes the ones a collector took.
/// Used from the exporter's thread only; the game's writes go through their own connection.
/// </summary>
internal sealed class QueueReader : IDisposable
{
    private readonly SqliteConnection _connection;

    public QueueReader(string path)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 5 }.ToString());
        _connection.Open();
        using var setup = _connection.CreateCommand();
        setup.CommandText = "PRAGMA busy_timeout=2000; " +
            "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, parameters TEXT NOT NULL, queued_at TEXT NOT NULL);";
        setup.ExecuteNonQuery();
        setup.CommandText = "PRAGMA user_version";
        Generation = Convert.ToInt32(setup.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The queue's generation (see <see cref="AnalyticsQueue.Generation"/>); 0 for a queue that has none.</summary>
    public int Generation { get; }

    /// <summary>The oldest <paramref name="max"/> events; a row that cannot be read goes out with no parameters.</summary>
    public List<QueuedEvent> Oldest(int max)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT id, name, parameters, queued_at FROM events ORDER BY id LIMIT $max";
        cmd.Parameters.AddWithValue("$max", max);
        using var reader = cmd.ExecuteReader();
        var list = new List<QueuedEvent>();
        while (reader.Read())
        {
            IReadOnlyDictionary<string, int> parameters;
            try
            {
                parameters = JsonSerializer.Deserialize(reader.GetString(2), ExportJson.Default.DictionaryStringInt32) ?? new Dictionary<string, int>();
            }
            catch (JsonException)
            {
                parameters = new Dictionary<string, int>();
            }
            var at = DateTime.TryParse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                ? t.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : t.ToUniversalTime()
                : DateTime.UnixEpoch;
            list.Add(new QueuedEvent(reader.GetInt64(0), reader.GetString(1), parameters, at));
        }
        return list;
    }

    public long Count()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Deletes the rows a collector acknowledged, in one transaction.</summary>
    public void Delete(IReadOnlyCollection<long> ids)
    {
        if (ids.Count == 0) return;
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM events WHERE id = $id";
        var id = cmd.Parameters.Add("$id", SqliteType.Integer);
        foreach (var value in ids)
        {
            id.Value = value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose() => _connection.Dispose();
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class ExportJson : System.Text.Json.Serialization.JsonSerializerContext;

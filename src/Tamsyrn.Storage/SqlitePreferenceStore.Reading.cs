using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tamsyrn.Storage;

public sealed partial class SqlitePreferenceStore
{
    /// <summary>
    /// Reads every key of the store in <paramref name="folder"/> without taking its lock and without changing any file,
    /// so it works while a game has the folder open, and on a folder that cannot be written. The saved state is never
    /// changed; a missing prefs.db reads as empty. Values that are not 32-bit integers are left out.
    /// </summary>
    /// <exception cref="StoreDamagedException">prefs.db is damaged or not a saved-state file.</exception>
    /// <exception cref="DataFolderUnavailableException">prefs.db cannot be read, or is not a file.</exception>
    public static IReadOnlyList<KeyValuePair<string, int>> ReadSnapshot(string folder) =>
        ReadEntries(folder).Where(e => e.Value is not null).Select(e => new KeyValuePair<string, int>(e.Key, e.Value!.Value)).ToList();

    /// <summary>
    /// As <see cref="ReadSnapshot"/>, but with every saved row, ordered by key: a value that is not a 32-bit integer
    /// comes with <see cref="SavedEntry.Value"/> null and what it holds in <see cref="SavedEntry.Held"/>.
    /// </summary>
    public static IReadOnlyList<SavedEntry> ReadEntries(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, DatabaseFileName);
        if (Directory.Exists(path))
            throw new DataFolderUnavailableException(folder, $"{DatabaseFileName} is a folder, not the saved-state file.");
        if (!File.Exists(path))
            return [];
        // an entry of size 0 holds nothing, and opening it could wait for good (a FIFO)
        if (EntryProblem(path) is { } problem)
        {
            if (new FileInfo(path).Length == 0) return [];
            throw new DataFolderUnavailableException(folder, $"{DatabaseFileName} cannot be read: {problem}.");
        }

        try
        {
            return ReadEntries(path, ConnectionString(path, SqliteOpenMode.ReadOnly));
        }
        catch (SqliteException e) when (IsDamage(e) || e.SqliteErrorCode == SqliteError)
        {
            throw new StoreDamagedException(path, Reason(e), e);
        }
        catch (SqliteException e) when (!HasLog(path))
        {
            // the log's index cannot be made beside the file (a read-only folder, a full disk); with no log
            // there is nothing it could add, so the file is read as it stands
            try
            {
                return ReadEntries(path, ImmutableConnectionString(path));
            }
            catch (SqliteException again) when (IsDamage(again) || again.SqliteErrorCode == SqliteError)
            {
                throw new StoreDamagedException(path, Reason(again), again);
            }
            catch (SqliteException)
            {
                throw new DataFolderUnavailableException(folder, $"{DatabaseFileName} cannot be read: {DataFolder.Sentence(e.Message)}", e);
            }
        }
        catch (SqliteException e)
        {
            throw new DataFolderUnavailableException(folder, $"{DatabaseFileName} cannot be read: {DataFolder.Sentence(e.Message)}", e);
        }
    }

    private static bool HasLog(string path) => new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };

    private static List<SavedEntry> ReadEntries(string path, string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            return [];
        command.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        var entries = new List<SavedEntry>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.GetString(0);
                string type = reader.GetString(2);
                if (type == "integer" && reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue)
                    entries.Add(new SavedEntry(key, (int)reader.GetInt64(1), null));
                else
                    entries.Add(new SavedEntry(key, null, type switch
                    {
                        "integer" => $"the integer {reader.GetInt64(1).ToString(CultureInfo.InvariantCulture)}, beyond 32 bits",
                        "real" => $"the number {reader.GetDouble(1).ToString("R", CultureInfo.InvariantCulture)}",
                        "text" => $"the text \"{reader.GetString(1)}\"",
                        "blob" => $"{((byte[])reader.GetValue(1)).Length} bytes of data",
                        _ => "no value",
                    }));
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }
}

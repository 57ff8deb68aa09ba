using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tamsyrn.Storage;

public sealed partial class SqlitePreferenceStore
{
    private static FileStream AcquireLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an exclusive lock on the file that other processes see
            return new FileStream(path, Engine.Core.AtomicFile.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, Engine.Core.AtomicFile.Private));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new StoreLockedException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(folder, $"{LockFileName} cannot be opened: {DataFolder.Sentence(e.Message)}", e);
        }
    }

    private static (SqliteConnection Connection, Dictionary<string, int> Values) OpenDatabase(string folder, Action<string> log, TimeProvider clock)
    {
        string path = Path.Combine(folder, DatabaseFileName);
        for (int attempt = 0; ; attempt++)
        {
            string? damage = EntryProblem(path) ?? (File.Exists(path) ? Inspect(folder, path, log, clock) : null);
            if (damage is null)
            {
                // a new saved state is readable by its owner only; its -wal and -shm files take the same mode
                Engine.Core.AtomicFile.CreatePrivateFile(path);
                var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
                try
                {
                    connection.Open();
                    Configure(connection);
                    return (connection, Load(connection, log));
                }
                catch (SqliteException e) when (IsDamage(e))
                {
                    connection.Dispose();
                    damage = Reason(e);
                }
                catch (SqliteException e)
                {
                    connection.Dispose();
                    throw Unavailable(folder, $"{DatabaseFileName} cannot be opened", e);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }
            }

            if (attempt > 0)
                throw new DataFolderUnavailableException(folder, $"a fresh {DatabaseFileName} could not be started: {DataFolder.Sentence(damage)}");
            string movedTo;
            try
            {
                movedTo = MoveAside(path, clock);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderUnavailableException(folder, $"the damaged {DatabaseFileName} ({damage}) could not be moved aside: {DataFolder.Sentence(e.Message)}", e);
            }
            log($"The saved state \"{path}\" is damaged ({damage}); it has been moved to \"{movedTo}\" and a fresh store starts.");
        }
    }

    /// <summary>
    /// Checks an existing file without changing it; returns why it is unusable, or null. A log that makes a sound
    /// file look damaged or older than it is (a log left from an earlier session, put back beside a newer file) is
    /// moved aside to "prefs.db-wal.stale-&lt;UTC time&gt;" with a line naming it, and the file is kept.
    /// </summary>
    private static string? Inspect(string folder, string path, Action<string> log, TimeProvider clock)
    {
        // a read-only connection never removes the -wal and -shm files, so a damaged file is moved aside whole
        var (damage, viewed) = InspectOne(folder, ConnectionString(path, SqliteOpenMode.ReadOnly));
        if (!HasLog(path))
            return damage;
        // the file as it stands, without its log
        var (alone, saved) = InspectOne(folder, ImmutableConnectionString(path));
        bool older = damage is null && viewed < saved;
        if ((damage is null && !older) || alone is not null)
            return damage;

        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}-wal.stale-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{path}-wal.stale-{stamp}-{n}";
        try
        {
            File.Move(path + "-wal", target);
            if (File.Exists(path + "-shm"))
                File.Delete(path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(folder, $"the log beside {DatabaseFileName} ({damage ?? "older than the file"}) could not be moved aside: {DataFolder.Sentence(e.Message)}", e);
        }
        log($"The log beside the saved state \"{path}\" does not belong to it ({damage ?? "it is older than the file"}); it has been moved to \"{target}\" and the saved state is kept.");
        return null;
    }

    /// <summary>One check through <paramref name="connectionString"/>: why the file is unusable or not the game's (or null), and its session count.</summary>
    private static (string? Damage, long Sessions) InspectOne(string folder, string connectionString)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            string result = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (result != "ok")
                return ($"the integrity check found: {result.Split('\n')[0].Trim()}", 0);
            command.CommandText = "PRAGMA user_version";
            long sessions = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (NotOurs(command) is { } foreign)
                return (foreign, sessions);

            command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                return (null, sessions);
            command.CommandText = "SELECT key, value FROM prefs LIMIT 0";
            try
            {
                command.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
            {
                return ($"its prefs table has another layout: {e.Message.Replace("SQLite Error 1: ", "")}", sessions);
            }
            return (null, sessions);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return (Reason(e), 0);
        }
        catch (SqliteException e)
        {
            throw Unavailable(folder, $"{DatabaseFileName} cannot be read", e);
        }
    }

    /// <summary>The folder cannot be used because of <paramref name="e"/>; a full disk or a disk error says so as the machine's failure.</summary>
    internal static DataFolderUnavailableException Unavailable(string folder, string what, SqliteException e)
    {
        bool machine = (e.SqliteErrorCode & 0xFF) is SqliteFull or SqliteIoError;
        string reason = machine ? $"{what}: {Describe(e)} ({e.Message})." : $"{what}: {DataFolder.Sentence(e.Message)}";
        return new DataFolderUnavailableException(folder, reason, e) { MachineFailure = machine ? Describe(e) : null };
    }

    /// <summary>
    /// Why the database is another program's, or null: it carries another program's mark, or, unmarked (as the
    /// game's files were before they carried one), it holds anything besides the game's one table.
    /// </summary>
    private static string? NotOurs(SqliteCommand command)
    {
        command.CommandText = "PRAGMA application_id";
        long mark = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (mark == ApplicationId)
            return null;
        if (mark != 0)
            return $"it is not a Tamsyrn saved state: another program marked it as its own ({mark})";
        command.CommandText = "SELECT group_concat(name, ', ') FROM sqlite_master WHERE name <> 'prefs' AND name NOT LIKE 'sqlite_%'";
        return command.ExecuteScalar() is string others && others.Length > 0
            ? $"it is not a Tamsyrn saved state: it holds {others}"
            : null;
    }

    private static void Configure(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // checkpoints are left to the background thread, so a write only appends to the log
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
            PRAGMA wal_autocheckpoint = 0;
            PRAGMA journal_size_limit = 1048576;
            PRAGMA busy_timeout = 1000;
            CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;
            """;
        command.ExecuteNonQuery();

        // the mark says the file is the game's; the session count lets a later open tell an old log from its own
        try
        {
            command.CommandText = $"PRAGMA application_id = {ApplicationId}";
            command.ExecuteNonQuery();
            command.CommandText = "PRAGMA user_version";
            long sessions = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            command.CommandText = $"PRAGMA user_version = {sessions + 1}";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteFull or SqliteReadOnly or SqliteIoError)
        {
            // a store that cannot be written just now still opens; its values are kept in memory meanwhile
        }

        command.CommandText = "PRAGMA journal_mode";
        if (!string.Equals(Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture), "wal", StringComparison.OrdinalIgnoreCase))
            throw new SqliteException("the write-ahead log could not be switched on", SqliteError);
    }

    private static Dictionary<string, int> Load(SqliteConnection connection, Action<string> log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            if (reader.GetString(2) == "integer" && reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue)
                values[key] = (int)reader.GetInt64(1);
            else
                log($"Ignoring the saved value of \"{key}\": it is not a 32-bit integer.");
        }
        return values;
    }

    private static string MoveAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        foreach (string suffix in (string[])["", "-wal", "-shm"])
        {
            if (Path.Exists(path + suffix))
                MoveEntry(path + suffix, target + suffix);
        }
        return target;

        static bool Taken(string target) =>
            Path.Exists(target) || Path.Exists(target + "-wal") || Path.Exists(target + "-shm");
    }

    /// <summary>
    /// Why the entry at <paramref name="path"/> is no database file the store may open, or null. Only looks at it:
    /// opening a FIFO would wait for a writer for good, so an entry of size 0 (a FIFO, a device, or an empty file,
    /// which holds nothing) is never handed to the database.
    /// </summary>
    internal static string? EntryProblem(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path)) return null;
        return Engine.Core.BoundedFile.Problem(path, long.MaxValue);
    }

    /// <summary>Moves the file or folder at <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static void MoveEntry(string from, string to)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null) Directory.Move(from, to);
        else File.Move(from, to);
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteNotADatabase => "it is not a database file",
        SqliteCorrupt => "its contents are damaged",
        _ => e.Message,
    };

    private static string ImmutableConnectionString(string path) =>
        $"Data Source=file:{Uri.EscapeDataString(path).Replace("%2F", "/")}?immutable=1;Mode=ReadOnly;Pooling=False";

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = false,
    }.ToString();
}

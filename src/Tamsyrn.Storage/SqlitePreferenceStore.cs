using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Storage;

/// <summary>One saved row as read by <see cref="SqlitePreferenceStore.ReadEntries(string)"/>.</summary>
/// <param name="Key">The key as saved.</param>
/// <param name="Value">The value; null when the row holds something other than a 32-bit integer.</param>
/// <param name="Held">For an unreadable row, what it holds, in words.</param>
public sealed record SavedEntry(string Key, int? Value, string? Held);

/// <summary>
/// The durable preference store: the file "prefs.db" in the data folder, read from memory and written through at once.
/// Every <see cref="SetInt"/> and <see cref="DeleteKey"/> is committed before it returns, so a killed process loses no write that returned.
/// A write the disk refuses (full, read-only) is kept in memory and queued instead: <see cref="Problem"/> says why until the
/// store's own thread has written every queued value, and <see cref="SaveNow"/> makes a last try on quit.
/// </summary>
/// <remarks>
/// Use it from one thread at a time (the game's main thread). While open it holds the folder's "prefs.lock", so a second
/// game or writing prefs command on the same folder is refused. The write-ahead log is folded into the file by a background
/// thread on its own connection, so a write only appends to the log. Only under steady writing of hundreds of keys a second,
/// which the game never does, does that thread hold writes back for a short final pass every couple of thousand writes,
/// to keep the log from growing without bound.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, ISaveStatus, IDisposable
{
    /// <summary>Name of the saved-state file in the data folder.</summary>
    public const string DatabaseFileName = "prefs.db";

    /// <summary>The mark in the file's header that says it is the game's saved state ("TSMY").</summary>
    public const long ApplicationId = 0x54534D59;

    /// <summary>Name of the file locked while a store is open.</summary>
    public const string LockFileName = "prefs.lock";

    const int SqliteError = 1;
    const int SqliteReadOnly = 8;
    const int SqliteIoError = 10;
    const int SqliteCorrupt = 11;
    const int SqliteFull = 13;
    const int SqliteNotADatabase = 26;

    // a checkpoint runs this long after the last one when anything was written, or sooner after many writes
    static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(2);
    const int CheckpointNudgeWrites = 500;
    const long CatchUpLogFrames = 2000;

    readonly FileStream _lock;
    readonly SqliteConnection _connection;
    readonly SqliteConnection _checkpointConnection;
    readonly SqliteCommand _upsert;
    readonly SqliteParameter _upsertKey;
    readonly SqliteParameter _upsertValue;
    readonly SqliteCommand _delete;
    readonly SqliteParameter _deleteKey;
    readonly Dictionary<string, int> _values;
    readonly Action<string> _log;
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _nudge = new(0);
    readonly Thread _checkpointer;
    readonly Lock _writeGate = new();
    int _pendingWrites;
    bool _disposed;

    // values kept in memory whose write has not reached the disk: key → value, or null for a delete (guarded by _writeGate)
    readonly Dictionary<string, int?> _unsaved = new(StringComparer.Ordinal);
    volatile SaveProblem? _problem;
    int _retryFailures;
    long _nextRetryAt;

    // waits between tries to write what could not be saved, longest last (then repeated)
    static readonly TimeSpan[] RetryWaits = [TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(15)];

    SqlitePreferenceStore(string folder, FileStream lockFile, SqliteConnection connection, Dictionary<string, int> values, Action<string> log)
    {
        Folder = folder;
        _lock = lockFile;
        _connection = connection;
        _values = values;
        _log = log;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.CommandTimeout = 1;
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.CommandTimeout = 1;
        _delete.Prepare();

        AfterOpenForTests.Value?.Invoke(connection);

        _checkpointConnection = new SqliteConnection(ConnectionString(DatabasePath, SqliteOpenMode.ReadWrite));
        _checkpointConnection.Open();
        using (var wait = _checkpointConnection.CreateCommand())
        {
            wait.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 1000";
            wait.ExecuteNonQuery();
        }
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "prefs checkpoint" };
        _checkpointer.Start();
    }

    /// <summary>Lets a test make the writing connection fail as a full or read-only disk would, in its own flow only.</summary>
    internal static readonly AsyncLocal<Action<SqliteConnection>?> AfterOpenForTests = new();

    /// <summary>Runs <paramref name="sql"/> on the writing connection between writes (tests switch write faults on and off).</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_writeGate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The data folder this store lives in.</summary>
    public string Folder { get; }

    /// <summary>Full path of the saved-state file.</summary>
    public string DatabasePath => Path.Combine(Folder, DatabaseFileName);

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, taking its lock. A damaged or foreign prefs.db is moved aside to
    /// "prefs.db.corrupt-&lt;UTC time&gt;" with its -wal and -shm files, one line naming it goes to <paramref name="log"/>,
    /// and a fresh store starts. <paramref name="log"/> may also be called from the checkpoint thread.
    /// </summary>
    /// <exception cref="StoreLockedException">Another process has the folder open.</exception>
    /// <exception cref="DataFolderUnavailableException">The folder or its files cannot be opened.</exception>
    public static SqlitePreferenceStore Open(string folder, Action<string> log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        folder = Path.GetFullPath(folder);
        var lockFile = AcquireLock(folder);
        SqliteConnection? connection = null;
        try
        {
            (connection, var values) = OpenDatabase(folder, log, clock ?? TimeProvider.System);
            return new SqlitePreferenceStore(folder, lockFile, connection, values, log);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw Unavailable(folder, $"{DatabaseFileName} cannot be opened", e);
        }
        catch
        {
            connection?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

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

    static bool HasLog(string path) => new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };

    static List<SavedEntry> ReadEntries(string path, string connectionString)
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

    /// <inheritdoc/>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetValueOrDefault(key);
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public event Action<string>? Changed;

    /// <inheritdoc/>
    /// <remarks>
    /// A write that fails keeps the value in memory (reads see it) and queues it: the store's own thread tries again
    /// with growing waits, writing every queued value at once, and <see cref="Problem"/> says why meanwhile.
    /// </remarks>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);

        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        Save(key, value);
        Changed?.Invoke(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);

        // also deletes a saved row that was skipped at open for not holding a 32-bit integer
        var had = _values.Remove(key);
        Save(key, null);
        if (had) Changed?.Invoke(key);
    }

    /// <inheritdoc/>
    public SaveProblem? Problem => _problem;

    /// <summary>
    /// Writes <paramref name="changes"/> (a null value deletes its key) in one transaction and only then in memory;
    /// nothing is queued when it fails. For commands, which must say whether their change was made.
    /// </summary>
    /// <exception cref="StoreWriteException">The change was not saved; the store, on disk and in memory, is unchanged.</exception>
    public void Commit(IReadOnlyList<KeyValuePair<string, int?>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_writeGate)
        {
            try
            {
                WriteAll(changes);
            }
            catch (SqliteException e)
            {
                throw new StoreWriteException(Folder, Describe(e), e);
            }
        }
        foreach (var (key, value) in changes)
        {
            if (value is { } v) _values[key] = v;
            else _values.Remove(key);
        }
        foreach (var (key, _) in changes) Changed?.Invoke(key);
    }

    /// <summary>
    /// Tries once more to write every value that could not be saved (done on quit); returns those still unsaved,
    /// one "key = value" (or "key deleted") each, empty when everything is saved.
    /// </summary>
    public IReadOnlyList<string> SaveNow()
    {
        lock (_writeGate)
        {
            if (_unsaved.Count == 0) return [];
            TryWriteUnsaved();
            return _unsaved.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Value is { } v ? $"{p.Key} = {v.ToString(CultureInfo.InvariantCulture)}" : $"{p.Key} deleted")
                .ToList();
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToList();

    /// <summary>Writes all <paramref name="values"/> in one transaction: either every one is saved or none is.</summary>
    /// <exception cref="SqliteException">The transaction could not be committed; the store is unchanged.</exception>
    /// <exception cref="ArgumentNullException">A key is null; the store is unchanged.</exception>
    public void SetMany(IEnumerable<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        ObjectDisposedException.ThrowIf(_disposed, this);

        var pairs = values.ToList();
        lock (_writeGate)
            WriteAll(pairs.Select(p => new KeyValuePair<string, int?>(p.Key, p.Value)));

        foreach (var (key, value) in pairs)
            _values[key] = value;
    }

    /// <summary>Stops the checkpoint thread, folds the log into prefs.db, closes it and releases the folder's lock.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;

        _stop.Cancel();
        _checkpointer.Join();
        // the last try for what could not be saved; the owner may have asked already, to tell the player
        var left = SaveNow();
        if (left.Count > 0)
            _log($"Not saved to \"{DatabasePath}\" ({_problem?.Reason}): {string.Join(", ", left)}");
        _checkpointConnection.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        // closing the last connection checkpoints the log and removes the -wal and -shm files
        _connection.Dispose();
        _lock.Dispose();
        _stop.Dispose();
        _nudge.Dispose();
    }

    void Save(string key, int? value)
    {
        lock (_writeGate)
        {
            if (_unsaved.Count > 0)
            {
                // saving fails just now: the value joins the others, and the store's thread writes them together
                _unsaved[key] = value;
                _problem = _problem! with { Unsaved = _unsaved.Count };
                return;
            }
            try
            {
                WriteOne(key, value);
                NoteWrites(1);
            }
            catch (SqliteException e)
            {
                _unsaved[key] = value;
                _retryFailures = 0;
                _nextRetryAt = Environment.TickCount64 + (long)RetryWaits[0].TotalMilliseconds;
                _problem = new SaveProblem(Describe(e), Folder, _unsaved.Count);
                _log($"Saving \"{key}\" to \"{DatabasePath}\" failed ({_problem.Reason}): {e.Message}; the value is kept and saving is tried again");
                _nudge.Release();
            }
        }
    }

    void WriteOne(string key, int? value)
    {
        if (value is { } v)
        {
            _upsertKey.Value = key;
            _upsertValue.Value = v;
            _upsert.ExecuteNonQuery();
        }
        else
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
    }

    /// <summary>Writes every change in one transaction, or none; call holding <see cref="_writeGate"/>.</summary>
    void WriteAll(IEnumerable<KeyValuePair<string, int?>> changes)
    {
        int count = 0;
        using (var transaction = _connection.BeginTransaction())
        {
            _upsert.Transaction = transaction;
            _delete.Transaction = transaction;
            try
            {
                foreach (var (key, value) in changes)
                {
                    ArgumentNullException.ThrowIfNull(key);
                    WriteOne(key, value);
                    count++;
                }
                transaction.Commit();
            }
            finally
            {
                _upsert.Transaction = null;
                _delete.Transaction = null;
            }
        }
        NoteWrites(count);
    }

    /// <summary>One try at the queued values; call holding <see cref="_writeGate"/>. True when none is left.</summary>
    bool TryWriteUnsaved()
    {
        if (_unsaved.Count == 0) return true;
        try
        {
            WriteAll(_unsaved);
        }
        catch (SqliteException e)
        {
            _retryFailures++;
            var wait = RetryWaits[Math.Min(_retryFailures, RetryWaits.Length - 1)];
            _nextRetryAt = Environment.TickCount64 + (long)wait.TotalMilliseconds;
            _problem = new SaveProblem(Describe(e), Folder, _unsaved.Count);
            return false;
        }
        _log($"Saving to \"{DatabasePath}\" works again: {_unsaved.Count} waiting value(s) written");
        _unsaved.Clear();
        _problem = null;
        return true;
    }

    /// <summary>The reason of a failed write in words for the player.</summary>
    public static string Describe(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly => "the data folder cannot be written",
        SqliteIoError => "the disk reported an error",
        _ => DataFolder.Sentence(e.Message).TrimEnd('.'),
    };

    void NoteWrites(int count)
    {
        int before = Interlocked.Add(ref _pendingWrites, count) - count;
        if (before < CheckpointNudgeWrites && before + count >= CheckpointNudgeWrites)
            _nudge.Release();
    }

    void CheckpointLoop()
    {
        using var checkpoint = _checkpointConnection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        bool reported = false;
        while (true)
        {
            try
            {
                _nudge.Wait(NextWait(), _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (_problem is not null)
            {
                lock (_writeGate)
                {
                    if (_unsaved.Count > 0 && Environment.TickCount64 >= _nextRetryAt)
                        TryWriteUnsaved();
                }
            }

            if (Interlocked.Exchange(ref _pendingWrites, 0) == 0)
                continue;
            try
            {
                // the log only starts over once a checkpoint has caught up with it, which steady writing can
                // prevent; then a second, short pass runs with writes held back, so the log stays small
                if (Checkpoint(checkpoint) > CatchUpLogFrames)
                {
                    lock (_writeGate)
                        Checkpoint(checkpoint);
                }
            }
            catch (SqliteException e)
            {
                if (!reported)
                    _log($"Folding the log of \"{DatabasePath}\" into it failed: {e.Message}");
                reported = true;
            }
        }
    }

    TimeSpan NextWait()
    {
        if (_problem is null) return CheckpointInterval;
        long ms = Math.Clamp(Volatile.Read(ref _nextRetryAt) - Environment.TickCount64, 10, (long)CheckpointInterval.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>Runs one checkpoint that never waits for a writer; returns the number of frames in the log.</summary>
    static long Checkpoint(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    static FileStream AcquireLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an exclusive lock on the file that other processes see
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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

    static (SqliteConnection Connection, Dictionary<string, int> Values) OpenDatabase(string folder, Action<string> log, TimeProvider clock)
    {
        string path = Path.Combine(folder, DatabaseFileName);
        for (int attempt = 0; ; attempt++)
        {
            string? damage = File.Exists(path) ? Inspect(folder, path, log, clock) : null;
            if (damage is null)
            {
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
    static string? Inspect(string folder, string path, Action<string> log, TimeProvider clock)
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
    static (string? Damage, long Sessions) InspectOne(string folder, string connectionString)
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
    static string? NotOurs(SqliteCommand command)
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

    static void Configure(SqliteConnection connection)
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

    static Dictionary<string, int> Load(SqliteConnection connection, Action<string> log)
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

    static string MoveAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        foreach (string suffix in (string[])["", "-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;

        static bool Taken(string target) =>
            File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm");
    }

    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteNotADatabase => "it is not a database file",
        SqliteCorrupt => "its contents are damaged",
        _ => e.Message,
    };

    static string ImmutableConnectionString(string path) =>
        $"Data Source=file:{Uri.EscapeDataString(path).Replace("%2F", "/")}?immutable=1;Mode=ReadOnly;Pooling=False";

    static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = false,
    }.ToString();
}

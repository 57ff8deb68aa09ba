using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Storage;

/// <summary>
/// The durable preference store: the file "prefs.db" in the data folder, read from memory and written through at once.
/// Every <see cref="SetInt"/> and <see cref="DeleteKey"/> is committed before it returns, so a killed process loses no
/// write that returned; inside a batch (<see cref="BeginBatch"/>) they are committed together when it ends.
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
public sealed partial class SqlitePreferenceStore : IPreferenceStore, ISaveStatus, IDisposable
{
    /// <summary>Name of the saved-state file in the data folder.</summary>
    public const string DatabaseFileName = "prefs.db";

    /// <summary>The mark in the file's header that says it is the game's saved state ("TSMY").</summary>
    public const long ApplicationId = 0x54534D59;

    /// <summary>Name of the file locked while a store is open.</summary>
    public const string LockFileName = "prefs.lock";

    private const int SqliteError = 1;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private readonly FileStream _lock;
    private readonly SqliteConnection _connection;
    private readonly SqliteConnection _checkpointConnection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly Dictionary<string, int> _values;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _nudge = new(0);
    private readonly Thread _checkpointer;
    private readonly Lock _writeGate = new();
    private int _pendingWrites;
    private bool _disposed;

    private SqlitePreferenceStore(string folder, FileStream lockFile, SqliteConnection connection, Dictionary<string, int> values, Action<string> log)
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
        // a batch left open (a handler that never ended) is saved like the rest
        if (_batchDepth > 0)
        {
            _batchDepth = 1;
            EndBatch();
        }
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

    private void WriteOne(string key, int? value)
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
    private void WriteAll(IEnumerable<KeyValuePair<string, int?>> changes)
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

    /// <summary>The reason of a failed write in words for the player.</summary>
    public static string Describe(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly => "the data folder cannot be written",
        SqliteIoError => "the disk reported an error",
        _ => DataFolder.Sentence(e.Message).TrimEnd('.'),
    };
}

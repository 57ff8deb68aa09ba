/*
 * Runs the preference store against database files prepared in a temp folder and checks which it
 * keeps, which it moves aside and what it logs. A test plants files through the store itself or
 * through raw SQL, opens the store over them, then inspects values, folder and log lines. xUnit
 * creates a new instance for each test case, so the folder and the log start empty every time.
 */
using Microsoft.Data.Sqlite;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>What the store does with the files it finds: an old log beside it, and a database that is not its own.</summary>
public sealed class StoreFileTests : IDisposable
{
    /// <summary>
    /// Fixed so that the suffix of a moved file is known in advance: 01:15:00 UTC on this day gives
    /// 20261223T011500Z.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 23, 1, 15, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly LogLines _log = new();

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_folder.Path, _log.Add, new FixedClock(Moment));

    [Fact]
    public void an_older_log_beside_a_newer_file_is_moved_aside_and_the_store_kept()
    {
        // the log of an earlier session, copied while it was running, comes back beside the file of a later one
        byte[] oldLog;
        using (var store = Open())
        {
            for (var i = 0; i < 200; i++) store.SetInt($"Key{i}", i);
            // Has to be read while the store is open, because closing it removes the log, as the
            // check after the second session shows.
            oldLog = ReadShared(_folder.Database + "-wal");
        }
        using (var store = Open())
        {
            store.SetInt("SP", 500);
            // Deleting the first session's keys makes a replay visible: if the old log were
            // applied, Key0 to Key199 could reappear in the snapshot.
            for (var i = 0; i < 200; i++) store.DeleteKey($"Key{i}");
            store.SetInt("Lock2", 1);
        }
        Assert.False(File.Exists(_folder.Database + "-wal"));
        File.WriteAllBytes(_folder.Database + "-wal", oldLog);

        using (var reopened = Open())
        {
            Assert.Equal([new("Lock2", 1), new("SP", 500)], reopened.Snapshot());
        }
        Assert.False(File.Exists(_folder.Database + ".corrupt-20261223T011500Z"));
        Assert.True(File.Exists(_folder.Database + "-wal.stale-20261223T011500Z"));
        Assert.Contains(_log.Lines, l => l.Contains("-wal.stale-20261223T011500Z"));
    }

    public static TheoryData<string, string> Foreign => new()
    {
        { "another program's tables", "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'mine');" },
        { "another program's mark", "PRAGMA application_id = 1234; CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;" },
        { "its own table and more", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID; CREATE TABLE notes (id INTEGER);" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void a_database_that_is_not_the_game_s_is_moved_aside_never_written_into(string caseName, string sql)
    {
        Execute(sql);
        // Taken before the store opens, so the later comparison catches even one changed byte in
        // the moved file.
        var before = File.ReadAllBytes(_folder.Database);

        using (var store = Open())
        {
            store.SetInt("SP", 1);
        }

        Assert.True(File.Exists(_folder.Database + ".corrupt-20261223T011500Z"), caseName);
        Assert.Equal(before, File.ReadAllBytes(_folder.Database + ".corrupt-20261223T011500Z"));
        Assert.Contains(_log.Lines, l => l.Contains("not a Tamsyrn saved state"));
        Assert.Equal([new("SP", 1)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
    }

    [Fact]
    public void the_store_marks_its_file_and_adopts_its_own_unmarked_one()
    {
        Execute("CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO prefs VALUES ('SP', 7);");
        using (var store = Open())
            Assert.Equal(7, store.GetInt("SP"));
        Assert.Equal(SqlitePreferenceStore.ApplicationId, Scalar("PRAGMA application_id"));
        Assert.Empty(_log.Lines);
    }

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled handle could
        // block the store from moving it or the folder from being deleted.
        using var connection = new SqliteConnection($"Data Source={_folder.Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        // Read-only mode keeps the check from creating a missing database and reporting on that.
        using var connection = new SqliteConnection($"Data Source={_folder.Database};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static byte[] ReadShared(string path)
    {
        // The store still has the log open for writing, so this handle must allow that; on Windows
        // a plain File.ReadAllBytes would fail with a sharing violation.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

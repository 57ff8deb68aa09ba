/*
 * Tests the SQLite store against real files: what survives a reopen, what happens to damaged files
 * and odd rows, who may open the folder, and whether a batch is all or nothing. Tests open the
 * store through Open, which adds a fixed clock and a collecting log, so names of moved files can
 * be predicted and log lines counted. Damage is made by writing to the database path while no
 * store is open. A store must be closed before the next Open, as a second opener is refused.
 */
using Microsoft.Data.Sqlite;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private static readonly DateTimeOffset Moment = new(2026, 12, 23, 1, 15, 0, TimeSpan.Zero);
    /// <summary>
    /// Carries Moment in compact UTC form, so the two constants have to change together.
    /// </summary>
    private const string MovedName = "prefs.db.corrupt-20261223T011500Z";

    private readonly TempFolder _folder = new();
    private readonly LogLines _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_reopen_and_a_clean_close_leaves_no_log_files()
    {
        using (var store = Open())
        {
            // Writes 49 keys, Lock2 to Lock50; with SP that makes the 50 entries expected after
            // the reopen, and Kill is gone again.
            for (int mission = 2; mission <= 50; mission++)
                store.SetInt($"Lock{mission}", 1);
            store.SetInt("SP", 1234);
            store.SetInt("Kill", 3);
            store.DeleteKey("Kill");
        }

        // SQLite keeps these two files beside a database in write-ahead mode; their absence shows
        // that everything was folded into the main file on closing.
        Assert.False(File.Exists(_folder.Database + "-wal"));
        Assert.False(File.Exists(_folder.Database + "-shm"));

        using var reopened = Open();
        Assert.Equal(50, reopened.Snapshot().Count);
        Assert.Equal(1, reopened.GetInt("Lock50"));
        Assert.Equal(1234, reopened.GetInt("SP"));
        Assert.False(reopened.HasKey("Kill"));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> Damages() => ["garbage bytes", "garbage with log files", "truncated database", "foreign layout"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_store_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string damage)
    {
        // Suffixes of the files that must be found under the new name; only the case with log
        // files expects more than the database itself.
        string[] movedSuffixes = [""];
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(_folder.Database, Garbage(5000));
                break;
            case "garbage with log files":
                File.WriteAllBytes(_folder.Database, Garbage(5000));
                File.WriteAllBytes(_folder.Database + "-wal", Garbage(300));
                File.WriteAllBytes(_folder.Database + "-shm", Garbage(300));
                movedSuffixes = ["", "-wal", "-shm"];
                break;
            case "truncated database":
                using (var store = Open())
                {
                    // Enough long keys to spread the table over many pages, so that cutting the
                    // file in half loses pages it still refers to.
                    store.SetMany(Enumerable.Range(0, 3000).Select(i => new KeyValuePair<string, int>($"key number {i} with a long name", i)));
                }
                using (var file = new FileStream(_folder.Database, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            case "foreign layout":
                // A valid SQLite file whose prefs table has other columns: it opens without error,
                // so the layout has to be checked as well.
                using (var connection = new SqliteConnection($"Data Source={_folder.Database};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('SP', 1.5);";
                    command.ExecuteNonQuery();
                }
                break;
        }
        // Read before the store opens, because opening moves the file; the moved copy must match
        // it byte for byte.
        byte[] original = File.ReadAllBytes(_folder.Database);

        using (var store = Open())
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("CLevel", 4);
        }

        string moved = _folder.File(MovedName);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"\"{moved}\"", line);
        Assert.Equal(original, File.ReadAllBytes(moved));
        foreach (string suffix in movedSuffixes)
            Assert.True(File.Exists(moved + suffix), moved + suffix);

        // The second opening finds a sound store, so the log still holds the one line from the
        // move.
        using var reopened = Open();
        Assert.Equal(4, reopened.GetInt("CLevel"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_the_first_moved_file()
    {
        File.WriteAllBytes(_folder.Database, Garbage(4096));
        Open().Dispose();
        File.WriteAllBytes(_folder.Database, Garbage(8192));
        Open().Dispose();

        // Both moves happen at the same fixed moment and want the same name; the second gets "-2"
        // instead of overwriting. The lengths 4096 and 8192 tell the files apart.
        Assert.Equal(4096, new FileInfo(_folder.File(MovedName)).Length);
        Assert.Equal(8192, new FileInfo(_folder.File(MovedName + "-2")).Length);
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void Rows_that_are_not_32_bit_integers_are_skipped_with_a_log_line_and_the_rest_loads()
    {
        // Creates an empty store with the right layout, so that the rows below can be inserted
        // with plain SQL.
        Open().Dispose();
        using (var connection = new SqliteConnection($"Data Source={_folder.Database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Two rows do not fit: text where a number belongs, and 9999999999, which is above the
            // int maximum of 2147483647.
            command.CommandText = "INSERT INTO prefs VALUES ('SP', 120), ('GOLD', 'lots'), ('Money', 9999999999)";
            command.ExecuteNonQuery();
        }

        using var store = Open();
        Assert.Equal([new("SP", 120)], store.Snapshot());
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains(_log.Lines, line => line.Contains("\"GOLD\""));
        Assert.Contains(_log.Lines, line => line.Contains("\"Money\""));

        // Skipped rows are absent from the snapshot but still on disk. Setting or deleting their
        // keys must replace or remove them there, or the reopen would log them again and the count
        // would pass 2.
        store.SetInt("GOLD", 3);
        store.DeleteKey("Money");
        store.Dispose();
        using var reopened = Open();
        Assert.Equal([new("GOLD", 3), new("SP", 120)], reopened.Snapshot());
        Assert.Equal(2, _log.Lines.Count);
        // Single bad rows do not count as damage, so the file is not moved aside.
        Assert.False(File.Exists(_folder.File(MovedName)));
    }

    [Fact]
    public void A_second_opener_is_refused_until_the_first_closes()
    {
        var first = Open();
        first.SetInt("Lock2", 1);

        var refused = Assert.Throws<StoreLockedException>(() => Open());
        Assert.Contains("Another Tamsyrn is already using the data folder", refused.Message);
        Assert.Contains(_folder.Path, refused.Message);

        // read-only readers need no lock and see every committed write
        Assert.Equal([new("Lock2", 1)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));

        // Closing releases the lock, after which the same folder opens normally and still holds
        // Lock2.
        first.Dispose();
        using var second = Open();
        Assert.Equal(1, second.GetInt("Lock2"));
    }

    [Fact]
    public void Read_only_snapshot_of_a_missing_store_is_empty_and_creates_nothing()
    {
        Assert.Empty(SqlitePreferenceStore.ReadSnapshot(_folder.Path));
        // Not even a database or lock file may appear when there is nothing to read.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Read_only_snapshot_of_a_damaged_store_reports_it_and_leaves_it_in_place()
    {
        byte[] garbage = Garbage(4096);
        File.WriteAllBytes(_folder.Database, garbage);

        // Reading never repairs: it throws and leaves the bytes alone, whereas Open would move the
        // file aside.
        var error = Assert.Throws<StoreDamagedException>(() => SqlitePreferenceStore.ReadSnapshot(_folder.Path));
        Assert.Contains(_folder.Database, error.Message);
        Assert.Equal(garbage, File.ReadAllBytes(_folder.Database));
    }

    [Fact]
    public void SetMany_that_fails_midway_changes_nothing()
    {
        using var store = Open();
        store.SetInt("SP", 10);
        // The null key comes last, after two valid entries, so a SetMany that applied them one by
        // one would leave SP at 99 and GOLD at 5.
        KeyValuePair<string, int>[] values = [new("SP", 99), new("GOLD", 5), new(null!, 1)];

        Assert.Throws<ArgumentNullException>(() => store.SetMany(values));

        Assert.Equal([new("SP", 10)], store.Snapshot());
        // Memory was checked above; closing first makes the next check cover anything that is
        // written on the way out.
        store.Dispose();
        Assert.Equal([new("SP", 10)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
    }

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_folder.Path, _log.Add, new FixedClock(Moment));

    /// <summary>
    /// The length is also the seed, so a given length yields the same bytes on each call and a
    /// failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}

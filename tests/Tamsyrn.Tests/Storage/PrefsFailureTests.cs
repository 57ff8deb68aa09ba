/*
 * Covers the preference commands when the disk, the folder or the stored rows are not as they
 * should be. Write faults are injected by a hook that runs on the connection a command opens,
 * since the test has no other way to reach it. Odd rows are inserted with plain SQL, because the
 * store's own methods accept only 32-bit integers. Exit code 1 stands for a failure of the machine
 * and 2 for a folder or file that is refused.
 */
using Microsoft.Data.Sqlite;
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>Prefs commands say when the machine failed them, read what they can, and list every row one unambiguous way.</summary>
public sealed class PrefsFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    private string Dir => _folder.Path;

    public static TheoryData<string, string, string> WriteFaults => new()
    {
        { "set", "PRAGMA query_only = 1", "the data folder cannot be written" },
        { "delete", "PRAGMA query_only = 1", "the data folder cannot be written" },
        { "import", "PRAGMA query_only = 1", "the data folder cannot be written" },
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void a_change_that_is_not_written_exits_1_says_why_and_changes_nothing(string command, string fault, string reason)
    {
        // Must come before the hook is set, or the seeding store would be opened with the fault as
        // well and its values would not reach the disk.
        Seed(("SP", 10), ("GOLD", 3));
        File.WriteAllText(_folder.File("in.json"), """{ "SP": 99 }""");
        SqlitePreferenceStore.AfterOpenForTests.Value = connection =>
        {
            using var c = connection.CreateCommand();
            c.CommandText = fault;
            c.ExecuteNonQuery();
        };
        int code;
        try
        {
            code = command switch
            {
                "set" => PrefsCommands.Set(Dir, "SP", "99", _out, _err),
                "delete" => PrefsCommands.Delete(Dir, "SP", _out, _err),
                _ => PrefsCommands.Import(Dir, _folder.File("in.json"), _out, _err),
            };
        }
        finally
        {
            // Cleared even when the command throws, so that stores opened later do not inherit the
            // fault.
            SqlitePreferenceStore.AfterOpenForTests.Value = null;
        }

        Assert.Equal(1, code);
        Assert.Contains(reason, _err.ToString());
        Assert.Contains("nothing was changed", _err.ToString());
        // SP was to become 99 or be deleted, depending on the command; both rows must be as
        // seeded.
        Assert.Equal([new("GOLD", 3), new("SP", 10)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    [Fact]
    public void reading_commands_work_where_the_log_index_cannot_be_made()
    {
        // a folder named like the log's index stands in for a folder that cannot be written or a full disk
        Seed(("SP", 10), ("Lock2", 1));
        // Seed's clean close has removed the log files, so this name is free for a folder.
        Directory.CreateDirectory(_folder.File("prefs.db-shm"));

        Assert.Equal(0, PrefsCommands.List(Dir, _out, _err));
        Assert.Equal(0, PrefsCommands.Get(Dir, "SP", _out, _err));
        Assert.Equal(0, PrefsCommands.Export(Dir, "-", _out, _err));

        Assert.Equal("", _err.ToString());
        // The three commands share one writer: two rows from List, the bare 10 from Get, then the
        // opening brace of the export. Carriage returns are removed so the text compares equal on
        // Windows too.
        Assert.StartsWith("Lock2\t1\nSP\t10\n10\n{", _out.ToString().Replace("\r", ""));
    }

    [Fact]
    public void reading_commands_do_not_create_the_data_folder()
    {
        // A missing folder reads as an empty store, so both commands succeed, and a mere look must
        // not leave a folder behind.
        var missing = _folder.File("never");
        Assert.Equal(0, PrefsCommands.List(missing, _out, _err));
        Assert.Equal(0, PrefsCommands.Get(missing, "SP", _out, _err));
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// Values that do not fit are described instead of hidden: 4294967296 is shown with the note
    /// that it is beyond 32 bits. Control characters in keys are escaped, and so is the backslash
    /// itself; otherwise a key holding a real tab and one holding a backslash and a "t" would look
    /// the same.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "INSERT INTO prefs VALUES ('SP', '12a')", "SP\t(unreadable: the text \"12a\")" },
        { "INSERT INTO prefs VALUES ('SP', 1.5)", "SP\t(unreadable: the number 1.5)" },
        { "INSERT INTO prefs VALUES ('SP', 4294967296)", "SP\t(unreadable: the integer 4294967296, beyond 32 bits)" },
        { "INSERT INTO prefs VALUES ('SP', x'0102')", "SP\t(unreadable: 2 bytes of data)" },
        { "INSERT INTO prefs VALUES ('two' || char(10) || 'lines', 1)", "two\\nlines\t1" },
        { "INSERT INTO prefs VALUES ('a' || char(9) || 'b', 2)", "a\\tb\t2" },
        { "INSERT INTO prefs VALUES ('back\\slash', 3)", "back\\\\slash\t3" },
        { "INSERT INTO prefs VALUES ('bell' || char(7), 4)", "bell\\x07\t4" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void list_shows_every_row_on_one_unambiguous_line(string insert, string line)
    {
        Seed(("Money", 1));
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when List opens it.
        using (var connection = new SqliteConnection($"Data Source={_folder.Database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = insert;
            command.ExecuteNonQuery();
        }

        Assert.Equal(0, PrefsCommands.List(Dir, _out, _err));

        Assert.Contains(line, _out.ToString().Split('\n').Select(l => l.TrimEnd('\r')));
        // Money plus the inserted row makes two lines; a line break printed raw from the key
        // 'two', newline, 'lines' would make three.
        Assert.Equal(2, _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void a_folder_in_place_of_the_saved_state_file_is_refused_with_exit_2()
    {
        Directory.CreateDirectory(_folder.Database);
        Assert.Equal(2, PrefsCommands.List(Dir, _out, _err));
        Assert.Equal(2, PrefsCommands.Get(Dir, "SP", _out, _err));
        Assert.Contains("prefs.db is a folder", _err.ToString());
    }

    /// <summary>
    /// Only opens, writes and closes; the commands open the store again for themselves.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = SqlitePreferenceStore.Open(Dir, _ => { });
        foreach (var (key, value) in values)
            store.SetInt(key, value);
    }
}

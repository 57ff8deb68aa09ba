/*
 * Drives the preference commands as the command line would, passing a folder, text arguments and
 * two writers, then checks the exit code, the text and what is really stored. Exit code 0 means
 * done and 2 means refused. Each command opens the store for itself, so a test that prepares data
 * must close its own store first, which Seed does. Stored state is read back with
 * SqlitePreferenceStore.ReadSnapshot, which needs no lock, so the checks do not rely on the
 * commands under test.
 */
using System.Text.Json;
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class PrefsCommandsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    private string Dir => _folder.Path;

    [Fact]
    public void Set_get_list_and_delete_work_together()
    {
        // Reading a key that was never written succeeds and prints 0; it is not an error.
        Assert.Equal(0, PrefsCommands.Get(Dir, "SP", _out, _err));
        Assert.Equal(0, PrefsCommands.Set(Dir, "SP", "120", _out, _err));
        Assert.Equal(0, PrefsCommands.Set(Dir, "Game Type", "-3", _out, _err));
        Assert.Equal(0, PrefsCommands.Set(Dir, "Lock2", "+1", _out, _err));
        Assert.Equal(0, PrefsCommands.Get(Dir, "SP", _out, _err));
        Assert.Equal(0, PrefsCommands.Get(Dir, "sp", _out, _err));
        Assert.Equal(0, PrefsCommands.List(Dir, _out, _err));
        Assert.Equal(0, PrefsCommands.Delete(Dir, "SP", _out, _err));
        Assert.Equal(0, PrefsCommands.Delete(Dir, "never written", _out, _err));
        Assert.Equal(0, PrefsCommands.Get(Dir, "SP", _out, _err));

        // Set and Delete print nothing, so the output is the reads alone: 0 before any write, 120,
        // 0 for "sp" because keys are case-sensitive, three listed rows in ordinal order, and 0
        // after the delete. "+1" is stored as plain 1.
        Assert.Equal(["0", "120", "0", "Game Type\t-3", "Lock2\t1", "SP\t120", "0"], Lines(_out));
        Assert.Equal("", _err.ToString());
    }

    [Theory]
    [InlineData("12x")]
    [InlineData("99999999999")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("")]
    [InlineData(" 12")]
    [InlineData("1 000")]
    [InlineData("--1")]
    public void Set_refuses_a_value_that_is_not_a_32_bit_integer(string value)
    {
        // An earlier value is needed to show that a refused Set leaves it alone and does not reset
        // it to 0.
        Seed(("SP", 10));

        Assert.Equal(2, PrefsCommands.Set(Dir, "SP", value, _out, _err));

        // The refused text is quoted back unchanged, so even an empty value or a leading space can
        // be seen in the message.
        Assert.Contains($"\"{value}\" is not a 32-bit integer", _err.ToString());
        Assert.Equal([new("SP", 10)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    /// <summary>
    /// Both ends of the range are accepted, one step beyond either is refused in the test above,
    /// and leading zeros are dropped: "007" is stored as 7.
    /// </summary>
    [Theory]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-2147483648", -2147483648)]
    [InlineData("007", 7)]
    public void Set_takes_the_whole_32_bit_range(string value, int expected)
    {
        Assert.Equal(0, PrefsCommands.Set(Dir, "SP", value, _out, _err));
        Assert.Equal([new("SP", expected)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    [Fact]
    public void Export_then_import_into_another_folder_gives_the_same_store()
    {
        // The values are picked to be easy to lose: a stored 0 that must not be taken for a
        // missing key, both ends of the int range, a key outside ASCII, and two keys that differ
        // only in case.
        Seed(("Game Type", 0), ("Délai ✓", 5), ("GOLD", int.MinValue), ("SP", int.MaxValue), ("Lock2", 1), ("lock2", 2));
        string file = _folder.File("saved.json");

        Assert.Equal(0, PrefsCommands.Export(Dir, file, _out, _err));
        using var other = new TempFolder();
        Assert.Equal(0, PrefsCommands.Import(other.Path, file, _out, _err));

        Assert.Equal(SqlitePreferenceStore.ReadSnapshot(Dir), SqlitePreferenceStore.ReadSnapshot(other.Path));
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        // Counts the properties in the file itself, so "Lock2" and "lock2" must both be written
        // and the zero must not be left out.
        Assert.Equal(6, json.RootElement.EnumerateObject().Count());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Export_to_dash_writes_the_object_to_the_output()
    {
        Seed(("SP", 3));
        Assert.Equal(0, PrefsCommands.Export(Dir, "-", _out, _err));
        Assert.Equal(3, JsonDocument.Parse(_out.ToString()).RootElement.GetProperty("SP").GetInt32());
    }

    [Fact]
    public void Import_keeps_keys_the_file_does_not_name()
    {
        Seed(("SP", 10), ("Lock2", 1));
        string file = _folder.File("some.json");
        File.WriteAllText(file, """{ "SP": 25, "Money": 500 }""");

        Assert.Equal(0, PrefsCommands.Import(Dir, file, _out, _err));

        // Import merges: SP is overwritten, Money is added and Lock2, absent from the file, stays.
        Assert.Equal([new("Lock2", 1), new("Money", 500), new("SP", 25)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    /// <summary>
    /// Many rows put a valid "GOLD": 3 ahead of the bad part. An import that wrote entries as it
    /// read them would leave GOLD behind, so the whole file has to be checked before the first
    /// write.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("SP=5", "not valid JSON")]
    [InlineData("""{ "GOLD": 3, "SP": 5""", "not valid JSON")]
    [InlineData("""{ "GOLD": 3, } """, "not valid JSON")]
    [InlineData("[1, 2]", "holds an array, but must hold one JSON object")]
    [InlineData("42", "holds a number, but must hold one JSON object")]
    [InlineData("""{ "GOLD": 3, "SP": "12" }""", "\"SP\" holds a string, not an integer")]
    [InlineData("""{ "GOLD": 3, "SP": 1.5 }""", "\"SP\" holds 1.5, which is not a 32-bit integer")]
    [InlineData("""{ "GOLD": 3, "SP": 99999999999 }""", "\"SP\" holds 99999999999, which is not a 32-bit integer")]
    [InlineData("""{ "GOLD": 3, "SP": -2147483649 }""", "which is not a 32-bit integer")]
    [InlineData("""{ "GOLD": 3, "SP": 1e3 }""", "which is not a 32-bit integer")]
    [InlineData("""{ "GOLD": 3, "SP": null }""", "\"SP\" holds null, not an integer")]
    [InlineData("""{ "GOLD": 3, "SP": { "a": 1 } }""", "\"SP\" holds an object")]
    [InlineData("""{ "GOLD": 3, "SP": true }""", "\"SP\" holds true or false")]
    [InlineData("""{ "GOLD": 3, "GOLD": 4 }""", "names \"GOLD\" more than once")]
    [InlineData("""{ "GOLD": 3, "": 4 }""", "empty key")]
    public void Malformed_import_is_refused_and_changes_nothing(string content, string reason)
    {
        Seed(("SP", 10));
        string file = _folder.File("bad.json");
        File.WriteAllText(file, content);

        Assert.Equal(2, PrefsCommands.Import(Dir, file, _out, _err));

        Assert.Contains($"\"{file}\" was refused, nothing was changed", _err.ToString());
        Assert.Contains(reason, _err.ToString());
        // Still just SP = 10: neither GOLD nor a changed SP may have reached the disk.
        Assert.Equal([new("SP", 10)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    [Fact]
    public void Import_of_a_missing_file_is_refused()
    {
        string file = _folder.File("missing.json");
        Assert.Equal(2, PrefsCommands.Import(Dir, file, _out, _err));
        Assert.Contains($"cannot read \"{file}\"", _err.ToString());
    }

    [Fact]
    public void While_the_game_runs_writes_are_refused_and_reads_still_work()
    {
        // This open store plays the running game; it holds the folder's lock until the test ends,
        // which is what makes the three writing commands fail.
        using var game = SqlitePreferenceStore.Open(Dir, _ => { });
        game.SetInt("CLevel", 12);
        string file = _folder.File("in.json");
        File.WriteAllText(file, """{ "CLevel": 1 }""");

        Assert.Equal(2, PrefsCommands.Set(Dir, "CLevel", "3", _out, _err));
        Assert.Equal(2, PrefsCommands.Delete(Dir, "CLevel", _out, _err));
        Assert.Equal(2, PrefsCommands.Import(Dir, file, _out, _err));
        Assert.Equal(0, PrefsCommands.Get(Dir, "CLevel", _out, _err));
        Assert.Equal(0, PrefsCommands.List(Dir, _out, _err));

        // One message for each of Set, Delete and Import; Get and List add none because reading
        // takes no lock.
        Assert.Equal(3, Lines(_err).Count(line => line.StartsWith("Another Tamsyrn is already using the data folder", StringComparison.Ordinal)));
        Assert.Equal(["12", "CLevel\t12"], Lines(_out));
        Assert.Equal(12, game.GetInt("CLevel"));
    }

    [Fact]
    public void An_unusable_data_folder_is_refused_with_its_name()
    {
        // An existing plain file is given as the data folder, so reading and writing commands both
        // have to refuse it by name.
        string notAFolder = _folder.File("plain file");
        File.WriteAllText(notAFolder, "");

        Assert.Equal(2, PrefsCommands.List(notAFolder, _out, _err));
        Assert.Equal(2, PrefsCommands.Set(notAFolder, "SP", "1", _out, _err));

        Assert.Equal(2, Lines(_err).Count(line => line.Contains($"cannot use the data folder \"{notAFolder}\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_store_is_reported_by_reads_and_moved_aside_by_the_first_write()
    {
        File.WriteAllText(_folder.Database, "this is not a database, just words in a file that is long enough");

        Assert.Equal(2, PrefsCommands.List(Dir, _out, _err));
        Assert.Contains("is damaged", _err.ToString());
        // A read only reports the damage; the file must still be in its place for the write below
        // to move aside.
        Assert.True(File.Exists(_folder.Database));

        // Drops the message from List, so that the single line expected next can only come from
        // Set.
        _err.GetStringBuilder().Clear();
        Assert.Equal(0, PrefsCommands.Set(Dir, "SP", "5", _out, _err));
        string line = Assert.Single(Lines(_err));
        Assert.Contains("has been moved to", line);
        Assert.Single(Directory.GetFiles(Dir, "prefs.db.corrupt-*"));
        // The write that found the damage also lands in the fresh store, so the user need not
        // repeat the command.
        Assert.Equal([new("SP", 5)], SqlitePreferenceStore.ReadSnapshot(Dir));
    }

    /// <summary>
    /// Closes the store before returning; a store left open would keep the lock and make the next
    /// writing command exit with 2.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = SqlitePreferenceStore.Open(Dir, _ => { });
        foreach (var (key, value) in values)
            store.SetInt(key, value);
    }

    /// <summary>
    /// Splits on Environment.NewLine, the default line end of StringWriter. Empty entries are
    /// removed because the last line end would otherwise add one, so blank lines in the output go
    /// unnoticed.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}

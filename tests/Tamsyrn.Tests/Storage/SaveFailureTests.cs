using Microsoft.Data.Sqlite;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>Writes that fail keep their values, are retried off the caller's thread, and are reported until they land.</summary>
public sealed class SaveFailureTests : IDisposable
{
    // only a hang guard: the store's thread retries within about a second
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly LogLines _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// SQLite's extended codes carry the primary code in their low byte: 266 is 256 + 10, so it
    /// must read the same as 10.
    /// </summary>
    [Theory]
    [InlineData(13, "the disk is full")]
    [InlineData(8, "the data folder cannot be written")]
    [InlineData(10, "the disk reported an error")]
    [InlineData(266, "the disk reported an error")]
    public void the_reason_is_said_in_the_player_s_words(int code, string reason) =>
        Assert.Equal(reason, SqlitePreferenceStore.Describe(new SqliteException("failure", code)));

    /// <summary>
    /// MachineFailure is filled only for codes that blame the disk; 14 and 1 give null. 4874 is 19
    /// * 256 + 10, another extended form of 10.
    /// </summary>
    [Theory]
    [InlineData(13, "the disk is full")]
    [InlineData(10, "the disk reported an error")]
    [InlineData(4874, "the disk reported an error")]
    [InlineData(14, null)]
    [InlineData(1, null)]
    public void a_store_that_cannot_be_opened_for_the_machine_s_sake_says_so(int code, string? machine) =>
        Assert.Equal(machine, SqlitePreferenceStore.Unavailable(_folder.Path, "prefs.db cannot be opened", new SqliteException("failure", code)).MachineFailure);

    [Fact]
    public void a_failed_write_keeps_the_value_reports_the_problem_and_lands_once_writing_works_again()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        store.SetInt("SP", 1);
        store.SetInt("Lock2", 1);
        // The two values above are already on disk; from here on writes to it are rejected.
        store.ExecuteForTests("PRAGMA query_only = 1");

        store.SetInt("SP", 5);
        store.SetInt("Kill", 3);
        store.DeleteKey("Lock2");

        var problem = Assert.IsType<Tamsyrn.Engine.Storage.SaveProblem>(store.Problem);
        Assert.Equal("the data folder cannot be written", problem.Reason);
        // Counts waiting keys: SP, Kill and the deletion of Lock2.
        Assert.Equal(3, problem.Unsaved);
        Assert.StartsWith("Progress cannot be saved: the data folder cannot be written — ", problem.Notice);
        // The store answers with the new values at once, while the snapshot below still finds the
        // old ones on disk.
        Assert.Equal((5, 3, false), (store.GetInt("SP"), store.GetInt("Kill"), store.HasKey("Lock2")));
        Assert.Equal([new("Lock2", 1), new("SP", 1)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
        // Three changes fail but only one line is logged, so a lasting fault does not flood the
        // log.
        Assert.Single(_log.Lines, l => l.Contains("failed"));

        store.ExecuteForTests("PRAGMA query_only = 0");
        // Nothing is called on the store to trigger the write; the loop only waits for its thread
        // to retry. If the time runs out, the check on Problem below fails the test.
        var until = DateTime.UtcNow + HangGuard;
        while (store.Problem is not null && DateTime.UtcNow < until) Thread.Sleep(20);

        Assert.Null(store.Problem);
        Assert.Equal([new("Kill", 3), new("SP", 5)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
        Assert.Contains(_log.Lines, l => l.Contains("works again: 3 waiting value(s) written"));
    }

    [Fact]
    public void quitting_tries_once_more_and_names_what_it_could_not_save()
    {
        var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        store.ExecuteForTests("PRAGMA query_only = 1");
        store.SetInt("SP", 7);
        store.DeleteKey("Kill");

        // The list is in key order, not in the order of the calls. Kill was never stored, yet its
        // deletion counts as waiting because it could not be written.
        Assert.Equal(["Kill deleted", "SP = 7"], store.SaveNow());

        store.ExecuteForTests("PRAGMA query_only = 0");
        store.SetInt("GOLD", 2);
        store.Dispose();

        // SP = 7, refused earlier, must have reached the disk by the time Dispose returns,
        // together with the new GOLD.
        Assert.Equal([new("GOLD", 2), new("SP", 7)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
    }

    [Fact]
    public void a_game_that_quits_with_values_it_could_not_save_names_them_on_standard_error()
    {
        var stderr = new StringWriter();
        // The session opens its store internally, so the fault has to be planted through the hook
        // before Open.
        SqlitePreferenceStore.AfterOpenForTests.Value = connection =>
        {
            using var c = connection.CreateCommand();
            c.CommandText = "PRAGMA query_only = 1";
            c.ExecuteNonQuery();
        };
        Tamsyrn.Desktop.Cli.GameSession? session;
        try
        {
            session = Tamsyrn.Desktop.Cli.GameSession.Open(_folder.Path, stderr);
        }
        finally
        {
            SqlitePreferenceStore.AfterOpenForTests.Value = null;
        }
        Assert.NotNull(session);
        session.Log.ToStandardError = false;
        session.Store.SetInt("Lock13", 1);
        session.Store.SetInt("SP", 250);

        session.Dispose();

        // An exact match: after trimming, the writer may hold nothing but this one sentence, with
        // the unsaved values, the reason and the folder.
        Assert.Equal($"Tamsyrn could not save Lock13 = 1, SP = 250 (the data folder cannot be written — {_folder.Path}).", stderr.ToString().Trim());
    }

    [Fact]
    public void a_commit_that_fails_changes_nothing_on_disk_or_in_memory_and_is_not_retried()
    {
        using (var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add))
        {
            store.SetInt("SP", 1);
            store.ExecuteForTests("PRAGMA query_only = 1");
            var error = Assert.Throws<StoreWriteException>(() => store.Commit([new("SP", 9), new("GOLD", null)]));
            Assert.Equal("the data folder cannot be written", error.Reason);
            Assert.Equal(1, store.GetInt("SP"));
            // Unlike a failed SetInt, a failed Commit leaves nothing waiting; the exception is the
            // whole report.
            Assert.Null(store.Problem);
            // Writing is allowed again before the store closes, so a change wrongly kept for later
            // would be written now and show up in the snapshot below.
            store.ExecuteForTests("PRAGMA query_only = 0");
        }
        Assert.Equal([new("SP", 1)], SqlitePreferenceStore.ReadSnapshot(_folder.Path));
    }
}

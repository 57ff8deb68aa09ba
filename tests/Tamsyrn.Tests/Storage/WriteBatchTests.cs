/*
 * Compares what an open store returns with what a separate snapshot finds on disk, before, during
 * and after a batch. The tests cover nested batches, a refused save, a store closed mid-batch and
 * an unmatched end. OnDisk reads the folder anew at each use, so it shows only what has been saved
 * by then.
 */
using Tamsyrn.Engine.Storage;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>Writes that must hold together are seen at once by reads and reach the disk together when their batch ends.</summary>
public sealed class WriteBatchTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogLines _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The expected lists depend on order: keys come in ordinal order, so SP precedes Sniper5
    /// because 'P' sorts before 'n'.
    /// </summary>
    private IReadOnlyList<KeyValuePair<string, int>> OnDisk => SqlitePreferenceStore.ReadSnapshot(_folder.Path);

    [Fact]
    public void reads_inside_a_batch_see_its_writes_and_the_disk_sees_them_all_when_the_outermost_batch_ends()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        store.SetInt("SP", 1000);
        store.SetInt("Lock2", 1);
        var changed = new List<string>();
        // Subscribing after the first two writes keeps them out of the list checked at the end.
        store.Changed += changed.Add;

        using (store.Batch())
        {
            store.SetInt("SP", store.GetInt("SP") - 700);
            using (store.Batch())
            {
                store.SetInt("Sniper5", 1);
                store.DeleteKey("Lock2");
            }
            // the inner end saves nothing: the purchase is not whole yet
            Assert.Equal([new("Lock2", 1), new("SP", 1000)], OnDisk);
            store.SetInt("SP", store.GetInt("SP") - 1);
            Assert.Equal((299, 1, false), (store.GetInt("SP"), store.GetInt("Sniper5"), store.HasKey("Lock2")));
        }

        Assert.Equal([new("SP", 299), new("Sniper5", 1)], OnDisk);
        // Each write is reported in call order, the delete included, and SP twice because it was
        // set twice: 1000 to 300, then 299.
        Assert.Equal(["SP", "Sniper5", "Lock2", "SP"], changed);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void a_batch_the_disk_refuses_is_kept_and_lands_whole_once_writing_works_again()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        store.SetInt("SP", 1000);
        // SQLite refuses writes on this connection while query_only is on, yet reads still work.
        store.ExecuteForTests("PRAGMA query_only = 1");
        using (store.Batch())
        {
            store.SetInt("SP", 300);
            store.SetInt("Sniper5", 1);
        }
        // Unsaved counts the two keys that the batch changed.
        Assert.Equal(2, store.Problem?.Unsaved);
        Assert.Equal([new("SP", 1000)], OnDisk);
        Assert.Single(_log.Lines, l => l.Contains("SP, Sniper5", StringComparison.Ordinal));

        store.ExecuteForTests("PRAGMA query_only = 0");
        Assert.Empty(store.SaveNow());
        Assert.Equal([new("SP", 300), new("Sniper5", 1)], OnDisk);
    }

    [Fact]
    public void a_batch_still_open_when_the_store_closes_is_saved()
    {
        // Disposed by hand, not with using, because the disk is checked after the close.
        var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        store.BeginBatch();
        store.SetInt("WB", 1);
        store.Dispose();
        Assert.Equal([new("WB", 1)], OnDisk);
    }

    [Fact]
    public void ending_a_batch_that_was_never_begun_is_a_mistake()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path, _log.Add);
        Assert.Throws<InvalidOperationException>(store.EndBatch);
        Assert.Throws<InvalidOperationException>(new MemoryPreferenceStore().EndBatch);
    }
}

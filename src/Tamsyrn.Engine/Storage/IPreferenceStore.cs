namespace Tamsyrn.Engine.Storage;

/// <summary>
/// The game's persistent store of 32-bit integers under case-sensitive string keys.
/// A key never written, or deleted, reads 0. Every write is visible to the next read at once.
/// </summary>
/// <remarks>
/// Writes that must hold together (a price taken and the thing bought, a reward and its pending flag) go in one
/// batch: <c>using var batch = Prefs.Batch();</c> at the top of the handler. Inside it every write is seen by the
/// next read as always, and the whole batch is saved at once when the handler ends, so a process killed halfway
/// keeps all of it or none.
/// </remarks>
public interface IPreferenceStore
{
    /// <summary>Reads the value under <paramref name="key"/>; 0 when the key is absent.</summary>
    int GetInt(string key);

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/>. Durable before it returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes <paramref name="key"/>; later reads give 0.</summary>
    void DeleteKey(string key);

    /// <summary>True when the key holds a value.</summary>
    bool HasKey(string key);

    /// <summary>All keys with their values, ordered by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();

    /// <summary>
    /// Raised after a key's value changed (written with a new value, or deleted), with the key, on the thread that
    /// changed it. Displays of stored state redraw from it instead of reading the store every frame.
    /// </summary>
    event Action<string>? Changed;

    /// <summary>Starts a batch (see the remarks); batches nest, and the outermost end saves. A store that saves nothing needs neither.</summary>
    void BeginBatch()
    {
    }

    /// <summary>Ends the batch <see cref="BeginBatch"/> started; the outermost end saves every write made in it together.</summary>
    void EndBatch()
    {
    }
}

/// <summary>A batch of writes that are saved together when it is disposed (see <see cref="IPreferenceStore"/>).</summary>
public readonly struct PreferenceBatch : IDisposable
{
    private readonly IPreferenceStore? _store;

    internal PreferenceBatch(IPreferenceStore store)
    {
        _store = store;
        store.BeginBatch();
    }

    /// <summary>Saves the batch's writes together (when it is the outermost).</summary>
    public void Dispose() => _store?.EndBatch();
}

/// <summary>Starts batches of writes.</summary>
public static class PreferenceBatches
{
    /// <summary>Starts a batch of writes saved together when the returned value is disposed.</summary>
    public static PreferenceBatch Batch(this IPreferenceStore store) => new(store);
}

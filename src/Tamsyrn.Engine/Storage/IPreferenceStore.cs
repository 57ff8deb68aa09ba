namespace Tamsyrn.Engine.Storage;

/// <summary>
/// The game's persistent store of 32-bit integers under case-sensitive string keys.
/// A key never written, or deleted, reads 0. Every write is visible to the next read at once.
/// </summary>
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
}

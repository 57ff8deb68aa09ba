namespace Tamsyrn.Engine.Storage;

/// <summary>A preference store that lives only in memory, for tests and headless runs that keep nothing.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private int _batchDepth;
    private bool _batchWrote;

    /// <summary>
    /// How many times the store would have saved: once per write outside a batch, once per outermost batch that
    /// wrote anything. Tests read it to see that writes which must hold together are saved together.
    /// </summary>
    public int Saves { get; private set; }

    /// <summary>Creates an empty store.</summary>
    public MemoryPreferenceStore()
    {
    }

    /// <summary>Creates a store holding <paramref name="values"/>.</summary>
    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, int>> values)
    {
        foreach (var (key, value) in values)
            _values[key] = value;
    }

    /// <inheritdoc/>
    public event Action<string>? Changed;

    /// <inheritdoc/>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetValueOrDefault(key);
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Saved();
        Changed?.Invoke(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key)) return;
        Saved();
        Changed?.Invoke(key);
    }

    /// <inheritdoc/>
    public void BeginBatch() => _batchDepth++;

    /// <inheritdoc/>
    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("no batch was begun");
        if (--_batchDepth > 0 || !_batchWrote) return;
        _batchWrote = false;
        Saves++;
    }

    private void Saved()
    {
        if (_batchDepth > 0) _batchWrote = true;
        else Saves++;
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToList();
}

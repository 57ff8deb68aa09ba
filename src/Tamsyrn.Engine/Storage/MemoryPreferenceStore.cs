namespace Tamsyrn.Engine.Storage;

/// <summary>A preference store that lives only in memory, for tests and headless runs that keep nothing.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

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
        Changed?.Invoke(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Changed?.Invoke(key);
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

namespace Tamsyrn.Engine.Storage;

/// <summary>A store that lives in memory only (tests, and runs that must leave nothing behind).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}

using System.Text.Json;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Bench;

/// <summary>
/// The obvious way to make every write durable, kept only as a yardstick: rewrite the whole JSON file,
/// flush it to disk and move it over the old one on every change.
/// </summary>
public sealed class NaiveJsonPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _path;

    public NaiveJsonPreferenceStore(string folder)
    {
        _path = Path.Combine(folder, "prefs.json");
        if (File.Exists(_path))
        {
            foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(_path)) ?? [])
                _values[key] = value;
        }
    }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public event Action<string>? Changed;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
        Changed?.Invoke(key);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        Save();
        Changed?.Invoke(key);
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToList();

    private void Save()
    {
        string partial = _path + ".partial";
        using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _values);
            stream.Flush(flushToDisk: true);
        }
        File.Move(partial, _path, overwrite: true);
    }
}

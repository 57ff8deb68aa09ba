namespace Tamsyrn.Engine.Core;

/// <summary>
/// Meshes, textures and terrain cached by content key across scene loads, so that reloading a scene
/// reuses what it built before. Safe to use from any thread.
/// </summary>
public sealed class ResourceCache
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int Count { get { lock (_gate) return _items.Count; } }
    public int Hits { get; private set; }
    public int Misses { get; private set; }

    public T GetOrCreate<T>(string key, Func<T> create) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(key, out var found) && found is T typed) { Hits++; return typed; }
        }
        var made = create();
        lock (_gate)
        {
            if (_items.TryGetValue(key, out var raced) && raced is T typedRaced) return typedRaced;
            _items[key] = made;
            Misses++;
        }
        return made;
    }

    public void Clear() { lock (_gate) _items.Clear(); }
}

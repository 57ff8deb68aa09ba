namespace Tamsyrn.Engine.UI;

/// <summary>
/// Texts made from values (a count, a range, ammunition), each made once and kept, so a readout that moves back and
/// forth between values makes no new string each time it changes. At most <paramref name="capacity"/> texts are
/// kept; past that the cache starts afresh. One cache may serve several games running side by side (each on its own
/// thread), so a look-up holds the cache to itself.
/// </summary>
public sealed class TextsByValue<TValue>(Func<TValue, string> make, int capacity = 1024) where TValue : notnull
{
    private readonly Dictionary<TValue, string> _texts = new();

    public string this[TValue value]
    {
        get
        {
            lock (_texts)
            {
                if (_texts.TryGetValue(value, out var text)) return text;
                if (_texts.Count >= capacity) _texts.Clear();
                text = make(value);
                _texts[value] = text;
                return text;
            }
        }
    }
}

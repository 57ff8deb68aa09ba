using System.Text.Json;

namespace Tamsyrn.Engine.Settings;

/// <summary>
/// Reads typed fields of the settings file, falling back per field and remembering which could not be read
/// (and, by what was asked for, which are unknown).
/// </summary>
public sealed class SettingsFields
{
    private readonly JsonElement _root;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    internal SettingsFields(JsonElement root) => _root = root;

    /// <summary>Fields present but not readable as their type.</summary>
    public List<string> Unreadable { get; } = new();

    /// <summary>Fields in the file that nobody asked for.</summary>
    public List<string> Unknown() =>
        _root.EnumerateObject().Select(p => p.Name).Where(n => !_seen.Contains(n)).ToList();

    private bool TryGet(string name, out JsonElement value)
    {
        _seen.Add(name);
        return _root.TryGetProperty(name, out value);
    }

    public float Float(string name, float fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        Unreadable.Add(name);
        return fallback;
    }

    public int Int(string name, int fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        Unreadable.Add(name);
        return fallback;
    }

    /// <summary>A text; null clears it, anything else is unreadable.</summary>
    public string? Text(string name, string? fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        if (v.ValueKind == JsonValueKind.Null) return null;
        Unreadable.Add(name);
        return fallback;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Unreadable.Add(name);
        return fallback;
    }

    /// <summary>A text; null in the file reads as null, anything but a string is unreadable.</summary>
    public string? String(string name, string? fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        if (v.ValueKind == JsonValueKind.Null) return null;
        Unreadable.Add(name);
        return fallback;
    }

    /// <summary>An enum by name (any case); numbers and names it does not define are unreadable.</summary>
    public T Enum<T>(string name, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var e)
            && System.Enum.IsDefined(e) && !int.TryParse(v.GetString(), out _))
            return e;
        Unreadable.Add(name);
        return fallback;
    }

    /// <summary>
    /// An object of action name → list of controls. An action whose list cannot be read whole keeps its defaults;
    /// an empty list is a cleared action; actions the file leaves out keep theirs.
    /// </summary>
    public void Bindings<TAction>(string name, ActionBindings<TAction> into) where TAction : struct, System.Enum
    {
        if (!TryGet(name, out var v)) return;
        if (v.ValueKind != JsonValueKind.Object)
        {
            Unreadable.Add(name);
            return;
        }
        foreach (var property in v.EnumerateObject())
        {
            if (!System.Enum.TryParse<TAction>(property.Name, ignoreCase: false, out var action) || !System.Enum.IsDefined(action)
                || int.TryParse(property.Name, out _))
            {
                Unreadable.Add($"{name}.{property.Name}");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Array)
            {
                Unreadable.Add($"{name}.{property.Name}");
                continue;
            }
            var list = new List<InputBinding>();
            var bad = false;
            foreach (var item in property.Value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && InputBinding.TryParse(item.GetString(), out var binding)) list.Add(binding.Value);
                else bad = true;
            }
            if (bad) Unreadable.Add($"{name}.{property.Name}");
            else into.Set(action, list);
        }
    }

    /// <summary>Writes bindings as <see cref="Bindings{TAction}"/> reads them.</summary>
    public static void WriteBindings<TAction>(Utf8JsonWriter w, string name, ActionBindings<TAction> bindings) where TAction : struct, System.Enum
    {
        w.WriteStartObject(name);
        foreach (var action in ActionBindings<TAction>.All)
        {
            w.WriteStartArray(action.ToString());
            foreach (var b in bindings.Of(action)) w.WriteStringValue(b.ToString());
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}

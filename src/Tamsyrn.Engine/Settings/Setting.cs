using System.Globalization;
using System.Text.Json;

namespace Tamsyrn.Engine.Settings;

/// <summary>
/// One setting, described once: its name (what the settings pages and scripts call it), its field in the settings
/// file, its default, its range and how it is read and written. The settings file, the settings pages and the scripts'
/// words all read this description; the property on the settings type only holds the value.
/// </summary>
public abstract class Setting
{
    protected Setting(string name, string? key)
    {
        Name = name;
        Key = key ?? char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>The setting's name in the settings pages and scripts (<c>FieldOfView</c>).</summary>
    public string Name { get; }

    /// <summary>The setting's field in the settings file (<c>fieldOfView</c>).</summary>
    public string Key { get; }

    /// <summary>The range in words, for messages and the reference (<c>50 to 100</c>, <c>Hold or Toggle</c>).</summary>
    public abstract string Range { get; }

    /// <summary>Puts the default into <paramref name="settings"/>.</summary>
    public abstract void Reset(DesktopSettings settings);

    /// <summary>Reads the field from the file; a field missing or unreadable keeps the value it has.</summary>
    public abstract void Read(DesktopSettings settings, SettingsFields fields);

    public abstract void Write(DesktopSettings settings, Utf8JsonWriter writer);

    /// <summary>
    /// Brings the value back inside the range; returns what was wrong and what is used now (<c>sway 3 is outside 0 to 1;
    /// 1 is used</c>), or null when it was inside.
    /// </summary>
    public virtual string? Clamp(DesktopSettings settings) => null;

    /// <summary>The value as scripts write it (invariant culture; <c>nothing</c> for no text).</summary>
    public abstract string Show(DesktopSettings settings);

    /// <summary>Whether the value reads as <paramref name="text"/> (numbers within 1e-4, names in any case).</summary>
    public abstract bool Matches(DesktopSettings settings, string text);

    /// <summary>
    /// Sets the value written as a script would write it (numbers invariant, on/off or true/false, names in any case,
    /// <c>none</c> for no text); returns why it cannot, or null. The caller clamps.
    /// </summary>
    public abstract string? TrySet(DesktopSettings settings, string text);

    /// <summary>Called on a fresh memberwise copy: a value that can change in place (a list, the controls) is copied.</summary>
    public virtual void Copy(DesktopSettings copy)
    {
    }

    protected static string Text(float v) => v.ToString(Math.Abs(v) < 1e6f ? "0.####" : "G6", CultureInfo.InvariantCulture);
    protected static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A setting of type <typeparamref name="TValue"/> held by a property of <typeparamref name="TSettings"/>.</summary>
public abstract class Setting<TSettings, TValue> : Setting where TSettings : DesktopSettings
{
    private readonly Func<TSettings, TValue> _get;
    private readonly Action<TSettings, TValue> _set;

    protected Setting(string name, string? key, TValue fallback, Func<TSettings, TValue> get, Action<TSettings, TValue> set)
        : base(name, key)
    {
        Default = fallback;
        _get = get;
        _set = set;
    }

    public TValue Default { get; }

    public TValue Get(DesktopSettings settings) => _get((TSettings)settings);

    public void Set(DesktopSettings settings, TValue value) => _set((TSettings)settings, value);

    public override void Reset(DesktopSettings settings) => Set(settings, Default);
}

/// <summary>A number from <see cref="Min"/> to <see cref="Max"/>; not a number becomes the default.</summary>
public sealed class NumberSetting<TSettings>(string name, float fallback, float min, float max,
    Func<TSettings, float> get, Action<TSettings, float> set, string? key = null)
    : Setting<TSettings, float>(name, key, fallback, get, set) where TSettings : DesktopSettings
{
    public float Min { get; } = min;
    public float Max { get; } = max;

    public override string Range => $"{Text(Min)} to {Text(Max)}";

    public override void Read(DesktopSettings settings, SettingsFields fields) => Set(settings, fields.Float(Key, Get(settings)));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer) => writer.WriteNumber(Key, Get(settings));

    public override string? Clamp(DesktopSettings settings)
    {
        var value = Get(settings);
        var kept = float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
        if (kept.Equals(value)) return null;
        Set(settings, kept);
        return $"{Key} {Text(value)} is outside {Range}; {Text(kept)} is used";
    }

    public override string Show(DesktopSettings settings) => Text(Get(settings));

    public override bool Matches(DesktopSettings settings, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(Get(settings) - d) <= 1e-4;

    public override string? TrySet(DesktopSettings settings, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            return $"\"{text}\" is not a number";
        Set(settings, v);
        return null;
    }
}

/// <summary>A whole number from <see cref="Min"/> to <see cref="Max"/>, or <see cref="Off"/> where the setting has one.</summary>
public sealed class WholeSetting<TSettings>(string name, int fallback, int min, int max,
    Func<TSettings, int> get, Action<TSettings, int> set, string? key = null, int? off = null)
    : Setting<TSettings, int>(name, key, fallback, get, set) where TSettings : DesktopSettings
{
    public int Min { get; } = min;
    public int Max { get; } = max;

    /// <summary>A value outside the range that still stands (a frame cap of 0: no cap).</summary>
    public int? Off { get; } = off;

    public override string Range => Off is { } o ? $"{Text(o)} (off) or {Text(Min)} to {Text(Max)}" : $"{Text(Min)} to {Text(Max)}";

    public override void Read(DesktopSettings settings, SettingsFields fields) => Set(settings, fields.Int(Key, Get(settings)));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer) => writer.WriteNumber(Key, Get(settings));

    public override string? Clamp(DesktopSettings settings)
    {
        var value = Get(settings);
        if (value == Off) return null;
        var kept = Math.Clamp(value, Min, Max);
        if (kept == value) return null;
        Set(settings, kept);
        return $"{Key} {Text(value)} is outside {Range}; {Text(kept)} is used";
    }

    public override string Show(DesktopSettings settings) => Text(Get(settings));

    public override bool Matches(DesktopSettings settings, string text) => text == Show(settings);

    public override string? TrySet(DesktopSettings settings, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            return $"\"{text}\" is not a whole number";
        Set(settings, v);
        return null;
    }
}

/// <summary>A switch, true or false.</summary>
public sealed class SwitchSetting<TSettings>(string name, bool fallback, Func<TSettings, bool> get, Action<TSettings, bool> set, string? key = null)
    : Setting<TSettings, bool>(name, key, fallback, get, set) where TSettings : DesktopSettings
{
    public override string Range => "true or false";

    public override void Read(DesktopSettings settings, SettingsFields fields) => Set(settings, fields.Bool(Key, Get(settings)));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer) => writer.WriteBoolean(Key, Get(settings));

    public override string Show(DesktopSettings settings) => Get(settings) ? "true" : "false";

    public override bool Matches(DesktopSettings settings, string text) => string.Equals(text, Show(settings), StringComparison.OrdinalIgnoreCase);

    public override string? TrySet(DesktopSettings settings, string text)
    {
        bool? v = text.ToLowerInvariant() switch
        {
            "true" or "on" => true,
            "false" or "off" => false,
            _ => null,
        };
        if (v is null) return $"\"{text}\" is not on or off";
        Set(settings, v.Value);
        return null;
    }
}

/// <summary>One of the names of <typeparamref name="TEnum"/>, written by name; a value it does not define becomes the default.</summary>
public sealed class ChoiceSetting<TSettings, TEnum>(string name, TEnum fallback, Func<TSettings, TEnum> get, Action<TSettings, TEnum> set,
    string? key = null, bool lowerCase = false)
    : Setting<TSettings, TEnum>(name, key, fallback, get, set) where TSettings : DesktopSettings where TEnum : struct, Enum
{
    /// <summary>Whether the file holds the name in lower case (<c>marksman</c>); it is read in any case.</summary>
    public bool LowerCase { get; } = lowerCase;

    public override string Range => string.Join(", ", Enum.GetNames<TEnum>());

    public override void Read(DesktopSettings settings, SettingsFields fields) => Set(settings, fields.Enum(Key, Get(settings)));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer) =>
        writer.WriteString(Key, LowerCase ? Get(settings).ToString().ToLowerInvariant() : Get(settings).ToString());

    public override string? Clamp(DesktopSettings settings)
    {
        var value = Get(settings);
        if (Enum.IsDefined(value)) return null;
        Set(settings, Default);
        return $"{Key} {value} is none of {Range}; {Default} is used";
    }

    public override string Show(DesktopSettings settings) => Get(settings).ToString();

    public override bool Matches(DesktopSettings settings, string text) => string.Equals(text, Show(settings), StringComparison.OrdinalIgnoreCase);

    public override string? TrySet(DesktopSettings settings, string text)
    {
        if (!Enum.TryParse<TEnum>(text, ignoreCase: true, out var v) || !Enum.IsDefined(v) || int.TryParse(text, out _))
            return $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<TEnum>().Select(n => n.ToLowerInvariant()))}";
        Set(settings, v);
        return null;
    }
}

/// <summary>A text that may be left out (none); <see cref="WriteNone"/> says whether none is written as null or not at all.</summary>
public sealed class TextSetting<TSettings>(string name, Func<TSettings, string?> get, Action<TSettings, string?> set, string? key = null, bool writeNone = false)
    : Setting<TSettings, string?>(name, key, null, get, set) where TSettings : DesktopSettings
{
    public bool WriteNone { get; } = writeNone;

    public override string Range => "any text, or none";

    public override void Read(DesktopSettings settings, SettingsFields fields) => Set(settings, fields.Text(Key, Get(settings)));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer)
    {
        var value = Get(settings);
        if (value is not null) writer.WriteString(Key, value);
        else if (WriteNone) writer.WriteNull(Key);
    }

    public override string Show(DesktopSettings settings) => Get(settings) ?? "nothing";

    public override bool Matches(DesktopSettings settings, string text) => string.Equals(Get(settings), text, StringComparison.OrdinalIgnoreCase);

    public override string? TrySet(DesktopSettings settings, string text)
    {
        Set(settings, text == "none" ? null : text);
        return null;
    }
}

/// <summary>The controls of each action of <typeparamref name="TAction"/>; scripts read them one action at a time.</summary>
public sealed class BindingsSetting<TSettings, TAction>(string name, Func<ActionBindings<TAction>> fallback,
    Func<TSettings, ActionBindings<TAction>> get, Action<TSettings, ActionBindings<TAction>> set, string? key = null)
    : Setting<TSettings, ActionBindings<TAction>>(name, key, fallback(), get, set)
    where TSettings : DesktopSettings where TAction : struct, Enum
{
    public override string Range => "a list of controls for each action";

    // every settings object gets bindings of its own: they change in place
    public override void Reset(DesktopSettings settings) => Set(settings, fallback());

    public override void Read(DesktopSettings settings, SettingsFields fields) => fields.Bindings(Key, Get(settings));

    public override void Write(DesktopSettings settings, Utf8JsonWriter writer) => SettingsFields.WriteBindings(writer, Key, Get(settings));

    public override void Copy(DesktopSettings copy) => Set(copy, Get(copy).Clone());

    public override string Show(DesktopSettings settings) =>
        string.Join("; ", ActionBindings<TAction>.All.Select(a => $"{a} {Controls(settings, a)}"));

    /// <summary>An action's controls as scripts write them: <c>Key:F,Pad:RightTrigger2</c>, or <c>none</c>.</summary>
    public string Controls(DesktopSettings settings, TAction action)
    {
        var list = Get(settings).Of(action);
        return list.Count == 0 ? "none" : string.Join(",", list);
    }

    /// <summary>Whether the action has exactly these controls, in any order (their order is not part of what it does).</summary>
    public bool Matches(DesktopSettings settings, TAction action, string text)
    {
        var list = Get(settings).Of(action);
        return text == "none" ? list.Count == 0
            : text.Split(',').Order(StringComparer.Ordinal).SequenceEqual(list.Select(b => b.ToString()).Order(StringComparer.Ordinal));
    }

    public override bool Matches(DesktopSettings settings, string text) => false;

    public override string? TrySet(DesktopSettings settings, string text) => $"{Name} is set one action at a time";
}

using System.Text;
using System.Text.Json;
using Tamsyrn.Engine.Input;

namespace Tamsyrn.Engine.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c>. Reading never fails: a missing file gives the defaults; a file that is
/// not JSON gives the defaults and a log line; a field that is missing, of the wrong type or unknown keeps its
/// default (one log line names them); a file of another version is read field by field the same way.
/// Writing goes to a temporary file in the same folder that is then renamed over the old one, so a crash
/// mid-write never leaves half a file.
/// </summary>
public static class SettingsFile
{
    /// <summary>Version written into the file; older files are read field by field.</summary>
    public const int CurrentVersion = 1;

    public const string FileName = "settings.json";

    /// <summary>
    /// The settings file path: <c>DIR/settings.json</c> for <c>--config-dir DIR</c>, otherwise under
    /// <c>$XDG_CONFIG_HOME/tamsyrn</c> (default <c>~/.config/tamsyrn</c>).
    /// </summary>
    public static string ResolvePath(string? configDirOverride, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(configDirOverride)) return Path.Combine(Path.GetFullPath(configDirOverride), FileName);
        var xdg = environment("XDG_CONFIG_HOME");
        // the XDG rules ignore a relative path here
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".config");
        }
        return Path.Combine(xdg, "tamsyrn", FileName);
    }

    public static DesktopSettings Load(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new DesktopSettings();
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings file {path} could not be read ({e.Message}); using default settings");
            return new DesktopSettings();
        }
        return Parse(text, path, log);
    }

    /// <summary>Settings from the file's text; <paramref name="source"/> names it in log lines.</summary>
    public static DesktopSettings Parse(string text, string source, Action<string> log)
    {
        var settings = new DesktopSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log($"settings file {source} is not valid JSON ({e.Message}); using default settings");
            return settings;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log($"settings file {source} does not hold an object; using default settings");
                return settings;
            }
            var reader = new FieldReader(root);
            var version = reader.Int("version", 0);
            if (version != CurrentVersion)
                log(version < CurrentVersion
                    ? $"settings file {source} is from an older version ({version}); settings it lacks take their defaults"
                    : $"settings file {source} is from a newer version ({version}); settings this version does not know are ignored");

            settings.MouseSensitivity = reader.Float("mouseSensitivity", settings.MouseSensitivity);
            settings.ScopedSensitivity = reader.Float("scopedSensitivity", settings.ScopedSensitivity);
            settings.MatchScopedSensitivityToZoom = reader.Bool("matchScopedSensitivityToZoom", settings.MatchScopedSensitivityToZoom);
            settings.GamepadSensitivity = reader.Float("gamepadSensitivity", settings.GamepadSensitivity);
            settings.GamepadDeadzone = reader.Float("gamepadDeadzone", settings.GamepadDeadzone);
            settings.InvertY = reader.Bool("invertY", settings.InvertY);
            settings.ScopeMode = reader.Enum("scopeMode", settings.ScopeMode);
            settings.BreathHoldMode = reader.Enum("breathHoldMode", settings.BreathHoldMode);
            settings.FieldOfView = reader.Float("fieldOfView", settings.FieldOfView);
            settings.WindowMode = reader.Enum("windowMode", settings.WindowMode);
            settings.VSync = reader.Bool("vsync", settings.VSync);
            settings.FrameCap = reader.Int("frameCap", settings.FrameCap);
            settings.UiScalePercent = reader.Int("uiScalePercent", settings.UiScalePercent);
            settings.MasterVolume = reader.Float("masterVolume", settings.MasterVolume);
            settings.MusicVolume = reader.Float("musicVolume", settings.MusicVolume);
            settings.EffectsVolume = reader.Float("effectsVolume", settings.EffectsVolume);
            settings.PauseOnFocusLoss = reader.Bool("pauseOnFocusLoss", settings.PauseOnFocusLoss);
            settings.Sway = reader.Float("sway", settings.Sway);
            settings.Shake = reader.Float("shake", settings.Shake);
            settings.RenderScale = reader.Float("renderScale", settings.RenderScale);
            settings.RemoteConfigUrl = reader.Text("remoteConfigUrl", settings.RemoteConfigUrl);
            reader.Bindings("bindings", settings.Bindings);
            settings.Clamp();

            if (reader.Unreadable.Count > 0)
                log($"settings file {source}: unreadable settings kept their defaults: {string.Join(", ", reader.Unreadable)}");
            if (version == CurrentVersion && reader.Unknown().Count > 0)
                log($"settings file {source}: unknown settings ignored: {string.Join(", ", reader.Unknown())}");
        }
        return settings;
    }

    public static string Serialize(DesktopSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            w.WriteNumber("mouseSensitivity", settings.MouseSensitivity);
            w.WriteNumber("scopedSensitivity", settings.ScopedSensitivity);
            w.WriteBoolean("matchScopedSensitivityToZoom", settings.MatchScopedSensitivityToZoom);
            w.WriteNumber("gamepadSensitivity", settings.GamepadSensitivity);
            w.WriteNumber("gamepadDeadzone", settings.GamepadDeadzone);
            w.WriteBoolean("invertY", settings.InvertY);
            w.WriteString("scopeMode", settings.ScopeMode.ToString());
            w.WriteString("breathHoldMode", settings.BreathHoldMode.ToString());
            w.WriteNumber("fieldOfView", settings.FieldOfView);
            w.WriteString("windowMode", settings.WindowMode.ToString());
            w.WriteBoolean("vsync", settings.VSync);
            w.WriteNumber("frameCap", settings.FrameCap);
            w.WriteNumber("uiScalePercent", settings.UiScalePercent);
            w.WriteNumber("masterVolume", settings.MasterVolume);
            w.WriteNumber("musicVolume", settings.MusicVolume);
            w.WriteNumber("effectsVolume", settings.EffectsVolume);
            w.WriteBoolean("pauseOnFocusLoss", settings.PauseOnFocusLoss);
            w.WriteNumber("sway", settings.Sway);
            w.WriteNumber("shake", settings.Shake);
            w.WriteNumber("renderScale", settings.RenderScale);
            if (settings.RemoteConfigUrl is not null) w.WriteString("remoteConfigUrl", settings.RemoteConfigUrl);
            w.WriteStartObject("bindings");
            foreach (var action in Enum.GetValues<GameAction>())
            {
                w.WriteStartArray(action.ToString());
                foreach (var b in settings.Bindings.Of(action)) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes atomically: a temporary file beside the target, flushed, then renamed over it.</summary>
    public static void Save(string path, DesktopSettings settings)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(Serialize(settings));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads typed fields, falling back per field and remembering which could not be read.</summary>
    private sealed class FieldReader(JsonElement root)
    {
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        public List<string> Unreadable { get; } = new();

        public List<string> Unknown() =>
            root.EnumerateObject().Select(p => p.Name).Where(n => !_seen.Contains(n)).ToList();

        private bool TryGet(string name, out JsonElement value)
        {
            _seen.Add(name);
            return root.TryGetProperty(name, out value);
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

        public T Enum<T>(string name, T fallback) where T : struct, System.Enum
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var e)
                && System.Enum.IsDefined(e) && !int.TryParse(v.GetString(), out _))
                return e;
            Unreadable.Add(name);
            return fallback;
        }

        public void Bindings(string name, ActionBindings into)
        {
            if (!TryGet(name, out var v)) return;
            if (v.ValueKind != JsonValueKind.Object)
            {
                Unreadable.Add(name);
                return;
            }
            foreach (var property in v.EnumerateObject())
            {
                if (!System.Enum.TryParse<GameAction>(property.Name, ignoreCase: false, out var action) || !System.Enum.IsDefined(action)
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
                // an action whose list cannot be read whole keeps its defaults; an empty list is a cleared action
                if (bad) Unreadable.Add($"{name}.{property.Name}");
                else into.Set(action, list);
            }
        }
    }
}

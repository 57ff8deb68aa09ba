using System.Text;
using System.Text.Json;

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

    /// <summary>The settings in the file, as a game's settings type <typeparamref name="TSettings"/>.</summary>
    public static TSettings Load<TSettings>(string path, Action<string> log) where TSettings : DesktopSettings, new()
    {
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new TSettings();
            var bytes = Core.BoundedFile.Read(path, Core.BoundedFile.SettingsLimit, emptyIsFine: true);
            if (bytes.Length == 0)
            {
                log($"settings file {path} is empty or not a regular file (a device, FIFO or socket); using default settings");
                return new TSettings();
            }
            text = Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings file {path} could not be read ({e.Message}); using default settings");
            return new TSettings();
        }
        return Parse<TSettings>(text, path, log);
    }

    /// <summary>Settings from the file's text; <paramref name="source"/> names it in log lines.</summary>
    public static TSettings Parse<TSettings>(string text, string source, Action<string> log) where TSettings : DesktopSettings, new()
    {
        var settings = new TSettings();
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
            var reader = new SettingsFields(root);
            var version = reader.Int("version", 0);
            if (version != CurrentVersion)
                log(version < CurrentVersion
                    ? $"settings file {source} is from an older version ({version}); settings it lacks take their defaults"
                    : $"settings file {source} is from a newer version ({version}); settings this version does not know are ignored");

            foreach (var setting in settings.Settings) setting.Read(settings, reader);
            settings.Clamp(why => log($"settings file {source}: {why}"));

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
            foreach (var setting in settings.Settings) setting.Write(settings, w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes atomically: a temporary file beside the target, flushed, then renamed over it.</summary>
    public static void Save(string path, DesktopSettings settings)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        Core.AtomicFile.Write(path, Encoding.UTF8.GetBytes(Serialize(settings)));
    }
}

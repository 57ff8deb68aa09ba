using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tamsyrn.Storage;

namespace Tamsyrn.Desktop.Cli;

/// <summary>
/// The "prefs" commands: look at and change the saved state from the command line. Each returns the process exit code:
/// 0 on success, 2 when the request is refused (bad value or file, locked or unusable data folder) with the store unchanged.
/// </summary>
/// <remarks>
/// list, get and export only read, without the folder's lock, so they also work while the game runs;
/// set, delete and import take the lock and are refused while a game has the folder open.
/// </remarks>
internal static class PrefsCommands
{
    public const int ExitOk = 0;
    public const int ExitRefused = 2;

    static readonly JsonWriterOptions ExportFormat = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Prints every key and its value, one "key&lt;TAB&gt;value" line each, ordered by key.</summary>
    public static int List(string? dataDir, TextWriter output, TextWriter error) => Run(error, () =>
    {
        foreach (var (key, value) in SqlitePreferenceStore.ReadSnapshot(DataFolder.Resolve(dataDir)))
            output.WriteLine($"{key}\t{value.ToString(CultureInfo.InvariantCulture)}");
        return ExitOk;
    });

    /// <summary>Prints the value of <paramref name="key"/>; 0 when it is absent, as the game reads it.</summary>
    public static int Get(string? dataDir, string key, TextWriter output, TextWriter error) => Run(error, () =>
    {
        if (!CheckKey(key, "get", error))
            return ExitRefused;
        int value = 0;
        foreach (var pair in SqlitePreferenceStore.ReadSnapshot(DataFolder.Resolve(dataDir)))
        {
            if (pair.Key == key)
                value = pair.Value;
        }
        output.WriteLine(value.ToString(CultureInfo.InvariantCulture));
        return ExitOk;
    });

    /// <summary>Writes <paramref name="value"/>, a 32-bit integer in plain digits, under <paramref name="key"/>.</summary>
    public static int Set(string? dataDir, string key, string value, TextWriter output, TextWriter error) => Run(error, () =>
    {
        if (!CheckKey(key, "set", error))
            return ExitRefused;
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            error.WriteLine($"prefs set: \"{value}\" is not a 32-bit integer (a whole number from {int.MinValue} to {int.MaxValue}); nothing was changed.");
            return ExitRefused;
        }
        using var store = SqlitePreferenceStore.Open(DataFolder.Resolve(dataDir), error.WriteLine);
        store.SetInt(key, number);
        return ExitOk;
    });

    /// <summary>Removes <paramref name="key"/>, so the game reads 0 for it; an absent key is not an error.</summary>
    public static int Delete(string? dataDir, string key, TextWriter output, TextWriter error) => Run(error, () =>
    {
        if (!CheckKey(key, "delete", error))
            return ExitRefused;
        using var store = SqlitePreferenceStore.Open(DataFolder.Resolve(dataDir), error.WriteLine);
        store.DeleteKey(key);
        return ExitOk;
    });

    /// <summary>Writes every key to <paramref name="file"/> (or to the output for "-") as one JSON object of key → integer.</summary>
    public static int Export(string? dataDir, string file, TextWriter output, TextWriter error) => Run(error, () =>
    {
        var values = SqlitePreferenceStore.ReadSnapshot(DataFolder.Resolve(dataDir));
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, ExportFormat))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
                writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        if (file == "-")
        {
            output.Write(System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            return ExitOk;
        }

        string target = Path.GetFullPath(file);
        string partial = $"{target}.partial-{Environment.ProcessId}";
        try
        {
            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.WriteTo(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(partial, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            error.WriteLine($"prefs export: cannot write \"{target}\": {e.Message}");
            return ExitRefused;
        }
        output.WriteLine($"Exported {values.Count} keys to \"{target}\".");
        return ExitOk;
    });

    /// <summary>
    /// Reads a JSON object of key → 32-bit integer from <paramref name="file"/> (or from standard input for "-") and writes
    /// every pair in one transaction; keys the file does not name keep their values. A malformed file changes nothing.
    /// </summary>
    public static int Import(string? dataDir, string file, TextWriter output, TextWriter error) => Run(error, () =>
    {
        byte[] bytes;
        string name = file == "-" ? "standard input" : $"\"{Path.GetFullPath(file)}\"";
        try
        {
            if (file == "-")
            {
                using var input = new MemoryStream();
                Console.OpenStandardInput().CopyTo(input);
                bytes = input.ToArray();
            }
            else
            {
                bytes = File.ReadAllBytes(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"prefs import: cannot read {name}: {e.Message}");
            return ExitRefused;
        }

        string? problem = ParseImport(bytes, out var values);
        if (problem is not null)
        {
            error.WriteLine($"prefs import: {name} was refused, nothing was changed: {problem}");
            return ExitRefused;
        }

        using var store = SqlitePreferenceStore.Open(DataFolder.Resolve(dataDir), error.WriteLine);
        try
        {
            store.SetMany(values);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"prefs import: saving failed, nothing was changed: {e.Message}");
            return ExitRefused;
        }
        output.WriteLine($"Imported {values.Count} keys from {name}.");
        return ExitOk;
    });

    /// <summary>Checks an import file; returns what is wrong with it, or null with its pairs in <paramref name="values"/>.</summary>
    internal static string? ParseImport(byte[] bytes, out List<KeyValuePair<string, int>> values)
    {
        values = [];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message}).";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"it holds {Describe(root.ValueKind)}, but must hold one JSON object of key → integer, like {{\"SP\": 120}}.";

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name.Length == 0)
                    return "it names an empty key.";
                if (!seen.Add(property.Name))
                    return $"it names \"{property.Name}\" more than once.";
                var value = property.Value;
                if (value.ValueKind != JsonValueKind.Number)
                    return $"\"{property.Name}\" holds {Describe(value.ValueKind)}, not an integer.";
                if (!value.TryGetInt32(out int number))
                    return $"\"{property.Name}\" holds {value.GetRawText()}, which is not a 32-bit integer (a whole number from {int.MinValue} to {int.MaxValue}).";
                values.Add(new(property.Name, number));
            }
        }
        return null;
    }

    static bool CheckKey(string key, string command, TextWriter error)
    {
        if (!string.IsNullOrEmpty(key))
            return true;
        error.WriteLine($"prefs {command}: the key is empty.");
        return false;
    }

    static int Run(TextWriter error, Func<int> command)
    {
        try
        {
            return command();
        }
        catch (StorageException e)
        {
            error.WriteLine(e.Message);
            return ExitRefused;
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tamsyrn.Storage;

namespace Tamsyrn.Desktop.Cli;

/// <summary>
/// The "prefs" commands: look at and change the saved state from the command line. Each returns the process exit code:
/// 0 on success, 1 when the machine failed the command (the change could not be written: a full disk, a store that
/// cannot be written) and 2 when the request is refused (bad value or file, locked or unusable data folder), both
/// with the store unchanged.
/// </summary>
/// <remarks>
/// list, get and export only read, without the folder's lock and without writing anything, so they also work while
/// the game runs and on a folder that cannot be written;
/// set, delete and import take the lock and are refused while a game has the folder open.
/// </remarks>
internal static class PrefsCommands
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitRefused = 2;

    private static readonly JsonWriterOptions ExportFormat = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Prints every key and its value, one "key&lt;TAB&gt;value" line each, ordered by key. Keys are printed with
    /// backslash escapes for backslashes, tabs, line breaks and other control characters, so each line reads one way;
    /// a saved value that is not a 32-bit integer is shown as unreadable, with what it holds.
    /// </summary>
    public static int List(string? dataDir, TextWriter output, TextWriter error) => Run(error, () =>
    {
        foreach (var entry in SqlitePreferenceStore.ReadEntries(DataFolder.ResolveForReading(dataDir)))
        {
            var shown = entry.Value is { } value ? value.ToString(CultureInfo.InvariantCulture) : $"(unreadable: {entry.Held})";
            output.WriteLine($"{EscapeKey(entry.Key)}\t{shown}");
        }
        return ExitOk;
    });

    /// <summary>Prints the value of <paramref name="key"/>; 0 when it is absent, as the game reads it.</summary>
    public static int Get(string? dataDir, string key, TextWriter output, TextWriter error) => Run(error, () =>
    {
        if (!CheckKey(key, "get", error))
            return ExitRefused;
        int value = 0;
        foreach (var pair in SqlitePreferenceStore.ReadSnapshot(DataFolder.ResolveForReading(dataDir)))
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
        return Commit("set", dataDir, [new(key, number)], error);
    });

    /// <summary>Removes <paramref name="key"/>, so the game reads 0 for it; an absent key is not an error.</summary>
    public static int Delete(string? dataDir, string key, TextWriter output, TextWriter error) => Run(error, () =>
    {
        if (!CheckKey(key, "delete", error))
            return ExitRefused;
        return Commit("delete", dataDir, [new(key, null)], error);
    });

    private static int Commit(string command, string? dataDir, IReadOnlyList<KeyValuePair<string, int?>> changes, TextWriter error)
    {
        using var store = SqlitePreferenceStore.Open(DataFolder.Resolve(dataDir), error.WriteLine);
        try
        {
            store.Commit(changes);
        }
        catch (StoreWriteException e)
        {
            error.WriteLine($"prefs {command}: {e.Message}");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>A key as one unambiguous line: \\, \t, \n, \r and \xHH for other control characters.</summary>
    internal static string EscapeKey(string key)
    {
        var plain = true;
        foreach (var c in key)
            if (c == '\\' || char.IsControl(c)) { plain = false; break; }
        if (plain) return key;
        var text = new System.Text.StringBuilder(key.Length + 8);
        foreach (var c in key)
        {
            switch (c)
            {
                case '\\': text.Append("\\\\"); break;
                case '\t': text.Append("\\t"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                default:
                    if (char.IsControl(c)) text.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
                    else text.Append(c);
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>Writes every key to <paramref name="file"/> (or to the output for "-") as one JSON object of key → integer.</summary>
    public static int Export(string? dataDir, string file, TextWriter output, TextWriter error) => Run(error, () =>
    {
        var values = SqlitePreferenceStore.ReadSnapshot(DataFolder.ResolveForReading(dataDir));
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

        // a link is followed to the file it names, which is replaced beside itself, so the link stays a link
        string named = Path.GetFullPath(file);
        string target;
        try
        {
            target = new FileInfo(named).LinkTarget is null ? named : File.ResolveLinkTarget(named, returnFinalTarget: true)?.FullName ?? named;
        }
        catch (IOException e)
        {
            error.WriteLine($"prefs export: cannot follow the link \"{named}\": {e.Message}; nothing was written.");
            return ExitRefused;
        }
        var kind = FileKind.Of(target);
        if (kind is not (FileKindValue.Regular or FileKindValue.Missing))
        {
            error.WriteLine($"prefs export: \"{target}\" is {FileKind.Describe(kind)}, not a regular file; nothing was written.");
            return ExitRefused;
        }
        if (kind == FileKindValue.Missing && target != named)
        {
            error.WriteLine($"prefs export: \"{named}\" is a link to \"{target}\", which does not exist; nothing was written.");
            return ExitRefused;
        }

        try
        {
            // a file it replaces keeps its mode; a new one gets the mode the umask gives
            Tamsyrn.Engine.Core.AtomicFile.Write(target, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), newMode: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"prefs export: cannot write \"{target}\": {e.Message}");
            return e is DirectoryNotFoundException or UnauthorizedAccessException ? ExitRefused : ExitFailed;
        }
        output.WriteLine($"Exported {values.Count} keys to \"{named}\".");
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
                using var stdin = Console.OpenStandardInput();
                var chunk = new byte[81920];
                int n;
                while ((n = stdin.Read(chunk, 0, chunk.Length)) > 0)
                {
                    input.Write(chunk, 0, n);
                    if (input.Length > Tamsyrn.Engine.Core.BoundedFile.DocumentLimit)
                        throw new IOException($"it holds more than the {Tamsyrn.Engine.Core.BoundedFile.DocumentLimit:N0} bytes an import may have");
                }
                bytes = input.ToArray();
            }
            else
            {
                var kind = FileKind.Of(file);
                if (kind is not (FileKindValue.Regular or FileKindValue.Missing))
                    throw new IOException($"it is {FileKind.Describe(kind)}, not a regular file");
                bytes = Tamsyrn.Engine.Core.BoundedFile.Read(file, Tamsyrn.Engine.Core.BoundedFile.DocumentLimit, emptyIsFine: true);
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
            error.WriteLine($"prefs import: saving failed ({SqlitePreferenceStore.Describe(e)}), nothing was changed: {e.Message}");
            return ExitFailed;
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

    private static bool CheckKey(string key, string command, TextWriter error)
    {
        if (!string.IsNullOrEmpty(key))
            return true;
        error.WriteLine($"prefs {command}: the key is empty.");
        return false;
    }

    private static int Run(TextWriter error, Func<int> command)
    {
        try
        {
            return command();
        }
        catch (DataFolderUnavailableException e) when (e.MachineFailure is not null)
        {
            error.WriteLine(e.Message);
            return ExitFailed;
        }
        catch (StorageException e)
        {
            error.WriteLine(e.Message);
            return ExitRefused;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

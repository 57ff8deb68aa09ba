namespace Tamsyrn.Storage;

/// <summary>Finds and prepares the folder that holds the game's saved state.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data home.</summary>
    public const string AppFolderName = "tamsyrn";

    /// <summary>
    /// Returns the data folder: <paramref name="overrideDir"/> when given (from --data-dir), else
    /// $XDG_DATA_HOME/tamsyrn, else ~/.local/share/tamsyrn. The folder is created if missing and checked to be writable.
    /// </summary>
    /// <exception cref="DataFolderUnavailableException">The folder cannot be found, created or written.</exception>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading environment variables through <paramref name="environment"/>.</summary>
    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        string folder = Locate(overrideDir, environment);
        Prepare(folder);
        return folder;
    }

    /// <summary>
    /// The data folder for commands that only read: found as <see cref="Resolve(string?)"/> finds it, but neither
    /// created nor checked to be writable, so a read-only folder or a full disk can still be read and backed up.
    /// </summary>
    /// <exception cref="DataFolderUnavailableException">The name is empty, or a file is there instead of a folder.</exception>
    public static string ResolveForReading(string? overrideDir)
    {
        string folder = Locate(overrideDir, Environment.GetEnvironmentVariable);
        if (File.Exists(folder))
            throw new DataFolderUnavailableException(folder, "it is a file, not a folder.");
        return folder;
    }

    /// <summary>Picks the folder path without touching the disk.</summary>
    internal static string Locate(string? overrideDir, Func<string, string?> environment)
    {
        if (overrideDir is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir))
                throw new DataFolderUnavailableException(overrideDir, "the folder name is empty.");
            return Path.GetFullPath(overrideDir);
        }

        // a relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules ask
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
            return Path.Combine(dataHome, AppFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new DataFolderUnavailableException(Path.Combine("~", ".local", "share", AppFolderName), "neither XDG_DATA_HOME nor HOME names a folder.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static void Prepare(string folder)
    {
        if (File.Exists(folder))
            throw new DataFolderUnavailableException(folder, "it is a file, not a folder.");
        try
        {
            // a new folder is open to its owner only: it holds the saved state, the install id and the log
            Engine.Core.AtomicFile.CreatePrivateFolder(folder);
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            // creating a file shows the folder can be written; no byte is written, so a full disk does not count as
            // an unusable folder (the store keeps values in memory and says so while it cannot save)
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderUnavailableException(folder, Sentence(e.Message), e);
        }
    }

    internal static string Sentence(string text)
    {
        text = text.Trim();
        return text.EndsWith('.') ? text : text + ".";
    }
}

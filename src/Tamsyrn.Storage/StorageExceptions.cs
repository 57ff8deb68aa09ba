namespace Tamsyrn.Storage;

/// <summary>Base of the errors that keep the saved state from being opened; the message is meant for the player.</summary>
public abstract class StorageException : Exception
{
    /// <summary>Creates the error with a message that names the folder or file involved.</summary>
    protected StorageException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}

/// <summary>The data folder cannot be created, written or opened.</summary>
public sealed class DataFolderUnavailableException : StorageException
{
    /// <summary>Creates the error for <paramref name="folder"/> with the underlying reason.</summary>
    public DataFolderUnavailableException(string folder, string reason, Exception? inner = null)
        : base($"Tamsyrn cannot use the data folder \"{folder}\": {reason} Choose another folder with --data-dir.", inner)
    {
        Folder = folder;
    }

    /// <summary>The folder that could not be used.</summary>
    public string Folder { get; }

    /// <summary>
    /// When the machine failed (a full disk, an error of the disk) rather than the folder being the wrong one: why, in
    /// words; null otherwise.
    /// </summary>
    public string? MachineFailure { get; init; }
}

/// <summary>Another process already holds the data folder's lock file.</summary>
public sealed class StoreLockedException : StorageException
{
    /// <summary>Creates the error for <paramref name="folder"/>.</summary>
    public StoreLockedException(string folder, Exception? inner = null)
        : base($"Another Tamsyrn is already using the data folder \"{folder}\" (its {SqlitePreferenceStore.LockFileName} is held). Close the other one first, or choose another folder with --data-dir.", inner)
    {
        Folder = folder;
    }

    /// <summary>The folder whose lock is held.</summary>
    public string Folder { get; }
}

/// <summary>The saved-state file is damaged and was only read, so it could not be moved aside.</summary>
public sealed class StoreDamagedException : StorageException
{
    /// <summary>Creates the error for the damaged <paramref name="file"/>.</summary>
    public StoreDamagedException(string file, string reason, Exception? inner = null)
        : base($"The saved state \"{file}\" is damaged ({reason}). The next time the game or a writing prefs command opens it, it is moved aside and a fresh store starts.", inner)
    {
        File = file;
    }

    /// <summary>The damaged file.</summary>
    public string File { get; }
}

/// <summary>A change could not be written (a full disk, a folder that cannot be written); nothing was changed.</summary>
public sealed class StoreWriteException : StorageException
{
    /// <summary>Creates the error for the store in <paramref name="folder"/> with the reason in words.</summary>
    public StoreWriteException(string folder, string reason, Exception? inner = null)
        : base($"The saved state in \"{folder}\" could not be written: {reason}; nothing was changed.", inner)
    {
        Folder = folder;
        Reason = reason;
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Why, in words (such as "the disk is full").</summary>
    public string Reason { get; }
}

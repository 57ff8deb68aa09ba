using System.Security.Cryptography;

namespace Tamsyrn.Engine.Core;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file made new beside the target (a random name, created
/// exclusively, so never through a link someone planted there), flushed to disk, then renamed over the target.
/// A reader sees the old file or the new one, never half of one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Owner read and write only: the mode of every file the game keeps in its data folder.</summary>
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Owner read, write and search only: the mode of the data folder.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>. A file already there keeps its mode;
    /// a new one gets <paramref name="newMode"/> (null: the mode the process's umask gives). A link at
    /// <paramref name="path"/> is replaced by the file, not followed.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the target is as it was and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written; the target is as it was.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? newMode = Private)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var mode = ModeOf(full) ?? newMode;
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp");
        try
        {
            // CreateNew refuses any entry already at the name, a link included, so nothing is written through one
            using (var stream = new FileStream(temp, Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, mode)))
            {
                // the creation mode passes through the umask: set it exactly
                if (!OperatingSystem.IsWindows() && mode is { } exact) File.SetUnixFileMode(stream.SafeFileHandle, exact);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Creates a new empty file in <paramref name="folder"/> under a random name (<paramref name="prefix"/>, random
    /// letters, <paramref name="extension"/>), exclusively and for its owner only, for a writer that opens files by
    /// name itself: what it writes there cannot go through a link planted at a name it could guess.
    /// </summary>
    public static string CreateTemporary(string folder, string prefix, string extension)
    {
        var path = Path.Combine(folder, $"{prefix}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}{extension}");
        using (new FileStream(path, Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, Private))) { }
        return path;
    }

    /// <summary>Makes <paramref name="path"/> as a folder only its owner may enter when it is missing; an existing one is left as it is.</summary>
    public static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path)) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolder);
    }

    /// <summary>Creates <paramref name="path"/> empty with the owner-only mode unless something is already there.</summary>
    public static void CreatePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var stream = new FileStream(path, Options(FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, Private));
        }
        catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            // already there: its owner chose its mode
        }
    }

    /// <summary>Options that open a file as <paramref name="mode"/> says and give a file it creates <paramref name="createMode"/> (before the umask).</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share, UnixFileMode? createMode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && createMode is not null) options.UnixCreateMode = createMode;
        return options;
    }

    /// <summary>The mode of the regular file at <paramref name="path"/>, or null when none is there (a link is not followed).</summary>
    private static UnixFileMode? ModeOf(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null ? info.UnixFileMode : null;
    }
}

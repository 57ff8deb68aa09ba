namespace Tamsyrn.Engine.Core;

/// <summary>
/// Reads files the game is handed (settings, scripts, imports) only when they are regular files of a bounded size,
/// so that a folder, a device such as /dev/zero, a FIFO or a huge file gives a clear message instead of running
/// the game out of memory or waiting forever.
/// </summary>
public static class BoundedFile
{
    /// <summary>Most bytes read from the settings file.</summary>
    public const int SettingsLimit = 1 << 20;

    /// <summary>Most bytes read from a script or an import file.</summary>
    public const int DocumentLimit = 16 << 20;

    /// <summary>Most bytes read from a small file the game keeps for itself (an id, a cache, a plan, the ad knobs).</summary>
    public const int SmallLimit = 1 << 20;

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a regular file of at most <paramref name="limit"/> bytes, or null
    /// when it can (or when nothing is there: <see cref="Read"/> says so). Looks at the entry only; never opens it.
    /// </summary>
    public static string? Problem(string path, long limit)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder, not a file";
            var info = Resolve(path);
            if (!info.Exists) return null;
            if (info.Length == 0) return "it is empty or not a regular file (a device, FIFO or socket)";
            if (info.Length > limit) return $"it is {info.Length:N0} bytes, more than the {limit:N0} bytes it may have";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be looked at: {e.Message}";
        }
    }

    /// <summary>
    /// The file's bytes, at most <paramref name="limit"/> of them.
    /// </summary>
    /// <remarks>
    /// Devices, FIFOs and sockets report no size, and an empty file has nothing to read, so an entry of size 0 is
    /// never opened (opening a FIFO would wait for a writer): it reads as empty or is refused, as
    /// <paramref name="emptyIsFine"/> says. A file that grows past the limit while it is read is refused too.
    /// </remarks>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is a folder, not a regular file, too large, or cannot be read; the message says which.</exception>
    public static byte[] Read(string path, int limit, bool emptyIsFine = false)
    {
        if (Directory.Exists(path))
            throw new IOException($"\"{path}\" is a folder, not a file.");
        FileInfo info;
        try
        {
            info = Resolve(path);
        }
        catch (IOException e)
        {
            throw new IOException($"\"{path}\" cannot be followed to a file: {e.Message}", e);
        }
        if (!info.Exists)
            throw new FileNotFoundException($"\"{path}\" does not exist.", path);
        if (info.Length == 0)
        {
            if (emptyIsFine) return [];
            throw new IOException($"\"{path}\" is empty or not a regular file (a device, FIFO or socket).");
        }
        if (info.Length > limit)
            throw new IOException($"\"{path}\" is {info.Length:N0} bytes, more than the {limit:N0} bytes it may have.");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(limit + 1L, info.Length + 4096)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit)
                throw new IOException($"\"{path}\" grew past the {limit:N0} bytes it may have while it was read.");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"\"{path}\" cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The entry a path names after following its links (a link's own size is that of the name it holds).</summary>
    /// <exception cref="IOException">The links go round in a loop or too deep.</exception>
    private static FileInfo Resolve(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo target)
            info = target;
        return info;
    }
}

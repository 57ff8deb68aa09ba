namespace Tamsyrn.Engine.Diagnostics;

public enum LogChannel
{
    /// <summary>The game's own single log lines (the ones checks look for).</summary>
    Game,

    /// <summary>Engine and host diagnostics.</summary>
    Engine,
}

/// <summary>How much a line matters: standard error carries warnings and errors, the log file everything.</summary>
public enum LogLevel
{
    /// <summary>An ordinary line (a setting loaded, a screenshot saved): the log file only, unless verbose.</summary>
    Info,

    /// <summary>Something went wrong and the game carried on.</summary>
    Warning,

    /// <summary>An exception the engine caught.</summary>
    Error,
}

public readonly record struct LogLine(LogChannel Channel, string Text, long Frame, LogLevel Level = LogLevel.Warning);

/// <summary>
/// Single-line log to a log file and, for warnings and errors (every line when <see cref="Verbose"/>), to standard
/// error, kept in memory for checks. The game channel carries the game's own lines (ordinary unless written as
/// warnings); engine diagnostics go to their own channel (warnings unless written as ordinary lines).
/// A contained exception (<see cref="Contained"/>) is one line everywhere, and in the file that line is followed by
/// its stack trace, each line of it indented.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private TextWriter? _file;

    public Func<long> FrameSource { get; set; } = () => 0;

    /// <summary>Where the file's time stamps come from.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Echo warnings and errors to standard error.</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Echo ordinary lines to standard error too (the command line's --verbose).</summary>
    public bool Verbose { get; set; }

    /// <summary>Where standard error goes (the console's unless the command line hands its own).</summary>
    public TextWriter? StandardError { get; init; }

    /// <summary>Most lines kept in memory; the oldest are dropped past it.</summary>
    public int MemoryLimit { get; set; } = 100_000;

    public void OpenFile(string path)
    {
        try
        {
            // a new log is readable by its owner only, like every file of the data folder
            var stream = new FileStream(path, Core.AtomicFile.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite, Core.AtomicFile.Private));
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine($"log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Writes one ordinary line on the game channel.</summary>
    public void Game(string line) => Write(LogChannel.Game, line, LogLevel.Info);

    /// <summary>Writes one line on the game channel about something that went wrong (a download that failed).</summary>
    public void GameWarning(string line) => Write(LogChannel.Game, line, LogLevel.Warning);

    /// <summary>Writes one line on the engine channel about something that went wrong.</summary>
    public void Engine(string line) => Write(LogChannel.Engine, line, LogLevel.Warning);

    /// <summary>Writes one ordinary line on the engine channel (a time measured, a file saved).</summary>
    public void EngineInfo(string line) => Write(LogChannel.Engine, line, LogLevel.Info);

    /// <summary>
    /// An exception the engine caught and carried on past: one engine line <c>WHERE: Type: Message</c>, and in the
    /// log file the stack trace under it.
    /// </summary>
    public void Contained(string where, Exception e) =>
        Write(LogChannel.Engine, $"{where}: {e.GetType().Name}: {e.Message}", LogLevel.Error, e.ToString());

    public event Action<LogLine>? Written;

    /// <summary>Writes one line: ordinary on the game channel, a warning on the engine channel.</summary>
    public void Write(LogChannel channel, string text) => Write(channel, text, channel == LogChannel.Game ? LogLevel.Info : LogLevel.Warning);

    public void Write(LogChannel channel, string text, LogLevel level) => Write(channel, text, level, trace: null);

    private void Write(LogChannel channel, string text, LogLevel level, string? trace)
    {
        text = text.Replace('\n', ' ').Replace('\r', ' ');
        var line = new LogLine(channel, text, FrameSource(), level);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > MemoryLimit)
            {
                var drop = _lines.Count - MemoryLimit;
                _lines.RemoveRange(0, drop);
                _dropped += drop;
            }
            var stamped = channel == LogChannel.Game ? $"[game] {text}" : $"[engine] {text}";
            if (ToStandardError && (Verbose || level >= LogLevel.Warning)) (StandardError ?? Console.Error).WriteLine(stamped);
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine($"{Clock.GetUtcNow().UtcDateTime:O} {stamped}");
                    if (trace is not null) WriteTrace(_file, trace);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    GiveUpFile(e);
                }
            }
        }
        Written?.Invoke(line);
    }

    private static void WriteTrace(TextWriter file, string trace)
    {
        foreach (var line in trace.Split('\n'))
        {
            var text = line.TrimEnd('\r');
            if (text.Length > 0) file.WriteLine("    " + text.TrimStart());
        }
    }

    /// <summary>A copy of the lines kept in memory.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>Number of lines written so far (a position for <see cref="Since"/>).</summary>
    public int Count
    {
        get { lock (_gate) return _dropped + _lines.Count; }
    }

    /// <summary>Lines written from position <paramref name="start"/> on.</summary>
    public IReadOnlyList<LogLine> Since(int start)
    {
        lock (_gate) return _lines.Skip(Math.Max(0, start - _dropped)).ToArray();
    }

    private int _dropped;

    /// <summary>A log file that cannot be written (a full disk, /dev/full) is dropped after one line on standard error.</summary>
    private void GiveUpFile(Exception e)
    {
        var file = _file;
        _file = null;
        try
        {
            (StandardError ?? Console.Error).WriteLine($"[engine] the log file {_filePath} cannot be written ({e.Message}); the log goes on without it");
        }
        catch (IOException)
        {
        }
        Close(file);
    }

    private static void Close(TextWriter? file)
    {
        // what is still buffered could not be written either; closing must not fail the game's exit
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    private string? _filePath;

    public void Dispose()
    {
        lock (_gate)
        {
            var file = _file;
            _file = null;
            try
            {
                file?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _file = file;
                GiveUpFile(e);
                return;
            }
            Close(file);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host;

/// <summary>
/// Video frames and sound through the system's ffmpeg, run as child processes with their arguments as a list (no
/// shell): the file decoded to raw RGBA at the asked size and rate, read on the thread pool a few frames ahead of
/// the one shown, and its sound track to 16-bit stereo in a second process. Without ffmpeg on the path there is
/// no decoder.
/// </summary>
public sealed class FfmpegVideo : IVideoDecoder
{
    private static readonly Lazy<FfmpegVideo?> Found = new(() => OnPath("ffmpeg") is { } path ? new FfmpegVideo(path) : null);

    private readonly string _program;

    private FfmpegVideo(string program) => _program = program;

    /// <summary>The decoder, or null when ffmpeg is not installed.</summary>
    public static FfmpegVideo? Decoder => Found.Value;

    /// <summary>The full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    public IVideoFrames Open(string file, int width, int height, double framesPerSecond) => new Frames(_program, file, width, height, framesPerSecond);

    public IVideoSound OpenSound(string file) => new Sound(_program, file);

    private sealed class Frames : IVideoFrames
    {
        /// <summary>Frames decoded ahead of the one shown, at most.</summary>
        private const int Ahead = 6;

        private readonly Queue<(int Index, byte[] Rgba)> _decoded = new();
        private readonly Stack<byte[]> _free = new();
        private readonly SemaphoreSlim _room = new(Ahead, Ahead);
        private readonly int _frameBytes;
        private volatile bool _ended;
        private int _count;

        public Frames(string program, string file, int width, int height, double fps)
        {
            _frameBytes = width * height * 4;
            _decoder = new ChildProcess(program,
                ["-nostdin", "-loglevel", "error", "-i", file, "-an", "-f", "rawvideo", "-pix_fmt", "rgba",
                    "-vf", $"scale={width}:{height}", "-r", fps.ToString(CultureInfo.InvariantCulture), "pipe:1"],
                Read, _ => _ended = true);
        }

        private readonly ChildProcess _decoder;

        public bool Ended => _ended;

        public bool Failed => _ended && Volatile.Read(ref _count) == 0;

        private async Task Read(Stream stream, CancellationToken cancel)
        {
            while (!cancel.IsCancellationRequested)
            {
                await _room.WaitAsync(cancel).ConfigureAwait(false);
                byte[] frame;
                lock (_decoded) frame = _free.Count > 0 ? _free.Pop() : new byte[_frameBytes];
                var read = 0;
                while (read < _frameBytes)
                {
                    var n = await stream.ReadAsync(frame.AsMemory(read), cancel).ConfigureAwait(false);
                    if (n == 0)
                    {
                        // the end of the file (a part frame is dropped)
                        _ended = true;
                        return;
                    }
                    read += n;
                }
                lock (_decoded) _decoded.Enqueue((_count, frame));
                Interlocked.Increment(ref _count);
            }
        }

        public bool TryCopy(int index, byte[] rgba)
        {
            byte[]? shown = null;
            lock (_decoded)
            {
                while (_decoded.Count > 0 && _decoded.Peek().Index <= index)
                {
                    if (shown is not null) Recycle(shown);
                    shown = _decoded.Dequeue().Rgba;
                }
                if (shown is null) return false;
                Buffer.BlockCopy(shown, 0, rgba, 0, Math.Min(rgba.Length, shown.Length));
                Recycle(shown);
            }
            return true;
        }

        private void Recycle(byte[] frame)
        {
            _free.Push(frame);
            _room.Release();
        }

        public void Dispose() => _decoder.Dispose();
    }

    /// <summary>
    /// The sound track as 16-bit stereo at the engine's rate, read into chunks a few seconds ahead of the stream
    /// that plays it. A video without sound ends at once without a failure.
    /// </summary>
    private sealed class Sound : IVideoSound
    {
        /// <summary>Bytes of one chunk: 4096 stereo frames.</summary>
        private const int ChunkBytes = 4096 * IVideoSound.Channels * sizeof(short);

        /// <summary>Chunks decoded ahead of what was read, at most (about three seconds).</summary>
        private const int Ahead = 32;

        private readonly Queue<(byte[] Data, int Length)> _decoded = new();
        private readonly Stack<byte[]> _free = new();
        private readonly SemaphoreSlim _room = new(Ahead, Ahead);
        private readonly ChildProcess _decoder;
        private int _offset;
        private volatile bool _ended;
        private volatile string? _failure;

        public Sound(string program, string file)
        {
            _decoder = new ChildProcess(program,
                ["-nostdin", "-loglevel", "error", "-i", file, "-vn", "-f", "s16le", "-acodec", "pcm_s16le",
                    "-ac", IVideoSound.Channels.ToString(CultureInfo.InvariantCulture), "-ar", IVideoSound.SampleRate.ToString(CultureInfo.InvariantCulture), "pipe:1"],
                Read, failure =>
                {
                    _failure = failure;
                    _ended = true;
                });
        }

        public bool Ended => _ended;

        public string? Failure => _failure;

        private async Task Read(Stream stream, CancellationToken cancel)
        {
            while (!cancel.IsCancellationRequested)
            {
                await _room.WaitAsync(cancel).ConfigureAwait(false);
                byte[] chunk;
                lock (_decoded) chunk = _free.Count > 0 ? _free.Pop() : new byte[ChunkBytes];
                var read = 0;
                while (read < ChunkBytes)
                {
                    var n = await stream.ReadAsync(chunk.AsMemory(read), cancel).ConfigureAwait(false);
                    if (n == 0) break;
                    read += n;
                }
                // whole stereo frames only
                read -= read % (IVideoSound.Channels * sizeof(short));
                if (read > 0) lock (_decoded) _decoded.Enqueue((chunk, read));
                if (read < ChunkBytes) return;
            }
        }

        public int Read(Span<short> into)
        {
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(into);
            bytes = bytes[..(bytes.Length - bytes.Length % (IVideoSound.Channels * sizeof(short)))];
            var copied = 0;
            lock (_decoded)
            {
                while (copied < bytes.Length && _decoded.Count > 0)
                {
                    var (data, length) = _decoded.Peek();
                    var n = Math.Min(length - _offset, bytes.Length - copied);
                    data.AsSpan(_offset, n).CopyTo(bytes[copied..]);
                    copied += n;
                    _offset += n;
                    if (_offset < length) break;
                    _decoded.Dequeue();
                    _offset = 0;
                    _free.Push(data);
                    _room.Release();
                }
            }
            return copied / sizeof(short);
        }

        public void Dispose() => _decoder.Dispose();
    }

    /// <summary>
    /// One ffmpeg child process (its arguments a list, no shell) whose output a reader takes on the thread pool.
    /// What ffmpeg says is kept (its first line names a failure); the end reports why the output stopped early:
    /// none at the end of the file, for a stop, or for a file with nothing of the kind asked for.
    /// </summary>
    private sealed class ChildProcess : IDisposable
    {
        /// <summary>What ffmpeg says when the file holds no stream of the kind asked for (a video without sound).</summary>
        private const string NothingToDecode = "does not contain any stream";

        private readonly CancellationTokenSource _stop = new();
        private volatile Process? _process;

        public ChildProcess(string program, string[] arguments, Func<Stream, CancellationToken, Task> read, Action<string?> ended)
        {
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var arg in arguments) info.ArgumentList.Add(arg);
            _ = Task.Run(async () =>
            {
                string? failure = null;
                try
                {
                    using var process = Process.Start(info)!;
                    _process = process;
                    process.StandardInput.Close();
                    // read so that ffmpeg never blocks on it
                    var said = process.StandardError.ReadToEndAsync();
                    await read(process.StandardOutput.BaseStream, _stop.Token).ConfigureAwait(false);
                    // at the end of its output ffmpeg exits by itself; one that does not is stopped
                    using var soon = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                    soon.CancelAfter(TimeSpan.FromSeconds(2));
                    var killed = false;
                    try
                    {
                        await process.WaitForExitAsync(soon.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        killed = true;
                        process.Kill(entireProcessTree: true);
                    }
                    var text = killed ? "" : await said.ConfigureAwait(false);
                    if (!killed && process.ExitCode != 0 && !text.Contains(NothingToDecode, StringComparison.Ordinal))
                    {
                        var first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                        failure = $"ffmpeg stopped with exit code {process.ExitCode.ToString(CultureInfo.InvariantCulture)}{(first is null ? "" : ": " + first)}";
                    }
                }
                catch (OperationCanceledException)
                {
                    // stopped: nothing went wrong
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // a decoder that cannot start or dies: the output ends; nothing else depends on it
                    if (!_stop.IsCancellationRequested) failure = e.Message;
                }
                finally
                {
                    ended(failure);
                }
            });
        }

        public void Dispose()
        {
            _stop.Cancel();
            try
            {
                if (_process is { HasExited: false } process) process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // it ended meanwhile
            }
        }
    }
}

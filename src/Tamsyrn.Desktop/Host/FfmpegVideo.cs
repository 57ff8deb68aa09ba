using System.Diagnostics;
using System.Globalization;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host;

/// <summary>
/// Video frames through the system's ffmpeg, run as a child process with its arguments as a list (no shell): the
/// file decoded to raw RGBA at the asked size and rate, read on the thread pool a few frames ahead of the one
/// shown. Without ffmpeg on the path there is no decoder.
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

    private sealed class Frames : IVideoFrames
    {
        /// <summary>Frames decoded ahead of the one shown, at most.</summary>
        private const int Ahead = 6;

        private readonly Queue<(int Index, byte[] Rgba)> _decoded = new();
        private readonly Stack<byte[]> _free = new();
        private readonly SemaphoreSlim _room = new(Ahead, Ahead);
        private readonly CancellationTokenSource _stop = new();
        private readonly int _frameBytes;
        private volatile bool _ended;
        private int _count;

        public Frames(string program, string file, int width, int height, double fps)
        {
            _frameBytes = width * height * 4;
            var info = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var arg in new[]
            {
                "-nostdin", "-loglevel", "error", "-i", file, "-an", "-f", "rawvideo", "-pix_fmt", "rgba",
                "-vf", $"scale={width}:{height}", "-r", fps.ToString(CultureInfo.InvariantCulture), "pipe:1",
            })
                info.ArgumentList.Add(arg);
            _ = Task.Run(async () =>
            {
                try
                {
                    using var process = Process.Start(info)!;
                    _process = process;
                    process.StandardInput.Close();
                    // what ffmpeg says goes nowhere, but is read so that it never blocks on it
                    _ = process.StandardError.ReadToEndAsync();
                    await Read(process.StandardOutput.BaseStream, _stop.Token).ConfigureAwait(false);
                    if (!process.HasExited) process.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // a file ffmpeg cannot read, or a stop: the video ends; nothing else depends on it
                }
                finally
                {
                    _ended = true;
                }
            });
        }

        private volatile Process? _process;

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

using System.Diagnostics;
using Tamsyrn.Desktop.Host;

/// <summary>
/// The window size every run of this harness uses (FRAMEBENCH_SIZE=WIDTHxHEIGHT, 1280x720 by default; the virtual
/// display must be at least that large), and the process's CPU time, all threads counted: the game's, the .NET
/// runtime's and the software renderer's.
/// </summary>
internal static class FrameClock
{
    public static (int Width, int Height) Size { get; } = ParseSize(Environment.GetEnvironmentVariable("FRAMEBENCH_SIZE"));

    /// <summary>What every measured window run shares: the harness's window size, a data folder of its own, settings in memory, no vsync.</summary>
    public static HostOptions Options(string dataFolder) => new()
    {
        Width = Size.Width,
        Height = Size.Height,
        DataFolder = dataFolder,
        SettingsInMemory = true,
        VSync = false,
    };

    private static (int, int) ParseSize(string? text)
    {
        if (text is { Length: > 0 } && text.Split('x') is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width >= 640 && height >= 360)
            return (width, height);
        return (1280, 720);
    }

    /// <summary>CPU time of the whole process so far, in milliseconds (user and system, every thread).</summary>
    public static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>CPU time of the calling thread so far, in milliseconds (on the main thread: the game, the drawing calls and the renderer's vertex work and binning).</summary>
    public static unsafe double ThreadCpuMs()
    {
        var time = stackalloc long[2];
        return clock_gettime(ThreadCpuClock, time) == 0 ? time[0] * 1000.0 + time[1] / 1e6 : double.NaN;
    }

    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern unsafe int clock_gettime(int clock, long* time);

    /// <summary>Median and 99th percentile of the gaps between consecutive stamps, in milliseconds.</summary>
    public static (double Median, double P99) Percentiles(IReadOnlyList<long> stamps)
    {
        var frames = new List<double>();
        for (var i = 1; i < stamps.Count; i++) frames.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        frames.Sort();
        return (frames[frames.Count / 2], frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)]);
    }
}

using System.Diagnostics;

namespace Tamsyrn.Desktop.Host;

/// <summary>
/// Milliseconds from process start to each step of a window launch, logged in one line after the first frame
/// ("start-up: …"), so a slow start can be pinned on its step without a profiler.
/// </summary>
internal static class StartupTrace
{
    private static readonly List<(string Step, double Ms)> Steps = new();
    private static bool s_reported;

    public static void Mark(string step)
    {
        if (s_reported) return;
        Steps.Add((step, SinceStart()));
    }

    public static double SinceStart() =>
        (TimeProvider.System.GetUtcNow() - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    /// <summary>The line for the log, once per process; null after that.</summary>
    public static string? Report(double firstFrameMs)
    {
        if (s_reported) return null;
        s_reported = true;
        var steps = Steps.Select(s => $"{s.Step} {s.Ms:0}").Append($"first frame {firstFrameMs:0}");
        return "start-up (ms after start): " + string.Join(", ", steps);
    }
}

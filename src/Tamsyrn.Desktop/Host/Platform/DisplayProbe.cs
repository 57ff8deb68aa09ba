using System.Runtime.InteropServices;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Decides, before any window call, whether a window can be opened at all.
/// Opening a window without a usable display kills the process inside native code, so this runs first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Exit code of the window host when there is no display.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>Null when a display answers; otherwise the one line to show the user.</summary>
    public static string? FindProblem(Func<string, string?> environment, Func<string?, bool> canOpenDisplay)
    {
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window.";
        // the window library speaks X11; on a Wayland desktop that means its X server
        if (!canOpenDisplay(string.IsNullOrEmpty(x11) ? null : x11))
            return string.IsNullOrEmpty(x11)
                ? "No X display found (only WAYLAND_DISPLAY is set); run with --headless to play without a window."
                : $"The display \"{x11}\" could not be opened; run with --headless to play without a window.";
        return null;
    }

    /// <summary>Checks the real environment and the real X server.</summary>
    public static string? FindProblem() => FindProblem(Environment.GetEnvironmentVariable, name => Answers(name, CanOpenX11Display, Thread.Sleep));

    // a busy X server drops a fresh connection now and then, so a display counts as gone only after a few tries
    private static readonly int[] RetryWaitsMs = [50, 150, 400];

    /// <summary>True when <paramref name="open"/> succeeds within a few tries spread over about 0.6 s.</summary>
    internal static bool Answers(string? name, Func<string?, bool> open, Action<int> wait)
    {
        if (open(name)) return true;
        foreach (var ms in RetryWaitsMs)
        {
            wait(ms);
            if (open(name)) return true;
        }
        return false;
    }

    // the probe's connection is held until the window has its own (ReleaseHeld): an X server whose last client
    // leaves resets itself, and a window opened during that reset fails inside native code (seen under Xvfb)
    private static IntPtr s_held;

    /// <summary>Opens the X display and holds the connection until <see cref="ReleaseHeld"/>; false when it does not answer or libX11 is missing.</summary>
    public static bool CanOpenX11Display(string? name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            if (s_held == IntPtr.Zero) s_held = display;
            else _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Closes the probe's connection; the window host calls it once its window is open (or failed to open).</summary>
    public static void ReleaseHeld()
    {
        if (s_held == IntPtr.Zero) return;
        _ = XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

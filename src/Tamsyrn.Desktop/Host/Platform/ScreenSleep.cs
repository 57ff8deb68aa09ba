using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Keeps the screen from blanking while the game asks for it, by resetting the X screen saver's idle timer
/// now and then over a connection of its own. Best effort: where it cannot be done, one log line.
/// </summary>
public sealed partial class ScreenSleep : Tamsyrn.Engine.Platform.IScreenSleep, IDisposable
{
    private static readonly long IntervalTicks = Stopwatch.Frequency * 30;
    private readonly Action<string> _log;
    private IntPtr _display;
    private bool _keepAwake;
    private bool _failed;
    private long _lastReset;

    public ScreenSleep(Action<string> log) => _log = log;

    public bool KeepingAwake => _keepAwake && !_failed;

    public void KeepAwake(bool keepAwake)
    {
        _keepAwake = keepAwake;
        if (keepAwake) Reset();
    }

    /// <summary>Called once a frame; cheap unless the interval has passed.</summary>
    public void Tick()
    {
        if (!_keepAwake || _failed) return;
        if (Stopwatch.GetTimestamp() - _lastReset >= IntervalTicks) Reset();
    }

    private void Reset()
    {
        if (_failed) return;
        try
        {
            if (_display == IntPtr.Zero)
            {
                _display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
                if (_display == IntPtr.Zero)
                {
                    Fail("no X display to talk to");
                    return;
                }
            }
            _ = XResetScreenSaver(_display);
            _ = XFlush(_display);
            _lastReset = Stopwatch.GetTimestamp();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Fail("libX11 is not available");
        }
    }

    private void Fail(string why)
    {
        _failed = true;
        _log($"screen sleep cannot be held off here ({why}); the screen may blank during play");
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        try { _ = XCloseDisplay(_display); } catch (DllNotFoundException) { }
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}

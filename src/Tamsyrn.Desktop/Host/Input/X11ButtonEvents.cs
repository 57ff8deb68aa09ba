using System.Numerics;
using System.Runtime.InteropServices;

namespace Tamsyrn.Desktop.Host.Input;

/// <summary>
/// The mouse buttons' own press and release events, read in order from the X server (raw input events on a
/// connection of our own). The window's polled button state keeps only where a button ended up, so a click whose
/// press and release fall between two polls (a trackpad tap, a zero-length click) would vanish; this stream keeps
/// both halves. The events carry no position, and the window's own idea of the pointer can trail them (a pointer
/// moved and clicked at once is still where the window last looked), so <see cref="PointerOnScreen"/> asks the
/// server where the pointer is. <see cref="TryOpen"/> returns null where there is no X display or no input extension (Wayland),
/// and the reader falls back to the polled state.
/// </summary>
internal sealed partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // XEvent is a union of 24 longs; the generic-event cookie and the raw event are read at their x86-64 offsets
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the stream on the display the window uses, or returns null (with the reason) when it cannot.</summary>
    public static X11ButtonEvents? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                why = "the X display did not open";
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                why = "the X server has no input extension 2";
                return null;
            }
            var mask = new byte[3];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            unsafe
            {
                fixed (byte* bits = mask)
                {
                    var select = new XIEventMask { DeviceId = XIAllDevices, MaskLength = mask.Length, Mask = (IntPtr)bits };
                    XISelectEvents(display, XDefaultRootWindow(display), ref select, 1);
                }
            }
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries are missing ({e.Message})";
            return null;
        }
    }

    /// <summary>Hands every button event that arrived since the last call, in order: (X button number, went down).</summary>
    public void Drain(Action<int, bool> button)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            var evtype = Marshal.ReadInt32(_event, CookieEvType);
            if (evtype is not (XIRawButtonPress or XIRawButtonRelease) || !XGetEventData(_display, _event)) continue;
            var data = Marshal.ReadIntPtr(_event, CookieData);
            var detail = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, RawDetail);
            XFreeEventData(_display, _event);
            if (detail > 0) button(detail, evtype == XIRawButtonPress);
        }
    }

    /// <summary>
    /// Where the pointer is now, in screen pixels, as the server knows it: asked while handing a press, that is where
    /// the press happened (or later), never where the window last saw it. Null when it is on another screen.
    /// </summary>
    public Vector2? PointerOnScreen()
    {
        var root = XDefaultRootWindow(_display);
        if (!XQueryPointer(_display, root, out _, out _, out var x, out var y, out _, out _, out _)) return null;
        return new Vector2(x, y);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}

using System.Runtime.InteropServices;

namespace Playroom.Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message of the WM_PROTOCOLS kind, sent to the window itself, so no window manager is needed.
/// </summary>
internal static class WindowClose
{
    private const int ClientMessage = 33;

    public static void Ask(string on, string window)
    {
        var display = XOpenDisplay(on);
        Assert.True(display != 0, "cannot open the X display to close the window");
        try
        {
            // An XClientMessageEvent, in the 24 longs of an XEvent: type, serial, send_event, display,
            // window, message_type, format, then data.l[0] (the protocol) and data.l[1] (the time).
            var e = new long[24];
            e[0] = ClientMessage;
            e[2] = 1;
            e[4] = long.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
            e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
            e[6] = 32;
            e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.NotEqual(0, XSendEvent(display, (nuint)e[4], 0, 0, e));
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // DllImport rather than LibraryImport: the generated stubs would need unsafe code in the tests.
    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, long mask, long[] e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

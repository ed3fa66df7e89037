using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// The X server as a family's hand meets it: windows found, raised and given the keyboard with
/// xdotool, keys pressed and held with xdotool, and pointer presses put in through XTest (the
/// extension xdotool presses with) from here, so that the moment a button goes down is known to the
/// bench to the microsecond and can be timed to the first change of the screen's pixels, which are
/// read back from the server as the window shows them.
/// </summary>
internal sealed unsafe partial class Desk : IDisposable
{
    private const int ZPixmap = 2;
    private readonly nint _display;
    private readonly nuint _root;

    private Desk(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>A connection to the X server of DISPLAY.</summary>
    public static Desk Open()
    {
        nint display;
        // Named, not left to libX11: a server the bench started itself is in the managed environment only.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException e)
        {
            throw new InvalidOperationException("The bench reads the screen through libX11 and presses through libXtst (Debian: libx11-6, libxtst6, which xdotool brings).", e);
        }
        return display == 0 ? throw new InvalidOperationException($"No X server answers on DISPLAY={name}.") : new Desk(display);
    }

    // Closing answers nothing worth looking at.
    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>The window a process shows, once it is mapped.</summary>
    public static string WindowOf(Run run)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            var ids = Tool("xdotool", "search", "--onlyvisible", "--pid", run.Id.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.All(char.IsDigit)).ToList();
            if (ids.Count > 0)
            {
                return ids[^1];
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"{run.Name} showed no window within 30 s.");
    }

    /// <summary>Where the window sits on the screen and how large it is.</summary>
    public static (int X, int Y, int W, int H) Geometry(string window)
    {
        var values = Tool("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Puts the window on top at the screen's corner, with the keyboard's focus.</summary>
    public static void Front(string window, int? width = null, int? height = null)
    {
        if (width is { } w && height is { } h)
        {
            Tool("xdotool", "windowsize", "--sync", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
        }
        Tool("xdotool", "windowmove", "--sync", window, "0", "0");
        Tool("xdotool", "windowraise", window);
        Tool("xdotool", "windowfocus", "--sync", window);
    }

    /// <summary>A key pressed and held for a moment, as a hand presses it, into the window with the focus.</summary>
    public static void Key(string key) => Tool("xdotool", "keydown", key, "sleep", "0.12", "keyup", key);

    public static string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"The bench needs {tool} (Debian: xdotool).", e);
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill();
                throw new InvalidOperationException($"{tool} {string.Join(' ', args)} did not finish within 30 s.");
            }
            return output.Result + errors.Result;
        }
    }

    /// <summary>
    /// A press as a hand gives it: the pointer brought over (x, y) on the screen and left to rest,
    /// the button held for holdMs and let go, the pointer kept still. Returns the milliseconds from the
    /// button going down to the first change of the screen inside the watched rectangle while it was
    /// held, and from its release to the first change after it (within two seconds); null for none.
    /// </summary>
    public (double? Down, double? Release) PressAndTime(int x, int y, (int X, int Y, int W, int H) watched, int holdMs)
    {
        Sent(XTestFakeMotionEvent(_display, -1, x, y, 0));
        // The pointer's arrival may change what is under it (a hover): the screen is let settle first.
        var before = Settled(watched);
        var clock = Stopwatch.StartNew();
        Sent(XTestFakeButtonEvent(_display, 1, 1, 0));
        var down = WaitForChange(watched, before, clock, holdMs);
        var held = clock.Elapsed.TotalMilliseconds;
        if (held < holdMs)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(holdMs - held));
        }
        var atRelease = Grab(watched);
        clock.Restart();
        Sent(XTestFakeButtonEvent(_display, 1, 0, 0));
        return (down, WaitForChange(watched, atRelease, clock, 2000));
    }

    /// <summary>An event XTest took is handed to the server at once; one it refused ends the bench.</summary>
    private void Sent(int status)
    {
        if (status == 0)
        {
            throw new InvalidOperationException("The X server refused an XTest event (is the XTEST extension there?).");
        }
        // XFlush only hands the queued requests to the server; it has nothing to say.
        _ = XFlush(_display);
    }

    private byte[] Settled((int X, int Y, int W, int H) r)
    {
        var last = Grab(r);
        for (var look = 0; look < 40; look++)
        {
            Thread.Sleep(50);
            var now = Grab(r);
            if (now.AsSpan().SequenceEqual(last))
            {
                return now;
            }
            last = now;
        }
        throw new InvalidOperationException($"The screen at {r} never sat still.");
    }

    private double? WaitForChange((int X, int Y, int W, int H) r, byte[] before, Stopwatch clock, double untilMs)
    {
        while (clock.Elapsed.TotalMilliseconds < untilMs)
        {
            if (!Grab(r).AsSpan().SequenceEqual(before))
            {
                return clock.Elapsed.TotalMilliseconds;
            }
        }
        return null;
    }

    /// <summary>The pixels of a rectangle of the screen, as the server holds them.</summary>
    private byte[] Grab((int X, int Y, int W, int H) r)
    {
        var image = (XImage*)XGetImage(_display, _root, r.X, r.Y, (uint)r.W, (uint)r.H, ~(nuint)0, ZPixmap);
        if (image == null)
        {
            throw new InvalidOperationException($"The X server gave no pixels for {r} (off the screen?).");
        }
        try
        {
            return new ReadOnlySpan<byte>(image->Data, image->BytesPerLine * image->Height).ToArray();
        }
        finally
        {
            // It frees the pixels and the image; it always answers 1.
            _ = XDestroyImage((nint)image);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}

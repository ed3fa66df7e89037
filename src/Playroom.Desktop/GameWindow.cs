using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Playroom.Engine;
using Playroom.Game;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>The native window: opened at 1280x720, resizable down to a floor, with the game's icon.</summary>
internal static unsafe class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 480;

    /// <summary>
    /// Why no window can open here, or null when one can. The windowing library crashes the process
    /// when it cannot reach an X server or OpenGL, so both are looked for before it is asked.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set. Start Playroom from a desktop session, or under a virtual X server (for example: xvfb-run Playroom)."
                : "this Wayland session offers Playroom no X server (DISPLAY is not set); enable XWayland.";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6; Debian package libx11-6) is not installed.";
        }
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return $"the X server at DISPLAY={display} cannot be reached.";
        }
        // The window library needs the server's OpenGL (GLX) and a true-colour visual to draw into; it
        // crashes when either is missing instead of saying so.
        var lacks = LacksForOpenGL(x11, connection);
        if (lacks != null)
        {
            close(connection);
            NativeLibrary.Free(x11);
            return $"the X server at DISPLAY={display} {lacks}, and Playroom draws with OpenGL 3.3. Start it on a desktop with OpenGL (on Linux, the Mesa drivers), or on a virtual X server that offers it (Xvfb does, unless started with -extension GLX).";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            close(connection);
            NativeLibrary.Free(x11);
            return "OpenGL is not installed (libGL.so.1; Debian packages libgl1 and libgl1-mesa-dri).";
        }
        // The connection stays open until the window has its own: an X server whose last client leaves
        // resets itself (a virtual one with nothing else on it does), and during the reset it refuses
        // the window library's connection, which then crashes. Both libraries stay loaded: the window
        // opening next needs them again.
        lock (s_checkGate)
        {
            if (s_checkConnection == 0)
            {
                s_checkConnection = connection;
                s_closeCheck = close;
            }
            else
            {
                close(connection);
            }
        }
        return null;
    }

    private static readonly Lock s_checkGate = new();
    private static nint s_checkConnection;
    private static delegate* unmanaged[Cdecl]<nint, int> s_closeCheck;

    /// <summary>Closes the display check's connection, once the window has one of its own (or cannot have one).</summary>
    public static void DisplayCheckDone()
    {
        lock (s_checkGate)
        {
            if (s_checkConnection != 0)
            {
                _ = s_closeCheck(s_checkConnection);
                s_checkConnection = 0;
            }
        }
    }

    /// <summary>What an X server lacks for the window's OpenGL, or null when it has the GLX extension and a visual of 24 bits or more in true colour.</summary>
    private static string? LacksForOpenGL(nint x11, nint connection)
    {
        var hasExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var matchVisual = (delegate* unmanaged[Cdecl]<nint, int, int, int, void*, int>)NativeLibrary.GetExport(x11, "XMatchVisualInfo");
        int opcode, firstEvent, firstError;
        fixed (byte* glx = "GLX\0"u8)
        {
            if (hasExtension(connection, glx, &opcode, &firstEvent, &firstError) == 0)
            {
                return "offers no OpenGL (it has no GLX extension)";
            }
        }
        const int TrueColor = 4;
        // XVisualInfo is 64 bytes on 64-bit systems; room to spare.
        var info = stackalloc byte[128];
        var screen = defaultScreen(connection);
        return matchVisual(connection, screen, 24, TrueColor, info) != 0 || matchVisual(connection, screen, 32, TrueColor, info) != 0
            ? null
            : "has no true-colour visual of 24 bits for OpenGL to draw into";
    }

    /// <summary>
    /// Opens the window, hidden until <see cref="Show"/>: a launch that ends without playing (it hands
    /// over to the game already open, or its files are missing) never shows one. False when the system
    /// would not give a window. The window library carries on after it fails to make the window (no
    /// OpenGL 3.3 from the driver, say) and crashes in its next call, so such a failure is told to
    /// <paramref name="refused"/> the moment it is reported, which must end the process. Main thread.
    /// </summary>
    public static bool Open(bool verbose, Action<string> refused)
    {
        var shown = verbose ? TraceLogLevel.Warning : TraceLogLevel.Error;
        s_shownWhileOpening = shown;
        s_refused = refused;
        s_windowMade = false;
        // Its report of the failure comes through its log; so does the line that says the window is made.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&WhileOpening);
        // The loop paces itself and runs on while minimised, so routines stay on time.
        // No multisampling: it slows window creation and every frame on software GL; the renderer smooths edges itself.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (OperatingSystem.IsMacOS())
        {
            // A Retina screen gets a framebuffer at its full resolution; the renderer draws in framebuffer
            // pixels and maps the pointer from window points already.
            flags |= ConfigFlags.HighDpiWindow;
        }
        Raylib.SetConfigFlags(flags);
        using (WithoutComposeTable())
        {
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Playroom");
        }
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(shown);
        s_refused = null;
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        WindowsShell.TouchAsPointer();
        // Escape belongs to the game (the about page decides what it does), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor();
        return true;
    }

    private static Action<string>? s_refused;
    private static TraceLogLevel s_shownWhileOpening;
    private static bool s_windowMade;

    /// <summary>
    /// The window library's log while it makes the window: printed as it prints it, and watched for an
    /// error that means no window can come (the errors of a missing feature it reports and goes on).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void WhileOpening(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)s_shownWhileOpening)
        {
            Console.Out.WriteLine($"{(TraceLogLevel)level switch { TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", TraceLogLevel.Fatal => "FATAL", _ => "INFO" }}: {message}");
        }
        s_windowMade |= message.StartsWith("DISPLAY: Device initialized successfully", StringComparison.Ordinal);
        if (!s_windowMade && WindowCannotCome(message) is { } reason)
        {
            s_refused?.Invoke(reason);
        }
    }

    /// <summary>
    /// The library's description of an error that stops its window from being made (no such API, no
    /// such version, no pixel format, the platform said no, out of memory), or null for any other line.
    /// </summary>
    internal static string? WindowCannotCome(string message)
    {
        const string Lead = "GLFW: Error: ", Description = " Description: ";
        if (!message.StartsWith(Lead, StringComparison.Ordinal) || message.IndexOf(Description, StringComparison.Ordinal) is not (> 0 and var at)
            || !int.TryParse(message.AsSpan(Lead.Length, at - Lead.Length), System.Globalization.CultureInfo.InvariantCulture, out var code))
        {
            return null;
        }
        const int OutOfMemory = 0x10005, ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, PlatformError = 0x10008, FormatUnavailable = 0x10009;
        return code is OutOfMemory or ApiUnavailable or VersionUnavailable or PlatformError or FormatUnavailable ? message[(at + Description.Length)..] : null;
    }

    /// <summary>Shows the window opened hidden; it returns once the window is on screen. Main thread.</summary>
    public static void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    public static void Close() => Raylib.CloseWindow();

    public static void Hide() => Raylib.SetWindowState(ConfigFlags.HiddenWindow);

    /// <summary>Brings the window to the front and gives it the keyboard, out of the dock if it was minimised.</summary>
    public static void Raise()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Gives the X11 window the application id as its class, so the desktop matches it with the launcher
    /// entry and its icon (the windowing library would name it after the title and offers no way to ask).
    /// Done before the window is shown, since a window manager reads the class when it maps the window.
    /// It speaks over a connection of its own, so it may run on a worker while the main thread waits.
    /// </summary>
    public static void NameForX11()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return;
        }
        var name = Marshal.StringToCoTaskMemUTF8(Platform.AppIdentity.Id);
        try
        {
            var x = new X11(lib);
            var connection = x.OpenDisplay(0);
            if (connection == 0)
            {
                return;
            }
            // Our window is the one that carries our process id, at the top or one level down under a window manager's frame.
            var window = x.FindByPid(connection, x.DefaultRootWindow(connection), (uint)Environment.ProcessId, 2);
            if (window != 0)
            {
                // XClassHint: the instance name, then the class name.
                var hint = stackalloc nint[2] { name, name };
                x.SetClassHint(connection, window, hint);
            }
            // Closing the connection sends what is queued.
            x.CloseDisplay(connection);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>The few Xlib calls the window needs beyond the windowing library.</summary>
    private readonly struct X11(nint lib)
    {
        private const int Cardinal = 6;

        public readonly delegate* unmanaged[Cdecl]<nint, nint> OpenDisplay = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        public readonly delegate* unmanaged[Cdecl]<nint, int> CloseDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        public readonly delegate* unmanaged[Cdecl]<nint, nuint> DefaultRootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(lib, "XDefaultRootWindow");
        public readonly delegate* unmanaged[Cdecl]<nint, nuint, nint*, int> SetClassHint = (delegate* unmanaged[Cdecl]<nint, nuint, nint*, int>)NativeLibrary.GetExport(lib, "XSetClassHint");
        private readonly delegate* unmanaged[Cdecl]<nint, nuint, nuint*, nuint*, nuint**, uint*, int> _queryTree = (delegate* unmanaged[Cdecl]<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(lib, "XQueryTree");
        private readonly delegate* unmanaged[Cdecl]<nint, byte*, int, nuint> _internAtom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
        private readonly delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> _getProperty =
            (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(lib, "XGetWindowProperty");
        private readonly delegate* unmanaged[Cdecl]<void*, int> _free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(lib, "XFree");

        public nuint FindByPid(nint display, nuint parent, uint pid, int depth)
        {
            nuint root, up, found = 0;
            nuint* children;
            uint count;
            if (depth == 0 || _queryTree(display, parent, &root, &up, &children, &count) == 0)
            {
                return 0;
            }
            fixed (byte* atomName = "_NET_WM_PID\0"u8)
            {
                var atom = _internAtom(display, atomName, 1);
                for (var i = 0; i < count && found == 0 && atom != 0; i++)
                {
                    if (PidOf(display, children[i], atom) == pid)
                    {
                        found = children[i];
                    }
                }
                for (var i = 0; i < count && found == 0; i++)
                {
                    found = FindByPid(display, children[i], pid, depth - 1);
                }
            }
            if (children != null)
            {
                _free(children);
            }
            return found;
        }

        private uint PidOf(nint display, nuint window, nuint atom)
        {
            nuint type, items, after;
            int format;
            byte* data;
            if (_getProperty(display, window, atom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &data) != 0 || data == null)
            {
                return 0;
            }
            // Xlib hands 32-bit properties over as longs.
            var pid = items == 1 && format == 32 ? (uint)*(nuint*)data : 0;
            _free(data);
            return pid;
        }
    }

    /// <summary>On a screen smaller than the default window, start at 90 % of it instead.</summary>
    private static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0 || (mw >= DefaultWidth && mh >= DefaultHeight))
        {
            return;
        }
        var k = MathF.Min(mw * 0.9f / DefaultWidth, mh * 0.9f / DefaultHeight);
        int w = Math.Max(MinimumWidth, (int)(DefaultWidth * k)), h = Math.Max(MinimumHeight, (int)(DefaultHeight * k));
        Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
    }

    /// <summary>The game's icons at every size it has, decoded on the CPU (any thread).</summary>
    public static List<Image> ReadIcons(Catalog catalog)
    {
        var images = new List<Image>();
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            var path = catalog.Ui($"app-icon-{size}").Path;
            if (!File.Exists(path))
            {
                continue;
            }
            var image = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(image))
            {
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images;
    }

    /// <summary>Lets go of icons read but never given to a window.</summary>
    public static void Free(List<Image> icons)
    {
        foreach (var image in icons)
        {
            Raylib.UnloadImage(image);
        }
        icons.Clear();
    }

    /// <summary>Gives the window the game's icons (which it frees). Main thread.</summary>
    public static void GiveIcons(List<Image> icons)
    {
        if (icons.Count > 0)
        {
            var array = icons.ToArray();
            fixed (Image* first = array)
            {
                Raylib.SetWindowIcons(first, array.Length);
            }
        }
        Free(icons);
    }

    /// <summary>
    /// The game takes no typed text, so the windowing library's input method need not read the desktop's
    /// table of compose sequences: a file of thousands of lines that it reads twice while the window
    /// opens, a good part of the whole wait. It reads an empty one instead; keys are not affected. The
    /// variable is set in the native environment only while the window opens (the runtime's own copy,
    /// which programs the game starts inherit, never holds it).
    /// </summary>
    private static NativeEnvironment? WithoutComposeTable() => NativeEnvironment.Override("XCOMPOSEFILE", "/dev/null");
}

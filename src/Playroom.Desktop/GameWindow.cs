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
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(0);
            if (connection == 0)
            {
                return $"the X server at DISPLAY={display} cannot be reached.";
            }
            close(connection);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "OpenGL is not installed (libGL.so.1; Debian packages libgl1 and libgl1-mesa-dri).";
        }
        NativeLibrary.Free(gl);
        return null;
    }

    /// <summary>Opens the window; false when the system would not give one.</summary>
    public static bool Open(Catalog catalog, bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Warning : TraceLogLevel.Error);
        // The loop paces itself and runs on while minimised, so routines stay on time.
        // No multisampling: it slows window creation and every frame on software GL; the renderer smooths edges itself.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Playroom");
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Escape belongs to the game (the about page decides what it does), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor();
        SetIcons(catalog);
        return true;
    }

    public static void Close() => Raylib.CloseWindow();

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

    private static void SetIcons(Catalog catalog)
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
        if (images.Count == 0)
        {
            return;
        }
        var array = images.ToArray();
        fixed (Image* first = array)
        {
            Raylib.SetWindowIcons(first, array.Length);
        }
        foreach (var image in array)
        {
            Raylib.UnloadImage(image);
        }
    }
}

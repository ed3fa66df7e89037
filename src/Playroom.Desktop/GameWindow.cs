using Playroom.Engine;
using Playroom.Game;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>The native window: opened at 1280x720, resizable down to a floor, with the game's icon.</summary>
internal static class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 480;

    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        // The windowing library may abort the process without a display, so look before opening.
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)
            ? "neither DISPLAY nor WAYLAND_DISPLAY is set. Start Playroom from a desktop session, or under a virtual X server (for example: xvfb-run Playroom)."
            : null;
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

    private static unsafe void SetIcons(Catalog catalog)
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

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Ends the loop's wait on Windows. There the window library waits in WaitMessage, which any message
/// posted to the game's window ends, so a message that means nothing (WM_NULL) is posted to it; no
/// frame runs for it and no timer spins meanwhile. Any thread.
/// </summary>
internal sealed partial class WindowsWake
{
    private const uint NullMessage = 0;
    private readonly nint _window;

    private WindowsWake(nint window) => _window = window;

    /// <summary>The wake for the window Raylib has opened, or null away from Windows or without a window.</summary>
    public static unsafe WindowsWake? ForOpenWindow()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }
        var window = (nint)Raylib.GetWindowHandle();
        return window == 0 ? null : new WindowsWake(window);
    }

    /// <summary>Posts the message; false when the window has gone (and so has the wait).</summary>
    public bool Post() => PostMessageW(_window, NullMessage, 0, 0);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool PostMessageW(nint window, uint message, nint wParam, nint lParam);
}

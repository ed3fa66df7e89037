using System.Runtime.InteropServices;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Presents parts of the window's back buffer without swapping, where OpenGL on X11 offers it
/// (GLX_MESA_copy_sub_buffer: Mesa's drivers, software GL included). Since the back buffer is never
/// swapped, it keeps the last frame, and a frame that changed a little is drawn and shown only
/// there. Elsewhere the renderer keeps the frame in an offscreen target and shows it by one copy.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const int PutImage = 72;
    private static delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> s_previousHandler;
    private static int s_shmOpcode = -1;
    private static volatile bool s_failed;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    private readonly nint _display;
    private readonly nint _drawable;

    private SubBufferCopy(delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copy, nint display, nint drawable)
    {
        _copy = copy;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>For the window's current OpenGL context, or null where the extension is missing. Main thread, after the window opened.</summary>
    public static SubBufferCopy? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
        {
            return null;
        }
        var display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged[Cdecl]<nint>)getDrawable)();
        if (display == 0 || drawable == 0)
        {
            return null;
        }
        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)query)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }
        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        nint copy;
        try
        {
            copy = ((delegate* unmanaged[Cdecl]<nint, nint>)getProc)(name);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
        if (copy == 0 || !WatchPutImageErrors(x11, display))
        {
            return null;
        }
        return new SubBufferCopy((delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy, display, drawable);
    }

    /// <summary>
    /// The driver learns of a new window size only at a swap; until then a copy of the new size
    /// fails in the X server, whose error would end the program. Such errors are noted instead, and
    /// the loop then swaps; every other error goes to the handler before ours.
    /// </summary>
    private static bool WatchPutImageErrors(nint x11, nint display)
    {
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExtension))
        {
            return false;
        }
        var shm = Marshal.StringToHGlobalAnsi("MIT-SHM");
        try
        {
            int opcode, firstEvent, firstError;
            if (((delegate* unmanaged[Cdecl]<nint, nint, int*, int*, int*, int>)queryExtension)(display, shm, &opcode, &firstEvent, &firstError) != 0)
            {
                s_shmOpcode = opcode;
            }
        }
        finally
        {
            Marshal.FreeHGlobal(shm);
        }
        s_previousHandler = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>>)set)(&OnXError);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(nint display, XErrorEvent* error)
    {
        if (error->RequestCode == PutImage || error->RequestCode == s_shmOpcode)
        {
            s_failed = true;
            return 0;
        }
        return s_previousHandler != null ? s_previousHandler(display, error) : 0;
    }

    /// <summary>A copy failed since the last call (the window's size changed under it): present by a swap.</summary>
    public static bool TakeFailed()
    {
        var failed = s_failed;
        s_failed = false;
        return failed;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>Shows a rectangle of the back buffer (window pixels, origin top left) in the window.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _copy(_display, _drawable, x, windowHeight - (y + height), width, height);
    }
}

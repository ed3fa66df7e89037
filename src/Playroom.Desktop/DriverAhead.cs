using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Playroom.Desktop;

/// <summary>
/// Loads the libraries the window will load, Mesa's OpenGL driver above all, on a thread of its own
/// while the main thread gets the window going. The driver brings LLVM with it: about 30 ms of loading
/// that the window would otherwise wait for in the middle of its making. The system loads each file
/// once, so a library loaded here is the very one the window library and OpenGL ask for later: nothing
/// is loaded that the window would not load. Linux and FreeBSD, once the display is known to be there.
/// </summary>
internal static class DriverAhead
{
    // The X extensions the window library opens as it starts, in its order, well before OpenGL. They
    // come first here: a load waits for any other in progress, and the driver takes a while.
    private static readonly string[] WindowLibraries =
        ["libXxf86vm.so.1", "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1", "libX11-xcb.so.1"];

    // Mesa builds its drivers into one file, installed under each driver's name (hard links) or, in
    // newer releases, as small files over one shared library: the software one stands for them all.
    private const string MesaDriverFile = "swrast_dri.so";

    /// <summary>
    /// Looks for the display (see <see cref="GameWindow.DisplayProblem"/>) and, once it is there, loads
    /// what the window will, all on a thread of its own. The task's answer is why no window can open,
    /// or null when one can; it comes as soon as the display is found, before the loading.
    /// </summary>
    public static Task<string?> Start(Trace trace)
    {
        var checkedDisplay = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            string? problem;
            try
            {
                problem = GameWindow.DisplayProblem();
            }
            catch (Exception e)
            {
                checkedDisplay.SetException(e);
                return;
            }
            checkedDisplay.SetResult(problem);
            if (problem != null || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
            {
                return;
            }
            var started = Stopwatch.GetTimestamp();
            var driver = MesaDriver(Environment.GetEnvironmentVariable, File.Exists, RuntimeInformation.ProcessArchitecture, OperatingSystem.IsFreeBSD());
            foreach (var library in WindowLibraries)
            {
                NativeLibrary.TryLoad(library, out _);
            }
            if (driver != null && NativeLibrary.TryLoad(driver, out _))
            {
                trace.Line($"graphics driver {driver} loaded ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            }
        })
        { IsBackground = true, Name = "Display" }.Start();
        return checkedDisplay.Task;
    }

    /// <summary>
    /// The Mesa driver file OpenGL will load for the window, or null when it is not Mesa's to serve (the
    /// NVIDIA driver's own OpenGL, a vendor named by hand) or no driver file is found where Mesa looks.
    /// </summary>
    internal static string? MesaDriver(Func<string, string?> environment, Func<string, bool> exists, Architecture architecture, bool freeBsd)
    {
        var vendor = environment("__GLX_VENDOR_LIBRARY_NAME");
        if (!string.IsNullOrEmpty(vendor) ? vendor != "mesa" : exists("/proc/driver/nvidia/version"))
        {
            return null;
        }
        var folders = environment("LIBGL_DRIVERS_PATH") is { Length: > 0 } asked
            ? asked.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : freeBsd
                ? ["/usr/local/lib/dri"]
                : [$"/usr/lib/{Triplet(architecture)}/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/local/lib/dri"];
        return folders.Select(f => Path.Combine(f, MesaDriverFile)).FirstOrDefault(exists);
    }

    private static string Triplet(Architecture architecture) => architecture switch
    {
        Architecture.Arm64 => "aarch64-linux-gnu",
        Architecture.Arm => "arm-linux-gnueabihf",
        Architecture.X86 => "i386-linux-gnu",
        Architecture.RiscV64 => "riscv64-linux-gnu",
        _ => "x86_64-linux-gnu",
    };
}

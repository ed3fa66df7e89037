using System.Globalization;

namespace Playroom.Desktop;

/// <summary>
/// Mesa's software rasterizer (llvmpipe, what OpenGL runs on where no graphics driver is) starts a
/// thread for every core and wakes them all for every frame it draws, however little of the window
/// the frame changed. A glide's frames are small, and on a machine of many cores most of their cost
/// was those threads waking. Measured on 15 cores, the bench's builds taking turns: a slide on the 3x3
/// board costs a fifth less CPU with 4 threads at 1280x720 (33 against 41 ms), about the same at
/// 1920x1080 (53 against 51.5 ms; an earlier run 51 against 62), while a tab's new panel reaches the
/// screen a few milliseconds later (12 against 10 ms); one thread or two would save a little more on a
/// slide and take twice as long to draw a tab's new panel. The
/// driver reads LP_NUM_THREADS once, as the window's OpenGL comes up, so the game sets it only then,
/// and only where the person starting the game has not; no other driver reads it.
/// </summary>
internal static class SoftwareRaster
{
    public const int MostThreads = 4;

    /// <summary>The rasterizer's threads: one a core the game may use, at most <see cref="MostThreads"/>.</summary>
    public static int Threads => Math.Min(Environment.ProcessorCount, MostThreads);

    /// <summary>While the window opens: the rasterizer's threads held to <see cref="Threads"/>, unless LP_NUM_THREADS says otherwise.</summary>
    public static NativeEnvironment? FewerThreads() =>
        Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 }
            ? null
            : NativeEnvironment.Override("LP_NUM_THREADS", Threads.ToString(CultureInfo.InvariantCulture));
}

using System.Runtime.InteropServices;

namespace Playroom.Desktop;

/// <summary>
/// The C heap that raylib, the picture decoder and the graphics driver allocate from (with software
/// GL every texture's pixels live there too). Only glibc's is tuned; other C libraries are left as they are.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>The largest bound glibc takes on a 64-bit system.</summary>
    private const int OwnPagesFrom = 32 * 1024 * 1024;

    /// <summary>
    /// Fixes glibc's bound for blocks that get pages of their own. Left to itself, glibc raises that
    /// bound to the size of each large block freed, and with it the free space it keeps at the top of
    /// each heap before giving it back (to twice that). Once the first picture is decoded, the
    /// workers that decode the others each keep megabytes of freed buffers that malloc_trim does not
    /// reach (about 10 MB in all by the time the menu shows). Fixed, the kept space stays at its small
    /// default; fixed this high, no picture gets pages of its own, so none has its pages faulted in
    /// afresh. Called first thing at start, before anything large is freed.
    /// </summary>
    public static void KeepFreedSpaceSmall()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // It answers 1 when the bound is set and 0 when it is refused; either way the game runs.
                _ = mallopt(MmapThreshold, OwnPagesFrom);
            }
            catch (EntryPointNotFoundException)
            {
                // Not glibc: its heap is left as it is.
            }
        }
    }

    /// <summary>
    /// Decoding a large picture leaves megabytes of freed buffers in the C heap; hand them back to the
    /// system, which otherwise keeps counting them against the game.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // It answers 1 when it gave memory back and 0 when there was none to give; either is fine.
                _ = malloc_trim(0);
            }
            catch (EntryPointNotFoundException)
            {
                // Not glibc (musl has no malloc_trim); nothing to hand back.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

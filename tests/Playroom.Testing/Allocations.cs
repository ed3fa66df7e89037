using System.Runtime;

namespace Playroom.Testing;

/// <summary>
/// For tests that count what frames allocate on this thread. A garbage collection that lands between
/// two readings of the thread's allocation count can move it by the unused part of the thread's
/// allocation buffer, though nothing was allocated: a few kilobytes, rarely, whenever another thread
/// makes the collector run (it failed a glide test once with 2496 bytes in one frame). Weighed
/// where no collection can start, the count is exact.
/// </summary>
public static class Allocations
{
    /// <summary>What the whole process may allocate while frames are weighed.</summary>
    private const long Budget = 64L << 20;

    private const int Tries = 3;

    /// <summary>
    /// Runs <paramref name="weigh"/> where no collection can start and returns what it measured. When a
    /// collection came all the same (the process outgrew the budget, or the region could not be had),
    /// it weighs again, up to three times, and returns the last reading.
    /// </summary>
    public static T WeighedWithoutCollections<T>(Func<T> weigh)
    {
        for (var attempt = 1; ; attempt++)
        {
            var quiet = StartQuiet();
            T reading;
            var held = false;
            try
            {
                reading = weigh();
            }
            finally
            {
                held = quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
                if (held)
                {
                    GC.EndNoGCRegion();
                }
            }
            if (held || attempt == Tries)
            {
                return reading;
            }
        }
    }

    private static bool StartQuiet()
    {
        try
        {
            return GC.TryStartNoGCRegion(Budget);
        }
        catch (InvalidOperationException)
        {
            // Another test holds such a region just now.
            return false;
        }
    }
}

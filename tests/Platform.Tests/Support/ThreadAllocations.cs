using System.Runtime;

namespace Tiltstrike.Platform.Tests.Support;

/// <summary>
/// Bytes the calling thread allocates over a stretch of code, read with no collection able to start meanwhile.
/// Outside a no-GC region the thread's count now and then jumps by about 8 KB (one allocation area of the
/// collector's) in code that allocates nothing, more often the more the rest of the process allocates; inside
/// one it does not, while every object the stretch does make is still counted.
/// </summary>
internal static class ThreadAllocations
{
    // Room for everything the rest of the process (tests running alongside) allocates while one stretch runs.
    private const long Budget = 192L << 20;

    // The region is process-wide and only one may be open at a time.
    private static readonly Lock s_region = new();

    /// <summary>
    /// Runs <paramref name="stretch"/> and gives the bytes it allocated on this thread; false when a collection
    /// ran meanwhile anyway (the process outgrew the budget), so the reading says nothing and the caller measures again.
    /// </summary>
    public static bool TryCount(Action stretch, out long bytes)
    {
        lock (s_region)
        {
            Assert.True(GC.TryStartNoGCRegion(Budget), "the collector could not promise a stretch without collections");
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool undisturbed;
            try
            {
                stretch();
            }
            finally
            {
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                undisturbed = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
                if (undisturbed)
                {
                    GC.EndNoGCRegion();
                }
            }
            return undisturbed;
        }
    }

    /// <summary>One measurement that sets up its own stretch and reads it through <see cref="TryCount"/>.</summary>
    public delegate bool Attempt(out long bytes);

    /// <summary>As <see cref="TryCount"/>, measuring the same stretch again while collections disturb it.</summary>
    public static long Count(Action stretch) => Count((out long bytes) => TryCount(stretch, out bytes));

    /// <summary>Runs <paramref name="attempt"/> until a reading is undisturbed, three times at most.</summary>
    public static long Count(Attempt attempt)
    {
        for (int tries = 0; tries < 3; tries++)
        {
            if (attempt(out long bytes))
            {
                return bytes;
            }
        }
        throw new InvalidOperationException("collections ran during every attempt to measure; the process allocates too much alongside");
    }
}

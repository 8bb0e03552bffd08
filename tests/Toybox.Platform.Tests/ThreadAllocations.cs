using System.Runtime;

namespace Toybox.Platform.Tests;

/// <summary>
/// The bytes this thread allocates between <see cref="Start"/> and <see cref="Stop"/>, with the
/// collector held off meanwhile (up to a budget). The runtime's per-thread count is not exact
/// across a collection that another thread sets off: it can then show a few kilobytes that were
/// never allocated here, which would fail a test of code that allocates nothing.
/// </summary>
internal readonly struct ThreadAllocations
{
    private const long Budget = 16L << 20;
    private readonly long before;
    private readonly bool held;

    private ThreadAllocations(long before, bool held) => (this.before, this.held) = (before, held);

    public static ThreadAllocations Start()
    {
        bool held;
        try { held = GC.TryStartNoGCRegion(Budget); }
        catch (InvalidOperationException) { held = false; } // already in one
        return new ThreadAllocations(GC.GetAllocatedBytesForCurrentThread(), held);
    }

    public long Stop()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // the region ends by itself when more than the budget was allocated meanwhile
        if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        return bytes;
    }
}

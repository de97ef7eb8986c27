namespace Grelvo.Bench;

/// <summary>What the calling thread allocates.</summary>
internal static class Allocations
{
    /// <summary>The bytes that the calling thread allocates while it does the work.</summary>
    /// <remarks>
    /// The thread's count includes what is left of its allocation buffer whenever a background collection retires the
    /// buffer, so that work which allocates nothing would seem to take several kilobytes once another thread's garbage
    /// sets one off. A collection first leaves the thread with no buffer, and the count with nothing to add.
    /// </remarks>
    public static long Of(Action work)
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

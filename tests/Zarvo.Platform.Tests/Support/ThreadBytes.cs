namespace Zarvo.Platform.Tests.Support;

/// <summary>
/// The bytes this thread allocates over a stretch of code. The runtime's counter also counts the unused rest of the
/// thread's allocation block (up to about 8 KB) when a collection started by another thread retires that block, and
/// tests run side by side. So a count starts with a collection of its own, which empties the block: code that makes
/// nothing then counts 0 whatever the other threads do.
/// </summary>
public static class ThreadBytes
{
    public static long Mark()
    {
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public static long Since(long mark) => GC.GetAllocatedBytesForCurrentThread() - mark;
}

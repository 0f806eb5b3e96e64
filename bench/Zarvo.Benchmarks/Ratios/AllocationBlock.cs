namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The runtime's count of a thread's bytes also takes in the unused rest of the thread's allocation block (up to about
/// 8 KB) when a collection set off by another thread retires it, so a steady frame that makes nothing can read as
/// kilobytes. A measure empties the block after the frames that do allocate (a fight's end and the next one's build)
/// with a gen-0 collection of its own, counted apart from the collections play costs.
/// </summary>
internal sealed class AllocationBlock
{
    public int Collections { get; private set; }

    public void Empty()
    {
        GC.Collect(0);
        Collections++;
    }
}

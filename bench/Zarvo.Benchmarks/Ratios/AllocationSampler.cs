/*
 * Subscribes to the .NET runtime's event source as soon as it is announced, then adds one to
 * ByType for each allocation sample that arrives.
 */
using System.Diagnostics.Tracing;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type, to find what a frame allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public Dictionary<string, int> ByType { get; } = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The runtime raises its allocation ticks at verbose level, so a lower level would
            // deliver none.
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matching the prefix also accepts names with a version suffix, such as
        // GCAllocationTick_V4.
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload != null && e.PayloadNames != null)
        {
            var i = e.PayloadNames.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            // Events can arrive on whichever thread is allocating, so updates to the table must
            // take turns.
            lock (ByType)
            {
                ByType[name] = ByType.GetValueOrDefault(name) + 1;
            }
        }
    }
}

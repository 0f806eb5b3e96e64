using System.Globalization;
using Zarvo.Platform.Hosting;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A minute of play at 60 frames per game second, once the timed rounds have warmed the fight: the most any fight frame
/// allocated on the main thread (frames ending a fight or building the next told apart) and the collections it cost.
/// </summary>
internal static class MinuteOfPlay
{
    public static void Run(List<RatioRow> rows, string what, GameHost host, Action frame)
    {
        const int Frames = 3600;
        var boundary = new FightBoundary(host);
        var block = new AllocationBlock();
        long allocated = 0, worst = 0, betweenWorst = 0;
        int quiet = 0, between = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        for (var i = 0; i < Frames; i++)
        {
            boundary.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (boundary.AfterFrame())
            {
                between++;
                betweenWorst = Math.Max(betweenWorst, bytes);
                block.Empty();
                continue;
            }

            allocated += bytes;
            worst = Math.Max(worst, bytes);
            quiet += bytes == 0 ? 1 : 0;
        }

        var fight = Frames - between;
        gen0 = GC.CollectionCount(0) - gen0 - block.Collections;
        gen1 = GC.CollectionCount(1) - gen1;
        rows.Add(RatioRow.Absolute(
            string.Create(CultureInfo.InvariantCulture, $"60 s of {what}: most allocated in a fight frame (mean {allocated / (double)Math.Max(1, fight):0.##} B over {fight} fight frames, {100.0 * quiet / Math.Max(1, fight):0.00}% allocating nothing; {between} frames ending a fight or building the next left out, worst {betweenWorst:N0} B)"),
            worst, 0, "B"));
        rows.Add(RatioRow.Absolute(string.Create(CultureInfo.InvariantCulture, $"60 s of {what}: gen-0 collections ({gen1} gen-1; {block.Collections} more made by the measure after the frames between fights)"), gen0, 0, "collections"));
    }
}

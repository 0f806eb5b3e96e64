/*
 * Checks that timers from a FrameTimeProvider fire on time when the clock is advanced and Pump is
 * called, and that setting and firing them allocates nothing on the calling thread, not even the
 * first time.
 */
using Zarvo.Core.Utils;
using Zarvo.Platform.Timing;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

public sealed class FrameTimeProviderTests
{
    [Fact]
    public void Timers_set_and_fired_on_the_main_thread_make_nothing_there_from_the_first()
    {
        var clock = new ManualClock();
        var time = new FrameTimeProvider(clock, new DateTimeOffset(2026, 12, 24, 1, 0, 0, TimeSpan.Zero));
        var fired = 0;
        // Held in a variable so that the delegate is created before measuring starts.
        TimerCallback count = _ => fired++;

        // Made ahead, as the libraries that wait make theirs on their own threads.
        var timers = Enumerable.Range(0, 4).Select(_ => time.CreateTimer(count, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan)).ToList();
        var periodic = time.CreateTimer(count, null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5));

        var before = ThreadBytes.Mark();
        foreach (var timer in timers)
        {
            timer.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        }

        // Eight steps of 0.25 s reach 2 s, and each due time falls exactly on a step.
        for (var i = 0; i < 8; i++)
        {
            clock.Advance(0.25);
            time.Pump();
        }

        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = ThreadBytes.Since(before);

        // Four one-shots at 1 s and the periodic one at 0.5, 1, 1.5 and 2 s.
        Assert.Equal(8, fired);
        Assert.True(allocated == 0, $"setting and firing the first timers allocated {allocated} B");
        periodic.Dispose();
    }
}

/*
 * Drives a time provider from a clock moved by hand, so timers of whole seconds are tested without
 * waiting. The tests create timers, advance the clock and then call Pump, which runs the callbacks
 * that have come due. The counters are plain integers read right after Pump, so the callbacks must
 * have run by the time it returns.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Tests.Reactive;

public sealed class EngineTimeProviderTests
{
    private static readonly DateTimeOffset StartUtc = new(2026, 12, 24, 1, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Timers_set_and_fired_on_the_main_thread_make_nothing_there_from_the_first()
    {
        var clock = new ManualClock();
        var time = new EngineTimeProvider(clock, StartUtc, new Log());
        var fired = 0;
        TimerCallback count = _ => fired++;

        // Made ahead, as the libraries that wait make theirs on their own threads.
        var timers = Enumerable.Range(0, 4).Select(_ => time.CreateTimer(count, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan)).ToList();
        var periodic = time.CreateTimer(count, null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5));

        // The mark is taken after the timers and the shared callback exist, so only Change,
        // Advance and Pump are measured.
        var before = ThreadBytes.Mark();
        foreach (var timer in timers)
        {
            timer.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        }

        // Eight steps of 0.25 s cover 2 s. Quarters are exact in binary, so the clock lands
        // precisely on each due time and no firing slips to a later step.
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

    [Fact]
    public void A_real_clock_reads_live_from_its_start_and_counts_only_the_timers_still_to_fire()
    {
        var clock = new ManualClock();
        var time = new EngineTimeProvider(clock, StartUtc, new Log());
        clock.Advance(2.5);
        Assert.Equal(StartUtc.AddSeconds(2.5), time.GetUtcNow());
        // Timestamp 0 stands for the provider's start, so the elapsed time equals the 2.5 s
        // advanced since.
        Assert.Equal(TimeSpan.FromSeconds(2.5), time.GetElapsedTime(0));

        var once = time.CreateTimer(_ => { }, null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        var stopped = time.CreateTimer(_ => { }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // The timer with an infinite due time is not counted, which leaves the one-shot.
        Assert.Equal(1, time.PendingTimers);

        clock.Advance(1);
        time.Pump();
        Assert.Equal(0, time.PendingTimers);
        once.Dispose();
        stopped.Dispose();
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_timers_still_fire()
    {
        var clock = new ManualClock();
        var capture = new CapturingLogSink();
        var time = new EngineTimeProvider(clock, StartUtc, new Log(capture));
        var fired = 0;
        // Both timers fall due in the same Pump, so the exception must be caught for each callback
        // and not around the whole pass.
        using var broken = time.CreateTimer(_ => throw new InvalidOperationException("broken"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        using var fine = time.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);

        clock.Advance(1);
        time.Pump();

        Assert.Equal(1, fired);
        Assert.True(capture.Contains(LogLevel.Error, "broken"));
    }

    [Fact]
    public void A_spent_or_stopped_timer_fires_again_once_changed()
    {
        var clock = new ManualClock();
        var time = new EngineTimeProvider(clock, StartUtc, new Log());
        var fired = 0;
        using var spent = time.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        using var stopped = time.CreateTimer(_ => fired++, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        clock.Advance(1);
        time.Pump();
        // The second Pump shows that a one-shot does not fire again while its due time lies in the
        // past.
        time.Pump();
        Assert.Equal(1, fired);

        spent.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        stopped.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        clock.Advance(1);
        time.Pump();
        // One firing from before plus one from each changed timer makes 3.
        Assert.Equal(3, fired);
    }
}

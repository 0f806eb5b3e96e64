using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Core.Utils;

/// <summary>
/// A <see cref="TimeProvider"/> over the engine's real-time clock, so outside libraries that wait
/// (retry back-off, time-outs) follow the same clock as everything else and tests can step it.
/// Timers fire on the main thread when <see cref="Pump"/> runs (once a frame as a frame system).
/// </summary>
public sealed class FrameTimeProvider : TimeProvider, IFrameSystem
{
    private const long MicrosPerSecond = 1_000_000;

    private readonly IRealClock m_clock;
    private readonly DateTimeOffset m_startUtc;
    // Room for the timers a session keeps at once (upload back-offs, time-outs), so the frame where one first comes
    // due, or is first set from the main thread, grows no list.
    private const int TimerRoom = 16;

    private readonly List<FrameTimer> m_timers = new(TimerRoom);
    private readonly List<FrameTimer> m_due = new(TimerRoom);

    // A frame holds for at most this long, so a window (or a test) never stops answering for a timer's sake.
    private const double MaxHoldSeconds = 0.25;

    private readonly IRealClock? m_machine;
    private double m_clockMark;
    private double m_machineMark;

    /// <param name="clock">the clock timers and timestamps follow</param>
    /// <param name="startUtc">The wall-clock time at which the clock that tells the time (<paramref name="machine"/>, else <paramref name="clock"/>) read zero.</param>
    /// <param name="machine">
    /// The machine's clock, where <paramref name="clock"/> may run ahead of it: while a timer is set (an outside
    /// request's time limit, a retry's wait) a frame's pump holds <paramref name="clock"/> to it, and
    /// <see cref="GetUtcNow"/> reads it.
    /// </param>
    public FrameTimeProvider(IRealClock clock, DateTimeOffset startUtc, IRealClock? machine = null)
    {
        m_clock = clock;
        m_startUtc = startUtc;
        m_machine = machine;
        m_clockMark = clock.Seconds;
        m_machineMark = machine?.Seconds ?? 0;
    }

    public override long TimestampFrequency => MicrosPerSecond;

    /// <summary>Timers that will fire at a future pump (not yet due, not stopped).</summary>
    public int PendingTimers
    {
        get
        {
            lock (m_timers)
            {
                return m_timers.Count;
            }
        }
    }

    public override DateTimeOffset GetUtcNow() => m_startUtc + TimeSpan.FromSeconds((m_machine ?? m_clock).Seconds);

    public override long GetTimestamp() => (long)(m_clock.Seconds * MicrosPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Run(FrameStage stage) => Pump();

    /// <summary>Fires every timer whose time has come. Call on the main thread.</summary>
    public void Pump()
    {
        Hold();
        var now = GetTimestamp();
        lock (m_timers)
        {
            if (m_timers.Count == 0)
            {
                return;
            }

            for (var i = m_timers.Count - 1; i >= 0; i--)
            {
                var timer = m_timers[i];
                if (timer.DueAt <= now)
                {
                    m_due.Add(timer);
                    if (timer.PeriodTicks > 0)
                    {
                        timer.DueAt = now + timer.PeriodTicks;
                    }
                    else
                    {
                        m_timers.RemoveAt(i);
                    }
                }
            }
        }

        for (var i = m_due.Count - 1; i >= 0; i--)
        {
            m_due[i].Fire();
        }

        m_due.Clear();
    }

    /// <summary>
    /// Headless frames may run far faster than real time: left alone, an answer that takes a real second would be
    /// timed out by frames alone. While a timer is set, the frame waits until the machine's clock has moved as far as
    /// the game's since the timer's frame.
    /// </summary>
    private void Hold()
    {
        if (m_machine == null)
        {
            return;
        }

        var clock = m_clock.Seconds;
        var machine = m_machine.Seconds;
        if (PendingTimers == 0)
        {
            m_clockMark = clock;
            m_machineMark = machine;
            return;
        }

        var ahead = (clock - m_clockMark) - (machine - m_machineMark);
        if (ahead > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, MaxHoldSeconds)));
        }
    }

    private void Schedule(FrameTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (m_timers)
        {
            m_timers.Remove(timer);
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                return;
            }

            timer.DueAt = GetTimestamp() + Ticks(dueTime);
            timer.PeriodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : Ticks(period);
            m_timers.Add(timer);
        }
    }

    private void Stop(FrameTimer timer)
    {
        lock (m_timers)
        {
            m_timers.Remove(timer);
        }
    }

    private static long Ticks(TimeSpan span) => Math.Max(0, (long)(span.TotalSeconds * MicrosPerSecond));

    private sealed class FrameTimer : ITimer
    {
        private readonly FrameTimeProvider m_owner;
        private readonly TimerCallback m_callback;
        private readonly object? m_state;
        private bool m_disposed;

        public FrameTimer(FrameTimeProvider owner, TimerCallback callback, object? state)
        {
            m_owner = owner;
            m_callback = callback;
            m_state = state;
        }

        public long DueAt { get; set; }

        public long PeriodTicks { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (m_disposed)
            {
                return false;
            }

            m_owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Fire()
        {
            if (!m_disposed)
            {
                m_callback(m_state);
            }
        }

        public void Dispose()
        {
            m_disposed = true;
            m_owner.Stop(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

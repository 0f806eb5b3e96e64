using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> over one of the engine's clocks (scaled game time, or real time for the engine's
/// reactive operators and for outside libraries that wait: retry back-offs, time-outs), so everything follows the same
/// clock and tests can step it. Its timers are checked once per frame on the main thread (<see cref="Pump"/>), so they
/// fire there, at frame granularity: a timer fires in the first pump whose clock reading has reached its due time. A
/// periodic timer that fell behind catches up within a pump, at most <see cref="MaxCatchUp"/> times, then skips to the
/// next period ahead.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider, IFrameSystem, IDisposable
{
    /// <summary>Periods fired for one timer in one step before the rest are skipped.</summary>
    public const int MaxCatchUp = 64;

    private const double Tolerance = 1e-6;

    // Room for the timers a session keeps at once (upload back-offs, time-outs), so the frame where one first comes
    // due grows no list.
    private const int TimerRoom = 16;

    // A frame holds for at most this long, so a window (or a test) never stops answering for a timer's sake.
    private const double MaxHoldSeconds = 0.25;

    private readonly Func<double> m_seconds;
    private readonly DateTimeOffset m_startUtc;
    private readonly ILog m_log;
    private readonly object m_gate = new();
    private readonly List<FrameTimer> m_timers = new(TimerRoom);

    // Reused every step: timers made or dropped by callbacks change m_timers, never the list being walked.
    private readonly List<FrameTimer> m_stepping = new(TimerRoom);

    private readonly IRealClock? m_machine;
    private double m_clockMark;
    private double m_machineMark;

    /// <summary>Real time read from <paramref name="clock"/>, whose zero was the wall-clock time <paramref name="startUtc"/>.</summary>
    /// <param name="clock">the clock timers and timestamps follow</param>
    /// <param name="startUtc">The wall-clock time at which the clock that tells the time (<paramref name="machine"/>, else <paramref name="clock"/>) read zero.</param>
    /// <param name="log">where failing timer callbacks are reported</param>
    /// <param name="machine">
    /// The machine's clock, where <paramref name="clock"/> may run ahead of it (a headless host): while a timer is set
    /// (an outside request's time limit, a retry's wait) a pump holds <paramref name="clock"/> to it, and
    /// <see cref="GetUtcNow"/> reads it.
    /// </param>
    public EngineTimeProvider(IRealClock clock, DateTimeOffset startUtc, ILog log, IRealClock? machine = null)
        : this(() => clock.Seconds, log, scaled: false, startUtc)
    {
        m_machine = machine;
        m_clockMark = clock.Seconds;
        m_machineMark = machine?.Seconds ?? 0;
    }

    internal EngineTimeProvider(Func<double> seconds, ILog log, bool scaled)
        : this(seconds, log, scaled, DateTimeOffset.UnixEpoch)
    {
    }

    private EngineTimeProvider(Func<double> seconds, ILog log, bool scaled, DateTimeOffset startUtc)
    {
        m_seconds = seconds;
        m_log = log;
        IsScaled = scaled;
        m_startUtc = startUtc;
    }

    /// <summary>True when it follows the time scale (game time); false for real time.</summary>
    public bool IsScaled { get; }

    /// <summary>The clock reading, in seconds.</summary>
    public double Seconds => m_seconds();

    /// <summary>Timers that will fire at a future pump (set, not stopped).</summary>
    public int PendingTimers
    {
        get
        {
            lock (m_gate)
            {
                var count = 0;
                foreach (var timer in m_timers)
                {
                    if (timer.Armed)
                    {
                        count++;
                    }
                }

                return count;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long GetTimestamp() => (long)Math.Round(Seconds * TimeSpan.TicksPerSecond);

    /// <summary>
    /// The clock as a date counted from its start (1970 for the engine's own clocks), so operators that stamp values get
    /// this clock, not the machine's.
    /// </summary>
    public override DateTimeOffset GetUtcNow() =>
        m_machine == null ? m_startUtc.AddTicks(GetTimestamp()) : m_startUtc + TimeSpan.FromSeconds(m_machine.Seconds);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Run(FrameStage stage) => Pump();

    /// <summary>Fires every timer whose time has come. Call on the main thread.</summary>
    public void Pump()
    {
        Hold();
        lock (m_gate)
        {
            // Stopped and spent timers leave the list (one a library never disposes costs nothing); a change puts them back.
            m_timers.RemoveAll(static t => t.Leaves());
            m_stepping.AddRange(m_timers);
        }

        var now = Seconds;
        try
        {
            foreach (var timer in m_stepping)
            {
                timer.Step(now);
            }
        }
        finally
        {
            m_stepping.Clear();
        }
    }

    /// <summary>
    /// Headless frames may run far faster than real time: left alone, an answer that takes a real second would be
    /// timed out by frames alone. While a timer is set, the frame waits until the machine's clock has moved as far as
    /// this clock since the timer's frame.
    /// </summary>
    private void Hold()
    {
        if (m_machine == null)
        {
            return;
        }

        var clock = Seconds;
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

    public void Dispose()
    {
        lock (m_gate)
        {
            foreach (var t in m_timers)
            {
                t.Dispose();
            }

            m_timers.Clear();
        }
    }

    private sealed class FrameTimer : ITimer
    {
        private readonly EngineTimeProvider m_owner;
        private readonly TimerCallback m_callback;
        private readonly object? m_state;
        private double m_dueAt;
        private double m_period;
        private int m_version;
        private bool m_listed;

        public FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            m_owner = owner;
            m_callback = callback;
            m_state = state;
        }

        public bool Armed { get; private set; }

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
            {
                return false;
            }

            m_version++;

            // As with system timers: an infinite due time stops it, a zero or infinite period makes it one-shot.
            Armed = dueTime != Timeout.InfiniteTimeSpan;
            m_dueAt = m_owner.Seconds + Math.Max(0, dueTime.TotalSeconds);
            m_period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            lock (m_owner.m_gate)
            {
                if (!m_listed)
                {
                    m_owner.m_timers.Add(this);
                    m_listed = true;
                }
            }

            return true;
        }

        /// <summary>Called under the owner's lock: true, and off the list, when the timer has nothing left to fire.</summary>
        public bool Leaves()
        {
            if (Armed && !Disposed)
            {
                return false;
            }

            m_listed = false;
            return true;
        }

        public void Step(double now)
        {
            var fired = 0;
            while (Armed && !Disposed && now + Tolerance >= m_dueAt)
            {
                var version = m_version;
                if (m_period <= 0)
                {
                    Armed = false;
                }
                else
                {
                    m_dueAt += m_period;
                }

                try
                {
                    m_callback(m_state);
                }
                catch (Exception e)
                {
                    m_owner.m_log.Error($"A reactive timer callback failed: {e}");
                }

                // The callback may have changed or stopped this timer; its new schedule starts with the next step.
                if (version != m_version)
                {
                    break;
                }

                if (++fired >= MaxCatchUp && m_period > 0)
                {
                    var behind = Math.Floor((now - m_dueAt) / m_period) + 1;
                    m_dueAt += Math.Max(0, behind) * m_period;
                    break;
                }
            }
        }

        public void Dispose()
        {
            Disposed = true;
            Armed = false;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

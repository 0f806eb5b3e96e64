using Zarvo.Platform.Timing;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>A UTC clock that moves with the headless host's real-time clock, so frames and "now" agree.</summary>
public sealed class HostUtcClock : TimeProvider
{
    private readonly IRealClock m_clock;
    private readonly DateTimeOffset m_epoch;

    public HostUtcClock(IRealClock clock, DateTimeOffset? epoch = null)
    {
        m_clock = clock;
        m_epoch = epoch ?? new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    }

    public override DateTimeOffset GetUtcNow() => m_epoch.AddSeconds(m_clock.Seconds);
}

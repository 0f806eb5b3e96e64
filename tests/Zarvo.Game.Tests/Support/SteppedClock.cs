using Zarvo.Platform.Timing;

namespace Zarvo.Game.Tests.Support;

/// <summary>
/// A UTC clock for a headless session: it starts at a fixed moment, moves with the host's real-time clock frame by
/// frame, and jumps when a test steps it (a night, a missed day). Its time zone is UTC, so its calendar days are UTC's.
/// </summary>
internal sealed class SteppedClock : TimeProvider
{
    /// <summary>Noon of a fixed day: an hour's steps stay on that day.</summary>
    public static readonly DateTimeOffset Noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly DateTimeOffset m_start;
    private IRealClock? m_host;
    private double m_hostStart;
    private TimeSpan m_stepped;

    public SteppedClock(DateTimeOffset? start = null)
    {
        m_start = start ?? Noon;
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>From now on the clock also runs with <paramref name="host"/> (a session's frames).</summary>
    public void Follow(IRealClock host)
    {
        m_host = host;
        m_hostStart = host.Seconds;
    }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), "Step the clock forwards; a clock set back is its own case.");
        }

        m_stepped += by;
    }

    /// <summary>Sets the clock back (a player's date changed by hand).</summary>
    public void SetBack(TimeSpan by) => m_stepped -= by;

    public override DateTimeOffset GetUtcNow() => m_start + m_stepped + TimeSpan.FromSeconds(m_host == null ? 0 : m_host.Seconds - m_hostStart);
}

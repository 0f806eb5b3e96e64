namespace Zarvo.Ads;

/// <summary>
/// The real-time clock the ads layer runs on: cooldowns, retries, the simulated video and the proxy's guard
/// keep running while the game is paused (time scale zero), as they would beside a native ad.
/// </summary>
public sealed class AdsClock
{
    private readonly long m_start;

    public AdsClock(TimeProvider realTime)
    {
        RealTime = realTime ?? throw new ArgumentNullException(nameof(realTime));
        m_start = realTime.GetTimestamp();
    }

    /// <summary>Timers made on it fire on the main thread when it is the engine's real-time provider.</summary>
    public TimeProvider RealTime { get; }

    /// <summary>Real seconds since this clock was made (the application's start).</summary>
    public double SecondsSinceStart => RealTime.GetElapsedTime(m_start).TotalSeconds;

    /// <summary>A one-shot timer; dispose the handle to cancel it.</summary>
    public IDisposable After(double seconds, Action onExpired)
    {
        ArgumentNullException.ThrowIfNull(onExpired);
        var timer = RealTime.CreateTimer(static s => ((Action)s!)(), onExpired, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        return timer;
    }
}

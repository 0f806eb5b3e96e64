namespace Zarvo.Ads.Simulator;

/// <summary>One simulated rewarded video as its card sees it: how far it has played, and a way to close it early.</summary>
public sealed class SimulatedRewardedVideo
{
    private readonly AdsClock m_clock;
    private readonly double m_startedAt;
    private readonly Action<SimulatedRewardedVideo> m_close;

    internal SimulatedRewardedVideo(string placement, double duration, AdsClock clock, Action<SimulatedRewardedVideo> close)
    {
        Placement = placement;
        Duration = duration;
        m_clock = clock;
        m_startedAt = clock.SecondsSinceStart;
        m_close = close;
    }

    public string Placement { get; }

    /// <summary>Real seconds the video runs when nobody closes it.</summary>
    public double Duration { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>0 at the start, 1 at the end.</summary>
    public float Progress => Duration <= 0 ? 1f : (float)Math.Clamp((m_clock.SecondsSinceStart - m_startedAt) / Duration, 0, 1);

    /// <summary>The player closes the video before its end: it ends as a closed, unpaid video.</summary>
    public void Close()
    {
        if (IsRunning)
        {
            m_close(this);
        }
    }
}

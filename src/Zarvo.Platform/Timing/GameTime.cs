namespace Zarvo.Platform.Timing;

/// <summary>
/// Frame and physics time of one engine. Scaled values follow <see cref="TimeScale"/>;
/// unscaled ("real") values follow the real-time clock the host hands in.
/// </summary>
public sealed class GameTime
{
    /// <summary>A stalled frame (debugger, window drag) must not become one giant step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float m_timeScale = 1f;

    /// <summary>Scaled seconds since start-up, advanced once per frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start-up at the start of the current frame.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds the current frame covers (the physics step while inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time of the last physics step.</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            }

            m_timeScale = value;
        }
    }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window waits for the display's vertical sync (the target frame rate still caps it).</summary>
    public bool VSync { get; set; }

    internal void BeginFrame(double realNow)
    {
        var unscaled = FrameCount == 0 ? 0f : (float)Math.Min(realNow - RealTime, MaximumDeltaTime);
        RealTime = realNow;
        UnscaledDeltaTime = Math.Max(0f, unscaled);
        FrameDeltaTime = UnscaledDeltaTime * m_timeScale;
        Time += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>
    /// Puts the clocks where a recorded moment had them, so a fight played again from that moment sees the same
    /// times to the bit (waits and hold tests compare absolute times, and sums made from another start round differently).
    /// </summary>
    public void Resume(double time, double realTime, double fixedTime, long frameCount)
    {
        Time = time;
        RealTime = realTime;
        FixedTime = fixedTime;
        FrameCount = frameCount;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

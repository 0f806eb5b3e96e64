using System.Diagnostics;

namespace Zarvo.Platform.Timing;

/// <summary>The one place that reads the machine's monotonic clock; everything else is handed a clock.</summary>
public sealed class SystemClock : IRealClock
{
    private readonly long m_start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(m_start).TotalSeconds;
}

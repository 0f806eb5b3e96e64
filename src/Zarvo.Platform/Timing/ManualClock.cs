namespace Zarvo.Platform.Timing;

/// <summary>A real-time clock that only moves when told to: the headless host and tests drive it.</summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never runs backwards.");
        }

        Seconds += seconds;
    }
}

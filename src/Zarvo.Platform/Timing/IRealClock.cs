namespace Zarvo.Platform.Timing;

/// <summary>Real (wall) time since start-up in seconds. Headless hosts advance it by hand.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

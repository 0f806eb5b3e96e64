using Zarvo.Platform.Timing;

namespace Zarvo.Analytics.Services;

/// <summary>
/// The machine's clock, bound by the program for outside services: their time limits and retry waits are held to it
/// and the times events carry are read from it, even where the game's clock runs ahead (headless, unpaced frames).
/// Without it they follow the game's clock alone, as tests that step it want.
/// </summary>
public sealed class ServicesClock
{
    public ServicesClock(IRealClock machine) => Machine = machine;

    public IRealClock Machine { get; }
}

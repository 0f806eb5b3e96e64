namespace Zarvo.Platform.Timing;

/// <summary>
/// The program's one UTC clock: the machine's. The composition hands it out; a model made bare (outside any
/// composition) reads it so it still tells the time. Everything else is handed a clock.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030
    public static TimeProvider Utc { get; } = TimeProvider.System;
#pragma warning restore RS0030
}

namespace Zarvo.ServicesEmulator;

/// <summary>One accepted event as the emulator keeps it.</summary>
public sealed record StoredEvent(long Sequence, string InsertId, string DeviceId, string EventType, long Time, string Json);

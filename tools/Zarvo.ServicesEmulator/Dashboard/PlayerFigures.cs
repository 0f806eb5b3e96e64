namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>Devices and sessions in the filter, how many devices came back the next day, and sessions by day.</summary>
public sealed record PlayerFigures(long Devices, long Sessions, long Day1Sessions, long Day1Retention, IReadOnlyList<(DateOnly Day, long Sessions, long Devices)> ByDay)
{
    public double SessionsPerDevice => Devices == 0 ? 0 : (double)Sessions / Devices;
}

namespace Zarvo.Analytics.Privacy;

/// <summary>Where the geolocation answer comes from and how long the boot waits for it.</summary>
public sealed class GeoSettings
{
    public string Endpoint { get; init; } = "";

    /// <summary>Seconds after which the look-up counts as failed.</summary>
    public float TimeoutSeconds { get; init; } = 5f;
}

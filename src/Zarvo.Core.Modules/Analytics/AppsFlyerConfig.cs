namespace Zarvo.Analytics;

/// <summary>AppsFlyer's keys and application id, from the game's settings.</summary>
public sealed class AppsFlyerConfig
{
    public string Key { get; init; } = "";

    public ApplicationId AppId { get; init; } = new();

    public bool IsDebugging { get; init; }
}

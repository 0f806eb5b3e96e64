namespace Zarvo.Analytics.Clients;

/// <summary>The Firebase Analytics calls the game relies on.</summary>
public interface IFirebaseAnalyticsClient
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

namespace Zarvo.Analytics.Clients;

/// <summary>The crash-report calls the game relies on (Crashlytics on phones).</summary>
public interface ICrashReporter
{
    void SetCollectionEnabled(bool enabled);

    void LogNonFatal(string message);
}

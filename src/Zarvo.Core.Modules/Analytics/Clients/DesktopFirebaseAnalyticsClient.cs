namespace Zarvo.Analytics.Clients;

/// <summary>Desktop stand-in: keeps every Firebase Analytics call in a JSON-lines file.</summary>
public sealed class DesktopFirebaseAnalyticsClient : IFirebaseAnalyticsClient
{
    private readonly JsonLinesRecorder m_recorder;

    public DesktopFirebaseAnalyticsClient(JsonLinesRecorder recorder)
    {
        m_recorder = recorder;
    }

    internal JsonLinesRecorder Recorder => m_recorder;

    public void SetAnalyticsCollectionEnabled(bool enabled) => m_recorder.Record("set_analytics_collection_enabled", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        m_recorder.RecordEvent("log_event", eventName, parameters);
    }

    /// <summary>An event taken at <paramref name="time"/>, on the recorder's writer's thread, with values that no longer change.</summary>
    internal void LogEventAt(long time, string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        m_recorder.RecordEventAt(time, "log_event", eventName, parameters);
}

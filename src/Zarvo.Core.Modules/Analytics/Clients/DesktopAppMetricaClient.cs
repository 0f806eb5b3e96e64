namespace Zarvo.Analytics.Clients;

/// <summary>Desktop stand-in: keeps every AppMetrica call in a JSON-lines file.</summary>
public sealed class DesktopAppMetricaClient : IAppMetricaClient
{
    private readonly JsonLinesRecorder m_recorder;

    public DesktopAppMetricaClient(JsonLinesRecorder recorder)
    {
        m_recorder = recorder;
    }

    internal JsonLinesRecorder Recorder => m_recorder;

    public bool StatisticsSending { get; private set; } = true;

    public void SetStatisticsSending(bool enabled)
    {
        StatisticsSending = enabled;
        m_recorder.Record("set_statistics_sending", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));
    }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        m_recorder.RecordEvent("report_event", eventName, parameters);
    }

    /// <summary>An event taken at <paramref name="time"/>, on the recorder's writer's thread, with parameters that no longer change.</summary>
    internal void ReportEventAt(long time, string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        m_recorder.RecordEventAt(time, "report_event", eventName, parameters);
}

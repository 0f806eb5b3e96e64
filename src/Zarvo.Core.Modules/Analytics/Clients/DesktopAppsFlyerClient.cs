/*
 * Turns AppsFlyer calls into lines handed to a shared recorder, which formats them on its writer's
 * thread. Started and anonymised states are kept in memory only and do not gate any call, so
 * events are recorded whatever their values.
 */
namespace Zarvo.Analytics.Clients;

/// <summary>Desktop stand-in: keeps every AppsFlyer call in a JSON-lines file. The developer key is never written.</summary>
public sealed class DesktopAppsFlyerClient : IAppsFlyerClient
{
    private readonly JsonLinesRecorder m_recorder;
    private readonly string m_deviceId;

    public DesktopAppsFlyerClient(JsonLinesRecorder recorder, string deviceId)
    {
        m_recorder = recorder;
        m_deviceId = deviceId;
    }

    internal JsonLinesRecorder Recorder => m_recorder;

    public bool IsStarted { get; private set; }

    public bool IsAnonymized { get; private set; }

    public void SetIsDebug(bool debug) => m_recorder.Record("set_is_debug", j => JsonLinesRecorder.WriteMember(j, "debug", debug));

    /// <summary>
    /// Only whether the key is non-empty goes into the line. The lambda runs later on the writer's
    /// thread, which is fine because the captured strings are immutable.
    /// </summary>
    public void InitSdk(string devKey, string appId, object callbackReceiver) =>
        m_recorder.Record("init_sdk", j =>
        {
            JsonLinesRecorder.WriteMember(j, "has_dev_key", devKey.Length > 0);
            JsonLinesRecorder.WriteMember(j, "app_id", appId);
        });

    public void StartSdk()
    {
        IsStarted = true;
        m_recorder.Record("start_sdk");
    }

    public void SendEvent(string eventName, Dictionary<string, string> values)
    {
        // RecordEvent reads the clock and copies the values before returning, so the caller may
        // change the dictionary afterwards.
        m_recorder.RecordEvent("send_event", eventName, values);
    }

    /// <summary>An event taken at <paramref name="time"/>, on the recorder's writer's thread, with values that no longer change.</summary>
    internal void SendEventAt(long time, string eventName, Dictionary<string, string> values) =>
        m_recorder.RecordEventAt(time, "send_event", eventName, values);

    public void AnonymizeUser(bool anonymize)
    {
        IsAnonymized = anonymize;
        m_recorder.Record("anonymize_user", j => JsonLinesRecorder.WriteMember(j, "anonymize", anonymize));
    }

    /// <summary>
    /// Returns the id given at construction, without recording a line.
    /// </summary>
    public string GetAppsFlyerId() => m_deviceId;
}

namespace Zarvo.Analytics.Clients;

/// <summary>Desktop stand-in: keeps every Facebook call in a JSON-lines file; initialisation completes on the next frame.</summary>
public sealed class DesktopFacebookClient : IFacebookClient
{
    private readonly JsonLinesRecorder m_recorder;
    private readonly Action<Action> m_nextFrame;

    public DesktopFacebookClient(JsonLinesRecorder recorder, Action<Action> nextFrame)
    {
        m_recorder = recorder;
        m_nextFrame = nextFrame;
    }

    internal JsonLinesRecorder Recorder => m_recorder;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        m_recorder.Record("init");
        m_nextFrame(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() => m_recorder.Record("activate_app");

    public void LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters)
    {
        m_recorder.RecordEvent("log_app_event", eventName, parameters, valueToSum);
    }

    /// <summary>An event taken at <paramref name="time"/>, on the recorder's writer's thread, with parameters that no longer change.</summary>
    internal void LogAppEventAt(long time, string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters) =>
        m_recorder.RecordEventAt(time, "log_app_event", eventName, parameters, valueToSum);

    public void SetAutoLogAppEventsEnabled(bool enabled) => m_recorder.Record("set_auto_log_app_events", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => m_recorder.Record("set_advertiser_id_collection", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));
}

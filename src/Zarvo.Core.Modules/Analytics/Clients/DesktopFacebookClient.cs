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
        var snapshot = JsonLinesRecorder.Snapshot(parameters);
        m_recorder.Record("log_app_event", j =>
        {
            JsonLinesRecorder.WriteMember(j, "name", eventName);
            JsonLinesRecorder.WriteMember(j, "value_to_sum", valueToSum);
            JsonLinesRecorder.WriteParameters(j, snapshot);
        });
    }

    public void SetAutoLogAppEventsEnabled(bool enabled) => m_recorder.Record("set_auto_log_app_events", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => m_recorder.Record("set_advertiser_id_collection", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));
}

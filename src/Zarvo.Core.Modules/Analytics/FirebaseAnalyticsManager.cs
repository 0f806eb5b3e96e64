/*
 * Passes analytics events to the Firebase client as key and text pairs, once FirebaseManager
 * reports itself ready. Start either finds readiness already there or subscribes for it, and both
 * ways end in OnInitialized, which sets the collection switch and then lets the base class go on.
 * SendEvent and SendLater share the Texts conversion; the second is for the desktop client and
 * carries the event's own time.
 */
using R3;
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The Firebase Analytics backend: queues until the remote configuration client is ready; every value goes as text.</summary>
public sealed class FirebaseAnalyticsManager : AnalyticsManager
{
    [Inject]
    private readonly FirebaseManager m_firebaseManager = null!;

    [Inject]
    private readonly IFirebaseAnalyticsClient m_client = null!;

    private IDisposable? m_initDisposable;

    public override AnalyticsType AnalyticsType => AnalyticsType.Firebase;

    public override bool IsInitialized => m_firebaseManager.IsReady.CurrentValue;

    protected override void Start()
    {
        if (m_firebaseManager.IsReady.CurrentValue)
        {
            // Events may have queued before the first frame; readiness already came, so flush now.
            OnInitialized();
            return;
        }

        // The property hands its current value to a new subscriber, so Where drops the initial
        // false, and Take(1) keeps OnInitialized from running again through this subscription.
        m_initDisposable = m_firebaseManager.IsReady.Where(ready => ready).Take(1).Subscribe(_ => OnInitialized());
    }

    protected override void OnDestroy() => m_initDisposable?.Dispose();

    public override void OnInitialized()
    {
        // Set before the base call, so that queued events are flushed with the collection switch
        // already matching SendStatus.
        m_client.SetAnalyticsCollectionEnabled(SendStatus.IsEnabled());
        base.OnInitialized();
    }

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);
        // Until ready, the client is not touched; OnInitialized applies SendStatus later.
        if (IsInitialized)
        {
            m_client.SetAnalyticsCollectionEnabled(status.IsEnabled());
        }
    }

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters)
    {
        // An event that gets here before readiness is dropped, not queued.
        if (!m_firebaseManager.IsReady.CurrentValue)
        {
            return;
        }

        m_client.LogEvent(eventName, Texts(parameters));
    }

    // The desktop client's events are recorded from its writer's thread; readiness was checked as the event was taken.
    private DesktopFirebaseAnalyticsClient? Desktop => m_client as DesktopFirebaseAnalyticsClient;

    internal override BackgroundFileWriter? SendWriter => Desktop?.Recorder.Writer;

    internal override TimeProvider? EventClock => Desktop?.Recorder.Time;

    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.LogEventAt(timeMs, eventName, Texts(parameters));

    /// <summary>
    /// Null parameters give an empty list, so the client gets a list in either case.
    /// </summary>
    private static List<KeyValuePair<string, string>> Texts(Dictionary<string, object?>? parameters)
    {
        var values = new List<KeyValuePair<string, string>>(parameters?.Count ?? 0);
        if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                values.Add(new KeyValuePair<string, string>(pair.Key, AppsflyerAnalyticsManager.Text(pair.Value)));
            }
        }

        return values;
    }
}

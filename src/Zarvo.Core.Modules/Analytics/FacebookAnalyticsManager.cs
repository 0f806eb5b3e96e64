/*
 * Sends analytics events through the Facebook client and keeps the client's two collection
 * switches in step with the sharing status. Awake subscribes to the manager's readiness; when it
 * turns true, OnInitialized runs and the switches take the current SendStatus. Events reach the
 * client through SendEvent or, with the desktop client, through SendLater, which carries the
 * event's own time.
 */
using R3;
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The Facebook backend: queues until the client reports itself initialised.</summary>
public sealed class FacebookAnalyticsManager : AnalyticsManager
{
    [Inject]
    private readonly FacebookManager m_facebookManager = null!;

    private IDisposable? m_disposable;

    public override AnalyticsType AnalyticsType => AnalyticsType.Facebook;

    public override bool IsInitialized => m_facebookManager.Client.IsInitialized;

    private IFacebookClient Client => m_facebookManager.Client;

    protected override void Awake()
    {
        base.Awake();
        m_disposable = m_facebookManager.IsInitialized.Subscribe(ready =>
        {
            if (!ready)
            {
                return;
            }

            OnInitialized();
            Client.SetAutoLogAppEventsEnabled(SendStatus.IsEnabled());
            Client.SetAdvertiserIdCollectionEnabled(SendStatus.IsEnabled());
        });
    }

    protected override void OnDestroy() => m_disposable?.Dispose();

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);
        // Before the client is ready it is left alone; the subscription made in Awake passes
        // SendStatus on once readiness comes.
        if (Client.IsInitialized)
        {
            Client.SetAutoLogAppEventsEnabled(status.IsEnabled());
            Client.SetAdvertiserIdCollectionEnabled(status.IsEnabled());
        }
    }

    // The desktop client's events are recorded from its writer's thread.
    private DesktopFacebookClient? Desktop => Client as DesktopFacebookClient;

    internal override BackgroundFileWriter? SendWriter => Desktop?.Recorder.Writer;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => Client.LogAppEvent(eventName, 0f, parameters);

    internal override TimeProvider? EventClock => Desktop?.Recorder.Time;

    /// <summary>
    /// Needs the desktop client: SendWriter and EventClock are null for another client, and Desktop
    /// would be null here too.
    /// </summary>
    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.LogAppEventAt(timeMs, eventName, 0f, parameters);
}

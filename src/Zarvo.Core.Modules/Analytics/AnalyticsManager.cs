using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics;

/// <summary>
/// Base of a backend bound to one analytics service: takes events whose mask holds its type, sends them
/// while consent allows and the service is ready, queues them before that, drops them once refused.
/// </summary>
public abstract class AnalyticsManager : Component
{
    // Required: a backend registered with no hub would drop every event unseen.
    [Inject]
    private ZarvoAdsAnalytics? m_hub;

    // Where sent events are logged from, off the main thread; at once when none is bound.
    [Inject(Optional = true)]
    private readonly BackgroundFileWriter? m_writer = null;

    private (BackgroundFileWriter? Writer, TimeProvider? Clock) m_outlet;
    private bool m_outletKnown;

    public AnalyticsStatus SendStatus { get; private set; } = AnalyticsStatus.Enabled;

    public List<AnalyticsEvent> AwaitingAnalyticsEvents { get; } = new();

    public abstract AnalyticsType AnalyticsType { get; }

    public abstract bool IsInitialized { get; }

    /// <summary>The hub this backend registers with: its container's, or the one set before it is enabled.</summary>
    public ZarvoAdsAnalytics Hub
    {
        get => m_hub ?? throw new InvalidOperationException($"{GetType().Name} has no analytics hub: none was injected or set before it was enabled.");
        set => m_hub = value;
    }

    protected override void Awake()
    {
        if (SceneObject.Parent == null)
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnEnable() => Hub.RegisterAnalyticsManager(this);

    protected override void OnDisable() => Hub.UnregisterAnalyticsManager(this);

    public virtual void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        SendStatus = status;
        Hub.RoutesChanged();
        if (status == AnalyticsStatus.Disabled)
        {
            AwaitingAnalyticsEvents.Clear();
        }
        else if (status.IsEnabled() && IsInitialized)
        {
            SendAwaitingAnalyticsEvents();
        }
    }

    public virtual void OnInitialized()
    {
        if (SendStatus.IsEnabled())
        {
            SendAwaitingAnalyticsEvents();
        }
    }

    /// <summary>Hands the event to the service's client.</summary>
    protected abstract void SendEvent(string eventName, Dictionary<string, object?> parameters);

    /// <summary>
    /// The file writer on whose thread this backend's events go to its client, in order with its other file work, so
    /// the main thread only takes the event; null when they go to the client at once. Asked once. A backend that has one
    /// stays initialised once it is: the hub stops asking it then, until its consent changes.
    /// </summary>
    internal virtual BackgroundFileWriter? SendWriter => null;

    /// <summary>The clock the client stamps events with; read on the main thread as an event is taken. Asked once.</summary>
    internal virtual TimeProvider? EventClock => null;

    /// <summary>What <see cref="SendWriter"/> and <see cref="EventClock"/> gave, kept: the main thread's part of an event stays small.</summary>
    internal (BackgroundFileWriter? Writer, TimeProvider? Clock) Outlet
    {
        get
        {
            if (!m_outletKnown)
            {
                m_outlet = (SendWriter, SendWriter != null ? EventClock : null);
                m_outletKnown = true;
            }

            return m_outlet;
        }
    }

    /// <summary>The writer's thread: hands an event taken at <paramref name="timeMs"/> to the client.</summary>
    internal virtual void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => SendEvent(eventName, parameters);

    /// <summary>What this backend does with an event for <paramref name="analyticsType"/> now.</summary>
    internal Take Consider(AnalyticsType analyticsType)
    {
        if ((analyticsType & AnalyticsType) != AnalyticsType || SendStatus == AnalyticsStatus.Disabled)
        {
            return Take.None;
        }

        if (!IsInitialized)
        {
            return Take.Wait;
        }

        return Outlet.Writer != null ? Take.SendLater : Take.SendNow;
    }

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType)
    {
        switch (Consider(analyticsType))
        {
            case Take.Wait:
                AwaitingAnalyticsEvents.Add(analyticsEvent);
                break;
            case Take.SendNow:
                SendNow(analyticsEvent);
                break;
            case Take.SendLater:
                var delivery = EventDelivery.Of(analyticsEvent);
                var (writer, clock) = Outlet;
                delivery.AddBackend(this, writer!, clock?.GetUtcNow().ToUnixTimeMilliseconds() ?? 0);
                delivery.Send();
                break;
        }
    }

    internal void SendNow(AnalyticsEvent analyticsEvent)
    {
        try
        {
            SendEvent(analyticsEvent.Name, analyticsEvent.Parameters);
        }
        catch (Exception e)
        {
            // One failing client must not stop the others or the caller's frame.
            Engine.Log.Error($"{GetType().Name} could not send {analyticsEvent.Name}: {e.Message}");
            return;
        }

        LogEvent(analyticsEvent);
    }

    public void SendAwaitingAnalyticsEvents()
    {
        for (var i = 0; i < AwaitingAnalyticsEvents.Count; i++)
        {
            CustomEvent(AwaitingAnalyticsEvents[i], AnalyticsType);
        }

        AwaitingAnalyticsEvents.Clear();
    }

    public void LogEvent(AnalyticsEvent analyticsEvent) => Hub.LogSent(Engine.Log, LogPrefix(AnalyticsType), analyticsEvent, m_writer);

    internal static string LogPrefix(AnalyticsType type) => type switch
    {
        AnalyticsType.Facebook => "[event_facebook] ",
        AnalyticsType.AppMetrica => "[event_appmetrica] ",
        AnalyticsType.Firebase => "[event_firebase] ",
        AnalyticsType.Appsflyer => "[event_appsflyer] ",
        AnalyticsType.Amplitude => "[event_amplitude] ",
        _ => "[event_" + type.ToString().ToLowerInvariant() + "] ",
    };

    internal enum Take
    {
        None,
        Wait,
        SendNow,
        SendLater,
    }
}

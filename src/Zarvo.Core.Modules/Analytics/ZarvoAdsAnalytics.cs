using Zarvo.Analytics.Services;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics;

/// <summary>
/// The analytics hub: adds the default parameters and hands each event to every registered backend,
/// which takes it or not by its mask and the user's consent.
/// </summary>
public sealed class ZarvoAdsAnalytics : IAnalytics
{
    private static ZarvoAdsAnalytics? s_instance;

    private readonly List<AnalyticsManager> m_managers = new();
    private readonly HashSet<string> m_clashesWarned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> m_defaults = new(StringComparer.Ordinal);
    private AnalyticsEvent? m_dispatching;
    private string? m_dispatchText;
    private EventText? m_dispatchLine;

    // Each backend's way for an event, kept while nothing changes (see Routes).
    private Route[] m_routes = Array.Empty<Route>();
    private bool m_routesValid;

    /// <summary>A hub of its own; the game uses <see cref="Instance"/>, tests make their own.</summary>
    public ZarvoAdsAnalytics(ILog? log = null)
    {
        Log = log;
    }

    /// <summary>The process-wide hub, created on first use.</summary>
    public static ZarvoAdsAnalytics Instance => s_instance ??= new ZarvoAdsAnalytics();

    /// <summary>Where clashes between the caller's and default parameters are reported; none until set.</summary>
    public ILog? Log { get; set; }

    public AnalyticsStatus SendStatus { get; set; } = AnalyticsStatus.Enabled;

    public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; } = new();

    public IReadOnlyList<AnalyticsManager> Managers => m_managers;

    public void RegisterAnalyticsManager(AnalyticsManager manager)
    {
        m_managers.Add(manager);
        m_routesValid = false;
        if (manager.SendStatus != SendStatus)
        {
            manager.OnShareAnalyticsDataValueSet(SendStatus);
        }
    }

    public void UnregisterAnalyticsManager(AnalyticsManager manager)
    {
        m_managers.Remove(manager);
        m_routesValid = false;
    }

    /// <summary>A backend's consent or readiness changed: its way for events is found again.</summary>
    internal void RoutesChanged() => m_routesValid = false;

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        SendStatus = status;
        m_routesValid = false;
        for (var i = 0; i < m_managers.Count; i++)
        {
            m_managers[i].OnShareAnalyticsDataValueSet(status);
        }
    }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        var delivery = EventDelivery.Rent(eventName);
        delivery.AddAll(parameters);
        Dispatch(delivery, analyticsType, trackDefaultParams);
    }

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        // Always a copy: the defaults go into it, and the caller may change or reuse its event while the
        // backends still write this one out off the main thread.
        var delivery = EventDelivery.Rent(analyticsEvent.Name);
        delivery.AddAll(analyticsEvent.Parameters);
        Dispatch(delivery, analyticsType, trackDefaultParams);
    }

    /// <summary>
    /// Each backend takes the event or not; those that send from the file writer's thread get it there, all in one piece
    /// of the writer's work, so the main thread only copies the parameters. The event's dictionary is made on the main
    /// thread only for a backend that keeps it waiting or sends at once.
    /// </summary>
    private void Dispatch(EventDelivery delivery, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        if (trackDefaultParams && ParametersFiller.Count > 0)
        {
            AddDefaults(delivery);
        }

        m_dispatching = null;
        m_dispatchText = null;
        m_dispatchLine = null;

        // Backends on one clock (all of them, as the game composes them) share one reading.
        TimeProvider? clock = null;
        var timeMs = 0L;
        var routes = Routes();
        try
        {
            for (var i = 0; i < routes.Length; i++)
            {
                var route = routes[i];
                if (route.Writer != null)
                {
                    // A backend ready to send from its writer's thread: nothing of it is read but its type.
                    if ((analyticsType & route.Type) != route.Type)
                    {
                        continue;
                    }

                    if (!ReferenceEquals(route.Clock, clock))
                    {
                        clock = route.Clock;
                        timeMs = clock?.GetUtcNow().ToUnixTimeMilliseconds() ?? 0;
                    }

                    if (!delivery.AddBackend(route.Manager, route.Writer, timeMs))
                    {
                        route.Manager.CustomEvent(Made(delivery), route.Type);
                    }

                    continue;
                }

                var manager = route.Manager;
                switch (manager.Consider(analyticsType))
                {
                    case AnalyticsManager.Take.Wait:
                        manager.AwaitingAnalyticsEvents.Add(Made(delivery));
                        break;
                    case AnalyticsManager.Take.SendNow:
                        manager.SendNow(Made(delivery));
                        break;
                    case AnalyticsManager.Take.SendLater:
                        var outlet = manager.Outlet;
                        if (outlet.Clock != null && !ReferenceEquals(outlet.Clock, clock))
                        {
                            clock = outlet.Clock;
                            timeMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
                        }

                        if (!delivery.AddBackend(manager, outlet.Writer!, outlet.Clock != null ? timeMs : 0))
                        {
                            // A backend writing through another writer gets its own delivery.
                            manager.CustomEvent(Made(delivery), manager.AnalyticsType);
                        }

                        // Ready now: from the next event on it is not asked.
                        m_routesValid = false;
                        break;
                }
            }
        }
        finally
        {
            m_dispatching = null;
            m_dispatchText = null;
            m_dispatchLine = null;
            delivery.Send();
        }
    }

    /// <summary>
    /// Each backend's way for an event: a backend that sends from its writer's thread and is ready keeps its way (its type,
    /// writer and clock) until its consent changes, as readiness is not lost; any other is asked at every event.
    /// </summary>
    private Route[] Routes()
    {
        if (m_routesValid)
        {
            return m_routes;
        }

        if (m_routes.Length != m_managers.Count)
        {
            m_routes = new Route[m_managers.Count];
        }

        for (var i = 0; i < m_managers.Count; i++)
        {
            var manager = m_managers[i];
            var type = manager.AnalyticsType;
            var (writer, clock) = manager.Consider(type) == AnalyticsManager.Take.SendLater ? manager.Outlet : (null, null);
            m_routes[i] = new Route(manager, type, writer, clock);
        }

        m_routesValid = true;
        return m_routes;
    }

    private AnalyticsEvent Made(EventDelivery delivery) => m_dispatching ??= delivery.Event();

    /// <summary>
    /// Logs a sent event as <paramref name="prefix"/> and its text: at once, or, given a writer, from the writer's
    /// thread, where the text is made once for all backends that sent it.
    /// </summary>
    internal void LogSent(ILog log, string prefix, AnalyticsEvent analyticsEvent, BackgroundFileWriter? writer)
    {
        // Only the hub's own events are sure not to change before the writer gets to them.
        if (writer == null || analyticsEvent.Parameters is not EventParameters)
        {
            log.Info(prefix + TextOf(analyticsEvent));
            return;
        }

        var line = IsDispatching(analyticsEvent) ? m_dispatchLine ??= new EventText(analyticsEvent) : new EventText(analyticsEvent);
        writer.Log(log, prefix, line, static text => ((EventText)text).Text);
    }

    private bool IsDispatching(AnalyticsEvent analyticsEvent) =>
        m_dispatching is { } current && ReferenceEquals(current.Parameters, analyticsEvent.Parameters) && current.Name == analyticsEvent.Name;

    /// <summary>The event's text form; made once for all backends while the hub hands it out.</summary>
    internal string TextOf(AnalyticsEvent analyticsEvent)
    {
        if (IsDispatching(analyticsEvent))
        {
            return m_dispatchText ??= analyticsEvent.ToString();
        }

        return analyticsEvent.ToString();
    }

    private void AddDefaults(EventDelivery delivery)
    {
        // One kept dictionary: the fillers fill it and the entries are copied into the event.
        m_defaults.Clear();
        Dictionary<string, object?>? defaults = m_defaults;
        for (var i = 0; i < ParametersFiller.Count; i++)
        {
            defaults = ParametersFiller[i](defaults);
        }

        if (defaults == null)
        {
            return;
        }

        foreach (var pair in defaults)
        {
            if (!delivery.Contains(pair.Key))
            {
                delivery.Add(pair.Key, pair.Value);
            }
            else if (m_clashesWarned.Add(delivery.Name + "\n" + pair.Key))
            {
                // The caller's value stands: it was set on purpose, the default is generic.
                Log?.Warning($"Analytics event {delivery.Name} sets the default parameter \"{pair.Key}\" itself; its own value is kept");
            }
        }

        m_defaults.Clear();
    }

    /// <summary>A backend, and when it is ready to send from its writer's thread, its type, writer and clock.</summary>
    private readonly record struct Route(AnalyticsManager Manager, AnalyticsType Type, BackgroundFileWriter? Writer, TimeProvider? Clock);

    /// <summary>An event's text, made once on the writer's thread however many backends log it.</summary>
    private sealed class EventText
    {
        private readonly AnalyticsEvent m_event;
        private string? m_text;

        public EventText(AnalyticsEvent analyticsEvent) => m_event = analyticsEvent;

        public string Text => m_text ??= m_event.ToString();
    }
}

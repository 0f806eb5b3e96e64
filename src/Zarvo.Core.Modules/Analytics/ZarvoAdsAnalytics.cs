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
        if (manager.SendStatus != SendStatus)
        {
            manager.OnShareAnalyticsDataValueSet(SendStatus);
        }
    }

    public void UnregisterAnalyticsManager(AnalyticsManager manager) => m_managers.Remove(manager);

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        SendStatus = status;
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
        try
        {
            for (var i = 0; i < m_managers.Count; i++)
            {
                var manager = m_managers[i];
                switch (manager.Consider(analyticsType))
                {
                    case AnalyticsManager.Take.Wait:
                        manager.AwaitingAnalyticsEvents.Add(Made(delivery));
                        break;
                    case AnalyticsManager.Take.SendNow:
                        manager.SendNow(Made(delivery));
                        break;
                    case AnalyticsManager.Take.SendLater:
                        if (!delivery.AddBackend(manager, manager.SendWriter!, manager.EventTime(), manager.Engine.Log))
                        {
                            // A backend writing through another writer gets its own delivery.
                            manager.CustomEvent(Made(delivery), manager.AnalyticsType);
                        }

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

    /// <summary>An event's text, made once on the writer's thread however many backends log it.</summary>
    private sealed class EventText
    {
        private readonly AnalyticsEvent m_event;
        private string? m_text;

        public EventText(AnalyticsEvent analyticsEvent) => m_event = analyticsEvent;

        public string Text => m_text ??= m_event.ToString();
    }
}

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
    private AnalyticsEvent? m_dispatching;
    private string? m_dispatchText;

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
        var analyticsEvent = new AnalyticsEvent(eventName);
        if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                analyticsEvent.AddParameter(pair.Key, pair.Value);
            }
        }

        Dispatch(analyticsEvent, analyticsType, trackDefaultParams);
    }

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        // The defaults go into a copy: the caller's event may be reused or sent again.
        Dispatch(trackDefaultParams && ParametersFiller.Count > 0 ? analyticsEvent.Copy() : analyticsEvent, analyticsType, trackDefaultParams);
    }

    private void Dispatch(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        if (trackDefaultParams && ParametersFiller.Count > 0)
        {
            AddDefaults(analyticsEvent);
        }

        // Every backend logs the same event: its text is made once per dispatch.
        m_dispatching = analyticsEvent;
        m_dispatchText = null;
        try
        {
            for (var i = 0; i < m_managers.Count; i++)
            {
                m_managers[i].CustomEvent(analyticsEvent, analyticsType);
            }
        }
        finally
        {
            m_dispatching = null;
            m_dispatchText = null;
        }
    }

    /// <summary>The event's text form; made once for all backends while the hub hands it out.</summary>
    internal string TextOf(AnalyticsEvent analyticsEvent)
    {
        if (m_dispatching is { } current && ReferenceEquals(current.Parameters, analyticsEvent.Parameters) && current.Name == analyticsEvent.Name)
        {
            return m_dispatchText ??= analyticsEvent.ToString();
        }

        return analyticsEvent.ToString();
    }

    private void AddDefaults(AnalyticsEvent analyticsEvent)
    {
        Dictionary<string, object?>? defaults = new();
        for (var i = 0; i < ParametersFiller.Count; i++)
        {
            defaults = ParametersFiller[i](defaults);
        }

        if (defaults == null)
        {
            return;
        }

        var parameters = analyticsEvent.Parameters;
        foreach (var pair in defaults)
        {
            if (!parameters.TryAdd(pair.Key, pair.Value) && m_clashesWarned.Add(analyticsEvent.Name + "\n" + pair.Key))
            {
                // The caller's value stands: it was set on purpose, the default is generic.
                Log?.Warning($"Analytics event {analyticsEvent.Name} sets the default parameter \"{pair.Key}\" itself; its own value is kept");
            }
        }
    }
}

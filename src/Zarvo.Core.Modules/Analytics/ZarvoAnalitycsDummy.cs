/*
 * Discards both kinds of event through empty methods and only writes consent changes to the log,
 * so callers can use IAnalytics without a null check.
 */
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics;

/// <summary>Bound when no analytics is installed: events go nowhere; consent changes are logged.</summary>
public sealed class ZarvoAnalitycsDummy : IAnalytics
{
    private readonly ILog m_log;

    public ZarvoAnalitycsDummy(ILog log)
    {
        m_log = log;
    }

    /// <summary>
    /// A real list, so a decorator such as ZarvoAnalyticsProxy can add its filler; nothing here
    /// calls the entries.
    /// </summary>
    public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; } = new();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams)
    {
    }

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams)
    {
    }

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status) =>
        m_log.Info($"{nameof(ZarvoAnalitycsDummy)}. OnShareAnalyticsDataValueSet: {status} (IsEnabled={status.IsEnabled()})");
}

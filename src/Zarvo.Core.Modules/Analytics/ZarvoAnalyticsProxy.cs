/*
 * Forwards every call unchanged to the wrapped analytics. The time is not added in CustomEvent:
 * the constructor registers FillSecondsInGame in the inner filler list, and the value is written
 * when the inner analytics runs that list.
 */
using Zarvo.Platform.Timing;

namespace Zarvo.Analytics;

/// <summary>Decorates <see cref="IAnalytics"/> and adds "secs_in_game" to every event that asks for defaults.</summary>
public sealed class ZarvoAnalyticsProxy : IAnalytics
{
    public const string SecsInGame = "secs_in_game";

    private readonly IRealClock m_clock;
    private int m_seconds;
    /// <summary>
    /// Holds the boxed form of m_seconds, so repeated events need no new allocation.
    /// </summary>
    private object? m_secondsBox;

    public ZarvoAnalyticsProxy(IAnalytics analytics, IRealClock clock)
    {
        Analytics = analytics;
        m_clock = clock;
        Analytics.ParametersFiller.Add(FillSecondsInGame);
    }

    public IAnalytics Analytics { get; }

    /// <summary>
    /// Exposes the inner list itself, so fillers added through the proxy reach the wrapped
    /// analytics.
    /// </summary>
    public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller => Analytics.ParametersFiller;

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams) =>
        Analytics.CustomEvent(eventName, parameters, analyticsType, trackDefaultParams);

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams) =>
        Analytics.CustomEvent(analyticsEvent, analyticsType, trackDefaultParams);

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status) => Analytics.OnShareAnalyticsDataValueSet(status);

    private Dictionary<string, object?> FillSecondsInGame(Dictionary<string, object?>? parameters)
    {
        parameters ??= new Dictionary<string, object?>();
        // The cast drops the fraction: 12.9 gives 12.
        var seconds = (int)m_clock.Seconds;
        // The null test matters in second 0, where m_seconds already equals 0 but no box exists
        // yet.
        if (m_secondsBox == null || seconds != m_seconds)
        {
            // The box is kept while the second lasts: most events of a second share it.
            m_seconds = seconds;
            m_secondsBox = seconds;
        }

        // Writes into the dictionary passed in, replacing any value already under this key.
        parameters[SecsInGame] = m_secondsBox;
        return parameters;
    }
}

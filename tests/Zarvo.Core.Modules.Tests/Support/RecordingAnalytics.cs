/*
 * Keeps analytics events in two forms: a readable line in the journal shared with other recorders,
 * which shows order across them, and a structured entry in Events for exact checks.
 */
using Zarvo.Analytics;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>Writes each event into a shared journal as name(key=value,...), and keeps them for closer checks.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> m_journal;

    public RecordingAnalytics(List<string> journal)
    {
        m_journal = journal;
    }

    public List<(string Name, Dictionary<string, object?> Parameters, AnalyticsType Type, bool Defaults)> Events { get; } = new();

    public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; } = new();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        // Copied so that a caller changing its dictionary later cannot alter the record. Null
        // becomes an empty dictionary, which prints as name().
        var copy = parameters == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        Events.Add((eventName, copy, analyticsType, trackDefaultParams));
        m_journal.Add($"{eventName}({string.Join(",", copy.Select(p => $"{p.Key}={p.Value}"))})");
    }

    /// <summary>
    /// Unpacks the event and goes through the other overload, so both forms are recorded alike.
    /// </summary>
    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams) =>
        CustomEvent(analyticsEvent.Name, analyticsEvent.Parameters, analyticsType, trackDefaultParams);

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status) => m_journal.Add($"analytics status {status}");
}

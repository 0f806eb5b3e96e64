/*
 * Takes the place of the analytics service in tests and keeps what was sent in memory, so that a
 * test can read it back. Both CustomEvent overloads end in the string one, which adds to Events,
 * while a status change is ignored.
 */
using Zarvo.Analytics;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>Keeps every event with its parameters after the default-parameter fillers have run, in order.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; } = new();

    public List<(string Name, Dictionary<string, object?> Parameters, AnalyticsType Type)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams)
    {
        // Copied so that fillers cannot alter the caller's dictionary; null becomes an empty one.
        var all = parameters == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        if (trackDefaultParams)
        {
            // Each filler receives the previous one's result. The array copy lets the list change
            // during the loop.
            foreach (var filler in ParametersFiller.ToArray())
            {
                all = filler(all);
            }
        }

        Events.Add((eventName, all, analyticsType));
    }

    public void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams) =>
        CustomEvent(analyticsEvent.ToString(), null, analyticsType, trackDefaultParams);

    public void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
    }
}

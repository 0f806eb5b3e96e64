namespace Zarvo.Analytics;

/// <summary>
/// Every analytics event goes through here: a name, its parameters, the services that shall receive it,
/// and whether the default parameters (<see cref="ParametersFiller"/>) are added.
/// </summary>
public interface IAnalytics
{
    /// <summary>
    /// Default-parameter functions, run in list order when an event asks for defaults: each takes the
    /// previous result (null for the first) and returns the dictionary with its entries set.
    /// </summary>
    List<Func<Dictionary<string, object?>?, Dictionary<string, object?>>> ParametersFiller { get; }

    void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, AnalyticsType analyticsType, bool trackDefaultParams);

    void CustomEvent(AnalyticsEvent analyticsEvent, AnalyticsType analyticsType, bool trackDefaultParams);

    void OnShareAnalyticsDataValueSet(AnalyticsStatus status);
}

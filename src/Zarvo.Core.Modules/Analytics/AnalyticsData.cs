/*
 * Plain state that Json.NET reads and writes under the fixed key given on each property. Those
 * keys are the stored format: a property can be renamed freely, but changing its key makes
 * existing data load as the default.
 */
using Newtonsoft.Json;

namespace Zarvo.Analytics;

/// <summary>The play history behind the user-acquisition milestones, stored under "AnalyticsData".</summary>
public sealed class AnalyticsData
{
    /// <summary>
    /// Without a stored value this stays at default(DateTime), 0001-01-01, not the current time.
    /// </summary>
    [JsonProperty("m_firstLaunch")]
    public DateTime FirstLaunch { get; set; }

    [JsonProperty("m_lastLaunch")]
    public DateTime LastLaunch { get; set; }

    [JsonProperty("m_loggedSession")]
    public int LoggedSession { get; set; }

    [JsonProperty("m_sessionsCount")]
    public int SessionsCount { get; set; }

    [JsonProperty("m_loggedSet")]
    public int LoggedSet { get; set; }

    [JsonProperty("m_watchedAdsCount")]
    public int WatchedAdsCount { get; set; }

    [JsonProperty("m_loggedWatchedAds")]
    public int LoggedWatchedAds { get; set; }

    /// <summary>
    /// The spelling in the key must stay as it is, or a stored true would be read back as false.
    /// </summary>
    [JsonProperty("m_dayOneEventSended")]
    public bool DayOneEventSended { get; set; }

    [JsonProperty("m_dayOneLongSessionSended")]
    public bool DayOneLongSessionSended { get; set; }

    [JsonProperty("m_dayTwoLongSessionSended")]
    public bool DayTwoLongSessionSended { get; set; }

    [JsonProperty("m_dayThreeLongSessionSended")]
    public bool DayThreeLongSessionSended { get; set; }

    [JsonProperty("m_wasDay1Retention")]
    public bool WasDay1Retention { get; set; }
}

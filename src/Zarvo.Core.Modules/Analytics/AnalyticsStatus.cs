namespace Zarvo.Analytics;

/// <summary>The user's data-sharing consent.</summary>
public enum AnalyticsStatus
{
    Enabled = 0,
    Disabled = 1,
    Awaiting = 2,
}

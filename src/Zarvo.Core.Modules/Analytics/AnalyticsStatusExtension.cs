namespace Zarvo.Analytics;

public static class AnalyticsStatusExtension
{
    /// <summary>Sending is allowed until the user refuses: true for <see cref="AnalyticsStatus.Enabled"/> and <see cref="AnalyticsStatus.Awaiting"/>.</summary>
    public static bool IsEnabled(this AnalyticsStatus status) => status != AnalyticsStatus.Disabled;
}

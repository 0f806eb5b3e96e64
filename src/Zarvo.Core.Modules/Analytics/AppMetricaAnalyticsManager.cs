/*
 * Passes events to the injected AppMetrica client, at once through SendEvent or later through
 * SendLater with the time they were taken, and forwards consent changes to it.
 */
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The AppMetrica backend: parameters go to the client unchanged.</summary>
public sealed class AppMetricaAnalyticsManager : RecordingClientAnalyticsManager
{
    [Inject]
    private readonly IAppMetricaClient m_client = null!;

    public override AnalyticsType AnalyticsType => AnalyticsType.AppMetrica;

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);
        // Awaiting counts as enabled, so only Disabled passes false.
        m_client.SetStatisticsSending(status.IsEnabled());
    }

    private protected override JsonLinesRecorder? Recorder => Desktop?.Recorder;

    private DesktopAppMetricaClient? Desktop => m_client as DesktopAppMetricaClient;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => m_client.ReportEvent(eventName, parameters);

    /// <summary>
    /// Needs the desktop client: with another implementation Desktop is null and this throws.
    /// </summary>
    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.ReportEventAt(timeMs, eventName, parameters);
}

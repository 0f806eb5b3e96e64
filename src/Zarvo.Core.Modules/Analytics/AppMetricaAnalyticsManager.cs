/*
 * Connects the shared consent and queue logic to the AppMetrica client. A consent change goes
 * through the base first, then reaches the client as a flag. With the desktop client, the
 * recorder's writer and clock move events to SendLater on the writer's thread; any other client
 * gets them through SendEvent at once.
 */
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The AppMetrica backend: parameters go to the client unchanged.</summary>
public sealed class AppMetricaAnalyticsManager : AnalyticsManager
{
    [Inject]
    private readonly IAppMetricaClient m_client = null!;

    public override AnalyticsType AnalyticsType => AnalyticsType.AppMetrica;

    public override bool IsInitialized => true;

    protected override void Awake()
    {
        base.Awake();
        // Only Disabled enters here: Enabled and Awaiting both count as enabled, so at start they
        // pass no flag to the client.
        if (!SendStatus.IsEnabled())
        {
            OnShareAnalyticsDataValueSet(SendStatus);
        }
    }

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);
        m_client.SetStatisticsSending(status.IsEnabled());
    }

    // The desktop client's events are recorded from its writer's thread.
    private DesktopAppMetricaClient? Desktop => m_client as DesktopAppMetricaClient;

    internal override BackgroundFileWriter? SendWriter => Desktop?.Recorder.Writer;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => m_client.ReportEvent(eventName, parameters);

    internal override TimeProvider? EventClock => Desktop?.Recorder.Time;

    /// <summary>
    /// Desktop is non-null here because Consider picks this path only when SendWriter gave a
    /// writer, which needs the desktop client.
    /// </summary>
    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.ReportEventAt(timeMs, eventName, parameters);
}

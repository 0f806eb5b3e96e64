using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics.Amplitude;

/// <summary>The Amplitude backend: events go to the HTTP client's on-disk queue and are uploaded in batches.</summary>
public sealed class AmplitudeAnalyticsManager : AnalyticsManager
{
    [Inject]
    private readonly AmplitudeClient m_client = null!;

    [Inject]
    private readonly AmplitudeSettings m_settings = null!;

    public override AnalyticsType AnalyticsType => AnalyticsType.Amplitude;

    /// <summary>Events are kept on disk from the start, so they are never held back in memory.</summary>
    public override bool IsInitialized => true;

    public string ProdUrl => m_settings.ProdUrl;

    public string DevUrl => m_settings.DevUrl;

    public AmplitudeClient Client => m_client;

    /// <summary>
    /// Each option takes the sharing flag itself, so while sharing is on the client collects less;
    /// "disableIDFV" is always on.
    /// </summary>
    public static Dictionary<string, bool> TrackingOptions(bool isEnabled) => new()
    {
        ["disableCity"] = isEnabled,
        ["disableIPAddress"] = isEnabled,
        ["disableIDFV"] = true,
        ["disableIDFA"] = isEnabled,
        ["disableCountry"] = isEnabled,
        ["disableCarrier"] = isEnabled,
        ["disableADID"] = isEnabled,
    };

    protected override void Awake()
    {
        base.Awake();
        m_client.SetLogging(true);
        m_client.SetTrackingOptions(TrackingOptions(SendStatus.IsEnabled()));
        m_client.Init(ProdUrl, m_settings.ApiKey);
    }

    protected override void Update() => m_client.Tick();

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);
        m_client.SetTrackingOptions(TrackingOptions(status.IsEnabled()));
    }

    // Events join the queue from the file writer's thread: the main thread only takes them.
    internal override BackgroundFileWriter? SendWriter => m_client.Writer;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => m_client.LogEvent(eventName, parameters);

    internal override TimeProvider? EventClock => m_client.Time;

    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => m_client.LogEventAt(timeMs, eventName, parameters);
}

using Zarvo.Analytics;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Ads;

/// <summary>
/// The ad rules every network shares: when an interstitial may show (skip flag, cooldown, the "no_ads"
/// preference, readiness), how a failed load is retried, how a rewarded video's callbacks are sequenced
/// whichever order the network reports close and reward in, the banner, and the analytics event of each step.
/// An adapter starts the network's operations and forwards its notifications into the protected hooks; all of
/// it runs on the main thread.
/// </summary>
public abstract partial class AbstractAdManager : IAds, IInitializable, IDisposable
{
    /// <summary>The integer preference that turns interstitials and the banner off when it is not 0.</summary>
    public const string NoAdsKey = "no_ads";

    private const string DebugPanelNote = " This function can be switched off in the debug options panel.";

    private readonly AbstractAdConfig m_adsConfig;
    private readonly IAnalytics m_analytics;
    private readonly IPreferences m_preferences;
    private readonly AdsClock m_clock;
    private readonly ILog m_log;

    private string m_placement = string.Empty;

    /// <param name="remoteConfigs">where the boot's remote values are applied; the configuration joins it</param>
    protected AbstractAdManager(AbstractAdConfig adsConfig, IAnalytics analytics, IPreferences preferences, AdsClock clock, ILog log, RemoteConfigRegistry? remoteConfigs = null)
    {
        m_adsConfig = adsConfig ?? throw new ArgumentNullException(nameof(adsConfig));
        m_analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        m_preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        remoteConfigs?.Add(adsConfig);
    }

    public event Action<bool>? EventOnRewardedVideoAvailabilityChanged;

    public event Action? EventOnRewardedVideoAdShowFailed;

    public event Action? EventOnRewardedVideoAdStartedEvent;

    public event Action? EventOnRewardedVideoAdRewardedEvent;

    public event Action? EventOnRewardedVideoAdClickedEvent;

    public event Action? EventOnInterstitialAdClickedEvent;

    public event Action? EventOnInterstitialAdClosedEvent;

    public event Action? EventOnBannerAdClickedEvent;

    public event Action? EventOnInterstitialAdShowFailedEvent;

    /// <summary>Debug switch: rewarded requests succeed at once without any video.</summary>
    public bool IsSkipRewardedVideo { get; set; }

    public bool IsRewardedVideoAvailable => IsRewardedVideoReady();

    /// <summary>Debug switch: interstitials are refused.</summary>
    public bool IsSkipInterstitial { get; set; }

    public bool IsInterstitialAvailable => IsInterstitialReady();

    /// <summary>The user's data-sharing consent; stays <see cref="AnalyticsStatus.Enabled"/> unless something supplies it.</summary>
    [InjectOptional]
    public AnalyticsStatus SendStatus { get; set; } = AnalyticsStatus.Enabled;

    /// <summary>Interstitials and the banner are allowed: the "no_ads" preference reads 0 (also when absent).</summary>
    public bool HasAds => m_preferences.GetInt(NoAdsKey, 0) == 0;

    protected bool IsShareAdsData => SendStatus.IsEnabled();

    /// <summary>Placement of the ad shown last.</summary>
    protected string Placement => m_placement;

    protected ILog Log => m_log;

    protected AbstractAdConfig AdsConfig => m_adsConfig;

    /// <summary>
    /// Sends a failure event: "fail_reason" first, then "placement" when there is one, to the default services
    /// with the default parameters.
    /// </summary>
    public static void OnAdFailedEvent(IAnalytics analytics, string eventName, string? errorCode, string? placement)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        var parameters = new Dictionary<string, object?> { [AdsEvents.FailReason] = errorCode ?? string.Empty };
        if (!string.IsNullOrEmpty(placement))
        {
            parameters[AdsEvents.Placement] = placement;
        }

        analytics.CustomEvent(eventName, parameters, AnalyticsType.Default, true);
    }

    public virtual void Initialize() => OnInitialize();

    public virtual void Dispose()
    {
    }

    public abstract void HideBanner();

    public virtual void OnShareAdsDataValueSet(AnalyticsStatus status) => SendStatus = status;

    /// <summary>Start showing a rewarded video for <see cref="Placement"/>.</summary>
    protected abstract void ShowRewardedVideo();

    /// <summary>Start showing an interstitial for <see cref="Placement"/>.</summary>
    protected abstract void ShowInterstitial();

    protected abstract void ShowBanner();

    protected abstract void LoadInterstitial();

    protected abstract void LoadBanner();

    protected abstract bool IsRewardedVideoReady();

    protected abstract bool IsInterstitialReady();

    /// <summary>Subscribe to the network's notifications.</summary>
    protected abstract void OnInitialize();

    private void SendPlacementEvent(string eventName, string? placement)
    {
        var parameters = new Dictionary<string, object?>();
        if (!string.IsNullOrEmpty(placement))
        {
            parameters[AdsEvents.Placement] = placement;
        }

        m_analytics.CustomEvent(eventName, parameters, AnalyticsType.Default, true);
    }

    private void Raise(Action? handlers, string name) => AdsCallbacks.Invoke(handlers, m_log, $"A handler of {name}");

    /// <summary>A tunable that came in malformed (say from remote configuration) counts as no wait, and says so.</summary>
    private double SafeSeconds(double seconds, string name)
    {
        if (double.IsFinite(seconds) && seconds >= 0)
        {
            return seconds;
        }

        m_log.Warning($"Ads: {name} is {seconds}, not a number of seconds; using 0.");
        return 0;
    }
}

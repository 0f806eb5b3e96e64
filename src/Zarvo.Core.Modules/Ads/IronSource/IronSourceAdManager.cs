/*
 * Connects the shared ad rules to the mediation client in both directions: overrides turn the
 * rules' requests into client calls, and client notifications run the inherited hooks.
 * Notifications that carry an error or a placement pass through small private handlers that reduce
 * them to what the hooks accept. InitializeIronSource starts the client but subscribes to nothing;
 * subscription happens in OnInitialize, reached from the base Initialize or from a consent change.
 * Until one of those has run, no client notification reaches the rules.
 */
using System.Globalization;
using Zarvo.Analytics;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Ads.IronSource;

/// <summary>
/// The ad rules over the IronSource mediation client: starts it, maps show, load and readiness onto its calls
/// and forwards its notifications into the shared rules.
/// </summary>
public sealed class IronSourceAdManager : AbstractAdManager
{
    public const string DoNotSellKey = "do_not_sell";

    private readonly IIronSourceClient m_client;
    /// <summary>
    /// Goes from false to true once and is not reset, so the handlers stay attached for the life of
    /// the manager.
    /// </summary>
    private bool m_isInitialized;

    public IronSourceAdManager(
        IIronSourceClient client,
        AbstractAdConfig adsConfig,
        IAnalytics analytics,
        IPreferences preferences,
        AdsClock clock,
        ILog log,
        [Inject(Optional = true)] RemoteConfigRegistry? remoteConfigs = null)
        : base(adsConfig, analytics, preferences, clock, log, remoteConfigs)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
        // The base constructor has already rejected a null configuration, so GetType is reached
        // only with an instance. This check is what lets InitializeIronSource cast AdsConfig
        // without testing it again.
        if (adsConfig is not IronSourceAdConfig)
        {
            throw new ArgumentException($"IronSource needs an {nameof(IronSourceAdConfig)}, not a {adsConfig.GetType().Name}.", nameof(adsConfig));
        }
    }

    /// <summary>The client's notifications are subscribed.</summary>
    public bool IsInitialized => m_isInitialized;

    /// <summary>Starts the client for every ad unit and loads the first interstitial.</summary>
    public void InitializeIronSource()
    {
        m_client.SetAdaptersDebug(true);
        // GetKey returns an empty string, not null, when the configuration holds no key for this
        // platform.
        var key = ((IronSourceAdConfig)AdsConfig).AdKey.GetKey();
        m_client.Init(key, IronSourceAdUnit.RewardedVideo);
        m_client.Init(key, IronSourceAdUnit.Interstitial);
        m_client.Init(key, IronSourceAdUnit.Banner);
        m_client.ShouldTrackNetworkState(true);
        LoadInterstitial();
    }

    public override void HideBanner() => m_client.HideBanner();

    public override void OnShareAdsDataValueSet(AnalyticsStatus status)
    {
        // Must come first: IsShareAdsData reads the status stored here, so the two client calls
        // below would otherwise send the previous consent.
        base.OnShareAdsDataValueSet(status);
        m_client.SetConsent(IsShareAdsData);
        // The flag is the inverse of consent, in lower case because bool.ToString gives "True" or
        // "False": with sharing allowed the client gets "false", otherwise "true".
        m_client.SetMetaData(DoNotSellKey, (!IsShareAdsData).ToString().ToLowerInvariant());
        OnInitialize();
    }

    protected override void ShowRewardedVideo() => m_client.ShowRewardedVideo(Placement);

    protected override void ShowInterstitial() => m_client.ShowInterstitial(Placement);

    protected override void ShowBanner() => m_client.DisplayBanner();

    protected override void LoadInterstitial() => m_client.LoadInterstitial();

    protected override void LoadBanner()
    {
        // Cleared before the request, so a notification raised inside LoadBanner is not
        // overwritten afterwards.
        IsBannerLoaded = false;
        m_client.LoadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
    }

    protected override bool IsRewardedVideoReady() => m_client.IsRewardedVideoAvailable();

    protected override bool IsInterstitialReady() => m_client.IsInterstitialReady();

    protected override void OnInitialize()
    {
        // Each consent change comes through here too; subscribing again would run every hook twice
        // per notification.
        if (m_isInitialized)
        {
            return;
        }

        m_client.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        m_client.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        m_client.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        m_client.RewardedVideoAdRewarded += OnRewarded;
        m_client.RewardedVideoAdShowFailed += OnRewardedShowFailed;
        m_client.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        m_client.InterstitialAdClicked += InterstitialAdClickedEvent;
        m_client.InterstitialAdReady += InterstitialAdReadyEvent;
        m_client.InterstitialAdLoadFailed += OnInterstitialLoadFailed;
        m_client.InterstitialAdShowFailed += OnInterstitialShowFailed;
        m_client.InterstitialAdClosed += InterstitialAdClosedEvent;
        m_client.BannerAdLoaded += BannerAdLoadedEvent;
        m_client.BannerAdLoadFailed += OnBannerLoadFailed;
        m_client.BannerAdClicked += BannerAdClickedEvent;
        m_isInitialized = true;
    }

    /// <summary>
    /// The invariant culture keeps the text independent of the device's language: code 509 gives
    /// "509".
    /// </summary>
    private static string Code(IronSourceError error) => error.Code.ToString(CultureInfo.InvariantCulture);

    private void OnRewarded(string placement) => RewardedVideoAdRewardedEvent();

    private void OnRewardedShowFailed(IronSourceError error) => RewardedVideoAdShowFailedEvent(Code(error));

    /// <summary>
    /// The error is dropped because the load-failure hook takes no code, unlike the show-failure
    /// hooks.
    /// </summary>
    private void OnInterstitialLoadFailed(IronSourceError error) => InterstitialAdLoadFailedEvent();

    private void OnInterstitialShowFailed(IronSourceError error) => InterstitialAdShowFailedEvent(Code(error));

    private void OnBannerLoadFailed(IronSourceError error) => BannerAdLoadFailedEvent(Code(error));
}

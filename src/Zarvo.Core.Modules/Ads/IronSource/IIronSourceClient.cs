namespace Zarvo.Ads.IronSource;

/// <summary>
/// The IronSource mediation client: exactly the calls and notifications the ads layer relies on. Its event
/// relay delivers every notification on the main thread.
/// </summary>
public interface IIronSourceClient
{
    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoAdOpened;

    event Action? RewardedVideoAdClosed;

    /// <summary>Carries the placement, which the ads layer ignores.</summary>
    event Action<string>? RewardedVideoAdRewarded;

    event Action<IronSourceError>? RewardedVideoAdShowFailed;

    event Action? RewardedVideoAdClicked;

    event Action? InterstitialAdClicked;

    event Action? InterstitialAdReady;

    event Action<IronSourceError>? InterstitialAdLoadFailed;

    event Action<IronSourceError>? InterstitialAdShowFailed;

    event Action? InterstitialAdClosed;

    event Action? BannerAdLoaded;

    event Action<IronSourceError>? BannerAdLoadFailed;

    event Action? BannerAdClicked;

    string PluginVersion { get; }

    void Init(string appKey, IronSourceAdUnit adUnit);

    void SetAdaptersDebug(bool enabled);

    void ValidateIntegration();

    void ShouldTrackNetworkState(bool track);

    void SetConsent(bool consent);

    void SetMetaData(string key, string value);

    void ShowRewardedVideo(string placement);

    bool IsRewardedVideoAvailable();

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial(string placement);

    void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);

    void DisplayBanner();

    void HideBanner();
}

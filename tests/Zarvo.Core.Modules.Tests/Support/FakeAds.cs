/*
 * Stands in for the ads service where a test only needs to raise ad events. The Raise methods fire
 * the events directly, while the show, banner and timer methods do nothing.
 */
using Zarvo.Ads;
using Zarvo.Analytics;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>An ads service whose events the test raises.</summary>
public sealed class FakeAds : IAds
{
    /// <summary>
    /// Empty accessors accept a subscriber and drop it: this event can never fire here, unlike
    /// those with a Raise method.
    /// </summary>
    public event Action<bool>? EventOnRewardedVideoAvailabilityChanged { add { } remove { } }

    public event Action? EventOnRewardedVideoAdShowFailed { add { } remove { } }

    public event Action? EventOnRewardedVideoAdStartedEvent { add { } remove { } }

    public event Action? EventOnRewardedVideoAdRewardedEvent;

    public event Action? EventOnRewardedVideoAdClickedEvent;

    public event Action? EventOnInterstitialAdClickedEvent;

    public event Action? EventOnInterstitialAdClosedEvent;

    public event Action? EventOnBannerAdClickedEvent;

    public event Action? EventOnInterstitialAdShowFailedEvent { add { } remove { } }

    public bool IsSkipRewardedVideo { get; set; }

    public bool IsRewardedVideoAvailable => true;

    public bool IsSkipInterstitial { get; set; }

    public bool IsInterstitialAvailable => true;

    public void RaiseRewarded() => EventOnRewardedVideoAdRewardedEvent?.Invoke();

    public void RaiseInterstitialClosed() => EventOnInterstitialAdClosedEvent?.Invoke();

    /// <summary>
    /// Raises rewarded, interstitial and banner clicks once each, so a listener that counts all
    /// three sees 3.
    /// </summary>
    public void RaiseClicks()
    {
        EventOnRewardedVideoAdClickedEvent?.Invoke();
        EventOnInterstitialAdClickedEvent?.Invoke();
        EventOnBannerAdClickedEvent?.Invoke();
    }

    /// <summary>
    /// None of the callbacks is invoked, so code that waits for a closed or error callback keeps
    /// waiting.
    /// </summary>
    public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement)
    {
    }

    /// <summary>
    /// Returns false even though IsInterstitialAvailable is true, so callers see a show that did
    /// not start.
    /// </summary>
    public bool ShowInterstitial(string? placement) => false;

    public void DisplayBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void ClearInterstitialTimer()
    {
    }

    public void OnShareAdsDataValueSet(AnalyticsStatus status)
    {
    }
}

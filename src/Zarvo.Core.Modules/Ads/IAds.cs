using Zarvo.Analytics;

namespace Zarvo.Ads;

/// <summary>
/// The ads service the game flow, the result screen and the debug tools call: interstitials, rewarded videos
/// and the banner. Every event is a multicast list; a subscriber that wants one notification unsubscribes in
/// its own handler. Callbacks handed to <see cref="TryShowRewardedVideo"/> are one-shot and may be absent.
/// </summary>
public interface IAds : IAdEventSource
{
    event Action<bool>? EventOnRewardedVideoAvailabilityChanged;

    event Action? EventOnRewardedVideoAdShowFailed;

    event Action? EventOnRewardedVideoAdStartedEvent;

    /// <summary>
    /// An interstitial that <see cref="ShowInterstitial"/> started could not be shown; no closed event follows.
    /// Whoever waits for the close after a true return listens to this too, so the flow never hangs on an ad.
    /// </summary>
    event Action? EventOnInterstitialAdShowFailedEvent;

    bool IsSkipRewardedVideo { get; set; }

    bool IsRewardedVideoAvailable { get; }

    bool IsSkipInterstitial { get; set; }

    bool IsInterstitialAvailable { get; }

    /// <summary>
    /// Shows a rewarded video. <paramref name="onFinishedSuccess"/> runs once the video was both rewarded and
    /// closed; <paramref name="onError"/> gets an error code ("-1" when none could be shown).
    /// </summary>
    void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement);

    /// <summary>True when an interstitial is being shown: the closed (or show-failed) event follows.</summary>
    bool ShowInterstitial(string? placement);

    void DisplayBanner();

    void HideBanner();

    /// <summary>Restarts the full interstitial cooldown (no interstitial until it has run out).</summary>
    void ClearInterstitialTimer();

    void OnShareAdsDataValueSet(AnalyticsStatus status);
}

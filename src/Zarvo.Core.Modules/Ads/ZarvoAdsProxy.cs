using Zarvo.Analytics;
using Zarvo.Core.Localization;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Ads;

/// <summary>
/// Wraps whatever <see cref="IAds"/> is bound. Rewarded videos are guarded: refused while one started here is
/// still running, when none is available (the player sees "Error, try again"), or within half a second of the
/// last one ending. Everything else passes straight through.
/// </summary>
public sealed class ZarvoAdsProxy : IAds, IDisposable
{
    public const string ErrorTryAgainTerm = "error_try_again_notification";
    public const string ErrorTryAgainFallback = "Error, try again";
    public const float NotificationLifeTime = 2f;

    /// <summary>Seconds after a video ended during which a new request is refused.</summary>
    public const double RepeatGuardSeconds = 0.5;

    private readonly AdsClock m_clock;
    private readonly ILog m_log;
    private IDisposable? m_showingLimit;
    private int m_request;

    public ZarvoAdsProxy(IAds ads, IAnalytics analytics, AdsClock clock, ILog log)
    {
        Ads = ads ?? throw new ArgumentNullException(nameof(ads));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        Ads.EventOnRewardedVideoAdShowFailed += OnWrappedShowFailed;
    }

    // Every event forwards its subscriber to the wrapped service, which raises it to them directly.
    public event Action<bool>? EventOnRewardedVideoAvailabilityChanged { add => Ads.EventOnRewardedVideoAvailabilityChanged += value; remove => Ads.EventOnRewardedVideoAvailabilityChanged -= value; }
    public event Action? EventOnRewardedVideoAdShowFailed { add => Ads.EventOnRewardedVideoAdShowFailed += value; remove => Ads.EventOnRewardedVideoAdShowFailed -= value; }
    public event Action? EventOnRewardedVideoAdStartedEvent { add => Ads.EventOnRewardedVideoAdStartedEvent += value; remove => Ads.EventOnRewardedVideoAdStartedEvent -= value; }
    public event Action? EventOnRewardedVideoAdRewardedEvent { add => Ads.EventOnRewardedVideoAdRewardedEvent += value; remove => Ads.EventOnRewardedVideoAdRewardedEvent -= value; }
    public event Action? EventOnRewardedVideoAdClickedEvent { add => Ads.EventOnRewardedVideoAdClickedEvent += value; remove => Ads.EventOnRewardedVideoAdClickedEvent -= value; }
    public event Action? EventOnInterstitialAdClickedEvent { add => Ads.EventOnInterstitialAdClickedEvent += value; remove => Ads.EventOnInterstitialAdClickedEvent -= value; }
    public event Action? EventOnInterstitialAdClosedEvent { add => Ads.EventOnInterstitialAdClosedEvent += value; remove => Ads.EventOnInterstitialAdClosedEvent -= value; }
    public event Action? EventOnBannerAdClickedEvent { add => Ads.EventOnBannerAdClickedEvent += value; remove => Ads.EventOnBannerAdClickedEvent -= value; }
    public event Action? EventOnInterstitialAdShowFailedEvent { add => Ads.EventOnInterstitialAdShowFailedEvent += value; remove => Ads.EventOnInterstitialAdShowFailedEvent -= value; }

    /// <summary>The wrapped service.</summary>
    public IAds Ads { get; }

    public IAnalytics Analytics { get; }

    /// <summary>Shows the "Error, try again" popup; without one the message goes to the log.</summary>
    [InjectOptional]
    public IAdsNotifier? Notifier { get; set; }

    /// <summary>Translates the notification; without one, or without the term, the English text shows.</summary>
    [InjectOptional]
    public ILocalization? Localization { get; set; }

    /// <summary>A rewarded video started through the proxy has not ended yet.</summary>
    public bool IsUnderShowing { get; private set; }

    /// <summary>Real seconds since start at which the last rewarded video ended; -1 before the first.</summary>
    public double LastShowingTime { get; private set; } = -1;

    /// <summary>
    /// Real seconds after which a video whose end was never reported stops holding the guard, so one lost
    /// notification does not refuse every later video.
    /// </summary>
    public double ShowingTimeLimit { get; set; } = 120;

    public bool IsSkipRewardedVideo
    {
        get => Ads.IsSkipRewardedVideo;
        set => Ads.IsSkipRewardedVideo = value;
    }

    public bool IsRewardedVideoAvailable => Ads.IsRewardedVideoAvailable;

    public bool IsSkipInterstitial
    {
        get => Ads.IsSkipInterstitial;
        set => Ads.IsSkipInterstitial = value;
    }

    public bool IsInterstitialAvailable => Ads.IsInterstitialAvailable;

    public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement)
    {
        switch (GetCantShow())
        {
            case CantShowReason.NotAvailable:
                AbstractAdManager.OnAdFailedEvent(Analytics, AdsEvents.RewardedFail, AdsEvents.RewardedVideoNotReady, placement);
                ShowTryAgain();
                AdsCallbacks.Invoke(onError, AdsEvents.NotShownErrorCode, m_log, "The rewarded video's error callback");
                return;
            case CantShowReason.UnderShowing:
            case CantShowReason.Timer:
                AdsCallbacks.Invoke(onError, AdsEvents.NotShownErrorCode, m_log, "The rewarded video's error callback");
                return;
        }

        var request = ++m_request;
        IsUnderShowing = true;
        m_showingLimit?.Dispose();
        m_showingLimit = m_clock.After(ShowingTimeLimit, () => OnShowingTimeLimit(request));
        Ads.TryShowRewardedVideo(
            () =>
            {
                Release(request);
                onClosed?.Invoke();
            },
            onFinished,
            () =>
            {
                Release(request);
                onFinishedSuccess?.Invoke();
            },
            code =>
            {
                Release(request);
                onError?.Invoke(code);
            },
            placement);
    }

    public bool ShowInterstitial(string? placement) => Ads.ShowInterstitial(placement);

    public void DisplayBanner() => Ads.DisplayBanner();

    public void HideBanner() => Ads.HideBanner();

    public void ClearInterstitialTimer() => Ads.ClearInterstitialTimer();

    public void OnShareAdsDataValueSet(AnalyticsStatus status) => Ads.OnShareAdsDataValueSet(status);

    public void Dispose()
    {
        Ads.EventOnRewardedVideoAdShowFailed -= OnWrappedShowFailed;
        m_showingLimit?.Dispose();
        m_showingLimit = null;
    }

    private CantShowReason GetCantShow()
    {
        if (IsUnderShowing)
        {
            return CantShowReason.UnderShowing;
        }

        if (!Ads.IsRewardedVideoAvailable)
        {
            return CantShowReason.NotAvailable;
        }

        return m_clock.SecondsSinceStart <= LastShowingTime + RepeatGuardSeconds ? CantShowReason.Timer : CantShowReason.None;
    }

    private void ShowTryAgain()
    {
        // The service answers a term it lacks with the term itself.
        var message = Localization?.Get(ErrorTryAgainTerm);
        if (string.IsNullOrEmpty(message) || message == ErrorTryAgainTerm)
        {
            message = ErrorTryAgainFallback;
        }

        if (Notifier == null)
        {
            m_log.Warning($"Ads: no notification popup to show \"{message}\".");
            return;
        }

        try
        {
            Notifier.ShowNotification(message, NotificationLifeTime);
        }
        catch (Exception e)
        {
            m_log.Error($"Ads: the \"{message}\" notification could not be shown: {e}");
        }
    }

    // Only the request that is showing may end it: a late callback of an earlier one leaves the guard alone.
    private void Release(int request)
    {
        if (request != m_request)
        {
            return;
        }

        LastShowingTime = m_clock.SecondsSinceStart;
        IsUnderShowing = false;
        m_showingLimit?.Dispose();
        m_showingLimit = null;
    }

    private void OnWrappedShowFailed()
    {
        if (IsUnderShowing)
        {
            Release(m_request);
        }
    }

    private void OnShowingTimeLimit(int request)
    {
        if (request != m_request || !IsUnderShowing)
        {
            return;
        }

        m_log.Warning($"Ads: the rewarded video started {ShowingTimeLimit} s ago never reported its end; rewarded videos are allowed again.");
        IsUnderShowing = false;
        LastShowingTime = m_clock.SecondsSinceStart;
        m_showingLimit = null;
    }
}

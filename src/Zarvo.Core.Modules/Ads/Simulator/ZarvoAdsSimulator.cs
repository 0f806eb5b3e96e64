using Zarvo.Analytics;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Ads.Simulator;

/// <summary>
/// The ads service without a network: interstitials and banners are always there and instant, a rewarded video
/// is a short real-time delay ending in the configured outcome. Sends no analytics. Where a window is open its
/// cards show the player where each ad would be.
/// </summary>
public sealed class ZarvoAdsSimulator : IAds, IDisposable
{
    private readonly ZarvoAdsSimulationConfig m_simulationConfig;
    private readonly AdsClock m_clock;
    private readonly ILog m_log;
    private bool m_isRewardShowing;
    private IDisposable? m_rewardTimer;
    private SimulatedRewardedVideo? m_video;
    private IDisposable? m_interstitialCooldown;

    public ZarvoAdsSimulator(ZarvoAdsSimulationConfig simulationConfig, AdsClock clock, ILog log)
    {
        m_simulationConfig = simulationConfig ?? throw new ArgumentNullException(nameof(simulationConfig));
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public event Action<bool>? EventOnRewardedVideoAvailabilityChanged;

    public event Action? EventOnRewardedVideoAdShowFailed;

    public event Action? EventOnRewardedVideoAdStartedEvent;

    public event Action? EventOnRewardedVideoAdRewardedEvent;

    // A simulated ad is never clicked and a simulated interstitial never fails; kept for the contract.
    public event Action? EventOnRewardedVideoAdClickedEvent
    {
        add { }
        remove { }
    }

    public event Action? EventOnInterstitialAdClickedEvent
    {
        add { }
        remove { }
    }

    public event Action? EventOnInterstitialAdClosedEvent;

    public event Action? EventOnBannerAdClickedEvent
    {
        add { }
        remove { }
    }

    public event Action? EventOnInterstitialAdShowFailedEvent
    {
        add { }
        remove { }
    }

    /// <summary>The window's ad cards; headless runs have none.</summary>
    [InjectOptional]
    public ISimulatedAdScreen? Screen { get; set; }

    public ZarvoAdsSimulationConfig Config => m_simulationConfig;

    /// <summary>Stored only: the simulator does not consult it.</summary>
    public bool IsSkipRewardedVideo { get; set; }

    /// <summary>Stored only: the simulator does not consult it.</summary>
    public bool IsSkipInterstitial { get; set; }

    /// <summary>
    /// The None outcome still reads as available here; its requests are refused later, in
    /// TryShowRewardedVideo.
    /// </summary>
    public bool IsRewardedVideoAvailable => m_simulationConfig.RewardCase != AdsRewardCase.NoInternet;

    public bool IsInterstitialAvailable => true;

    /// <summary>A rewarded video ended within <see cref="ZarvoAdsSimulationConfig.InterstitialTimeout"/>: no interstitial shows.</summary>
    public bool IsInterstitialCooldown => m_interstitialCooldown != null;

    /// <summary>A simulated rewarded video is running.</summary>
    public bool IsRewardShowing => m_isRewardShowing;

    public Action? RewardWatchedCallback { get; private set; }

    public Action? RewardClosedCallback { get; private set; }

    public Action? NoInternetCallback { get; private set; }

    public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement)
    {
        // Read once and captured by the timer, so changing the setting during a video does not
        // alter how that video ends.
        var rewardCase = m_simulationConfig.RewardCase;
        if (m_isRewardShowing || rewardCase == AdsRewardCase.None)
        {
            AdsCallbacks.Invoke(onError, AdsEvents.NotShownErrorCode, m_log, "The rewarded video's error callback");
            return;
        }

        // Stored only after the refusal check, so a refused request cannot replace the callbacks
        // of the video still running.
        RewardWatchedCallback = onFinishedSuccess;
        RewardClosedCallback = onClosed;
        NoInternetCallback = onError == null ? null : () => onError(AdsEvents.NotShownErrorCode);
        var picked = PickCallback(rewardCase);
        var available = rewardCase != AdsRewardCase.NoInternet;
        // Raised for each accepted request, even when availability is the same as last time.
        AdsCallbacks.Invoke(EventOnRewardedVideoAvailabilityChanged, available, m_log, $"A handler of {nameof(EventOnRewardedVideoAvailabilityChanged)}");
        if (!available)
        {
            Raise(EventOnRewardedVideoAdShowFailed, nameof(EventOnRewardedVideoAdShowFailed));
            AdsCallbacks.Invoke(picked, m_log, "The rewarded video's error callback");
            return;
        }

        Raise(EventOnRewardedVideoAdStartedEvent, nameof(EventOnRewardedVideoAdStartedEvent));
        m_isRewardShowing = true;
        var delay = (double)m_simulationConfig.DelayToEndAds;
        // NaN, infinity and negative lengths become 0: a setting of -2 gives a video of length 0,
        // whose Progress reads 1 from the start.
        if (!double.IsFinite(delay) || delay < 0)
        {
            m_log.Warning($"Ads simulator: the video length {delay} is not a number of seconds; using 0.");
            delay = 0;
        }

        // Closing the card always ends as CloseReward, whatever was configured: with a 0.3 s
        // RewardWatched video closed at 0.1 s, onClosed runs and onFinishedSuccess does not.
        var video = new SimulatedRewardedVideo(placement ?? string.Empty, delay, m_clock, v => EndVideo(v, AdsRewardCase.CloseReward));
        m_video = video;
        m_rewardTimer = m_clock.After(delay, () => EndVideo(video, rewardCase));
        // The timer is already set, so a missing or throwing card does not keep the video from
        // ending.
        ShowCard(() => Screen?.ShowRewardedVideo(video));
    }

    public bool ShowInterstitial(string? placement)
    {
        // A player who has just watched a video is not shown another ad at once.
        if (m_interstitialCooldown != null)
        {
            m_log.Info("Interstitial Cooldown");
            return false;
        }

        ShowCard(() => Screen?.ShowInterstitial(placement ?? string.Empty));

        // The simulated interstitial closes at once, so a level end that waits for it goes straight on.
        Raise(EventOnInterstitialAdClosedEvent, nameof(EventOnInterstitialAdClosedEvent));
        return true;
    }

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

    public void Dispose()
    {
        m_rewardTimer?.Dispose();
        m_rewardTimer = null;
        m_interstitialCooldown?.Dispose();
        m_interstitialCooldown = null;
    }

    /// <summary>
    /// Reads the stored callbacks, so it must run before EndVideo clears them.
    /// </summary>
    private Action? PickCallback(AdsRewardCase rewardCase) => rewardCase switch
    {
        AdsRewardCase.RewardWatched => RewardWatchedCallback,
        AdsRewardCase.CloseReward => RewardClosedCallback,
        AdsRewardCase.NoInternet => NoInternetCallback,
        _ => null,
    };

    private void EndVideo(SimulatedRewardedVideo video, AdsRewardCase outcome)
    {
        if (!ReferenceEquals(video, m_video) || !video.IsRunning)
        {
            return;
        }

        m_rewardTimer?.Dispose();
        m_rewardTimer = null;
        video.IsRunning = false;
        m_video = null;
        var picked = PickCallback(outcome);
        RewardWatchedCallback = null;
        RewardClosedCallback = null;
        NoInternetCallback = null;
        StartInterstitialCooldown();
        Raise(EventOnRewardedVideoAdRewardedEvent, nameof(EventOnRewardedVideoAdRewardedEvent));
        AdsCallbacks.Invoke(picked, m_log, "The rewarded video's callback");
        m_isRewardShowing = false;
    }

    /// <summary>Started before the video's callback runs: a level it restarts asks for its interstitial within the cooldown.</summary>
    private void StartInterstitialCooldown()
    {
        m_interstitialCooldown?.Dispose();
        m_interstitialCooldown = null;
        var seconds = (double)m_simulationConfig.InterstitialTimeout;
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            m_log.Warning($"Ads simulator: the interstitial cooldown {seconds} is not a number of seconds; using none.");
            return;
        }

        if (seconds == 0)
        {
            return;
        }

        IDisposable? timer = null;
        timer = m_clock.After(seconds, () =>
        {
            if (ReferenceEquals(m_interstitialCooldown, timer))
            {
                m_interstitialCooldown = null;
            }
        });
        m_interstitialCooldown = timer;
    }

    private void ShowCard(Action show)
    {
        try
        {
            show();
        }
        catch (Exception e)
        {
            m_log.Error($"Ads simulator: the ad card could not be shown: {e}");
        }
    }

    private void Raise(Action? handlers, string name) => AdsCallbacks.Invoke(handlers, m_log, $"A handler of {name}");
}

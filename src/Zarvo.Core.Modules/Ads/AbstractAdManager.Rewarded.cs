/*
 * Runs a rewarded video from request to payout. TryShowRewardedVideo stores the caller's
 * callbacks, and the network's close and reward reports may then arrive in either order. Each
 * report runs its own callback, and whichever comes second calls CompleteRewardedVideo, which
 * alone pays the success callback of a video that was really shown. The in-progress, closed and
 * rewarded flags keep repeated reports from paying twice. The placement field is shared with the
 * interstitial path.
 */
namespace Zarvo.Ads;

public abstract partial class AbstractAdManager
{
    private bool m_rewardedVideoAdClosed;
    private bool m_rewardedVideoAdRewarded;

    // From a request until the reward is paid or the show failed: a report outside it is a late duplicate.
    private bool m_rewardedVideoInProgress;
    private Action? m_onRewardedVideoAdClosedCommonAction;
    private Action? m_onRewardedVideoAdFinishedCommonAction;
    private Action? m_onRewardedVideoAdFinishedSuccessAction;
    private Action<string>? m_onRewardedVideoAdErrorAction;

    public virtual void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement)
    {
        if (IsSkipRewardedVideo)
        {
            m_log.Warning("WARNING: Rewarded ad skipped." + DebugPanelNote);
            // A skipped video counts as watched, with success paid first. In a shown video success
            // comes last, after both the closed and finished callbacks.
            AdsCallbacks.Invoke(onFinishedSuccess, m_log, "The rewarded video's success callback");
            AdsCallbacks.Invoke(onFinished, m_log, "The rewarded video's finished callback");
            AdsCallbacks.Invoke(onClosed, m_log, "The rewarded video's closed callback");
            return;
        }

        // Returns before any field is written, so a refused request leaves the callbacks and flags
        // of a video already in progress untouched.
        if (!IsRewardedVideoReady())
        {
            AdsCallbacks.Invoke(onError, AdsEvents.NotShownErrorCode, m_log, "The rewarded video's error callback");
            OnAdFailedEvent(m_analytics, AdsEvents.RewardedFail, AdsEvents.RewardedVideoNotReady, placement);
            return;
        }

        m_placement = placement ?? string.Empty;
        m_onRewardedVideoAdClosedCommonAction = onClosed;
        m_onRewardedVideoAdFinishedCommonAction = onFinished;
        m_onRewardedVideoAdFinishedSuccessAction = onFinishedSuccess;
        m_onRewardedVideoAdErrorAction = onError;

        // A report left over from the previous video must not count for this one.
        m_rewardedVideoAdClosed = false;
        m_rewardedVideoAdRewarded = false;
        m_rewardedVideoInProgress = true;
        SendPlacementEvent(AdsEvents.RewardedStart, m_placement);
        ShowRewardedVideo();
    }

    protected void RewardedVideoAvailabilityChangedEvent(bool available) =>
        AdsCallbacks.Invoke(EventOnRewardedVideoAvailabilityChanged, available, m_log, $"A handler of {nameof(EventOnRewardedVideoAvailabilityChanged)}");

    protected void RewardedVideoAdOpenedEvent()
    {
        Raise(EventOnRewardedVideoAdStartedEvent, nameof(EventOnRewardedVideoAdStartedEvent));
        // Pairing of close and reward starts afresh at opening; the in-progress flag is left
        // alone, so reports for this video are still accepted.
        m_rewardedVideoAdClosed = false;
        m_rewardedVideoAdRewarded = false;
    }

    protected void RewardedVideoAdClickedEvent() => Raise(EventOnRewardedVideoAdClickedEvent, nameof(EventOnRewardedVideoAdClickedEvent));

    protected void RewardedVideoAdClosedEvent()
    {
        if (!m_rewardedVideoInProgress || m_rewardedVideoAdClosed)
        {
            m_log.Info("A rewarded video close was reported again; ignored.");
            return;
        }

        m_rewardedVideoAdClosed = true;
        StartInterstitialCooldown();
        // Taken out of the field before it runs. A callback that requests another video stores a
        // new one there, which clearing afterwards would erase.
        var onClosed = m_onRewardedVideoAdClosedCommonAction;
        m_onRewardedVideoAdClosedCommonAction = null;
        AdsCallbacks.Invoke(onClosed, m_log, "The rewarded video's closed callback");
        // No reward yet means a cancel is recorded, but the video stays in progress: a reward
        // reported later still runs the finished callback and completes the payout.
        if (!m_rewardedVideoAdRewarded)
        {
            SendPlacementEvent(AdsEvents.RewardedCancel, m_placement);
            return;
        }

        CompleteRewardedVideo();
    }

    protected void RewardedVideoAdRewardedEvent()
    {
        if (!m_rewardedVideoInProgress || m_rewardedVideoAdRewarded)
        {
            m_log.Info("A rewarded video reward was reported again; ignored.");
            return;
        }

        m_rewardedVideoAdRewarded = true;
        var onFinished = m_onRewardedVideoAdFinishedCommonAction;
        m_onRewardedVideoAdFinishedCommonAction = null;
        AdsCallbacks.Invoke(onFinished, m_log, "The rewarded video's finished callback");
        // Reward came first: the closed flag is still down, so the payout waits for
        // RewardedVideoAdClosedEvent.
        if (!m_rewardedVideoAdClosed)
        {
            return;
        }

        CompleteRewardedVideo();
    }

    protected void RewardedVideoAdShowFailedEvent(string errorCode)
    {
        // Ends the video, so later close or reward reports for it are ignored. Only the error
        // callback runs; the other three stay stored until the next accepted request overwrites
        // them.
        m_rewardedVideoInProgress = false;
        OnAdFailedEvent(m_analytics, AdsEvents.RewardedFail, errorCode, m_placement);
        var onError = m_onRewardedVideoAdErrorAction;
        m_onRewardedVideoAdErrorAction = null;
        AdsCallbacks.Invoke(onError, errorCode, m_log, "The rewarded video's error callback");
        Raise(EventOnRewardedVideoAdShowFailed, nameof(EventOnRewardedVideoAdShowFailed));
    }

    private void CompleteRewardedVideo()
    {
        // Cleared first: a duplicate report from inside a callback finds nothing to pay.
        m_rewardedVideoInProgress = false;
        m_rewardedVideoAdClosed = false;
        m_rewardedVideoAdRewarded = false;
        SendPlacementEvent(AdsEvents.RewardedShow, m_placement);
        var onSuccess = m_onRewardedVideoAdFinishedSuccessAction;
        m_onRewardedVideoAdFinishedSuccessAction = null;
        AdsCallbacks.Invoke(onSuccess, m_log, "The rewarded video's success callback");
        Raise(EventOnRewardedVideoAdRewardedEvent, nameof(EventOnRewardedVideoAdRewardedEvent));
    }
}

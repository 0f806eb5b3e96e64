/*
 * Implements the ads interface for tests: asking for a rewarded video only stores its callbacks,
 * and the test decides later how that video ends. Each ending goes through Take, which empties the
 * single open slot before a callback runs, so one request gets one answer. Requests and answers
 * are added to a list the caller supplies, so their order can be checked against whatever else
 * writes to that list. Interstitials have no open state and finish inside the call.
 */
using Zarvo.Ads;
using Zarvo.Analytics;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// Rewarded videos that stay open until the test ends them: <see cref="Reward"/>, <see cref="Close"/> or
/// <see cref="Fail"/> answer the video asked for last, through the callbacks it was given.
/// </summary>
public sealed class ScriptedRewardedAds : IAds
{
    private readonly List<string> m_journal;
    /// <summary>
    /// Null means that no video is open; a request whose callbacks are all null still fills the
    /// slot and counts as open.
    /// </summary>
    private (Action? Closed, Action? Finished, Action? Success, Action<string>? Error)? m_open;

    public ScriptedRewardedAds(List<string> journal)
    {
        m_journal = journal;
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

    public bool IsSkipRewardedVideo { get; set; }

    public bool IsRewardedVideoAvailable => true;

    public bool IsSkipInterstitial { get; set; }

    public bool IsInterstitialAvailable => true;

    public int Requests { get; private set; }

    public bool VideoOpen => m_open != null;

    public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement)
    {
        Requests++;
        m_journal.Add($"rv:{placement}");
        // Stored before the started event is raised, so a handler of that event can already answer
        // the video.
        m_open = (onClosed, onFinished, onFinishedSuccess, onError);
        EventOnRewardedVideoAdStartedEvent?.Invoke();
    }

    public void Reward()
    {
        var open = Take();
        m_journal.Add("rv:rewarded");
        // The closed callback is not part of a reward, and calling Close afterwards throws unless
        // another video was asked for meanwhile.
        open.Finished?.Invoke();
        open.Success?.Invoke();
        EventOnRewardedVideoAdRewardedEvent?.Invoke();
    }

    public void Close()
    {
        var open = Take();
        m_journal.Add("rv:closed");
        open.Closed?.Invoke();
    }

    public void Fail()
    {
        var open = Take();
        m_journal.Add("rv:failed");
        open.Error?.Invoke("-1");
        EventOnRewardedVideoAdShowFailed?.Invoke();
    }

    public bool ShowInterstitial(string? placement)
    {
        m_journal.Add($"interstitial:{placement}");
        EventOnInterstitialAdClosedEvent?.Invoke();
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

    /// <summary>
    /// Raises the five events that no other method here raises.
    /// </summary>
    public void Silence()
    {
        EventOnRewardedVideoAvailabilityChanged?.Invoke(true);
        EventOnRewardedVideoAdClickedEvent?.Invoke();
        EventOnInterstitialAdClickedEvent?.Invoke();
        EventOnBannerAdClickedEvent?.Invoke();
        EventOnInterstitialAdShowFailedEvent?.Invoke();
    }

    private (Action? Closed, Action? Finished, Action? Success, Action<string>? Error) Take()
    {
        var open = m_open ?? throw new InvalidOperationException("No rewarded video is open.");
        // Cleared before the caller runs any callback, so a callback may ask for the next video
        // without losing it.
        m_open = null;
        return open;
    }
}

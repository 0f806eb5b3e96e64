/*
 * Decides whether an interstitial may show, and keeps the next one loading. ShowInterstitial
 * passes the skip flag, the cooldown and the readiness check in that order; the protected methods
 * take the network's reports. A close starts the cooldown and the next load, while a failed load
 * is retried on a timer up to a configured limit. The cooldown is also started when a rewarded
 * video closes.
 */
namespace Zarvo.Ads;

public abstract partial class AbstractAdManager
{
    private int m_interstitialReloadAttempts;
    private bool m_isInterstitialCooldown;
    private IDisposable? m_interCooldown;
    private IDisposable? m_interReload;

    /// <summary>An interstitial may not be shown now.</summary>
    public bool IsInterstitialCooldown => m_isInterstitialCooldown;

    /// <summary>Timed load retries since the last ready interstitial.</summary>
    public int InterstitialReloadAttempts => m_interstitialReloadAttempts;

    public virtual bool ShowInterstitial(string? placement)
    {
        if (IsSkipInterstitial)
        {
            m_log.Warning("WARNING: Interstitial skipped." + DebugPanelNote);
            return false;
        }

        if (m_isInterstitialCooldown)
        {
            m_log.Info("Interstitial Cooldown");
            return false;
        }

        var ready = IsInterstitialReady();
        if (HasAds && ready)
        {
            m_placement = placement ?? string.Empty;
            SendPlacementEvent(AdsEvents.InterstitialStart, m_placement);
            ShowInterstitial();
            return true;
        }

        if (ready)
        {
            // Ready but the player has "no_ads": not an error.
            return false;
        }

        m_log.Warning("!IsInterstitialReady()");
        OnAdFailedEvent(m_analytics, AdsEvents.InterstitialFail, AdsEvents.InterstitialNotReady, placement);
        return false;
    }

    public virtual void ClearInterstitialTimer() => StartInterstitialCooldown();

    protected void InterstitialAdLoadFailedEvent()
    {
        // The count rises when a retry fires, not when a failure is reported. With a limit of 100,
        // the failure after the hundredth retry schedules nothing more; a ready report sets the
        // count back to 0.
        if (m_interstitialReloadAttempts >= m_adsConfig.IntersitialReloadMaxAttempts)
        {
            m_log.Warning("Max interstitial reload attempts reached");
            return;
        }

        m_interReload?.Dispose();
        m_interReload = m_clock.After(SafeSeconds(m_adsConfig.InterstitialReloadTimeoutSec, "the interstitial reload time-out"), () =>
        {
            // Cleared before loading: if the load failed at once and scheduled another retry,
            // clearing afterwards would lose the new timer's handle.
            m_interReload = null;
            m_interstitialReloadAttempts++;
            LoadInterstitial();
        });
    }

    protected void InterstitialAdReadyEvent() => m_interstitialReloadAttempts = 0;

    protected void InterstitialAdShowFailedEvent(string errorCode)
    {
        OnAdFailedEvent(m_analytics, AdsEvents.InterstitialFail, errorCode, m_placement);
        Raise(EventOnInterstitialAdShowFailedEvent, nameof(EventOnInterstitialAdShowFailedEvent));
        LoadInterstitial();
    }

    protected void InterstitialAdClosedEvent()
    {
        // Started before the handlers run, so a handler that asks for another interstitial is
        // already refused.
        StartInterstitialCooldown();
        SendPlacementEvent(AdsEvents.InterstitialShow, m_placement);
        Raise(EventOnInterstitialAdClosedEvent, nameof(EventOnInterstitialAdClosedEvent));
        LoadInterstitial();
    }

    protected void InterstitialAdClickedEvent() => Raise(EventOnInterstitialAdClickedEvent, nameof(EventOnInterstitialAdClickedEvent));

    private void StartInterstitialCooldown()
    {
        m_isInterstitialCooldown = true;
        // A restart replaces the running timer. With 30 seconds, a restart at second 10 ends the
        // cooldown at 40, not 30.
        m_interCooldown?.Dispose();
        m_interCooldown = m_clock.After(SafeSeconds(m_adsConfig.InterstitialTimeout, "the interstitial cooldown"), () =>
        {
            m_interCooldown = null;
            m_isInterstitialCooldown = false;
        });
    }
}

/*
 * Shows a banner once the network has reported one loaded, and otherwise requests a load. The load
 * report only sets the flag that DisplayBanner reads; it does not itself show the banner.
 */
namespace Zarvo.Ads;

public abstract partial class AbstractAdManager
{
    private bool m_isBannerLoaded;

    /// <summary>The network reported a loaded banner.</summary>
    protected bool IsBannerLoaded
    {
        get => m_isBannerLoaded;
        set => m_isBannerLoaded = value;
    }

    public virtual void DisplayBanner()
    {
        if (HasAds && m_isBannerLoaded)
        {
            ShowBanner();
        }
        else
        {
            // Also with "no_ads" set: the banner is ready should the preference change.
            LoadBanner();
        }
    }

    protected void BannerAdLoadedEvent()
    {
        m_isBannerLoaded = true;
        m_analytics.CustomEvent(AdsEvents.BannerShow, new Dictionary<string, object?>(), Analytics.AnalyticsType.Default, true);
    }

    /// <summary>
    /// Leaves m_isBannerLoaded as it was, so a banner loaded earlier can still be shown.
    /// </summary>
    protected void BannerAdLoadFailedEvent(string errorCode) => OnAdFailedEvent(m_analytics, AdsEvents.BannerFail, errorCode, null);

    protected void BannerAdClickedEvent() => Raise(EventOnBannerAdClickedEvent, nameof(EventOnBannerAdClickedEvent));
}

namespace Zarvo.Analytics;

/// <summary>
/// The ad events the user-acquisition milestones count. Declared here and extended by the ads service, so
/// analytics listens to ads without depending on them (the ads layer reports its own events to analytics).
/// </summary>
public interface IAdEventSource
{
    /// <summary>A rewarded video was both rewarded and closed, raised after the caller's success callback.</summary>
    event Action? EventOnRewardedVideoAdRewardedEvent;

    event Action? EventOnRewardedVideoAdClickedEvent;

    event Action? EventOnInterstitialAdClickedEvent;

    event Action? EventOnInterstitialAdClosedEvent;

    event Action? EventOnBannerAdClickedEvent;
}

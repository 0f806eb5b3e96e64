namespace Zarvo.Ads.IronSource;

/// <summary>The ad units the client is started for, in the order they are started.</summary>
public enum IronSourceAdUnit
{
    RewardedVideo,
    Interstitial,
    Banner,
}

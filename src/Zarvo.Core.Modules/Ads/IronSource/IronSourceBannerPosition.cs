namespace Zarvo.Ads.IronSource;

/// <summary>Where the banner sits: only the bottom of the screen is used.</summary>
public enum IronSourceBannerPosition
{
    Bottom,
}

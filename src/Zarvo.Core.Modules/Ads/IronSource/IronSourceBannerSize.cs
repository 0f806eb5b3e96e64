namespace Zarvo.Ads.IronSource;

/// <summary>Banner sizes the game asks for: only the client's standard one.</summary>
public enum IronSourceBannerSize
{
    Banner,
}

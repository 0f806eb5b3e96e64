namespace Zarvo.Analytics;

/// <summary>Store ids of the application; used by the build process only.</summary>
public sealed class ZarvoAdsData
{
    public string AppstoreAppId { get; init; } = "";

    public string AdMobIosApplicationId { get; init; } = "";

    public string AdMobAndroidApplicationId { get; init; } = "";
}

using Zarvo.Core.UI.Debug;
using Zarvo.Platform.Preferences;

namespace Zarvo.Ads.Simulator;

/// <summary>
/// The simulator's debug options (development builds): how the next rewarded video ends, how long it runs,
/// the "no_ads" preference, and previews of both ad cards through the ads service callers see.
/// </summary>
public sealed class ZarvoAdsSimulatorDebug
{
    public const string Category = "Ads.Simulator";

    private readonly IAds m_ads;
    private readonly ZarvoAdsSimulationConfig m_config;
    private readonly IPreferences m_preferences;

    public ZarvoAdsSimulatorDebug(IAds ads, ZarvoAdsSimulationConfig config, IPreferences preferences)
    {
        m_ads = ads ?? throw new ArgumentNullException(nameof(ads));
        m_config = config ?? throw new ArgumentNullException(nameof(config));
        m_preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    /// <summary>How the next simulated rewarded video ends.</summary>
    public AdsRewardCase RewardCase
    {
        get => m_config.RewardCase;
        set => m_config.RewardCase = Enum.IsDefined(value) ? value : AdsRewardCase.None;
    }

    /// <summary>Whole seconds a simulated rewarded video runs (at least 0; the default 0.3 s reads 0).</summary>
    public int VideoSeconds
    {
        get => (int)m_config.DelayToEndAds;
        set => m_config.DelayToEndAds = Math.Max(0, value);
    }

    /// <summary>Interstitials and the banner are off while set.</summary>
    public bool NoAds
    {
        get => m_preferences.GetInt(AbstractAdManager.NoAdsKey, 0) != 0;
        set => m_preferences.SetInt(AbstractAdManager.NoAdsKey, value ? 1 : 0);
    }

    /// <summary>Lists these options on the debug options panel under <see cref="Category"/>.</summary>
    public void AddTo(DebugOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.AddInt(Category, "Rewarded outcome", () => (int)RewardCase, v => RewardCase = (AdsRewardCase)v, (int)AdsRewardCase.None, (int)AdsRewardCase.NoInternet);
        options.AddText(Category, "Outcome is", () => RewardCase.ToString());
        options.AddInt(Category, "Video seconds", () => VideoSeconds, v => VideoSeconds = v, 0, 30);
        options.AddBool(Category, AbstractAdManager.NoAdsKey, () => NoAds, v => NoAds = v);
        options.AddAction(Category, "Preview interstitial", PreviewInterstitial);
        options.AddAction(Category, "Preview rewarded video", PreviewRewardedVideo);
    }

    public void PreviewInterstitial() => m_ads.ShowInterstitial("debug_preview");

    public void PreviewRewardedVideo() => m_ads.TryShowRewardedVideo(null, null, null, null, "debug_preview");
}

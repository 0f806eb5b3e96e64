using Newtonsoft.Json;

namespace Zarvo.Ads.Simulator;

/// <summary>How the ads simulator plays a rewarded video; changes take effect at the next request.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ZarvoAdsSimulationConfig
{
    [JsonProperty("m_rewardCase")]
    private AdsRewardCase m_rewardCase = AdsRewardCase.RewardWatched;

    [JsonProperty("m_delayToEndAds")]
    private float m_delayToEndAds = 0.3f;

    [JsonProperty("m_interstitialTimeout")]
    private float m_interstitialTimeout = 30f;

    public AdsRewardCase RewardCase
    {
        get => m_rewardCase;
        set => m_rewardCase = value;
    }

    /// <summary>Real seconds a simulated rewarded video runs.</summary>
    public float DelayToEndAds
    {
        get => m_delayToEndAds;
        set => m_delayToEndAds = value;
    }

    /// <summary>
    /// Real seconds after a rewarded video ends in which no interstitial shows, as the ad manager's cooldown after
    /// a rewarded close (the same default); 0 turns it off.
    /// </summary>
    public float InterstitialTimeout
    {
        get => m_interstitialTimeout;
        set => m_interstitialTimeout = value;
    }
}

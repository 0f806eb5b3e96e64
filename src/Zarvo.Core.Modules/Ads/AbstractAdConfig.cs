using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;

namespace Zarvo.Ads;

/// <summary>
/// The ad rules' tunables, shared by every network's configuration. A fresh asset has the defaults; the cooldown
/// can be tuned remotely under "interstitial_timeout".
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class AbstractAdConfig : RemoteConfig
{
    public const string InterstitialTimeoutKey = "interstitial_timeout";

    [JsonProperty("m_interstitialTimeout")]
    [RemoteFloatField(InterstitialTimeoutKey)]
    private float m_interstitialTimeout = 30f;

    [JsonProperty("m_interstitialReloadTimeoutSec")]
    private int m_interstitialReloadTimeoutSec = 5;

    [JsonProperty("m_interstitialReloadMaxAttempts")]
    private int m_interstitialReloadMaxAttempts = 100;

    /// <summary>Seconds after an ad closed (or the cooldown was restarted) before an interstitial may show.</summary>
    public float InterstitialTimeout
    {
        get => m_interstitialTimeout;
        protected set => m_interstitialTimeout = value;
    }

    /// <summary>Seconds before a failed interstitial load is retried.</summary>
    public int InterstitialReloadTimeoutSec
    {
        get => m_interstitialReloadTimeoutSec;
        protected set => m_interstitialReloadTimeoutSec = value;
    }

    /// <summary>Timed retries allowed until an interstitial becomes ready.</summary>
    public int IntersitialReloadMaxAttempts
    {
        get => m_interstitialReloadMaxAttempts;
        protected set => m_interstitialReloadMaxAttempts = value;
    }
}

using Newtonsoft.Json;

namespace Zarvo.Ads.IronSource;

/// <summary>The ad rules' tunables plus the IronSource application key per platform.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class IronSourceAdConfig : AbstractAdConfig
{
    [JsonProperty("m_key")]
    private CrossPlatformKey m_key;

    public CrossPlatformKey AdKey => m_key;

    public void SetKey(string androidKey, string iOSKey) => m_key = new CrossPlatformKey(androidKey, iOSKey);
}

using Newtonsoft.Json;

namespace Zarvo.Ads;

/// <summary>The ad-network identifiers an iOS application declares; kept with the build, read by nothing at run time.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SkAdNetworkIdentifiers
{
    [JsonProperty("m_skAdNetworkIdentifiers")]
    private readonly List<string> m_skAdNetworkIdentifiers = new();

    public IReadOnlyList<string> Identifiers => m_skAdNetworkIdentifiers;
}

using Newtonsoft.Json;

namespace Zarvo.Ads;

/// <summary>An authored key per platform: the Android key on Android, the iOS key everywhere else.</summary>
[JsonObject(MemberSerialization.OptIn)]
public readonly struct CrossPlatformKey
{
    [JsonProperty("m_androidKey")]
    private readonly string m_androidKey;

    [JsonProperty("m_iosKey")]
    private readonly string m_iosKey;

    [JsonConstructor]
    public CrossPlatformKey(string? androidKey, string? iosKey)
    {
        m_androidKey = androidKey ?? string.Empty;
        m_iosKey = iosKey ?? string.Empty;
    }

    public string GetKey() => GetKey(OperatingSystem.IsAndroid());

    /// <summary>The key for the platform given, so both choices can be checked on any machine.</summary>
    public string GetKey(bool onAndroid) => (onAndroid ? m_androidKey : m_iosKey) ?? string.Empty;
}

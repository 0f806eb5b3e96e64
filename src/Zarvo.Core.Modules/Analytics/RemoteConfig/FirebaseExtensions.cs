namespace Zarvo.Analytics.RemoteConfig;

public static class FirebaseExtensions
{
    /// <summary>Every configuration object loaded now.</summary>
    public static IReadOnlyList<RemoteConfig> GetAllRemoteConfigs(this RemoteConfigRegistry registry) => registry.Configs;
}

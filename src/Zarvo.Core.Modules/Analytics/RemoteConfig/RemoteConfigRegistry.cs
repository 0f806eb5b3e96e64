namespace Zarvo.Analytics.RemoteConfig;

/// <summary>The configuration objects loaded so far, which the boot's remote values are applied to.</summary>
public sealed class RemoteConfigRegistry
{
    private readonly List<RemoteConfig> m_configs = new();

    public IReadOnlyList<RemoteConfig> Configs => m_configs;

    public void Add(RemoteConfig config)
    {
        if (!m_configs.Contains(config))
        {
            m_configs.Add(config);
        }
    }
}

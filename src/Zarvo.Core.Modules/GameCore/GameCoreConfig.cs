using Newtonsoft.Json;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore;

/// <summary>The switches that shape the session flow, with the level list and the level asset table.</summary>
public sealed class GameCoreConfig : Analytics.RemoteConfig.RemoteConfig
{
    private LevelsConfig m_levelsConfig = new();
    private LevelsConfigAddressable m_levelsConfigAddressable = new();

    public bool UnloadLevelBeforeResult { get; set; }

    public bool LevelPreLoads { get; set; } = true;

    public bool ShowMenu { get; set; } = true;

    public bool ShowLevelOnMenu { get; set; }

    public int Restarts { get; set; }

    [JsonIgnore]
    public LevelsConfig LevelsConfig => m_levelsConfig;

    [JsonIgnore]
    public LevelsConfigAddressable LevelsConfigAddressable => m_levelsConfigAddressable;

    [JsonIgnore]
    public ILog? Log { get; private set; }

    /// <summary>The level list and the table are configurations of their own; injecting this one passes it on to them.</summary>
    [Inject]
    public void Construct(LevelsConfig levelsConfig, LevelsConfigAddressable levelsConfigAddressable, ILog log, DiContainer container)
    {
        m_levelsConfig = levelsConfig;
        m_levelsConfigAddressable = levelsConfigAddressable;
        Log = log;
        levelsConfig.Attach(levelsConfigAddressable, log, container);
    }

    /// <summary>For tools and tests that build a configuration in code.</summary>
    public void Use(LevelsConfig levelsConfig, LevelsConfigAddressable levelsConfigAddressable, ILog log, DiContainer? container)
    {
        ArgumentNullException.ThrowIfNull(levelsConfig);
        m_levelsConfig = levelsConfig;
        m_levelsConfigAddressable = levelsConfigAddressable;
        Log = log;
        levelsConfig.Attach(levelsConfigAddressable, log, container);
    }
}

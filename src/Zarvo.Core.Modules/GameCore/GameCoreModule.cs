using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore;

/// <summary>
/// The main module hosting the session: its scene holds the flow state machine and the level loader. It adds the
/// level number, sub-level id and coins to every analytics event and holds the boot's loading screen until the
/// first level's content is in.
/// </summary>
public class GameCoreModule : Module, ILoadingWaiter
{
    public const string LevelNumberParameter = "level_number";
    public const string SubLevelIdParameter = "sublevel_id";
    public const string CoinsParameter = "coins";

    [Inject]
    private readonly ILoadingState m_loadingState = null!;
    [Inject]
    private readonly IAnalytics m_analytics = null!;
    [Inject]
    private readonly User m_user = null!;
    [Inject]
    private readonly GameCoreConfig m_config = null!;
    private Func<Dictionary<string, object?>?, Dictionary<string, object?>>? m_filler;

    public GameCoreConfig Config => m_config;

    /// <summary>The scene's level loader (authored).</summary>
    public LevelLoader? LevelLoader { get; set; }

    /// <summary>The scene's flow state machine (authored).</summary>
    public Animator? FlowMachine { get; set; }

    public bool NeedWaitLoadingScreen() => !m_loadingState.IsComplete;

    /// <summary>Sets (overwriting) the level number, the current sub-level id and the coin count.</summary>
    public Dictionary<string, object?> DefaultParameters(Dictionary<string, object?>? parameters)
    {
        parameters ??= new Dictionary<string, object?>();
        var data = m_user.Data;
        parameters[LevelNumberParameter] = data.CurrentLevelNumber;
        parameters[SubLevelIdParameter] = CurrentSubLevelId();
        parameters[CoinsParameter] = m_user.CoinsCount;
        return parameters;
    }

    /// <summary>
    /// The sub-level being played; once a won level has moved the index on, the last sub-level of the level just won.
    /// Out-of-range counters (a debug level number of 0, a sub-level index past a finished level) are bounded.
    /// </summary>
    public string CurrentSubLevelId()
    {
        var data = m_user.Data;
        var number = Math.Max(1, data.CurrentLevelNumber);
        var config = m_config.LevelsConfig.GetLevelConfig(number - 1);
        if (config.SubLevels.Count == 0)
        {
            return string.Empty;
        }

        var sub = number == data.CurrentLevelIndex.Value + 1 ? data.CurrentSubLevel.Value : config.SubLevels.Count - 1;
        return config.SubLevels[Math.Clamp(sub, 0, config.SubLevels.Count - 1)];
    }

    protected override void OnInit()
    {
        base.OnInit();
        m_filler = DefaultParameters;
        m_analytics.ParametersFiller.Add(m_filler);
    }

    protected override void OnDeInit()
    {
        if (m_filler != null)
        {
            m_analytics.ParametersFiller.Remove(m_filler);
        }

        base.OnDeInit();
    }
}

using Zarvo.Analytics;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore.States;

/// <summary>Prepares a level: clears the session bag, counts the attempt, sets the level counters, moves on.</summary>
public class LevelStartState : BaseGameState
{
    [Inject]
    private readonly IAnalytics m_analytics = null!;

    public IAnalytics Analytics => m_analytics;

    protected override void OnEnter()
    {
        GameCoreDataModel.LastSessionData.Clear();
        CountAttempt();
        SetLevelParams();
        FlowMachine.SetTrigger(GameCore.GameState.OnNext);
    }

    protected virtual void CountAttempt() => User.IncAttemptsCount();

    protected virtual void SetLevelParams()
    {
        SetCounters();
        m_analytics.CustomEvent(GameEvents.StartLevel, null, AnalyticsType.Default, true);
    }

    /// <summary>Level number, sub-level 0 (saved), then "sublevels" and "restarts" on the machine.</summary>
    protected void SetCounters()
    {
        var data = User.Data;
        data.CurrentLevelNumber = data.CurrentLevelIndex.Value + 1;
        data.CurrentSubLevel.Value = 0;
        User.Save();
        var config = GameConfig.LevelsConfig.GetLevelConfig(data.CurrentLevelIndex.Value);
        FlowMachine.SetInteger(GameCore.GameState.Parameters.SubLevels, config.SubLevels.Count);
        FlowMachine.SetInteger(GameCore.GameState.Parameters.Restarts, GameConfig.Restarts);
    }
}

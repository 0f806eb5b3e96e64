/*
 * Moves the player's progress past a won level. Entering first lets the base class mark and signal
 * the session bag, then advances and saves the level index, hides the old level and preloads the
 * next if configured, and finally reports the win and opens the result screen. The state then
 * waits for an answer: completing and replaying both set OnNext, while returning to the menu sets
 * ToMenu.
 */
using Zarvo.Analytics;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore.States;

/// <summary>A won level: the bag marked won, the level index advanced and saved, the next level preloaded, the result screen shown.</summary>
public class LevelCompleteState : LevelEndState
{
    [Inject]
    private readonly ModulesController m_modulesController = null!;
    [Inject]
    private readonly IAnalytics m_analytics = null!;
    [Inject(Optional = true)]
    private readonly ILevelCompleteListener? m_completeListener = null;
    [Inject]
    private readonly ILog m_log = null!;

    public IAnalytics Analytics => m_analytics;

    public ILevelCompleteListener? CompleteListener => m_completeListener;

    protected ILog Log => m_log;

    protected override void PreConfigurateSessionData(SessionArgs args) => args.IsWin = true;

    protected override void OnEnter()
    {
        base.OnEnter();
        var data = User.Data;
        // Must follow base.OnEnter, whose signal goes out while the index still names the won
        // level, and precede the preload, which is meant for the next one.
        data.CurrentLevelIndex.Value++;
        data.CurrentSubLevel.Value = 0;
        User.Save();
        if (GameConfig.UnloadLevelBeforeResult)
        {
            LevelLoader.TryHideCurrentLevel();
        }

        if (GameConfig.LevelPreLoads)
        {
            LevelLoader.Load(User.GetTargetLevelId(GameConfig));
        }

        OnTrackEvent();
        // CurrentLevelNumber is set at level start and not changed here, so the listener gets the
        // won level's number: 5 for index 4, although the index is already 5.
        m_completeListener?.OnLevelComplete(data.CurrentLevelNumber);
        ResultScreen.Show(m_modulesController, GameCoreDataModel.LastSessionData, m_log, () =>
        {
            if (IsOnState)
            {
                OnReturnToMenu();
            }
        });
    }

    protected virtual void OnTrackEvent() =>
        m_analytics.CustomEvent(GameEvents.CompleteLevel, new Dictionary<string, object?> { [GameEvents.AttemptsCount] = User.Data.AttemptsCount }, AnalyticsType.Default, true);

    protected override void OnStateComplete() => FlowMachine.SetTrigger(GameCore.GameState.OnNext);

    /// <summary>Replays the level just won: its index back, a fresh attempt count.</summary>
    protected override void OnLevelRestart()
    {
        var data = User.Data;
        // Takes back the advance made in OnEnter, so OnNext leads to the won level again; the
        // floor keeps the index from going negative.
        data.CurrentLevelIndex.Value = Math.Max(0, data.CurrentLevelIndex.Value - 1);
        data.AttemptsLevel--;
        data.AttemptsCount = 1;
        User.Save();
        FlowMachine.SetTrigger(GameCore.GameState.OnNext);
    }

    protected override void OnReturnToMenu() => FlowMachine.SetTrigger(GameCore.GameState.ToMenu);
}

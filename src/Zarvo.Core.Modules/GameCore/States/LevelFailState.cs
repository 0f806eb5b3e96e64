/*
 * Handles a lost level and keeps the restart budget. Entering copies the machine's Restarts value
 * into the session bag, opens the result screen, then either spends one restart or, when none is
 * left, sends the fail event. The player's answer then sets OnNext, ToMenu or OnLevelRestart, and
 * only the last also counts a new attempt.
 */
using Zarvo.Analytics;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore.States;

/// <summary>A lost level: the bag marked lost with the restarts left, the result screen shown, the loss reported once no restart is left.</summary>
public class LevelFailState : LevelEndState
{
    [Inject]
    private readonly IAnalytics m_analytics = null!;
    [Inject]
    private readonly ModulesController m_modulesController = null!;
    [Inject]
    private readonly ILog m_log = null!;

    public IAnalytics Analytics => m_analytics;

    public ModulesController ModulesController => m_modulesController;

    protected ILog Log => m_log;

    protected override void PreConfigurateSessionData(SessionArgs args)
    {
        args.IsWin = false;
        args.RestartsCount = FlowMachine.GetInteger(GameCore.GameState.Parameters.Restarts);
    }

    protected override void OnEnter()
    {
        base.OnEnter();

        // Without a result screen nothing would ever report back: the menu then takes over.
        ResultScreen.Show(m_modulesController, GameCoreDataModel.LastSessionData, m_log, () =>
        {
            // Guards against the callback arriving after the state was left, when a ToMenu trigger
            // would disturb another state.
            if (IsOnState)
            {
                OnReturnToMenu();
            }
        });
        // Read from the bag, which base.OnEnter filled before anything was spent. Starting from 2,
        // successive losses without a reset put 2, 1 and 0 in the bag, and only the third sends
        // the fail event.
        var restarts = GameCoreDataModel.LastSessionData.RestartsCount;
        if (restarts <= 0)
        {
            OnTrackEvent();
        }
        else
        {
            // The restart is spent on the loss itself, not when the player chooses to replay; the
            // bag keeps the earlier count.
            FlowMachine.SetInteger(GameCore.GameState.Parameters.Restarts, restarts - 1);
        }
    }

    protected virtual void OnTrackEvent() =>
        m_analytics.CustomEvent(GameEvents.FailLevel, new Dictionary<string, object?> { [GameEvents.AttemptsCount] = User.Data.AttemptsCount }, AnalyticsType.Default, true);

    protected override void OnStateComplete() => FlowMachine.SetTrigger(GameCore.GameState.OnNext);

    protected override void OnReturnToMenu() => FlowMachine.SetTrigger(GameCore.GameState.ToMenu);

    protected override void OnLevelRestart()
    {
        FlowMachine.SetTrigger(GameCore.GameState.OnLevelRestart);
        User.IncAttemptsCount();
    }
}

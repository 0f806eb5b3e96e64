/*
 * Holds the flow until the first level's content has loaded, or passes straight through when
 * preloading is off. Either way the exit marks loading complete and sends the load event; nothing
 * here resets that mark.
 */
using Zarvo.Analytics;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore.States;

/// <summary>Loads the first level's content, then moves on; done for good once first left.</summary>
public class LoadingState : BaseGameState, ILoadingState
{
    [Inject]
    private readonly IAnalytics m_analytics = null!;

    public IAnalytics Analytics => m_analytics;

    public virtual bool IsComplete { get; private set; }

    protected override void OnEnter()
    {
        if (!GameConfig.LevelPreLoads)
        {
            FlowMachine.SetTrigger(GameCore.GameState.OnNext);
            return;
        }

        LevelLoader.Load(User.GetTargetLevelId(GameConfig), _ =>
        {
            // A load may finish after the state was left; the trigger would then move a different
            // state on.
            if (IsOnState)
            {
                FlowMachine.SetTrigger(GameCore.GameState.OnNext);
            }
        });
    }

    protected override void OnExit()
    {
        IsComplete = true;
        m_analytics.CustomEvent(GameEvents.CompleteLoad, null, AnalyticsType.Default, true);
    }
}

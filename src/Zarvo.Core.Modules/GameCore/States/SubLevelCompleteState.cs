namespace Zarvo.GameCore.States;

/// <summary>Passes on at once; the graph goes to the next sub-level or to the level end by "sublevels".</summary>
public class SubLevelCompleteState : BaseGameState
{
    protected override void OnEnter() => FlowMachine.SetTrigger(GameCore.GameState.OnNext);
}

namespace Zarvo.GameCore.States;

/// <summary>Shows the current sub-level and waits for the level controller's result.</summary>
public class SubLevelStartState : BaseGameState
{
    protected override void OnEnter()
    {
        LevelResult.OnLevelFailEvent += OnLevelFail;
        LoadLevel();
    }

    protected override void OnExit() => LevelResult.OnLevelFailEvent -= OnLevelFail;

    protected virtual void LoadLevel() => LevelLoader.Show(User.GetTargetLevelId(GameConfig), OnLevelShowed);

    protected virtual void OnLevelShowed(LevelInfo level)
    {
    }

    protected override void OnLevelComplete()
    {
        User.Data.CurrentSubLevel.Value++;
        // With 2 sub-levels left this stores 1, with 1 left it stores 0, and a count already at 0
        // stays there instead of reaching -1.
        var left = FlowMachine.GetInteger(GameCore.GameState.Parameters.SubLevels) - 1;
        FlowMachine.SetInteger(GameCore.GameState.Parameters.SubLevels, Math.Max(0, left));
        FlowMachine.SetTrigger(GameCore.GameState.OnLevelComplete);
    }

    protected virtual void OnLevelFail() => FlowMachine.SetTrigger(GameCore.GameState.OnLevelFail);

    /// <summary>
    /// The fight is left unfinished: it is taken down at once, so nothing of it goes on behind the menu, and the
    /// saved level stays where it was, to be played again from the start.
    /// </summary>
    protected override void OnReturnToMenu()
    {
        LevelLoader.TryHideCurrentLevel();
        FlowMachine.SetTrigger(GameCore.GameState.ToMenu);
    }
}

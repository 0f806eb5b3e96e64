namespace Zarvo.GameCore;

/// <summary>
/// The one place the rest of the game reports to the session flow. Each report raises its event synchronously for
/// the handlers registered at that moment (the active states); it also tracks the current state.
/// </summary>
public sealed class StateManagerProxy : IStateComplete, ILevelResult, ILevelExit, IGameState, IGameStateListener
{
    public event Action? OnLevelStartEvent;

    public event Action<bool>? OnLevelEndEvent;

    public event Action? OnSubLevelStartEvent;

    public event Action? OnSubLevelEndEvent;

    public event Action? OnStateCompleteEvent;

    public event Action? OnReturnToMenuEvent;

    public event Action? OnLevelCompleteEvent;

    public event Action? OnLevelRestartEvent;

    public event Action? OnLevelFailEvent;

    public BaseGameState? CurrentState { get; private set; }

    public BaseGameStateEvent StateEnterSubscribers { get; } = new();

    public BaseGameStateEvent StateExitSubscribers { get; } = new();

    public void OnStateComplete() => OnStateCompleteEvent?.Invoke();

    public void OnLevelComplete() => OnLevelCompleteEvent?.Invoke();

    public void OnLevelRestart() => OnLevelRestartEvent?.Invoke();

    public void OnLevelFail() => OnLevelFailEvent?.Invoke();

    public void OnReturnToMenu() => OnReturnToMenuEvent?.Invoke();

    public void OnStateEnter(BaseGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CurrentState = state;
        StateEnterSubscribers.CallEvent(state);
    }

    public void OnStateExit(BaseGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);

        // The next state's enter may have come first: then the current state is already the new one.
        if (ReferenceEquals(CurrentState, state))
        {
            CurrentState = null;
        }

        StateExitSubscribers.CallEvent(state);
    }

    /// <summary>Raised by whoever starts and ends levels; nothing in the session flow needs them itself.</summary>
    public void RaiseLevelStart() => OnLevelStartEvent?.Invoke();

    public void RaiseLevelEnd(bool isWin) => OnLevelEndEvent?.Invoke(isWin);

    public void RaiseSubLevelStart() => OnSubLevelStartEvent?.Invoke();

    public void RaiseSubLevelEnd() => OnSubLevelEndEvent?.Invoke();
}

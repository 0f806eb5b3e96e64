namespace Zarvo.GameCore;

/// <summary>Every game state tells the hub when it is entered and left.</summary>
public interface IGameStateListener
{
    void OnStateEnter(BaseGameState state);

    void OnStateExit(BaseGameState state);
}

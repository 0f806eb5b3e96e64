namespace Zarvo.GameCore;

/// <summary>The result screen asks to leave to the menu once its screens are done.</summary>
public interface ILevelExit
{
    event Action? OnReturnToMenuEvent;

    void OnReturnToMenu();
}

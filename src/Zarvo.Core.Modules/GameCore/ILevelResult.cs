namespace Zarvo.GameCore;

/// <summary>The level controller reports a won or lost level; the result screen asks for a replay.</summary>
public interface ILevelResult
{
    event Action? OnLevelCompleteEvent;

    event Action? OnLevelRestartEvent;

    event Action? OnLevelFailEvent;

    void OnLevelComplete();

    void OnLevelRestart();

    void OnLevelFail();
}

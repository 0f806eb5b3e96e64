namespace Zarvo.GameCore;

/// <summary>Level and sub-level start and end notifications (the level end carries the win flag).</summary>
public interface IGameState
{
    event Action? OnLevelStartEvent;

    event Action<bool>? OnLevelEndEvent;

    event Action? OnSubLevelStartEvent;

    event Action? OnSubLevelEndEvent;
}

namespace Zarvo.GameCore;

/// <summary>The menu (or a debug tool) reports that its step is done.</summary>
public interface IStateComplete
{
    event Action? OnStateCompleteEvent;

    void OnStateComplete();
}

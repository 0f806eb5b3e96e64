namespace Zarvo.GameCore;

/// <summary>Whether the session's loading state has been left (the first level's content is in).</summary>
public interface ILoadingState
{
    bool IsComplete { get; }
}
